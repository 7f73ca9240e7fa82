#!/usr/bin/env python3
"""Draws the game's 256 px icon, content/Icon/HatchLab.png: a cracked egg on a blue tile, a purple creature's
head rising out of its shell, and drops of the three fluids around it.

Painted from simple geometry with 4x4 supersampling, so the file is ours and small.
Standard library only: the PNG is written by hand (one IDAT chunk, filter 0 on every row).
Run from anywhere: python3 tools/release/make-icon.py
"""
import math
import os
import struct
import zlib

SIZE = 256
SS = 4

BACK_TOP = (92, 170, 236)
BACK_BOTTOM = (48, 104, 196)
RIM = (255, 255, 255)
EGG = (255, 246, 226)
EGG_SHADE = (236, 214, 178)
CRACK = (90, 62, 48)
CREATURE = (150, 96, 206)
CREATURE_SHADE = (118, 70, 172)
EYE = (255, 255, 255)
PUPIL = (30, 30, 36)
FORCE = (52, 120, 246)
SPEED = (72, 200, 96)
LIFE = (238, 72, 72)


def rounded_square(x, y, r):
    """Inside a square of side SIZE with corners of radius r."""
    cx = min(max(x, r), SIZE - r)
    cy = min(max(y, r), SIZE - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def egg(x, y):
    """The egg: an ellipse narrowed towards its top. Returns the normalised distance (<= 1 inside)."""
    cx, cy = 128, 146
    dy = (y - cy) / 86.0
    width = 66.0 * (1.0 - 0.18 * max(0.0, -dy))
    dx = (x - cx) / width
    return dx * dx + dy * dy


def crack_y(x):
    """The zigzag crack across the egg, as a height at each x."""
    t = (x - 62) / 18.0
    frac = t - math.floor(t)
    tooth = abs(frac - 0.5) * 2.0
    return 118 + 14 * tooth


def disc(x, y, cx, cy, r):
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def drop(x, y, cx, cy, r):
    """A fluid drop: a disc with a point on top."""
    if disc(x, y, cx, cy, r):
        return True
    if cy - 2.2 * r <= y < cy:
        half = r * (y - (cy - 2.2 * r)) / (1.2 * r)
        return abs(x - cx) <= min(half, r)
    return False


def shade(x, y):
    if not rounded_square(x, y, 48):
        return None
    t = y / SIZE
    colour = tuple(int(BACK_TOP[i] * (1 - t) + BACK_BOTTOM[i] * t) for i in range(3))
    if not rounded_square(x - 0.0, y - 0.0, 48) or (x < 8 or y < 8 or x > SIZE - 8 or y > SIZE - 8):
        colour = RIM if rounded_square(x, y, 48) and not rounded_square_inset(x, y) else colour
    for cx, cy, c in ((52, 206, FORCE), (204, 206, SPEED), (206, 62, LIFE)):
        if drop(x, y, cx, cy, 15):
            colour = c
        elif drop(x, y, cx, cy, 19):
            colour = RIM
    # Round shadow under the egg.
    if ((x - 128) / 70.0) ** 2 + ((y - 232) / 12.0) ** 2 <= 1:
        colour = tuple(int(v * 0.7) for v in colour)
    e = egg(x, y)
    if e <= 1.0:
        if y < crack_y(x):
            # The shell's top is gone: the creature's head fills the egg above the crack.
            colour = CREATURE if x < 150 else CREATURE_SHADE
            for ex in (108, 150):
                if disc(x, y, ex, 96, 15):
                    colour = EYE
                if disc(x, y, ex + 4, 99, 7):
                    colour = PUPIL
        else:
            light = max(0.0, min(1.0, (x - 80) / 120.0 + (y - 110) / 160.0))
            colour = tuple(int(EGG[i] * (1 - light * 0.5) + EGG_SHADE[i] * light * 0.5) for i in range(3))
            if abs(y - crack_y(x)) < 3.0:
                colour = CRACK
    elif e <= 1.09:
        colour = CRACK
    return colour


def rounded_square_inset(x, y):
    inset = 7
    r = 41
    cx = min(max(x, inset + r), SIZE - inset - r)
    cy = min(max(y, inset + r), SIZE - inset - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def render():
    rows = []
    for py in range(SIZE):
        row = bytearray([0])
        for px in range(SIZE):
            acc = [0, 0, 0, 0]
            for sy in range(SS):
                for sx in range(SS):
                    c = shade(px + (sx + 0.5) / SS, py + (sy + 0.5) / SS)
                    if c is not None:
                        acc[0] += c[0]
                        acc[1] += c[1]
                        acc[2] += c[2]
                        acc[3] += 255
            n = SS * SS
            alpha = acc[3] // n
            if alpha:
                covered = acc[3] // 255
                row += bytes((acc[0] // covered, acc[1] // covered, acc[2] // covered, alpha))
            else:
                row += bytes((0, 0, 0, 0))
        rows.append(bytes(row))
    return b"".join(rows)


def png(width, height, raw):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def main():
    root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
    out = os.path.join(root, "content", "Icon", "HatchLab.png")
    os.makedirs(os.path.dirname(out), exist_ok=True)
    with open(out, "wb") as f:
        f.write(png(SIZE, SIZE, render()))
    print("wrote", os.path.normpath(out))


if __name__ == "__main__":
    main()
