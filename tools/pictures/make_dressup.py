#!/usr/bin/env python3
"""Threadly dress-up pictures: the made shirt and trousers, the catalogue's items and the dress-up sprites.

How to run (from anywhere; paths are resolved from this file's location):

    python3 tools/pictures/make_dressup.py             # writes into assets/
    python3 tools/pictures/make_dressup.py --out DIR   # writes into DIR/Pictures and DIR/Sprites instead
    python3 tools/pictures/make_dressup.py --only Hats,Made

Requirements: Python 3 standard library only. The output is deterministic.

Items are drawn in the coordinates of the character pictures (520 x 1000, y down; the four children share
one body and pose) and cropped to one frame per kind, the same for all items of that kind, so that every
item of a garment layer sits right at the layer's one position and has the same size. The frames and the
layer positions they give are listed in svgkit.FRAMES (`--frames` prints them).
"""

import argparse
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

import svgkit  # noqa: E402
import made, tops, bottoms, feet, hats, dresses, outfits, sprites  # noqa: E402,F401  (they register their pictures)

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--out", default=os.path.join(ROOT, "assets"))
    parser.add_argument("--only", default="", help="comma-separated name prefixes")
    parser.add_argument("--frames", action="store_true", help="print each kind's frame and layer position")
    args = parser.parse_args()
    if args.frames:
        for kind, frame in svgkit.FRAMES.items():
            print("%-12s frame %s  layer position %s" % (kind, frame, svgkit.layer_position(frame)))
        return
    only = [o for o in args.only.split(",") if o]
    written = 0
    for table, folder in ((svgkit.PICTURES, "Pictures"), (svgkit.SPRITES, os.path.join("Sprites", "UI"))):
        for name, fn in sorted(table.items()):
            if only and not any(name.startswith(o) for o in only):
                continue
            path = os.path.join(args.out, folder, name + ".svg")
            os.makedirs(os.path.dirname(path), exist_ok=True)
            with open(path, "w", encoding="utf-8", newline="\n") as f:
                f.write(fn().text())
            written += 1
    print("wrote %d pictures" % written)


if __name__ == "__main__":
    main()
