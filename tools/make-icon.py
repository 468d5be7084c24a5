#!/usr/bin/env python3
"""Draws the game's window and desktop icon: an ember's flame over a gold coin on a wooden tile.

Writes src/EmberHollow.Game/content/icon.png (256x256, RGBA) from shapes drawn here, in the palette of
content/ui/palette.json. Python 3 standard library only; the PNG it writes is committed.
"""
import math
import os
import struct
import zlib

SIZE = 256
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "EmberHollow.Game", "content", "icon.png")


def hexc(h, a=255):
    h = h.lstrip("#")
    return (int(h[0:2], 16), int(h[2:4], 16), int(h[4:6], 16), a)


WOOD_DARKEST, WOOD_DARK, WOOD = hexc("#24150B"), hexc("#3B2314"), hexc("#6B4226")
GOLD_LIGHT, GOLD, GOLD_DARK, GOLD_EDGE = hexc("#FFE08A"), hexc("#F2B93B"), hexc("#B97A16"), hexc("#7A4A12")
RED, RED_LIGHT, FLAME_CORE = hexc("#D0392B"), hexc("#FF7A6A"), hexc("#FFF4DC")


def rounded_box(x, y, cx, cy, hw, hh, r):
    qx, qy = abs(x - cx) - hw + r, abs(y - cy) - hh + r
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def circle(x, y, cx, cy, r):
    return math.hypot(x - cx, y - cy) - r


def flame(x, y, cx, base, width, height):
    """A teardrop: a circle at the bottom drawn up into a point."""
    t = (base - y) / height            # 0 at the base, 1 at the tip
    if t < 0:
        return circle(x, y, cx, base, width)
    # the half-width narrows towards the tip, with a slight lick to one side
    half = width * math.sqrt(max(0.0, 1 - t)) * (1 - 0.25 * t)
    lean = 10 * math.sin(t * math.pi) * t
    return abs(x - cx - lean) - half if t <= 1 else math.hypot(x - cx - lean, y - (base - height))


def over(dst, src, cover):
    a = src[3] / 255 * cover
    return tuple(int(round(src[i] * a + dst[i] * (1 - a))) for i in range(3)) + (int(round(255 * a + dst[3] * (1 - a))),)


def coverage(d):
    return max(0.0, min(1.0, 0.5 - d))


pixels = []
for py in range(SIZE):
    row = []
    for px in range(SIZE):
        x, y = px + 0.5, py + 0.5
        c = (0, 0, 0, 0)
        c = over(c, WOOD_DARKEST, coverage(rounded_box(x, y, 128, 128, 124, 124, 44)))
        c = over(c, WOOD_DARK, coverage(rounded_box(x, y, 128, 128, 112, 112, 36)))
        # wood grain: faint bands
        if rounded_box(x, y, 128, 128, 112, 112, 36) < 0 and int(y + 6 * math.sin(x / 23)) % 28 < 3:
            c = over(c, WOOD, 0.35)
        # the coin
        c = over(c, GOLD_EDGE, coverage(circle(x, y, 128, 158, 70)))
        c = over(c, GOLD_DARK, coverage(circle(x, y, 128, 158, 64)))
        c = over(c, GOLD, coverage(circle(x, y, 128, 154, 58)))
        c = over(c, GOLD_LIGHT, coverage(circle(x, y, 110, 136, 18)) * 0.6)
        # the ember's flame rising from the coin
        c = over(c, RED, coverage(flame(x, y, 128, 150, 40, 118)))
        c = over(c, RED_LIGHT, coverage(flame(x, y, 128, 150, 26, 84)))
        c = over(c, FLAME_CORE, coverage(flame(x, y, 128, 150, 13, 46)))
        row.append(c)
    pixels.append(row)

raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in pixels)


def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)


png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
with open(OUT, "wb") as f:
    f.write(png)
print("icon written to", os.path.normpath(OUT))

# The Windows executable's icon: an ICO holding the same PNG (Windows reads PNG entries since Vista).
ico = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "EmberHollow.Desktop", "EmberHollow.ico")
with open(ico, "wb") as f:
    f.write(struct.pack("<HHH", 0, 1, 1))
    f.write(struct.pack("<BBBBHHII", 0, 0, 0, 0, 1, 32, len(png), 6 + 16))
    f.write(png)
print("icon written to", os.path.normpath(ico))
