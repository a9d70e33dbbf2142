#!/usr/bin/env python3
"""Tells whether a PNG screenshot of the 600 x 1000 window shows the library: the night-sky top bar with the
pumpkin of the title, and a grid of thumbnails (white line art) below it. Exit 0 when it does, 1 with the
reason when not. Reads the PNG with zlib alone, so it needs nothing beyond Python."""
import struct, sys, zlib


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    pos, idat, width = 8, b"", 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise ValueError(f"unsupported PNG (depth {depth}, colour type {colour}, interlace {interlace})")
            channels = 4 if colour == 6 else 3
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if f == 1: line[i] = (line[i] + a) & 255
            elif f == 2: line[i] = (line[i] + b) & 255
            elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, channels, rows


def share(rows, channels, x0, x1, y0, y1, test):
    hits = total = 0
    for y in range(y0, y1, 2):
        row = rows[y]
        for x in range(x0, x1, 2):
            r, g, b = row[x * channels], row[x * channels + 1], row[x * channels + 2]
            total += 1
            hits += test(r, g, b)
    return hits / total


def main(path):
    width, height, channels, rows = read_png(path)
    if (width, height) != (600, 1000):
        return f"the window is {width} x {height}, not 600 x 1000"
    night = lambda r, g, b: b > r and b > g and r < 90 and b < 120
    white = lambda r, g, b: r > 225 and g > 225 and b > 225
    orange = lambda r, g, b: r > 200 and 70 < g < 170 and b < 90
    checks = [
        ("night sky behind the top bar", share(rows, channels, 0, 600, 0, 24, night), 0.8),
        ("pumpkin of the title", share(rows, channels, 16, 70, 30, 80, orange), 0.15),
        ("white line art of the thumbnails", share(rows, channels, 20, 580, 190, 900, white), 0.25),
    ]
    failed = [f"{name}: {value:.0%} of its area (wanted {least:.0%})" for name, value, least in checks if value < least]
    return "; ".join(failed) or None


if __name__ == "__main__":
    reason = main(sys.argv[1])
    if reason:
        print(f"{sys.argv[1]} does not show the library: {reason}")
        sys.exit(1)
    print(f"{sys.argv[1]} shows the library")
