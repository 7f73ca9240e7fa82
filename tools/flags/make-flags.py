#!/usr/bin/env python3
"""Draws the language flags of the settings panel's language button as small PNGs in content/Sprites/I18n/.

Each flag is painted from simple geometry (bands, crosses, a disc), so the files are ours and tiny.
Standard library only: the PNG is written by hand (one IDAT chunk, filter 0 on every row).
Run from anywhere: python3 tools/flags/make-flags.py
"""
import os
import struct
import zlib

W, H = 48, 32

WHITE = (255, 255, 255)
BLACK = (0, 0, 0)
RED = (206, 17, 38)
BLUE = (0, 35, 149)
NAVY = (1, 33, 105)
GOLD = (255, 206, 0)
YELLOW = (255, 196, 0)
GREEN = (0, 146, 70)
PT_GREEN = (0, 102, 0)
PT_RED = (255, 0, 0)
RU_BLUE = (0, 57, 166)
RU_RED = (213, 43, 30)


def vertical(*colours):
    def paint(x, y):
        return colours[min(x * len(colours) // W, len(colours) - 1)]
    return paint


def horizontal(*weights_and_colours):
    total = sum(w for w, _ in weights_and_colours)

    def paint(x, y):
        edge = 0
        for weight, colour in weights_and_colours:
            edge += weight
            if y * total < edge * H:
                return colour
        return weights_and_colours[-1][1]
    return paint


def union():
    # Blue field, white saltire with a thin red one inside, white cross with a red cross inside.
    def paint(x, y):
        cx, cy = x + 0.5 - W / 2, y + 0.5 - H / 2
        if abs(cy) < 2.5 or abs(cx) < 2.5:
            return RED
        if abs(cy) < 5 or abs(cx) < 5:
            return WHITE
        # Distance to the two diagonals, in pixels.
        d1 = abs(cx * H - cy * W) / (W * W + H * H) ** 0.5
        d2 = abs(cx * H + cy * W) / (W * W + H * H) ** 0.5
        if min(d1, d2) < 1.2:
            return RED
        if min(d1, d2) < 3.5:
            return WHITE
        return NAVY
    return paint


def portugal():
    bands = vertical(PT_GREEN, PT_GREEN, PT_RED, PT_RED, PT_RED)

    def paint(x, y):
        # The armillary sphere, reduced to a yellow disc on the band's edge.
        dx, dy = x + 0.5 - W * 2 / 5, y + 0.5 - H / 2
        if dx * dx + dy * dy < 7.5 * 7.5:
            return YELLOW
        return bands(x, y)
    return paint


FLAGS = {
    "EN": union(),
    "FR": vertical(BLUE, WHITE, RED),
    "DE": horizontal((1, BLACK), (1, RED), (1, GOLD)),
    "ES": horizontal((1, RED), (2, YELLOW), (1, RED)),
    "PT": portugal(),
    "IT": vertical(GREEN, WHITE, RED),
    "RU": horizontal((1, WHITE), (1, RU_BLUE), (1, RU_RED)),
}


def chunk(kind, data):
    body = kind + data
    return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)


def png(paint):
    rows = bytearray()
    for y in range(H):
        rows.append(0)
        for x in range(W):
            rows.extend(paint(x, y))
    header = struct.pack(">IIBBBBB", W, H, 8, 2, 0, 0, 0)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header)
            + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b""))


def main():
    out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "Sprites", "I18n")
    os.makedirs(out, exist_ok=True)
    for code, paint in FLAGS.items():
        path = os.path.join(out, code + ".png")
        with open(path, "wb") as f:
            f.write(png(paint))
        print("wrote", os.path.relpath(path))


if __name__ == "__main__":
    main()
