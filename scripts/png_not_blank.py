#!/usr/bin/env python3
"""Exit 0 when a PNG file shows a picture, 1 when it is blank (one colour or nearly so) or unreadable.

With --no-black-area it also fails when some part of the picture is black: a window whose picture was drawn at a
stale size shows the X server's black where it drew nothing. The picture is cut into a grid of tiles (about a
twelfth of the shorter side each) and a tile whose every sampled pixel is black or nearly so counts as undrawn.
"""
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


def black_tiles(w, h, bpp, rows):
    """The (x, y, width, height) of every tile with nothing but black in it."""
    tile = max(8, min(w, h) // 12)
    found = []
    for ty in range(0, h, tile):
        for tx in range(0, w, tile):
            black = True
            for y in range(ty, min(ty + tile, h), 2):
                row = rows[y]
                for x in range(tx, min(tx + tile, w), 2):
                    i = x * bpp
                    if row[i] > 8 or row[i + 1] > 8 or row[i + 2] > 8:
                        black = False
                        break
                if not black:
                    break
            if black:
                found.append((tx, ty, min(tile, w - tx), min(tile, h - ty)))
    return found


def main():
    args = [a for a in sys.argv[1:] if not a.startswith("--")]
    w, h, bpp, rows = pixels(args[0])
    if "--no-black-area" in sys.argv:
        tiles = black_tiles(w, h, bpp, rows)
        if tiles:
            area = sum(t[2] * t[3] for t in tiles)
            top = min(t[1] for t in tiles)
            print(f"{args[0]}: {w}x{h}, {len(tiles)} black tiles ({100 * area // (w * h)}% of the picture, from y={top} down)")
            sys.exit(1)
    colours = {}
    for row in rows[::4]:
        for x in range(0, w * bpp, bpp * 4):
            key = row[x:x + 3]
            colours[key] = colours.get(key, 0) + 1
    total = sum(colours.values())
    top = max(colours.values()) if colours else total
    print(f"{args[0]}: {w}x{h}, {len(colours)} colours, most common covers {100 * top // max(total, 1)}%")
    # A blank frame is one colour, or one colour with a few stray pixels.
    sys.exit(0 if len(colours) >= 3 and top < total * 0.97 else 1)


if __name__ == "__main__":
    main()
