#!/usr/bin/env python3
"""Lifts the loose things out of three backgrounds, so that each can be a picture of its own that a child
can tap and see wiggle: the spools, scissors, ruler, tape measure, threads, hoop, pinned patterns and
pincushion of the atelier's wall and table, the plant, button jar, spools, yarn balls and basket of the
title room, and the clothes hanging in the wardrobe and the hat on its shelf.

Reads   assets/Pictures/Backgrounds/Atelier.svg, Title.svg and Wardrobe.svg (left as they are)
Writes  assets/Pictures/Backgrounds/AtelierBare.svg, TitleBare.svg and WardrobeBare.svg (the rooms
        without those things)
        assets/Pictures/Decor/<Name>.svg (one picture per thing, cut to its own box)
Prints  each thing's place for the scene data: the object's canvas position (the point it swings about),
        the picture's pivot, and the collider's size and offset, kept inside the canvas with a margin so a
        thing half off the canvas is pressed only where it shows.

Each thing is a run of the background's top-level elements. Its box was measured once from a render of
those elements alone; the pivot is where it hangs (a peg, a pin) or stands. Run from anywhere:
    python3 tools/pictures/split_backgrounds.py
"""
import copy
import json
import os
import xml.etree.ElementTree as ET

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets", "Pictures")
SVG = "http://www.w3.org/2000/svg"

# The backgrounds are 2560 x 1440 pictures centred on the 1920 x 1080 canvas, one pixel a canvas unit.
HALF_W, HALF_H = 1280, 720
CANVAS_HALF_W, CANVAS_HALF_H, MARGIN = 960, 540, 20
PAD = 6

# name: (first element, last element, measured box x0 y0 x1 y1, pivot x y), in background pixels
ATELIER = {
    "PegboardScissors": (33, 33, (504, 217, 628, 439), (566, 212)),
    "Ruler": (36, 36, (672, 162, 762, 499), (702, 186)),
    "SpoolGreen": (39, 39, (794, 268, 866, 368), (830, 250)),
    "SpoolBlue": (42, 42, (874, 268, 946, 368), (910, 250)),
    "SpoolPink": (45, 45, (954, 268, 1026, 368), (990, 250)),
    "TapeMeasure": (46, 52, (799, 359, 921, 565), (860, 420)),
    "ThreadBundle": (55, 63, (1748, 168, 1852, 494), (1800, 181)),
    "Hoop": (66, 69, (1861, 208, 2059, 419), (1960, 212)),
    "PatternBlue": (70, 71, (1088, 192, 1292, 443), (1181, 208)),
    "PatternPink": (72, 73, (1286, 183, 1485, 433), (1390, 198)),
    "Pincushion": (155, 169, (187, 723, 413, 893), (300, 888)),
}

# The pincushion's shadow (element 154) stays on the table. The two spools on the table's far right
# (171, 172) stay in the room: they lie past the canvas's edge, where no child can be sure to see them.
TITLE = {
    "Plant": (227, 236, (393, 633, 505, 758), (449, 752)),
    "ButtonJar": (237, 257, (779, 642, 871, 758), (825, 756)),
    "ShelfSpool1": (266, 266, (1818, 476, 1922, 620), (1870, 618)),
    "ShelfSpool2": (267, 267, (1897, 484, 1989, 612), (1943, 610)),
    "ShelfSpool3": (268, 268, (1964, 476, 2068, 620), (2016, 618)),
    "ShelfSpool4": (269, 269, (2043, 484, 2135, 612), (2089, 610)),
    "ShelfSpool5": (270, 270, (2110, 476, 2214, 620), (2162, 618)),
    "YarnBall1": (271, 275, (1831, 724, 1939, 832), (1885, 778)),
    "YarnBall2": (276, 280, (1937, 724, 2045, 832), (1991, 778)),
    "YarnBall3": (281, 285, (2043, 724, 2151, 832), (2097, 778)),
    "YarnBall4": (286, 290, (2149, 724, 2257, 832), (2203, 778)),
    "YarnBall5": (291, 295, (1884, 635, 1992, 744), (1938, 690)),
    "YarnBall6": (296, 300, (1990, 635, 2098, 744), (2044, 690)),
    "YarnBall7": (301, 305, (2096, 635, 2204, 744), (2150, 690)),
    "YarnBasket": (315, 351, (175, 862, 563, 1083), (360, 1080)),
}

# The wardrobe stands wholly inside the canvas, its one door open to the right and nothing on its top; its
# clothes hang 40 to the right of where they were first measured.
WARDROBE = {
    "WardrobePinkDress": (80, 80, (418, 342, 520, 701), (469, 352)),
    "WardrobeGreenShirt": (81, 81, (493, 342, 602, 593), (547, 352)),
    "WardrobeYellowDress": (82, 82, (575, 342, 677, 701), (626, 352)),
    "WardrobeBlueShirt": (83, 83, (649, 342, 759, 593), (704, 352)),
    "WardrobePurpleDress": (84, 84, (732, 342, 833, 701), (782, 352)),
    "WardrobeOrangeShirt": (85, 85, (806, 342, 916, 593), (861, 352)),
    "ShelfHat": (138, 140, (1021, 441, 1219, 535), (1120, 530)),
}


def split(background, bare_name, things):
    ET.register_namespace("", SVG)
    tree = ET.parse(os.path.join(ROOT, "Backgrounds", background + ".svg"))
    root = tree.getroot()
    elements = list(root)
    defs = elements[0]
    lifted = set()
    places = {}
    for name, (first, last, box, pivot) in things.items():
        x0, y0, x1, y1 = box
        px, py = pivot
        # The picture's box holds the thing and the point it swings about, with room for soft edges.
        bx0, by0 = min(x0, px) - PAD, min(y0, py) - PAD
        bx1, by1 = max(x1, px) + PAD, max(y1, py) + PAD
        w, h = bx1 - bx0, by1 - by0
        piece = ET.Element(f"{{{SVG}}}svg", {"width": str(w), "height": str(h), "viewBox": f"{bx0} {by0} {w} {h}"})
        piece.append(copy.deepcopy(defs))
        for i in range(first, last + 1):
            piece.append(copy.deepcopy(elements[i]))
            lifted.add(i)
        ET.ElementTree(piece).write(os.path.join(ROOT, "Decor", name + ".svg"), encoding="unicode")
        places[name] = place(box, pivot, (bx0, by0, w, h))
    for i in sorted(lifted, reverse=True):
        root.remove(elements[i])
    tree.write(os.path.join(ROOT, "Backgrounds", bare_name + ".svg"), encoding="unicode")
    return places


def place(box, pivot, picture):
    """Canvas position, picture pivot and collider of a thing (y up on the canvas, down in the picture)."""
    x0, y0, x1, y1 = box
    px, py = pivot
    bx0, by0, w, h = picture
    position = [px - HALF_W, HALF_H - py]
    # The hit area is the thing's box, cut to the canvas less its margin.
    left = max(x0 - HALF_W, -CANVAS_HALF_W + MARGIN)
    right = min(x1 - HALF_W, CANVAS_HALF_W - MARGIN)
    top = min(HALF_H - y0, CANVAS_HALF_H - MARGIN)
    bottom = max(HALF_H - y1, -CANVAS_HALF_H + MARGIN)
    return {
        "position": position,
        "pivot": [round((px - bx0) / w, 4), round((by0 + h - py) / h, 4)],
        "size": [right - left, top - bottom],
        "offset": [(left + right) / 2 - position[0], (top + bottom) / 2 - position[1]],
        "shows": right > left and top > bottom,
    }


def main():
    rooms = (("Atelier", "AtelierBare", ATELIER), ("Title", "TitleBare", TITLE), ("Wardrobe", "WardrobeBare", WARDROBE))
    for background, bare, things in rooms:
        print(f"{background}:")
        for name, p in split(background, bare, things).items():
            print(f'  "{name}": {json.dumps(p)}')


if __name__ == "__main__":
    main()
