#!/usr/bin/env python3
"""Threadly cutting and sewing art: the cloth pieces, chalk marks, stitch lines and scissor clips.

    python3 tools/art/make_cutting_art.py

Writes, for the shirt and the trousers:
    assets/Pictures/Cloth/<G>Whole.svg             the garment as cut (also the sewing screen's garment)
    assets/Pictures/Cloth/<G>Cut<Corner>.svg       the four corner pieces the scissors cut away
    assets/Pictures/Cloth/<G>Chalk<Corner>.svg     each corner's chalk line (the cut's path)
    assets/Pictures/Cloth/Stitch.svg               one stitch of the stitch lines (tinted by the thread)
    assets/Screens/Pieces/<G>StitchLine.json       the sewing screen's stitch line: the stitches along the garment's edge
    assets/Pictures/Cloth/<G>SeamGuide.svg         a soft light band under the stitch line
    assets/Screens/<G>Cutting.json                 the cutting screen's parameters: the cloth's layout and its corners
    assets/Clips/<G>Scissors.json                  the scissors' four corner clips, which the cutting screen names
    assets/Screens/<G>Pressing.json                the pressing screen's parameters: the sheet where the cutting lays it
    assets/Clips/<G>SprayBottle.json               the spray bottle's path over the wet spots, which the pressing screen names
    assets/Screens/<G>ChalkMarking.json            the chalk screen's parameters: the same cloth in the same place
with <G> = Shirt or Trousers.

The garment outlines are the paths of UI/ShirtShape.svg and UI/TrousersShape.svg. The scissors' glide
positions and angles are fixed by the game's code; this script places the cloth, the scissors' pivot and
the corner lines so that at each corner's glide position and angle the blades stand where that corner's
chalk line starts, and each clip moves the cutting point along the line. Everything is worked out in the
space of the scissors' parent ("table space", y up); the pictures are drawn in the same units.

Standard library only; deterministic.
"""

import json
import math
import os
import re

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(HERE))
PICTURES = os.path.join(REPO, "assets", "Pictures", "Cloth")
SCREENS = os.path.join(REPO, "assets", "Screens")
CLIPS = os.path.join(REPO, "assets", "Clips")

REST = (-182.0, -373.0)
GLIDE = 1.5
CUT_SPEED = 330.0  # table units a second along the line

CORNERS = ["TopLeft", "BottomLeft", "BottomRight", "TopRight"]  # the order round the garment, anticlockwise

GARMENTS = {
    "Shirt": {
        "rows": {  # corner: glide position, angle, clip, return-to-rest seconds (0: none)
            "TopLeft": ((-140, -98), -5, "PositionTopLeft", 0),
            "TopRight": ((-39, 205), -95, "PositionTopRight", 9),
            "BottomLeft": ((-125.2, 74), 175, "PositionBottomLeft", 7),
            "BottomRight": ((149, -12), 170, "PositionBottomRight", 7),
        },
        # The chalk pattern's outline (tools/pictures/make_workshop_pictures.py), from the top of the neck.
        "path": [("M", (80, 35)), ("Q", (89, 35), (98, 28)), ("L", (122, 35)), ("Q", (129, 37), (134, 43)), ("L", (147, 59)),
                 ("Q", (150, 63), (146, 66)), ("L", (132, 76)), ("Q", (128, 79), (125, 75)), ("L", (119, 68)), ("L", (121, 125)),
                 ("Q", (121, 132), (114, 132.5)), ("Q", (80, 135), (46, 132.5)), ("Q", (39, 132), (39, 125)),
                 ("L", (41, 68)), ("L", (35, 75)), ("Q", (32, 79), (28, 76)), ("L", (14, 66)), ("Q", (10, 63), (13, 59)), ("L", (26, 43)),
                 ("Q", (31, 37), (38, 35)), ("L", (62, 28)), ("Q", (71, 35), (80, 35))],
        # How the chalk pictures draw the path in their 160-unit frame, and their size in pixels.
        "frame": (1.05, (80.0, 80.5)), "frame_pixels": 640,
        # The chalk screen: its badge, and each side's rubbing path in the pattern pictures' pixels.
        "chalk": {
            "badge": "UI/ShirtBadge", "garmentShape": "UI/ShirtShape",
            "sides": [([0, 207.9], [420, 142.8]), ([222.6, -18.9], [159.6, 411.6]), ([0, -212.1], [235.2, 142.8]), ([-222.6, -18.9], [159.6, 411.6])],
        },
        "pivot": (0.0, 440.0),     # from the scissors' origin to the cutting point, at angle 0
        "scale": 5.5,              # garment units to table units
        "centre": (-60.0, -10.0),  # the garment's centre in table space
        "rest_angle": 180.0,
        "table_scale": 0.63,
        "table_position": (40.0, 300.0),
    },
    "Trousers": {
        "rows": {
            "TopLeft": ((-201, -21), -17, "ScissorPantTopLeft", 0),
            "TopRight": ((-32, 153), -90, "ScissorPantTopRight", 0),
            "BottomLeft": ((-178, 17), 165, "ScissorPantBottomLeft", 0),
            "BottomRight": ((185, 8), -170, "ScissorPantBottomRight", 0),
        },
        "path": [("M", (80, 18)), ("L", (114, 18)), ("Q", (118, 18), (118, 22)), ("L", (116, 34)), ("Q", (123, 58), (122.5, 80)),
                 ("L", (121, 138)), ("Q", (120.8, 144), (115, 144)), ("L", (94, 144)), ("Q", (88.2, 144), (88, 138)), ("L", (82.5, 87)),
                 ("Q", (80, 81), (77.5, 87)), ("L", (72, 138)), ("Q", (71.8, 144), (66, 144)), ("L", (45, 144)), ("Q", (39.2, 144), (39, 138)),
                 ("L", (37.5, 80)), ("Q", (37, 58), (44, 34)), ("L", (42, 22)), ("Q", (42, 18), (46, 18)), ("L", (80, 18))],
        "frame": (1.0, (80.0, 80.0)), "frame_pixels": 704,
        "chalk": {
            "badge": "UI/TrousersBadge", "garmentShape": "UI/TrousersShape",
            "sides": [([0, 242], [387.2, 140.8]), ([162.8, -66], [149.6, 484]), ([0, -145.2], [140.8, 255.2]), ([-162.8, -66], [149.6, 484])],
        },
        "pivot": None,  # set below: 520 units at 15 degrees
        "scale": 6.6,
        "centre": (40.0, 0.0),
        "rest_angle": 15.0,
        "table_scale": 0.70,
        "table_position": (20.0, 40.0),
    },
}


def rot(deg, v):
    c, s = math.cos(math.radians(deg)), math.sin(math.radians(deg))
    return (v[0] * c - v[1] * s, v[0] * s + v[1] * c)


GARMENTS["Trousers"]["pivot"] = rot(15, (0.0, 520.0))


def add(a, b):
    return (a[0] + b[0], a[1] + b[1])


def sub(a, b):
    return (a[0] - b[0], a[1] - b[1])


def mul(a, k):
    return (a[0] * k, a[1] * k)


def heading_of(pivot):
    """The cutting direction at angle 0: from the cutting point back towards the scissors' origin."""
    return math.degrees(math.atan2(-pivot[1], -pivot[0]))


# ---------------------------------------------------------------------------
# Outlines
# ---------------------------------------------------------------------------

def flatten(cmds, per_unit=1.0):
    pts = [cmds[0][1]]
    cur = cmds[0][1]
    for c in cmds[1:]:
        if c[0] == "L":
            end = c[1]
            n = max(1, int(math.dist(cur, end) * per_unit))
            pts += [(cur[0] + (end[0] - cur[0]) * i / n, cur[1] + (end[1] - cur[1]) * i / n) for i in range(1, n + 1)]
        else:
            ctl, end = c[1], c[2]
            n = max(4, int((math.dist(cur, ctl) + math.dist(ctl, end)) * per_unit))
            for i in range(1, n + 1):
                t = i / n
                pts.append(((1 - t) ** 2 * cur[0] + 2 * (1 - t) * t * ctl[0] + t * t * end[0],
                            (1 - t) ** 2 * cur[1] + 2 * (1 - t) * t * ctl[1] + t * t * end[1]))
        cur = pts[-1]
    if math.dist(pts[0], pts[-1]) < 1e-6:
        pts.pop()
    return pts


def garment_outline(g):
    """Anticlockwise in table space (y up), starting at the top centre."""
    k, c = g["scale"], g["centre"]
    f, (fx, fy) = g["frame"]
    pts = [(c[0] + f * (x - fx) * k, c[1] + f * (fy - y) * k) for x, y in flatten(g["path"], 2.0)]
    pts.reverse()
    pts.insert(0, pts.pop())
    return pts


def ray_hit(origin, deg, poly):
    """Where a ray first meets a closed polygon: (distance, edge index, point)."""
    d = (math.cos(math.radians(deg)), math.sin(math.radians(deg)))
    best = None
    n = len(poly)
    for i in range(n):
        a, b = poly[i], poly[(i + 1) % n]
        e = sub(b, a)
        den = d[0] * e[1] - d[1] * e[0]
        if abs(den) < 1e-12:
            continue
        w = sub(a, origin)
        t = (w[0] * e[1] - w[1] * e[0]) / den
        u = (w[0] * d[1] - w[1] * d[0]) / den
        if t > 0 and 0 <= u <= 1 and (best is None or t < best[0]):
            best = (t, i, add(origin, mul(d, t)))
    return best


def insert_point(poly, edge, point):
    """The polygon with <point> inserted after vertex <edge>, and its index."""
    out = poly[: edge + 1] + [point] + poly[edge + 1:]
    return out, edge + 1


def arc(poly, i, j):
    """Vertices from i to j going forward round the polygon, both included."""
    out = [poly[i]]
    k = i
    while k != j:
        k = (k + 1) % len(poly)
        out.append(poly[k])
    return out


def cubic_flatten(d, per_curve=12):
    """The points of a path of M and C commands (absolute), as drawn."""
    toks = re.findall(r"[MCZ]|-?[0-9.]+", d)
    pts, i, cur = [], 0, None
    while i < len(toks):
        if toks[i] == "M":
            cur = (float(toks[i + 1]), float(toks[i + 2]))
            pts.append(cur)
            i += 3
        elif toks[i] == "C":
            i += 1
            while i < len(toks) and toks[i] not in "MCZ":
                a, b, e = [(float(toks[i + k]), float(toks[i + k + 1])) for k in (0, 2, 4)]
                i += 6
                for n in range(1, per_curve + 1):
                    t = n / per_curve
                    pts.append(tuple((1 - t) ** 3 * cur[j] + 3 * (1 - t) ** 2 * t * a[j] + 3 * (1 - t) * t * t * b[j] + t ** 3 * e[j]
                                     for j in (0, 1)))
                cur = e
        else:
            i += 1
    if math.dist(pts[0], pts[-1]) < 1e-6:
        pts.pop()
    return pts


def sheet_art():
    """
    The sheet of the pressing and chalk screens (Cloth/Sheet.svg): its drawing, and its edge with the edge's
    bounding box in the picture's pixels. The cutting screen's cloth is this drawing stretched over the sheet
    box, so the cloth that was pressed and chalked is the one cut.
    """
    with open(os.path.join(PICTURES, "Sheet.svg"), encoding="utf-8") as f:
        text = f.read()
    body = text[text.index(">") + 1:text.rindex("</svg>")]
    edge = cubic_flatten(re.search(r'<path d="([^"]*)" fill="url\(#l1\)"', text).group(1))
    return body, edge, bbox(edge, 0)


def sheet_transform(box, art_box):
    """The SVG transform that lays the sheet's drawing (pixels, y down) over <box> (table space, y up)."""
    ax = (box[2] - box[0]) / (art_box[2] - art_box[0])
    ay = (box[3] - box[1]) / (art_box[3] - art_box[1])
    return (ax, ay, box[0] - art_box[0] * ax, -box[3] - art_box[1] * ay)


def sheet_outline(box):
    """The sheet's edge laid over <box>, anticlockwise in table space."""
    _, edge, art_box = sheet_art()
    ax, ay, bx, by = sheet_transform(box, art_box)
    pts = [(x * ax + bx, -(y * ay + by)) for x, y in edge]
    if polygon_area(pts) < 0:
        pts.reverse()
    return pts


def offset(poly, by):
    """The polygon grown outwards by <by>, whichever way round it runs."""
    sign = 1 if polygon_area(poly) > 0 else -1
    n = len(poly)
    out = []
    for i in range(n):
        t = sub(poly[(i + 1) % n], poly[(i - 1) % n])
        l = math.hypot(*t) or 1
        out.append(add(poly[i], (t[1] / l * by * sign, -t[0] / l * by * sign)))
    return out


def polygon_area(p):
    return 0.5 * sum(p[i][0] * p[(i + 1) % len(p)][1] - p[(i + 1) % len(p)][0] * p[i][1] for i in range(len(p)))


def inside(p, poly):
    c = False
    n = len(poly)
    for i in range(n):
        a, b = poly[i], poly[(i + 1) % n]
        if (a[1] > p[1]) != (b[1] > p[1]) and p[0] < a[0] + (b[0] - a[0]) * (p[1] - a[1]) / (b[1] - a[1]):
            c = not c
    return c


def distance_to_polyline(p, poly):
    best = 1e18
    n = len(poly)
    for i in range(n):
        a, b = poly[i], poly[(i + 1) % n]
        ab = sub(b, a)
        l2 = ab[0] ** 2 + ab[1] ** 2
        t = 0 if l2 == 0 else max(0, min(1, ((p[0] - a[0]) * ab[0] + (p[1] - a[1]) * ab[1]) / l2))
        best = min(best, math.dist(p, add(a, mul(ab, t))))
    return best


def inset(poly, by):
    """The outline moved inwards by <by> (anticlockwise polygon: inwards is to the left)."""
    n = len(poly)
    out = []
    for i in range(n):
        a, b = poly[(i - 2) % n], poly[(i + 2) % n]
        t = sub(b, a)
        l = math.hypot(*t) or 1
        out.append(add(poly[i], (-t[1] / l * by, t[0] / l * by)))
    # At an outward corner the moved points of the two sides overshoot each other in a little loop; the
    # points of the loop lie nearer the edge than <by>, so dropping those leaves one clean corner.
    return [p for p in out if distance_to_polyline(p, poly) > by - 0.5]


# ---------------------------------------------------------------------------
# Layout of one garment
# ---------------------------------------------------------------------------

def layout(name, g):
    pivot = g["pivot"]
    base = heading_of(pivot)
    outline = garment_outline(g)
    xs = [p[0] for p in outline]
    ys = [p[1] for p in outline]
    tips, heads, hits = {}, {}, {}
    for corner in CORNERS:
        pos, angle, _, _ = g["rows"][corner]
        tips[corner] = add(pos, rot(angle, pivot))

    # The sheet reaches 40 units past the garment, less on a side where a cut starts closer than that (a cut
    # that starts beyond a corner of the garment does not count for the sides there): the scissors always
    # start just off the cloth.
    gx0, gy0, gx1, gy1 = min(xs), min(ys), max(xs), max(ys)
    def room(gaps):
        return min([40.0] + [gap - 10.0 for gap in gaps if gap > 0])
    ts = list(tips.values())
    across_x = [t for t in ts if gx0 - 30 <= t[0] <= gx1 + 30]
    across_y = [t for t in ts if gy0 - 30 <= t[1] <= gy1 + 30]
    sheet_box = (gx0 - room([gx0 - t[0] for t in across_y]), gy0 - room([gy0 - t[1] for t in across_x]),
                 gx1 + room([t[0] - gx1 for t in across_y]), gy1 + room([t[1] - gy1 for t in across_x]))
    sheet = sheet_outline(sheet_box)
    assert all(inside(p, sheet) and distance_to_polyline(p, sheet) > 8 for p in outline), f"{name}: the garment must lie on the sheet"

    for corner in CORNERS:
        pos, angle, _, _ = g["rows"][corner]
        heads[corner] = angle + base
        hit = ray_hit(tips[corner], heads[corner], outline)
        assert hit, f"{name} {corner}: the glide direction misses the garment"
        assert not inside(tips[corner], outline)
        hits[corner] = hit

    # Put the four corner points into the outline, so pieces and lines share them exactly.
    marked = list(outline)
    index = {}
    for corner in sorted(CORNERS, key=lambda c: (hits[c][1], -0), reverse=True):
        _, edge, point = hits[corner]
        marked, at = insert_point(marked, edge, point)
        for other in index:
            if index[other] >= at:
                index[other] += 1
        index[corner] = at

    entries = {}
    for corner in CORNERS:
        e = ray_hit(tips[corner], heads[corner], sheet)
        assert e and e[0] < hits[corner][0], f"{name} {corner}: the scissors must start off the cloth"
        entries[corner] = e

    pieces, lines, paths, borders = {}, {}, {}, {}
    for k, corner in enumerate(CORNERS):
        nxt = CORNERS[(k + 1) % 4]
        along = arc(marked, index[corner], index[nxt])
        lines[corner] = along
        # The piece: in along this corner's line, round the garment, out along the next corner's line,
        # then back along the sheet's edge.
        e_here, e_next = entries[corner], entries[nxt]
        sheet_marked = list(sheet)
        ins = sorted([(e_here[1], "here", e_here[2]), (e_next[1], "next", e_next[2])], reverse=True)
        pos = {}
        for edge, key, pt in ins:
            sheet_marked, at = insert_point(sheet_marked, edge, pt)
            for other in pos:
                if pos[other] >= at:
                    pos[other] += 1
            pos[key] = at
        # Back along the sheet's edge from the next corner's line to this one's: whichever way round keeps
        # the piece from folding over itself (the garment lies inside the sheet, so only one way does).
        one_way = arc(sheet_marked, pos["next"], pos["here"])
        other_way = list(reversed(arc(sheet_marked, pos["here"], pos["next"])))
        piece = [e_here[2]] + along + one_way[:-1]
        if polygon_area(piece) > 0:
            piece = [e_here[2]] + along + other_way[:-1]
            borders[corner] = other_way
        else:
            borders[corner] = one_way
        pieces[corner] = piece
        exit_to = tips[nxt]
        out = sub(exit_to, entries[nxt][2])
        out_len = math.hypot(*out) or 1
        # Out along the next corner's line and just off the cloth, where the drag comes back.
        paths[corner] = [tips[corner]] + along + [entries[nxt][2], add(entries[nxt][2], mul(out, min(1.0, 25.0 / out_len)))]

    return {
        "outline": outline, "sheet": sheet, "sheet_box": sheet_box, "tips": tips, "heads": heads,
        "pieces": pieces, "borders": borders, "lines": lines, "paths": paths, "entries": entries, "base": base, "pivot": pivot,
    }


# ---------------------------------------------------------------------------
# Clips
# ---------------------------------------------------------------------------

def resample(path, step):
    out = [path[0]]
    carry = 0.0
    for a, b in zip(path, path[1:]):
        seg = math.dist(a, b)
        pos = step - carry
        while pos <= seg:
            out.append(add(a, mul(sub(b, a), pos / seg)))
            pos += step
        carry = seg - (pos - step)
    if math.dist(out[-1], path[-1]) > 1e-6:
        out.append(path[-1])
    return out


def unwrap(prev, angle):
    while angle - prev > 180:
        angle -= 360
    while angle - prev < -180:
        angle += 360
    return angle


def clip_for(name, g, lay, corner):
    pos, angle, clip_name, _ = g["rows"][corner]
    pivot, base = lay["pivot"], lay["base"]
    pts = resample(lay["paths"][corner], 6.0)
    n = len(pts)
    # Direction of travel, smoothed over a window so the scissors turn gently round the corners of the line.
    raw = []
    for i in range(n):
        a, b = pts[max(0, i - 1)], pts[min(n - 1, i + 1)]
        raw.append(math.degrees(math.atan2(b[1] - a[1], b[0] - a[0])))
    for i in range(1, n):
        raw[i] = unwrap(raw[i - 1], raw[i])
    window = 9
    smooth = []
    for i in range(n):
        lo, hi = max(0, i - window), min(n, i + window + 1)
        smooth.append(sum(raw[lo:hi]) / (hi - lo))
    # The clip starts exactly in the glide's pose and eases into the line's direction over its first keys.
    start_rot = angle
    rots = []
    for i in range(n):
        r = smooth[i] - base
        r = unwrap(start_rot if i == 0 else rots[-1], r)
        blend = min(1.0, i / 10.0)
        rots.append(start_rot + (r - start_rot) * blend if i <= 10 else r)
    rots[0] = float(angle)
    keys_p, keys_r = [], []
    t = 0.0
    for i in range(n):
        if i > 0:
            t += math.dist(pts[i - 1], pts[i]) / CUT_SPEED
        origin = sub(pts[i], rot(rots[i], pivot))
        keys_p.append({"Time": round(t, 4), "Value": [round(origin[0], 2), round(origin[1], 2), 0]})
        keys_r.append({"Time": round(t, 4), "Value": round(rots[i], 2)})
    assert math.dist((keys_p[0]["Value"][0], keys_p[0]["Value"][1]), pos) < 0.05, (name, corner)
    end = t
    tween = {"TopLeft": "PlayTopLeftTween", "TopRight": "PlayTopRightTween",
             "BottomLeft": "PlayBottomLeftTween", "BottomRight": "PlayBottomRightTween"}[corner]
    events = [{"Time": 0.05, "Operation": "StartScissorAnimation"},
              {"Time": round(end, 3), "Operation": "StopScissorAnimation"},
              {"Time": round(end + 0.1, 3), "Operation": tween}]
    return {"Name": clip_name, "PositionKeys": keys_p, "RotationKeys": keys_r, "Events": events}, end + 0.1


# ---------------------------------------------------------------------------
# Pictures
# ---------------------------------------------------------------------------

def bbox(points, pad):
    xs = [p[0] for p in points]
    ys = [p[1] for p in points]
    return (min(xs) - pad, min(ys) - pad, max(xs) + pad, max(ys) + pad)


def svg_open(box):
    x0, y0, x1, y1 = box
    w, h = x1 - x0, y1 - y0
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w:.1f}" height="{h:.1f}" '
            f'viewBox="{x0:.1f} {-y1:.1f} {w:.1f} {h:.1f}">')


def d_of(points, closed=True):
    s = "M" + " L".join(f"{p[0]:.1f} {-p[1]:.1f}" for p in points)
    return s + (" Z" if closed else "")


def cloth_drawing(lay, clip_id, clip_shapes):
    """The sheet's drawing over the sheet box, seen only through <clip_shapes> (polygons, joined)."""
    body, _, art_box = sheet_art()
    ax, ay, bx, by = sheet_transform(lay["sheet_box"], art_box)
    # Each picture has the sheet's gradients under its own names, so pictures drawn together never share one.
    body = body.replace('id="', f'id="{clip_id}-').replace('url(#', f'url(#{clip_id}-')
    shapes = "".join(f'<path d="{d_of(shape)}"/>' for shape in clip_shapes)
    return (f'<clipPath id="{clip_id}">{shapes}</clipPath><g clip-path="url(#{clip_id})">'
            f'<g transform="matrix({ax:.5f} 0 0 {ay:.5f} {bx:.3f} {by:.3f})">{body}</g></g>')


def write(path, text):
    with open(path, "w", encoding="utf-8") as f:
        f.write(text)


LINE = 110  # how wide a line of the written scene data may grow before a list or object breaks over lines


def dump(value, indent=0, lead=0):
    """
    Scene data as people write it: a list or object that fits on its line stays on it (a keyframe, a point),
    a longer one puts each item on a line of its own, two spaces in. <lead>: what stands before it on its line.
    """
    flat = json.dumps(value, separators=(", ", ": "))
    if not isinstance(value, (list, dict)) or not value or indent + lead + len(flat) <= LINE:
        return flat
    pad = " " * (indent + 2)
    if isinstance(value, list):
        items = [pad + dump(v, indent + 2) for v in value]
        return "[\n" + ",\n".join(items) + "\n" + " " * indent + "]"
    items = [pad + json.dumps(k) + ": " + dump(v, indent + 2, len(json.dumps(k)) + 2) for k, v in value.items()]
    return "{\n" + ",\n".join(items) + "\n" + " " * indent + "}"


# The order the cutting screen lays its corner pieces and chalk lines, each over the ones before it.
DRAW_ORDER = ["TopLeft", "TopRight", "BottomLeft", "BottomRight"]


def write_clips(name, what, clips):
    """A list of clips in a file of its own under assets/Clips, which a screen names by { "$file": ... }."""
    text = "// Written by tools/art/make_cutting_art.py: " + what + ". Change the script, not this file.\n"
    os.makedirs(CLIPS, exist_ok=True)
    write(os.path.join(CLIPS, f"{name}.json"), text + dump(clips) + "\n")


SEAM_OVERLAP = 1.5  # how far a corner piece reaches under its neighbours, so no hairline shows between them
SHADOW_ROOM = 30.0  # how far past the sheet's edge a piece keeps the sheet's drawing (its border and shadow)


def piece_svg(lay, corner):
    piece = lay["pieces"][corner]
    edge = lay["borders"][corner]
    # Past the sheet's edge: a band along this piece's stretch of the edge, holding the sheet's border and shadow.
    mid = ((lay["sheet_box"][0] + lay["sheet_box"][2]) / 2, (lay["sheet_box"][1] + lay["sheet_box"][3]) / 2)
    def out(p):
        d = sub(p, mid)
        l = math.hypot(*d) or 1
        return add(p, mul(d, SHADOW_ROOM / l))
    band = list(edge) + [out(p) for p in reversed(edge)]
    grown = offset(piece, SEAM_OVERLAP)
    box = bbox(grown + band, 2)
    body = cloth_drawing(lay, f"cut{corner}", [grown, band])
    return svg_open(box) + body + "</svg>", box


def whole_svg(lay):
    outline = lay["outline"]
    box = bbox(outline, 12)
    shadow = [(p[0] + 7, p[1] - 9) for p in outline]
    body = f'<path d="{d_of(shadow)}" fill="#9a9a9a" fill-opacity="0.22"/>'
    body += cloth_drawing(lay, "whole", [outline])
    return svg_open(box) + body + "</svg>", box


def chalk_svg(lay, corner, box):
    line = lay["lines"][corner]
    lead = [lay["entries"][corner][2], line[0]]
    body = ('<g fill="none" stroke-linecap="round" stroke-linejoin="round">'
            f'<path d="{d_of(line, False)}" stroke="#6f86b8" stroke-width="13" stroke-opacity="0.8"/>'
            f'<path d="{d_of(line, False)}" stroke="#e3ecff" stroke-width="7"/>'
            f'<path d="{d_of(lead, False)}" stroke="#6f86b8" stroke-width="11" stroke-opacity="0.8" stroke-dasharray="14 12"/>'
            f'<path d="{d_of(lead, False)}" stroke="#e3ecff" stroke-width="5" stroke-dasharray="14 12"/></g>')
    return svg_open(box) + body + "</svg>"


STITCH_CORE = 24.0    # one stitch's length, end to end of its middle line
STITCH_PITCH = 40.0   # from one stitch to the next along the line
STITCH_INSET = 16.0   # how far inside the garment's edge the line runs


def stitch_svg():
    """One stitch, along its x axis: a white dash with a grey edge, so a thread of any colour shows on any cloth."""
    h = STITCH_CORE / 2
    w, ht = STITCH_CORE + 13, 13
    body = (f'<g fill="none" stroke-linecap="round"><path d="M{-h:.1f} 0 L{h:.1f} 0" stroke="#6b6b6b" stroke-width="13"/>'
            f'<path d="M{-h:.1f} 0 L{h:.1f} 0" stroke="#ffffff" stroke-width="7.5"/></g>')
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w:.1f}" height="{ht:.1f}" '
            f'viewBox="{-w / 2:.1f} {-ht / 2:.1f} {w:.1f} {ht:.1f}">') + body + "</svg>"


def point_at(poly, lengths, s):
    """The point <s> along the closed polyline, whose running lengths are <lengths>."""
    total = lengths[-1]
    s %= total
    lo, hi = 0, len(lengths) - 1
    while lo < hi - 1:
        mid = (lo + hi) // 2
        if lengths[mid] <= s:
            lo = mid
        else:
            hi = mid
    a, b = poly[lo % len(poly)], poly[hi % len(poly)]
    seg = lengths[hi] - lengths[lo]
    t = 0 if seg == 0 else (s - lengths[lo]) / seg
    return add(a, mul(sub(b, a), t))


def stitch_stamps(line_outline, box):
    """
    The stitches in sewing order: round the garment from the top of the neck, clockwise as the child sees it.
    Each is [x, y, turn]: the middle of the chord it spans, relative to the picture's centre, and the chord's
    direction, so a stitch at a corner cuts across it as a real one does.
    """
    line = list(reversed(line_outline))
    line.insert(0, line.pop())
    lengths = [0.0]
    for a, b in zip(line, line[1:] + line[:1]):
        lengths.append(lengths[-1] + math.dist(a, b))
    count = max(1, round(lengths[-1] / STITCH_PITCH))
    pitch = lengths[-1] / count
    cx, cy = (box[0] + box[2]) / 2, (box[1] + box[3]) / 2
    stamps = []
    for i in range(count):
        mid = i * pitch + pitch / 2
        a, b = point_at(line, lengths, mid - STITCH_CORE / 2), point_at(line, lengths, mid + STITCH_CORE / 2)
        m = mul(add(a, b), 0.5)
        turn = math.degrees(math.atan2(b[1] - a[1], b[0] - a[0]))
        stamps.append([round(m[0] - cx, 1), round(m[1] - cy, 1), round(turn, 1)])
    return stamps


def stitch_line_json(name, lay, box):
    piece = {
        "name": "Stitches",
        "components": [
            {"type": "PictureTrail", "PictureName": "Cloth/Stitch", "Color": "#ffffffff", "Stamps": stitch_stamps(lay["stitch_line"], box)},
            {"type": "Slider", "Foreground": "@.", "Value": 0},
        ],
    }
    text = ("// Written by tools/art/make_cutting_art.py: the " + name.lower() + "'s stitch line on the sewing screen, its\n"
            "// stitches in sewing order along the garment's edge. Change the script, not this file.\n")
    return text + dump({"objects": [piece]}) + "\n"


def guide_svg(lay, box):
    line = lay["stitch_line"]
    body = (f'<path d="{d_of(line)}" fill="none" stroke="#ffffff" stroke-opacity="0.55" stroke-width="22" stroke-linejoin="round"/>'
            f'<path d="{d_of(line)}" fill="none" stroke="#6f6f6f" stroke-opacity="0.35" stroke-width="3" stroke-dasharray="4 14" stroke-linecap="round"/>')
    return svg_open(box) + body + "</svg>"


def centre(box):
    return [round((box[0] + box[2]) / 2, 2), round((box[1] + box[3]) / 2, 2), 0]


GRIP_RADIUS = 130.0
TARGET = 200.0  # the corner targets' size, as Screens/Cutting.json gives it


def box_circle_gap(centre, half, circle):
    (cx, cy), r = circle
    dx = max(abs(cx - centre[0]) - half, 0)
    dy = max(abs(cy - centre[1]) - half, 0)
    return math.hypot(dx, dy) - r


def target_point(piece, border, sheet, keep_clear):
    """
    A point well inside the piece whose target box stays clear of where the scissors' grip can come to
    rest; for a thin piece it may lie just off the cloth beside it, the box still reaching over the piece.
    """
    box = bbox(piece, 110)
    best, at, room = -1e9, None, 0
    for i in range(1, 60):
        for j in range(1, 60):
            p = (box[0] + (box[2] - box[0]) * i / 60, box[1] + (box[3] - box[1]) * j / 60)
            if inside(p, piece):
                d = distance_to_polyline(p, piece)
            elif not inside(p, sheet) and distance_to_polyline(p, border + [border[-1]]) < 80:
                d = -distance_to_polyline(p, border + [border[-1]])
            else:
                continue
            gap = min([box_circle_gap(p, TARGET / 2, c) for c in keep_clear] + [1e9])
            score = min(d, 90) + min(gap, 0) * 10
            if score > best:
                best, at, room = score, p, d
    return at, room


def main():
    write(os.path.join(PICTURES, "Stitch.svg"), stitch_svg())
    for name, g in GARMENTS.items():
        lay = layout(name, g)
        lay["stitch_line"] = inset(lay["outline"], STITCH_INSET)
        prefix = "Shirt" if name == "Shirt" else "Trousers"
        whole, whole_box = whole_svg(lay)
        write(os.path.join(PICTURES, f"{prefix}Whole.svg"), whole)
        write(os.path.join(SCREENS, "Pieces", f"{prefix}StitchLine.json"), stitch_line_json(name, lay, whole_box))
        write(os.path.join(PICTURES, f"{prefix}SeamGuide.svg"), guide_svg(lay, whole_box))
        args = {
            "wholePosition": centre(whole_box),
            "tablePosition": list(g["table_position"]), "tableScale": g["table_scale"],
            "restAngle": g["rest_angle"],
        }
        # The blades: their screw a little behind the cutting point, pointing the way the scissors cut.
        forward = lay["base"]
        screw = sub(lay["pivot"], rot(forward, (60.0, 0.0)))
        args["bladesPosition"] = [round(screw[0], 2), round(screw[1], 2)]
        args["bladesRotation"] = round(forward, 2)
        grip = add(lay["pivot"], rot(forward, (-20.0, 0.0)))
        args["gripOffset"] = [round(grip[0], 2), round(grip[1], 2)]
        place_table(name, g, lay, screw, forward, args)
        clips, lengths = {}, {}
        for corner in CORNERS:
            clips[corner], lengths[corner] = clip_for(name, g, lay, corner)
        # Where the scissors' grip comes to rest: at the end of every clip, and at rest.
        grip_local = (args["gripOffset"][0], args["gripOffset"][1])
        keep_clear = []
        for clip in clips.values():
            last_p, last_r = clip["PositionKeys"][-1]["Value"], clip["RotationKeys"][-1]["Value"]
            keep_clear.append((add((last_p[0], last_p[1]), rot(last_r, grip_local)), GRIP_RADIUS))
        for a in [g["rest_angle"]] + [row[1] for row in g["rows"].values() if row[3]]:
            keep_clear.append((add(REST, rot(a, grip_local)), GRIP_RADIUS))
        for corner in CORNERS:
            svg, box = piece_svg(lay, corner)
            write(os.path.join(PICTURES, f"{prefix}Cut{corner}.svg"), svg)
            write(os.path.join(PICTURES, f"{prefix}Chalk{corner}.svg"), chalk_svg(lay, corner, whole_box_plus(lay, corner)))
            c = centre(box)
            args[f"position{corner}"] = c
            chalk_box = whole_box_plus(lay, corner)
            args[f"chalkPosition{corner}"] = centre(chalk_box)
            point, room = target_point(lay["pieces"][corner], lay["borders"][corner], lay["sheet"], keep_clear)
            args[f"target{corner}"] = [round(point[0] - c[0], 1), round(point[1] - c[1], 1)]
            away = sub((point[0], point[1]), g["centre"])
            l = math.hypot(*away) or 1
            args[f"away{corner}"] = [round(c[0] + away[0] / l * 3200, 1), round(c[1] + away[1] / l * 3200, 1), 0]
            length = lengths[corner]
            _, _, _, back = g["rows"][corner]
            if back:
                assert GLIDE + length < back, f"{name} {corner}: the cut must end before the scissors go back to rest"
            print(f"{name} {corner}: clip {length:.2f} s, target room {room:.0f}")
        write_clips(f"{prefix}Scissors", "the scissors' four corner clips on the " + name.lower() + "'s cutting screen: each glides\n"
                    "// the blades along its corner's chalk line", [clips[c] for c in CORNERS])
        write_selection_screen(name, g, lay, args)
        write_pressing_screen(name, g, lay, args)
        write_chalk_screen(name, g, lay, args)
        state = "ShirtCuttingPanel" if name == "Shirt" else "TrouserCuttingPanel"
        panel = "ShirtCuttingPanel" if name == "Shirt" else "PantCuttingPanel"
        # The template names the pictures after the garment and the corner, and sizes every target TARGET.
        w = {"panelType": panel, "state": state, "badge": g["chalk"]["badge"], "garmentShape": g["chalk"]["garmentShape"], "garment": prefix}
        for k in ("wholePosition", "tablePosition", "tableScale", "restAngle", "bladesPosition", "bladesRotation", "gripOffset"):
            w[k] = args[k]
        w["clips"] = {"$file": f"Clips/{prefix}Scissors.json"}
        w["corners"] = [{"position": args[f"position{c}"],
                         "with": {"corner": c, "target": args[f"target{c}"], "from": args[f"position{c}"], "away": args[f"away{c}"]}} for c in DRAW_ORDER]
        w["chalkLines"] = [{"name": c, "position": args[f"chalkPosition{c}"], "with": {"corner": c}} for c in DRAW_ORDER]
        root = {"include": "Screens/Cutting.json", "name": "ShirtCutting" if name == "Shirt" else "TrouserCutting", "with": w}
        text = ("// Written by tools/art/make_cutting_art.py: the " + name.lower() + "'s cutting screen, its cloth laid out to\n"
                "// the scissors' corner table; the corner clips are in Clips/" + prefix + "Scissors.json. Change the script, not this file.\n")
        text += dump({"objects": [root]})
        write(os.path.join(SCREENS, ("Shirt" if name == "Shirt" else "Trouser") + "Cutting.json"), text + "\n")


BLADES_SCALE = 1.25


PINS = [(-322.0, 240.0), (322.0, 240.0)]            # on the sheet picture, from its centre (y up)
PATCHES = [(-200.0, 130.0), (170.0, 110.0), (-20.0, -150.0)]  # the pressing screen's wet spots, likewise
NOZZLE = (265.0, -103.0)                             # from a wet spot to where the bottle stands to spray it
BOTTLE_ARCS = [(8.5, 75.0), (27.5, 11.0)]            # how far the bottle lifts between spots


def rounded(p):
    return [round(p[0], 2), round(p[1], 2), 0]


def sheet_to_table(lay, local):
    """A point of the sheet picture (pixels from its centre, y up) in table space, where the cutting lays it."""
    _, _, art_box = sheet_art()
    ax, ay, bx, by = sheet_transform(lay["sheet_box"], art_box)
    return ((local[0] + 380.0) * ax + bx, -((320.0 - local[1]) * ay + by))


def table_to_canvas(args, p):
    t, s = args["tablePosition"], args["tableScale"]
    return (t[0] + s * p[0], t[1] + s * p[1])


def write_selection_screen(name, g, lay, args):
    """The cloth selection's parameters: the sheet already where pressing, chalk and cutting lay it; the palette is the scene's."""
    _, _, art_box = sheet_art()
    ax, ay, _, _ = sheet_transform(lay["sheet_box"], art_box)
    s = args["tableScale"]
    canvas = lambda local: table_to_canvas(args, sheet_to_table(lay, local))
    screen = f"{'Shirt' if name == 'Shirt' else 'Trouser'}Selection"
    w = {
        "panelType": "ShirtSelectionPanel" if name == "Shirt" else "PantSelectionPanel",
        "state": "ShirtSelectionPanel" if name == "Shirt" else "TrouserSelectionPanel",
        "badge": g["chalk"]["badge"], "garmentShape": g["chalk"]["garmentShape"], "palette": "$palette",
        "clothPosition": rounded(canvas((0.0, 0.0))), "clothScale": [round(s * ax, 5), round(s * ay, 5), 1],
        "pinLeft": rounded(canvas(PINS[0])), "pinRight": rounded(canvas(PINS[1])),
    }
    root = {"include": "Screens/ClothSelection.json", "name": screen, "with": w}
    text = ("// Written by tools/art/make_cutting_art.py: the " + name.lower() + "'s cloth selection, its cloth where the\n"
            "// pressing, chalk and cutting screens have it; the scene gives the palette. Change the script, not this file.\n")
    write(os.path.join(SCREENS, f"{screen}.json"), text + dump({"parameters": {"palette": None}, "objects": [root]}) + "\n")


def write_pressing_screen(name, g, lay, args):
    """The pressing screen's parameters: the sheet picture stretched and placed as the cutting screen lays the cloth."""
    _, _, art_box = sheet_art()
    ax, ay, _, _ = sheet_transform(lay["sheet_box"], art_box)
    s = args["tableScale"]
    canvas = lambda local: table_to_canvas(args, sheet_to_table(lay, local))
    spots = [canvas(p) for p in PATCHES]
    stands = [add(p, NOZZLE) for p in spots]
    clips = []
    for k, (arc, name_) in enumerate(zip(BOTTLE_ARCS, ["SprayBottleAnimation2", "SprayBottleAnimation3"])):
        a, b = stands[k], stands[k + 1]
        mid = add(mul(add(a, b), 0.5), arc)
        turn = -8 if k == 0 else 8
        event = "EmitSprayParticles" if k == 0 else "EmitLastSprayParticles"
        clips.append({"Name": name_,
                      "PositionKeys": [{"Time": 0, "Value": rounded(a)}, {"Time": 0.45, "Value": rounded(mid)}, {"Time": 0.9, "Value": rounded(b)}],
                      "RotationKeys": [{"Time": 0, "Value": 0}, {"Time": 0.45, "Value": turn}, {"Time": 0.9, "Value": 0}],
                      "Events": [{"Time": 0.9, "Operation": event}]})
    w = {
        "panelType": "ShirtPressingPanel" if name == "Shirt" else "PantPressingPanel",
        "state": "ShirtPressingPanel" if name == "Shirt" else "TrouserPressingPanel",
        "badge": g["chalk"]["badge"], "garmentShape": g["chalk"]["garmentShape"],
        "clothPosition": rounded(canvas((0.0, 0.0))), "clothScale": [round(s * ax, 5), round(s * ay, 5), 1],
        "pinLeft": rounded(canvas(PINS[0])), "pinRight": rounded(canvas(PINS[1])),
        "bottlePosition": rounded(stands[0]),
    }
    prefix = "Shirt" if name == "Shirt" else "Trousers"
    write_clips(f"{prefix}SprayBottle", "the spray bottle's path on the " + name.lower() + "'s pressing screen: from one wet spot\n"
                "// to the next, spraying as it arrives", clips)
    w["bottleClips"] = {"$file": f"Clips/{prefix}SprayBottle.json"}
    screen = f"{'Shirt' if name == 'Shirt' else 'Trouser'}Pressing"
    root = {"include": "Screens/Pressing.json", "name": screen, "with": w}
    text = ("// Written by tools/art/make_cutting_art.py: the " + name.lower() + "'s pressing screen, its cloth where the chalk\n"
            "// and cutting screens have it. Change the script, not this file.\n")
    write(os.path.join(SCREENS, f"{screen}.json"), text + dump({"objects": [root]}) + "\n")


def write_chalk_screen(name, g, lay, args):
    """The chalk screen's parameters: the cutting screen's cloth in the cutting screen's place, the pattern on its garment."""
    prefix = "Shirt" if name == "Shirt" else "Trousers"
    chalk = g["chalk"]
    whole = args["wholePosition"]
    f, _ = g["frame"]
    box = lay["sheet_box"]
    s = g["table_scale"]
    w = {
        "panelType": "ShirtChalkMarkingPanel" if name == "Shirt" else "PantChalkMarkingPanel",
        "state": "ShirtChalkMarkingPanel" if name == "Shirt" else "TrouserChalkMarkingPanel",
        "badge": chalk["badge"], "garmentShape": chalk["garmentShape"], "garment": prefix,
        "clothPosition": args["tablePosition"], "clothScale": s, "wholePosition": whole,
        # The pattern pictures draw the garment's outline at their centre, <frame_pixels> for the 160-unit frame.
        "patternPosition": [g["centre"][0], g["centre"][1], 0], "patternScale": round(g["scale"] * 160 / g["frame_pixels"], 5),
        # Pinned just where the pressing screen pins it.
        "pinLeft": rounded(sheet_to_table(lay, PINS[0])), "pinRight": rounded(sheet_to_table(lay, PINS[1])),
        "pinScale": round(0.9 / s, 3),
    }
    # The corner pieces lie on the whole garment, each where the cutting screen has it.
    w["pieces"] = [{"name": c, "position": [round(args[f"position{c}"][0] - whole[0], 2), round(args[f"position{c}"][1] - whole[1], 2), 0],
                    "with": {"corner": c}} for c in DRAW_ORDER]
    w["sides"] = [{"with": {"index": i, "collider": {"type": "BoxCollider", "Offset": off, "Size": size}}}
                  for i, (off, size) in enumerate(chalk["sides"], start=1)]
    root = {"include": "Screens/ChalkMarking.json", "name": f"{'Shirt' if name == 'Shirt' else 'Trouser'}ChalkMarking", "with": w}
    text = ("// Written by tools/art/make_cutting_art.py: the " + name.lower() + "'s chalk-marking screen, its cloth the cutting\n"
            "// screen's in the same place. Change the script, not this file.\n")
    write(os.path.join(SCREENS, f"{'Shirt' if name == 'Shirt' else 'Trouser'}ChalkMarking.json"), text + dump({"objects": [root]}) + "\n")


def art_corners(origin, angle, screw, forward):
    """The four corners of the scissors' picture for the scissors at <origin> turned by <angle>."""
    out = []
    for x, y in ((-120, -80), (240, -80), (240, 80), (-120, 80)):
        local = add(screw, rot(forward, (x * BLADES_SCALE, y * BLADES_SCALE)))
        out.append(add(origin, rot(angle, local)))
    return out


def place_table(name, g, lay, screw, forward, args):
    """Centres everything the screen shows (the sheet, the scissors at rest and at every corner) on the canvas."""
    pts = list(lay["sheet"])
    angles = [g["rest_angle"]] + [row[1] for row in g["rows"].values() if row[3]]
    for a in angles:
        pts += art_corners(REST, a, screw, forward)
    for row in g["rows"].values():
        pts += art_corners(row[0], row[1], screw, forward)
    box = bbox(pts, 0)
    s = g["table_scale"]
    want = (70.0, 0.0)
    mid = ((box[0] + box[2]) / 2, (box[1] + box[3]) / 2)
    pos = (want[0] - mid[0] * s, want[1] - mid[1] * s)
    args["tablePosition"] = [round(pos[0], 1), round(pos[1], 1)]
    canvas = [round(pos[0] + box[0] * s), round(pos[1] + box[1] * s), round(pos[0] + box[2] * s), round(pos[1] + box[3] * s)]
    print(f"{name}: on the canvas the screen spans {canvas}")


def whole_box_plus(lay, corner):
    pts = lay["lines"][corner] + [lay["entries"][corner][2]]
    return bbox(pts, 10)


if __name__ == "__main__":
    main()
