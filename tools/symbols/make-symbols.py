#!/usr/bin/env python3
"""Draws the fluid symbols into content/Sprites/Fluids: a fist (Force), a bolt (Speed), a heart (Life), a tooth
(a molar, Dino) and a horn (Monster), white with a dark outline on a clear ground, so each reads on any fluid colour and
without it. Shapes are tests on points of the square [-1, 1]² (y up), sampled 4 × 4 per pixel."""
import math
import os
import struct
import zlib

SIZE = 96
SAMPLES = 4
OUTLINE = 0.13
FILL = (255, 255, 255)
EDGE = (30, 35, 56)


def circle(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def rounded(x0, y0, x1, y1, r):
    def inside(x, y):
        qx = max(x0 + r - x, 0, x - (x1 - r))
        qy = max(y0 + r - y, 0, y - (y1 - r))
        return x0 <= x <= x1 and y0 <= y <= y1 and qx * qx + qy * qy <= r * r
    return inside


def polygon(points):
    def inside(x, y):
        hit = False
        j = len(points) - 1
        for i, (xi, yi) in enumerate(points):
            xj, yj = points[j]
            if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
                hit = not hit
            j = i
        return hit
    return inside


def union(*shapes):
    return lambda x, y: any(s(x, y) for s in shapes)


def line(x0, y0, x1, y1, width):
    def near(x, y):
        dx, dy = x1 - x0, y1 - y0
        t = max(0, min(1, ((x - x0) * dx + (y - y0) * dy) / (dx * dx + dy * dy)))
        return (x - x0 - t * dx) ** 2 + (y - y0 - t * dy) ** 2 <= width * width / 4
    return near


def heart(x, y):
    x, y = x * 1.22, (y + 0.12) * 1.22
    return (x * x + y * y - 1) ** 3 - x * x * y ** 3 <= 0


def horn(x, y):
    # A crescent that tapers to a point at the top right: inside one circle, outside a second, above a cut.
    return (x + 0.75) ** 2 + (y + 0.85) ** 2 <= 1.55 ** 2 and (x + 1.05) ** 2 + (y + 0.55) ** 2 >= 1.25 ** 2 and y >= -0.85 and x >= -0.6


FIST = union(rounded(-0.62, -0.72, 0.62, 0.3, 0.28),
             circle(-0.45, 0.3, 0.19), circle(-0.15, 0.36, 0.19), circle(0.15, 0.36, 0.19), circle(0.45, 0.3, 0.19))
FIST_LINES = union(line(-0.3, 0.05, -0.3, 0.42, 0.07), line(0.0, 0.05, 0.0, 0.46, 0.07), line(0.3, 0.05, 0.3, 0.42, 0.07),
                   line(-0.62, -0.12, 0.12, -0.12, 0.08), line(0.12, -0.12, 0.3, -0.4, 0.08))

SYMBOLS = {
    "Force": (FIST, FIST_LINES),
    "Speed": (polygon([(0.3, 0.95), (-0.55, -0.08), (-0.04, -0.08), (-0.3, -0.95), (0.58, 0.12), (0.06, 0.12)]), None),
    "Life": (heart, None),
    "Dino": (union(rounded(-0.66, -0.1, 0.66, 0.78, 0.34),
                   polygon([(-0.66, 0.1), (-0.08, 0.1), (-0.28, -0.92), (-0.5, -0.92)]),
                   polygon([(0.08, 0.1), (0.66, 0.1), (0.5, -0.92), (0.28, -0.92)])),
             line(-0.12, 0.55, 0.12, 0.55, 0.08)),
    "Monster": (horn, None),
}


def near_shape(shape, x, y, r):
    if shape(x, y):
        return True
    for k in range(24):
        a = k * math.pi / 12
        if shape(x + r * math.cos(a), y + r * math.sin(a)):
            return True
    return False


def paint(shape, lines):
    # Shrunk a little so the outline stays inside the square.
    s = 1.0 / 0.84
    pixels = bytearray()
    for py in range(SIZE):
        pixels.append(0)
        for px in range(SIZE):
            fill = edge = 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    x = ((px + (sx + 0.5) / SAMPLES) / SIZE * 2 - 1) * s
                    y = (1 - (py + (sy + 0.5) / SAMPLES) / SIZE * 2) * s
                    if shape(x, y):
                        if lines is not None and lines(x, y):
                            edge += 1
                        else:
                            fill += 1
                    elif near_shape(shape, x, y, OUTLINE):
                        edge += 1
            n = SAMPLES * SAMPLES
            a = (fill + edge) / n
            if a == 0:
                pixels.extend((0, 0, 0, 0))
                continue
            t = fill / (fill + edge)
            rgb = [round(FILL[i] * t + EDGE[i] * (1 - t)) for i in range(3)]
            pixels.extend((*rgb, round(255 * a)))
    return pixels


def chunk(kind, data):
    body = kind + data
    return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)


def png(rows):
    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b""))


def main():
    out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "Sprites", "Fluids")
    os.makedirs(out, exist_ok=True)
    for name, (shape, lines) in SYMBOLS.items():
        path = os.path.join(out, name + ".png")
        with open(path, "wb") as f:
            f.write(png(paint(shape, lines)))
        print("wrote", os.path.relpath(path))


if __name__ == "__main__":
    main()
