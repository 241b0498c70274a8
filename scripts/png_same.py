#!/usr/bin/env python3
"""Exit 0 when two PNG files hold the same picture pixel for pixel, 1 when they differ (or do not read).

Prints how many pixels differ and the first of them, so a failed check says where to look.
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from png_not_blank import pixels  # noqa: E402


def main(a, b):
    try:
        wa, ha, bpa, ra = pixels(a)
        wb, hb, bpb, rb = pixels(b)
    except (OSError, ValueError) as e:
        print(f"png_same: {e}")
        return 1
    if (wa, ha) != (wb, hb):
        print(f"png_same: sizes differ, {wa}x{ha} and {wb}x{hb}")
        return 1
    differ, first, box, most = 0, None, None, 0
    for y in range(ha):
        la, lb = ra[y], rb[y]
        if la == lb and bpa == bpb:
            continue
        for x in range(wa):
            pa = la[x * bpa:x * bpa + 3]
            pb = lb[x * bpb:x * bpb + 3]
            if pa != pb:
                differ += 1
                first = first or (x, y, tuple(pa), tuple(pb))
                most = max(most, max(abs(u - v) for u, v in zip(pa, pb)))
                box = (x, y, x, y) if box is None else (min(box[0], x), min(box[1], y), max(box[2], x), max(box[3], y))
    if differ:
        print(f"png_same: {differ} pixels differ, the first at {first[0]},{first[1]}: {first[2]} and {first[3]}; "
              f"all within {box[0]},{box[1]} to {box[2]},{box[3]}, by at most {most} in a channel")
        return 1
    return 0


if __name__ == "__main__":
    if len(sys.argv) != 3:
        print("usage: png_same.py A.png B.png")
        sys.exit(2)
    sys.exit(main(sys.argv[1], sys.argv[2]))
