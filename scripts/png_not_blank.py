#!/usr/bin/env python3
"""Exit 0 when a PNG file shows a picture, 1 when it is blank (one colour or nearly so) or unreadable."""
import struct
import sys
import zlib


def pixels(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, width, height, ctype = 8, b"", 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
            if depth != 8 or ctype not in (2, 6):
                raise ValueError("only 8-bit RGB or RGBA pictures are read")
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    bpp = 4 if ctype == 6 else 3
    raw = zlib.decompress(idat)
    stride = width * bpp
    prev = bytearray(stride)
    rows = []
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if f == 1:
                line[i] = (line[i] + a) & 255
            elif f == 2:
                line[i] = (line[i] + b) & 255
            elif f == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, rows


def main():
    w, h, bpp, rows = pixels(sys.argv[1])
    colours = {}
    for row in rows[::4]:
        for x in range(0, w * bpp, bpp * 4):
            key = row[x:x + 3]
            colours[key] = colours.get(key, 0) + 1
    total = sum(colours.values())
    top = max(colours.values()) if colours else total
    print(f"{sys.argv[1]}: {w}x{h}, {len(colours)} colours, most common covers {100 * top // max(total, 1)}%")
    # A blank frame is one colour, or one colour with a few stray pixels.
    sys.exit(0 if len(colours) >= 3 and top < total * 0.97 else 1)


if __name__ == "__main__":
    main()
