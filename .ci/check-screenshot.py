#!/usr/bin/env python3
"""Fails when a screenshot is missing, not a PNG, or (nearly) one flat colour: nothing was drawn."""
import struct, sys, zlib

path = sys.argv[1]
try:
    data = open(path, "rb").read()
except OSError as e:
    sys.exit(f"FAIL: no screenshot at {path}: {e}")
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"FAIL: {path} is not a PNG file")

pos, idat = 8, b""
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    chunk = data[pos + 8:pos + 8 + length]
    pos += 12 + length
    if kind == b"IHDR":
        width, height, depth, colour = struct.unpack(">IIBB", chunk[:10])
    elif kind == b"IDAT":
        idat += chunk
if depth != 8 or colour not in (2, 6):
    sys.exit(f"FAIL: unexpected PNG format (depth {depth}, colour type {colour})")
bpp = 3 if colour == 2 else 4
stride = width * bpp
raw = zlib.decompress(idat)

# Undo the per-row filters to get the pixels back.
rows, prev = [], bytearray(stride)
for y in range(height):
    kind = raw[y * (stride + 1)]
    line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for x in range(stride):
        a = line[x - bpp] if x >= bpp else 0
        b = prev[x]
        c = prev[x - bpp] if x >= bpp else 0
        if kind == 1: line[x] = (line[x] + a) & 255
        elif kind == 2: line[x] = (line[x] + b) & 255
        elif kind == 3: line[x] = (line[x] + (a + b) // 2) & 255
        elif kind == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(line)
    prev = line

colours, total, total_sq, n = set(), 0.0, 0.0, 0
for y in range(0, height, 2):
    line = rows[y]
    for x in range(0, width, 2):
        i = x * bpp
        r, g, b = line[i], line[i + 1], line[i + 2]
        colours.add((r, g, b))
        lum = 0.299 * r + 0.587 * g + 0.114 * b
        total += lum; total_sq += lum * lum; n += 1
mean = total / n
spread = max(0.0, total_sq / n - mean * mean) ** 0.5
print(f"screenshot {width}x{height}: {len(colours)} colours, brightness {mean:.1f} +- {spread:.1f}")
if len(colours) < 16 or spread < 4.0:
    sys.exit("FAIL: the screenshot is (nearly) one flat colour: nothing was drawn")
print("screenshot OK")
