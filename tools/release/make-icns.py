#!/usr/bin/env python3
"""Wraps a 256 px PNG as a macOS icon file (.icns) holding one 'ic08' entry, which macOS scales as needed.
Usage: make-icns.py ICON.png OUT.icns"""
import struct
import sys

png_path, out_path = sys.argv[1], sys.argv[2]
with open(png_path, "rb") as f:
    png = f.read()
if png[:8] != b"\x89PNG\r\n\x1a\n" or struct.unpack(">II", png[16:24]) != (256, 256):
    sys.exit(f"{png_path}: a 256x256 PNG is needed")
entry = b"ic08" + struct.pack(">I", 8 + len(png)) + png
with open(out_path, "wb") as f:
    f.write(b"icns" + struct.pack(">I", 8 + len(entry)) + entry)
