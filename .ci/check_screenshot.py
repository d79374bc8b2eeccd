#!/usr/bin/env python3
"""Checks that a window screenshot shows a rendered scene, not a blank or broken frame.

Reads the PNG with the standard library only (8-bit RGB or RGBA, non-interlaced) and requires:
many distinct colours, a sky at the top (bright and blue), and the sea at the bottom (blue-green
water: neither the black of bars or an unrendered frame, nor pale sky).
Usage: check_screenshot.py FILE.png
"""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, header = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    width, height, depth, colour, _, _, interlace = header
    if depth != 8 or colour not in (2, 6) or interlace != 0:
        raise ValueError(f"unsupported PNG layout (depth {depth}, colour type {colour}, interlace {interlace})")
    channels = 3 if colour == 2 else 4
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        kind = raw[i]
        line = bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - channels] if x >= channels else 0
            b = prev[x]
            c = prev[x - channels] if x >= channels else 0
            if kind == 1:
                line[x] = (line[x] + a) & 255
            elif kind == 2:
                line[x] = (line[x] + b) & 255
            elif kind == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    pixels = [[tuple(r[x * channels:x * channels + 3]) for x in range(width)] for r in rows]
    return width, height, pixels


def band_mean(pixels, y0, y1):
    total, n = [0, 0, 0], 0
    for row in pixels[y0:y1]:
        for p in row[::4]:
            total[0] += p[0]
            total[1] += p[1]
            total[2] += p[2]
            n += 1
    return tuple(v / n for v in total)


def main():
    width, height, pixels = read_png(sys.argv[1])
    failures = []
    colours = {p for row in pixels[::2] for p in row[::2]}
    if len(colours) < 500:
        failures.append(f"only {len(colours)} distinct colours (want at least 500)")
    top = band_mean(pixels, 0, max(1, height // 20))
    bottom = band_mean(pixels, height - max(1, height // 20), height)
    r, g, b = top
    if not (b > 150 and b >= r + 20 and b >= g):
        failures.append(f"the top band is not sky: mean colour {tuple(round(v) for v in top)}")
    r, g, b = bottom
    if not (b > 100 and g > 60 and r < 140 and b >= r + 30 and g >= r):
        failures.append(f"the bottom band is not sea: mean colour {tuple(round(v) for v in bottom)}")
    print(f"screenshot {width}x{height}: {len(colours)} colours, top {tuple(round(v) for v in top)}, bottom {tuple(round(v) for v in bottom)}")
    if failures:
        for f in failures:
            print("screenshot check failed: " + f)
        return 1
    print("screenshot check passed")
    return 0


if __name__ == "__main__":
    sys.exit(main())
