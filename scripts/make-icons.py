#!/usr/bin/env python3
"""Draws the game's icon, a red tractor on the dirt road between green fields, and writes it at
the sizes each platform wants: PNGs for Linux (16 to 512), an .ico for Windows and an .icns for
the macOS app bundle. Pure Python (zlib and struct), so it runs on any machine with Python 3.

    python3 scripts/make-icons.py          # rewrites the files under packaging/

The picture is described once, in a 0..1 square (y down), and rasterised at each size with
enough samples per pixel that the small sizes stay smooth. Its colours are the levels' own.
"""
import math
import os
import struct
import zlib

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))

GRASS = (0x7C, 0xC5, 0x4A)
GRASS_DARK = (0x5A, 0xA0, 0x3A)
DIRT = (0xC8, 0x9A, 0x5B)
DIRT_LIGHT = (0xD4, 0xA8, 0x6A)
RED = (0xE8, 0x4A, 0x3C)
RED_DARK = (0xB8, 0x33, 0x2A)
CHARCOAL = (0x33, 0x35, 0x3C)
HAY = (0xF2, 0xC9, 0x4C)
GLASS = (0xBF, 0xE3, 0xF5)


def rounded_box(x, y, x0, y0, x1, y1, r):
    """Whether (x, y) lies in the box with corners rounded by r."""
    if x < x0 or x > x1 or y < y0 or y > y1:
        return False
    cx = min(max(x, x0 + r), x1 - r)
    cy = min(max(y, y0 + r), y1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def circle(x, y, cx, cy, r):
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def polygon(x, y, points):
    inside = False
    n = len(points)
    for i in range(n):
        ax, ay = points[i]
        bx, by = points[(i + 1) % n]
        if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
            inside = not inside
    return inside


CABIN = [(0.40, 0.58), (0.44, 0.30), (0.66, 0.30), (0.70, 0.58)]
WINDOW = [(0.455, 0.54), (0.48, 0.35), (0.62, 0.35), (0.645, 0.54)]
HOOD = [(0.18, 0.58), (0.20, 0.46), (0.42, 0.46), (0.42, 0.66), (0.18, 0.66)]


def colour_at(x, y):
    """The icon's colour at (x, y) in the unit square, or None outside its rounded tile."""
    if not rounded_box(x, y, 0.02, 0.02, 0.98, 0.98, 0.2):
        return None
    # Wheels first: they sit in front of the body.
    for cx, cy, r, hub in ((0.64, 0.70, 0.17, 0.075), (0.27, 0.75, 0.105, 0.045)):
        if circle(x, y, cx, cy, r):
            if circle(x, y, cx, cy, hub):
                return HAY
            # Tread lugs: a lighter notch every 30 degrees on the rim.
            angle = math.atan2(y - cy, x - cx)
            rim = math.hypot(x - cx, y - cy) > r * 0.82
            if rim and (angle * 6 / math.pi) % 1.0 < 0.45:
                return (0x48, 0x4A, 0x52)
            return CHARCOAL
    if rounded_box(x, y, 0.215, 0.22, 0.255, 0.47, 0.015):
        return CHARCOAL  # exhaust
    if polygon(x, y, WINDOW):
        return GLASS
    if polygon(x, y, CABIN):
        return RED
    if rounded_box(x, y, 0.40, 0.26, 0.71, 0.31, 0.02):
        return RED_DARK  # roof
    if polygon(x, y, HOOD) or rounded_box(x, y, 0.18, 0.56, 0.80, 0.70, 0.04):
        return RED
    # The road: a dirt band across the lower part, lighter wheel ruts along it.
    if 0.78 <= y <= 0.98:
        if 0.84 <= y <= 0.86 or 0.92 <= y <= 0.94:
            return DIRT_LIGHT
        return DIRT
    # Fields with darker rows, a little brighter towards the top.
    if 0.08 < y < 0.78 and int(y * 12) % 2 == 0 and y > 0.5:
        return GRASS_DARK
    return GRASS


def render(size):
    samples = max(2, min(8, math.ceil(1024 / size)))
    rows = []
    step = 1.0 / (size * samples)
    for py in range(size):
        row = bytearray()
        for px in range(size):
            r = g = b = a = 0
            for sy in range(samples):
                y = (py * samples + sy + 0.5) * step
                for sx in range(samples):
                    c = colour_at((px * samples + sx + 0.5) * step, y)
                    if c is not None:
                        r += c[0]
                        g += c[1]
                        b += c[2]
                        a += 1
            n = samples * samples
            if a == 0:
                row += b"\0\0\0\0"
            else:
                # Straight (not premultiplied) alpha: average colour over the covered samples.
                row += bytes((round(r / a), round(g / a), round(b / a), round(255 * a / n)))
        rows.append(bytes(row))
    return rows


def png(size, rows):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    raw = b"".join(b"\0" + row for row in rows)
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def ico(images):
    """A Windows icon holding PNG images (Vista and later read them), smallest first."""
    out = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    data = b""
    for size, blob in images:
        dim = 0 if size >= 256 else size
        out += struct.pack("<BBBBHHII", dim, dim, 0, 0, 1, 32, len(blob), offset + len(data))
        data += blob
    return out + data


def icns(images):
    """A macOS icon family of PNG entries."""
    kinds = {16: b"icp4", 32: b"icp5", 64: b"icp6", 128: b"ic07", 256: b"ic08", 512: b"ic09"}
    body = b""
    for size, blob in images:
        if size in kinds:
            body += kinds[size] + struct.pack(">I", 8 + len(blob)) + blob
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def write(path, data):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "wb") as f:
        f.write(data)
    print(f"{path} ({len(data)} bytes)")


def main():
    sizes = [16, 24, 32, 48, 64, 128, 256, 512]
    pngs = {size: png(size, render(size)) for size in sizes}
    for size in sizes:
        write(f"packaging/linux/icons/hicolor/{size}x{size}/apps/tractor-siege.png", pngs[size])
    write("packaging/windows/tractor-siege.ico", ico([(s, pngs[s]) for s in (16, 24, 32, 48, 64, 128, 256)]))
    write("packaging/macos/TractorSiege.app/Contents/Resources/TractorSiege.icns", icns([(s, pngs[s]) for s in (16, 32, 64, 128, 256, 512)]))


if __name__ == "__main__":
    main()
