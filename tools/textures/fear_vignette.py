#!/usr/bin/env python3
"""Draws assets/textures/fear_vignette.png: the fear overlay's picture.

White, clear in the middle and thickening towards the edges and corners, so the overlay's red
(its image colour) closes in from the sides as a catcher comes near while the middle of the view,
where the player is looking, stays readable even at full strength. Standard library only.
"""
import math
import os
import struct
import zlib

SIZE = 256
CLEAR = 0.42   # inside this part of the half-size nothing is drawn
FULL = 1.18    # from here (corners) the edge is at its strongest
EDGE_ALPHA = 0.92

OUT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets", "textures", "fear_vignette.png"))


def alpha(x, y):
    # Distance from the middle in units of the half-size, round on any window shape once stretched.
    dx = (x + 0.5) / SIZE * 2 - 1
    dy = (y + 0.5) / SIZE * 2 - 1
    d = math.hypot(dx, dy)
    t = min(max((d - CLEAR) / (FULL - CLEAR), 0.0), 1.0)
    t = t * t * (3 - 2 * t)
    return int(round(255 * EDGE_ALPHA * t))


def main():
    rows = bytearray()
    for y in range(SIZE):
        rows.append(0)
        for x in range(SIZE):
            rows += bytes((255, 255, 255, alpha(x, y)))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(OUT, "wb") as f:
        f.write(png)
    print(f"wrote {OUT} ({len(png)} bytes)")


if __name__ == "__main__":
    main()
