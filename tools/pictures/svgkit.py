"""Small helpers for writing Threadly's flat vector pictures as SVG text.

Every picture is drawn in the coordinates of a character picture (520 x 1000, y down) and cropped to a
frame: the file's size is the frame's size and its contents are shifted so that the frame's corner is the
origin. Fills are soft gradients lit from the top left, outlines a darker tint of the fill.
"""

import math
import re


def rgb(c):
    c = c.lstrip("#")
    return tuple(int(c[i:i + 2], 16) for i in (0, 2, 4))


def hexc(t):
    return "#%02x%02x%02x" % tuple(max(0, min(255, round(v))) for v in t)


def dark(c, f=0.68):
    """The colour times f: outlines use about two thirds of their fill."""
    return hexc(tuple(v * f for v in rgb(c)))


def light(c, f=0.3):
    """The colour mixed with white by f."""
    return hexc(tuple(v + (255 - v) * f for v in rgb(c)))


def mix(a, b, f):
    return hexc(tuple(x + (y - x) * f for x, y in zip(rgb(a), rgb(b))))


def n(v):
    """A number as short as it reads: one decimal at most."""
    r = round(v, 1)
    return str(int(r)) if r == int(r) else str(r)


def pts(*p):
    return " ".join(n(v) for v in p)


def mirror_d(d, axis=260.0):
    """A path mirrored about the vertical line x = axis (absolute commands M L C Q A H V Z only)."""
    out = []
    tokens = re.findall(r"[A-Za-z]|-?[0-9]*\.?[0-9]+(?:e-?[0-9]+)?", d)
    cmd = None
    i = 0
    args = []

    def flush():
        if cmd is None:
            return
        if cmd in "MLCQT":
            vals = [float(a) for a in args]
            for k in range(0, len(vals), 2):
                vals[k] = 2 * axis - vals[k]
            out.append(cmd + " " + " ".join(n(v) for v in vals))
        elif cmd == "H":
            out.append("H " + " ".join(n(2 * axis - float(a)) for a in args))
        elif cmd == "V":
            out.append("V " + " ".join(args))
        elif cmd == "A":
            vals = [float(a) for a in args]
            for k in range(0, len(vals), 7):
                vals[k + 4] = 1 - vals[k + 4]
                vals[k + 5] = 2 * axis - vals[k + 5]
            out.append("A " + " ".join(n(v) for v in vals))
        elif cmd == "Z":
            out.append("Z")

    while i < len(tokens):
        t = tokens[i]
        if t[0].isalpha():
            flush()
            cmd = t[0]
            args = []
            if len(t) > 1:
                args.append(t[1:])
        else:
            args.append(t)
        i += 1
    flush()
    return " ".join(out)


def move_d(d, dx, dy):
    """A path moved by (dx, dy) (absolute commands M L C Q A H V Z only)."""
    tokens = re.findall(r"[A-Za-z]|-?[0-9]*\.?[0-9]+(?:e-?[0-9]+)?", d)
    out = []
    cmd = None
    args = []

    def flush():
        if cmd is None:
            return
        vals = [float(a) for a in args]
        if cmd in "MLCQT":
            for k in range(0, len(vals), 2):
                vals[k] += dx
                vals[k + 1] += dy
        elif cmd == "H":
            vals = [v + dx for v in vals]
        elif cmd == "V":
            vals = [v + dy for v in vals]
        elif cmd == "A":
            for k in range(0, len(vals), 7):
                vals[k + 5] += dx
                vals[k + 6] += dy
        out.append(cmd + ("" if cmd == "Z" else " " + " ".join(n(v) for v in vals)))

    for t in tokens:
        if t.isalpha():
            flush()
            cmd = t
            args = []
        else:
            args.append(t)
    flush()
    return " ".join(out)


# ---- curves -------------------------------------------------------------------------------------

def bez(p, t):
    (x0, y0), (x1, y1), (x2, y2), (x3, y3) = p
    u = 1 - t
    return (u ** 3 * x0 + 3 * u * u * t * x1 + 3 * u * t * t * x2 + t ** 3 * x3,
            u ** 3 * y0 + 3 * u * u * t * y1 + 3 * u * t * t * y2 + t ** 3 * y3)


def bez_tangent(p, t):
    (x0, y0), (x1, y1), (x2, y2), (x3, y3) = p
    u = 1 - t
    dx = 3 * u * u * (x1 - x0) + 6 * u * t * (x2 - x1) + 3 * t * t * (x3 - x2)
    dy = 3 * u * u * (y1 - y0) + 6 * u * t * (y2 - y1) + 3 * t * t * (y3 - y2)
    length = math.hypot(dx, dy) or 1.0
    return dx / length, dy / length


def bez_split(p, t0, t1):
    """The part of a cubic between t0 and t1, as four points."""
    def split(q, t):
        a = [(q[i][0] + (q[i + 1][0] - q[i][0]) * t, q[i][1] + (q[i + 1][1] - q[i][1]) * t) for i in range(3)]
        b = [(a[i][0] + (a[i + 1][0] - a[i][0]) * t, a[i][1] + (a[i + 1][1] - a[i][1]) * t) for i in range(2)]
        c = (b[0][0] + (b[1][0] - b[0][0]) * t, b[0][1] + (b[1][1] - b[0][1]) * t)
        return [q[0], a[0], b[0], c], [c, b[1], a[2], q[3]]

    _, right = split(p, t0)
    if t1 >= 1:
        return right
    left, _ = split(right, (t1 - t0) / (1 - t0))
    return left


def offset_cubic(p, h):
    """A cubic moved sideways by h (positive to the left of the direction of travel in screen space)."""
    t0 = bez_tangent(p, 0)
    t1 = bez_tangent(p, 1)
    n0 = (t0[1] * h, -t0[0] * h)
    n1 = (t1[1] * h, -t1[0] * h)
    return [(p[0][0] + n0[0], p[0][1] + n0[1]), (p[1][0] + n0[0], p[1][1] + n0[1]),
            (p[2][0] + n1[0], p[2][1] + n1[1]), (p[3][0] + n1[0], p[3][1] + n1[1])]


# The characters share one body: the left arm's centre line (the right arm is its mirror about x = 260),
# 52 units thick.
LEFT_ARM = [(174, 434), (160, 500), (146, 570), (136, 636)]
RIGHT_ARM = [(520 - x, y) for x, y in LEFT_ARM]


def arm(side):
    return LEFT_ARM if side == "L" else RIGHT_ARM


def sleeve_d(side, t1, half=33, t0=0.0, cap=True, flare=0.0):
    """A sleeve over an arm from the shoulder (t0) to t1 along the arm, `half` units either side of the
    arm's centre line (widening by `flare` towards the cuff), with a round cap over the shoulder."""
    p = bez_split(arm(side), t0, t1)
    outer = offset_cubic(p, -half if side == "L" else half)
    inner = offset_cubic(p, half if side == "L" else -half)
    if flare:
        f = flare if side == "L" else -flare
        outer[2] = (outer[2][0] - f * 0.5, outer[2][1])
        outer[3] = (outer[3][0] - f, outer[3][1])
        inner[2] = (inner[2][0] + f * 0.5, inner[2][1])
        inner[3] = (inner[3][0] + f, inner[3][1])
    d = "M " + pts(*inner[0])
    if cap:
        sweep = 0 if side == "L" else 1
        d += " A %s %s 0 0 %d %s" % (n(half), n(half), sweep, pts(*outer[0]))
    else:
        d += " L " + pts(*outer[0])
    d += " C " + pts(*outer[1], *outer[2], *outer[3])
    end_mid = ((outer[3][0] + inner[3][0]) / 2, (outer[3][1] + inner[3][1]) / 2 + 6)
    d += " Q " + pts(*end_mid, *inner[3])
    d += " C " + pts(*inner[2], *inner[1], *inner[0]) + " Z"
    return d


def cuff_d(side, t, half=35, depth=18):
    """A band round the end of a sleeve that ends at t."""
    a = bez(arm(side), t)
    tx, ty = bez_tangent(arm(side), t)
    nx, ny = ty, -tx
    back = (a[0] - tx * depth, a[1] - ty * depth)
    p1 = (back[0] + nx * half, back[1] + ny * half)
    p2 = (back[0] - nx * half, back[1] - ny * half)
    p3 = (a[0] - nx * half, a[1] - ny * half)
    p4 = (a[0] + nx * half, a[1] + ny * half)
    return "M %s Q %s %s L %s Q %s %s Z" % (
        pts(*p1), pts(back[0] + tx * 5, back[1] + ty * 5), pts(*p2), pts(*p3),
        pts(a[0] + tx * 6, a[1] + ty * 6), pts(*p4))


def arm_point(side, t, across=0.0):
    """A point on the arm at t, moved `across` towards the outside."""
    a = bez(arm(side), t)
    tx, ty = bez_tangent(arm(side), t)
    nx, ny = ty, -tx
    s = -1 if side == "R" else 1
    return a[0] + nx * across * s, a[1] + ny * across * s


# ---- documents ----------------------------------------------------------------------------------

class Svg:
    """One picture: a frame (x, y, width, height) in character coordinates and its drawing; `size` is the
    picture's natural size when it differs from the frame's."""

    def __init__(self, frame, size=None):
        self.frame = frame
        self.size = size
        self.defs = []
        self.parts = []
        self.grads = {}
        self.count = 0

    def _id(self, prefix):
        self.count += 1
        return "%s%d" % (prefix, self.count)

    def grad(self, c, kind="d", lift=0.32, drop=0.86):
        """A fill lit from the top left: lighter at the top left, the colour, a little darker at the bottom right."""
        key = (c, kind, lift, drop)
        if key in self.grads:
            return self.grads[key]
        gid = self._id("g")
        x2, y2 = {"d": ("0.7", "1"), "v": ("0", "1"), "h": ("1", "0")}[kind]
        self.defs.append(
            '<linearGradient id="%s" x1="0" y1="0" x2="%s" y2="%s"><stop offset="0" stop-color="%s"/>'
            '<stop offset="0.55" stop-color="%s"/><stop offset="1" stop-color="%s"/></linearGradient>'
            % (gid, x2, y2, light(c, lift), c, dark(c, drop)))
        self.grads[key] = "url(#%s)" % gid
        return self.grads[key]

    def radial(self, inner, outer, cx=0.4, cy=0.35, r=0.7):
        gid = self._id("r")
        self.defs.append(
            '<radialGradient id="%s" cx="%s" cy="%s" r="%s"><stop offset="0" stop-color="%s"/>'
            '<stop offset="1" stop-color="%s"/></radialGradient>' % (gid, cx, cy, r, inner, outer))
        return "url(#%s)" % gid

    def clip(self, d):
        cid = self._id("c")
        self.defs.append('<clipPath id="%s"><path d="%s"/></clipPath>' % (cid, d))
        return cid

    def raw(self, text):
        self.parts.append(text)

    def part(self, d, c, sw=4.5, kind="d", outline=None, flat=False):
        """A filled shape with its darker outline."""
        fill = c if flat else self.grad(c, kind)
        self.parts.append('<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>'
                          % (d, fill, outline or dark(c), n(sw)))

    def shade(self, d, c, dx=13, dy=7, op=0.3):
        """The shadow side of a shape: a darker crescent along its right and bottom edges (light comes
        from the top left)."""
        x, y, w, h = self.frame
        hole = move_d(d, -dx, -dy)
        self.group('<path d="M %s %s h %s v %s h %s Z %s" fill="%s" fill-opacity="%s" fill-rule="evenodd"/>'
                   % (n(x - 50), n(y - 50), n(w + 100), n(h + 100), n(-(w + 100)), hole, dark(c, 0.72), op),
                   clip=self.clip(d))

    def fill(self, d, c, op=None):
        o = '' if op is None else ' fill-opacity="%s"' % op
        self.parts.append('<path d="%s" fill="%s"%s/>' % (d, c, o))

    def line(self, d, c, w, op=None, dash=None, cap="round"):
        o = '' if op is None else ' stroke-opacity="%s"' % op
        da = '' if dash is None else ' stroke-dasharray="%s"' % dash
        self.parts.append('<path d="%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="%s" stroke-linejoin="round"%s%s/>'
                          % (d, c, n(w), cap, o, da))

    def circle(self, cx, cy, r, c, stroke=None, sw=3, op=None):
        s = '' if stroke is None else ' stroke="%s" stroke-width="%s"' % (stroke, n(sw))
        o = '' if op is None else ' fill-opacity="%s"' % op
        self.parts.append('<circle cx="%s" cy="%s" r="%s" fill="%s"%s%s/>' % (n(cx), n(cy), n(r), c, s, o))

    def ellipse(self, cx, cy, rx, ry, c, stroke=None, sw=3, op=None, rot=None):
        s = '' if stroke is None else ' stroke="%s" stroke-width="%s"' % (stroke, n(sw))
        o = '' if op is None else ' fill-opacity="%s"' % op
        t = '' if rot is None else ' transform="rotate(%s %s %s)"' % (n(rot), n(cx), n(cy))
        self.parts.append('<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s"%s%s%s/>'
                          % (n(cx), n(cy), n(rx), n(ry), c, s, o, t))

    def group(self, inner, clip=None, transform=None):
        attrs = ''
        if clip:
            attrs += ' clip-path="url(#%s)"' % clip
        if transform:
            attrs += ' transform="%s"' % transform
        self.parts.append('<g%s>%s</g>' % (attrs, inner))

    def text(self):
        x, y, w, h = self.frame
        sw, sh = self.size or (w, h)
        head = '<svg xmlns="http://www.w3.org/2000/svg" width="%s" height="%s" viewBox="0 0 %s %s">' % (n(sw), n(sh), n(w), n(h))
        defs = '<defs>%s</defs>' % "".join(self.defs) if self.defs else ''
        body = '<g transform="translate(%s %s)">%s</g>' % (n(-x), n(-y), "".join(self.parts))
        return head + defs + body + '</svg>\n'


# ---- outlines of existing shapes ----------------------------------------------------------------

def sample_path(d, step=2.0):
    """Points along a closed path of absolute M, L, Q, C and Z commands, about `step` units apart."""
    tokens = re.findall(r"[A-Za-z]|-?[0-9]*\.?[0-9]+(?:e-?[0-9]+)?", d)
    points = []
    cur = start = (0.0, 0.0)
    i = 0
    cmd = None

    def take(k):
        nonlocal i
        vals = [float(t) for t in tokens[i:i + k]]
        i += k
        return vals

    while i < len(tokens):
        t = tokens[i]
        if t[0].isalpha():
            cmd = t
            i += 1
            if cmd == "Z":
                points.append(start)
                cur = start
                continue
        if cmd == "M":
            x, y = take(2)
            cur = start = (x, y)
            points.append(cur)
            cmd = "L"
        elif cmd == "L":
            x, y = take(2)
            length = math.hypot(x - cur[0], y - cur[1])
            k = max(1, int(length / step))
            for j in range(1, k + 1):
                points.append((cur[0] + (x - cur[0]) * j / k, cur[1] + (y - cur[1]) * j / k))
            cur = (x, y)
        elif cmd == "Q":
            cx, cy, x, y = take(4)
            length = math.hypot(cx - cur[0], cy - cur[1]) + math.hypot(x - cx, y - cy)
            k = max(2, int(length / step))
            for j in range(1, k + 1):
                s = j / k
                u = 1 - s
                points.append((u * u * cur[0] + 2 * u * s * cx + s * s * x, u * u * cur[1] + 2 * u * s * cy + s * s * y))
            cur = (x, y)
        elif cmd == "C":
            x1, y1, x2, y2, x, y = take(6)
            q = [cur, (x1, y1), (x2, y2), (x, y)]
            length = sum(math.hypot(q[j + 1][0] - q[j][0], q[j + 1][1] - q[j][1]) for j in range(3))
            k = max(2, int(length / step))
            for j in range(1, k + 1):
                points.append(bez(q, j / k))
            cur = (x, y)
        else:
            raise ValueError("unsupported path command " + str(cmd))
    # drop repeats
    clean = []
    for p in points:
        if not clean or math.hypot(p[0] - clean[-1][0], p[1] - clean[-1][1]) > 1e-6:
            clean.append(p)
    if len(clean) > 1 and math.hypot(clean[0][0] - clean[-1][0], clean[0][1] - clean[-1][1]) < 1e-6:
        clean.pop()
    return clean


def inset(points, h):
    """A closed outline moved inwards by h: each point along the mean of its neighbours' normals.
    Points where the inset folds over itself (tight inner corners) are dropped."""
    area = sum(points[k][0] * points[(k + 1) % len(points)][1] - points[(k + 1) % len(points)][0] * points[k][1]
               for k in range(len(points)))
    sign = 1 if area > 0 else -1
    out = []
    m = len(points)
    for k in range(m):
        a = points[k - 1]
        b = points[k]
        c = points[(k + 1) % m]
        ex, ey = c[0] - a[0], c[1] - a[1]
        length = math.hypot(ex, ey) or 1.0
        nx, ny = -ey / length * sign, ex / length * sign
        out.append((b[0] + nx * h, b[1] + ny * h))
    # remove points closer than h to any original point (folds at inner corners)
    keep = []
    for p in out:
        if all(math.hypot(p[0] - q[0], p[1] - q[1]) >= h * 0.8 for q in points):
            keep.append(p)
    return keep


def simplify(points, tolerance=0.35):
    """Fewer points on nearly straight runs (closed outline)."""
    out = [points[0]]
    for k in range(1, len(points) - 1):
        a = out[-1]
        b = points[k]
        c = points[k + 1]
        ex, ey = c[0] - a[0], c[1] - a[1]
        length = math.hypot(ex, ey) or 1.0
        dist = abs((b[0] - a[0]) * ey - (b[1] - a[1]) * ex) / length
        if dist > tolerance:
            out.append(b)
    out.append(points[-1])
    return out


def poly_d(points, closed=True):
    d = "M " + pts(*points[0]) + "".join(" L " + pts(*p) for p in points[1:])
    return d + (" Z" if closed else "")


def transform_points(points, dx, dy, k, ox, oy):
    """(p - (ox, oy)) * k + (dx, dy)."""
    return [((x - ox) * k + dx, (y - oy) * k + dy) for x, y in points]


# ---- the catalogue's frames and the registry of pictures ------------------------------------------

SHIRT_FRAME = (92, 382, 336, 296)
PANTS_FRAME = (120, 612, 280, 312)
SHOES_FRAME = (162, 838, 196, 150)
HATS_FRAME = (54, 0, 412, 228)
DRESS_FRAME = (98, 390, 324, 478)
OUTFIT_FRAME = (88, 376, 344, 620)

FRAMES = {
    "Shirts": SHIRT_FRAME, "BoyPants": PANTS_FRAME, "GirlPants": PANTS_FRAME, "Shoes": SHOES_FRAME,
    "Hats": HATS_FRAME, "Dresses": DRESS_FRAME, "BoyOutfit": OUTFIT_FRAME, "GirlOutfit": OUTFIT_FRAME,
    "Made/Shirt": SHIRT_FRAME, "Made/Trousers": PANTS_FRAME, "Made/ShirtStitches": SHIRT_FRAME, "Made/TrousersStitches": PANTS_FRAME,
}


def layer_position(frame):
    """Where a layer showing pictures of this frame sits: the frame's centre, from the body's centre, y up."""
    x, y, w, h = frame
    return (x + w / 2 - 260, 500 - (y + h / 2))


PICTURES = {}
SPRITES = {}


def picture(name):
    def register(fn):
        PICTURES[name] = fn
        return fn
    return register


def sprite(name):
    def register(fn):
        SPRITES[name] = fn
        return fn
    return register


# ---- garment outlines on the shared body ------------------------------------------------------------

def torso_d(neck_hw=30, neck_y=400, dip=22, hem_y=652, hem_hw=94, side_hw=92, shoulder_hw=94, hem_curve=8):
    """A top's body from the neck to the hem, symmetric about x = 260; the neckline dips by `dip`."""
    r = []
    r.append("M %s" % pts(260 - neck_hw, neck_y))
    r.append("Q %s %s" % (pts(260, neck_y + 2 * dip), pts(260 + neck_hw, neck_y)))
    r.append("C %s %s %s" % (pts(260 + neck_hw + 34, neck_y - 3), pts(260 + shoulder_hw - 8, neck_y + 4),
                             pts(260 + shoulder_hw, neck_y + 42)))
    r.append("L %s" % pts(260 + side_hw, 540))
    r.append("L %s" % pts(260 + hem_hw, hem_y - 12))
    r.append("Q %s %s" % (pts(260 + hem_hw + 1, hem_y), pts(260 + hem_hw - 12, hem_y + 1)))
    r.append("Q %s %s" % (pts(260, hem_y + 2 * hem_curve), pts(260 - hem_hw + 12, hem_y + 1)))
    r.append("Q %s %s" % (pts(260 - hem_hw - 1, hem_y), pts(260 - hem_hw, hem_y - 12)))
    r.append("L %s" % pts(260 - side_hw, 540))
    r.append("L %s" % pts(260 - shoulder_hw, neck_y + 42))
    r.append("C %s %s %s Z" % (pts(260 - shoulder_hw + 8, neck_y + 4), pts(260 - neck_hw - 34, neck_y - 3),
                               pts(260 - neck_hw, neck_y)))
    return " ".join(r)


def hem_y_at(x, hem_y, hem_hw, hem_curve=8):
    """The hem line's height at x (approximately, for details that sit on it)."""
    u = (x - 260) / hem_hw
    return hem_y + hem_curve * (1 - u * u) * 2 * 0.5 + 1


def band_d(y0, y1, hw0, hw1, curve=6):
    """A band across the body from y0 to y1, hw0 / hw1 wide either side, both edges curving down."""
    return "M %s Q %s %s L %s Q %s %s Z" % (
        pts(260 - hw0, y0), pts(260, y0 + 2 * curve), pts(260 + hw0, y0),
        pts(260 + hw1, y1), pts(260, y1 + 2 * curve), pts(260 - hw1, y1))


def trousers_d(waist_y=622, waist_hw=90, hip_hw=99, hem_y=912, hem_out=70, hem_in=8, crotch_y=788, hip_y=772, taper=0.35):
    """Trousers or shorts round the shared legs, symmetric about x = 260."""
    right = [
        "C %s %s %s" % (pts(260 + waist_hw + 5, waist_y + 60), pts(260 + hip_hw, hip_y - 60), pts(260 + hip_hw, hip_y)),
        "C %s %s %s" % (pts(260 + hip_hw, hip_y + (hem_y - hip_y) * taper), pts(260 + hem_out + 2, hem_y - (hem_y - hip_y) * 0.4),
                        pts(260 + hem_out, hem_y - 7)),
        "Q %s %s" % (pts(260 + hem_out, hem_y), pts(260 + hem_out - 8, hem_y)),
        "L %s" % pts(260 + hem_in + 7, hem_y),
        "Q %s %s" % (pts(260 + hem_in, hem_y), pts(260 + hem_in, hem_y - 7)),
        "L %s" % pts(262, crotch_y + 8),
        "Q %s %s" % (pts(260, crotch_y), pts(258, crotch_y + 8)),
    ]
    left = [
        "L %s" % pts(260 - hem_in, hem_y - 7),
        "Q %s %s" % (pts(260 - hem_in, hem_y), pts(260 - hem_in - 7, hem_y)),
        "L %s" % pts(260 - hem_out + 8, hem_y),
        "Q %s %s" % (pts(260 - hem_out, hem_y), pts(260 - hem_out, hem_y - 7)),
        "C %s %s %s" % (pts(260 - hem_out - 2, hem_y - (hem_y - hip_y) * 0.4), pts(260 - hip_hw, hip_y + (hem_y - hip_y) * taper),
                        pts(260 - hip_hw, hip_y)),
        "C %s %s %s Z" % (pts(260 - hip_hw, hip_y - 60), pts(260 - waist_hw - 5, waist_y + 60), pts(260 - waist_hw, waist_y)),
    ]
    return "M %s L %s " % (pts(260 - waist_hw, waist_y), pts(260 + waist_hw, waist_y)) + " ".join(right + left)


# Between the hands' top (y 636) and their bottom (y 693) nothing may be wider than this either side of the
# middle, or it would cover the hands: the arms hang beside the body and the hands lie over whatever is
# below them.
HANDS_HW = 93
BELOW_HANDS = 700


def _flare(side, hw_start, y_start, hem_y, hem_hw, hem_curve):
    """The edge from (hw_start, y_start) down past the hands and out to the hem: the right half (side=1)
    top to bottom and across the hem, or the left half (side=-1) from the hem back up."""
    def x(h):
        return 260 + side * h
    if side == 1:
        return ["C %s %s %s" % (pts(x(hw_start + 2), y_start + 40), pts(x(HANDS_HW), BELOW_HANDS - 40), pts(x(HANDS_HW), BELOW_HANDS)),
                "C %s %s %s" % (pts(x(HANDS_HW), BELOW_HANDS + (hem_y - BELOW_HANDS) * 0.4),
                                pts(x(hem_hw - 4), hem_y - (hem_y - BELOW_HANDS) * 0.35), pts(x(hem_hw), hem_y - 8)),
                "Q %s %s" % (pts(x(hem_hw + 2), hem_y + 2), pts(x(hem_hw - 12), hem_y + 2)),
                "Q %s %s" % (pts(260, hem_y + 2 * hem_curve), pts(260 - hem_hw + 12, hem_y + 2))]
    return ["Q %s %s" % (pts(x(hem_hw + 2), hem_y + 2), pts(x(hem_hw), hem_y - 8)),
            "C %s %s %s" % (pts(x(hem_hw - 4), hem_y - (hem_y - BELOW_HANDS) * 0.35),
                            pts(x(HANDS_HW), BELOW_HANDS + (hem_y - BELOW_HANDS) * 0.4), pts(x(HANDS_HW), BELOW_HANDS)),
            "C %s %s %s" % (pts(x(HANDS_HW), BELOW_HANDS - 40), pts(x(hw_start + 2), y_start + 40), pts(x(hw_start), y_start))]


def skirt_d(waist_y=622, waist_hw=90, hem_y=812, hem_hw=118, hem_curve=10):
    """A skirt from the waist, close by the hands, flaring out below them."""
    return " ".join(["M %s L %s" % (pts(260 - waist_hw, waist_y), pts(260 + waist_hw, waist_y))]
                    + _flare(1, waist_hw, waist_y, hem_y, hem_hw, hem_curve)
                    + _flare(-1, waist_hw, waist_y, hem_y, hem_hw, hem_curve) + ["Z"])


def dress_d(neck_hw=30, neck_y=400, dip=22, sleeveless=False, strap=64, waist_y=600, hem_y=840, hem_hw=140,
            hem_curve=12, side_hw=91):
    """A dress: a top like a shirt's (or sleeveless, its straps `strap` from the middle) over a skirt that
    flares out below the hands."""
    r = ["M %s" % pts(260 - neck_hw, neck_y),
         "Q %s %s" % (pts(260, neck_y + 2 * dip), pts(260 + neck_hw, neck_y))]
    if sleeveless:
        r += ["L %s" % pts(260 + strap, neck_y),
              "Q %s %s" % (pts(260 + strap + 6, neck_y + 52), pts(260 + side_hw + 2, neck_y + 80)),
              "L %s" % pts(260 + side_hw, waist_y)]
    else:
        r += ["C %s %s %s" % (pts(260 + neck_hw + 34, neck_y - 3), pts(260 + 86, neck_y + 4), pts(260 + 94, neck_y + 42)),
              "L %s" % pts(260 + side_hw, waist_y)]
    r += _flare(1, side_hw, waist_y, hem_y, hem_hw, hem_curve)
    r += _flare(-1, side_hw, waist_y, hem_y, hem_hw, hem_curve)
    if sleeveless:
        r += ["L %s" % pts(260 - side_hw - 2, neck_y + 80),
              "Q %s %s" % (pts(260 - strap - 6, neck_y + 52), pts(260 - strap, neck_y)),
              "Z"]
    else:
        r += ["L %s" % pts(260 - 94, neck_y + 42),
              "C %s %s %s Z" % (pts(260 - 86, neck_y + 4), pts(260 - neck_hw - 34, neck_y - 3), pts(260 - neck_hw, neck_y))]
    return " ".join(r)


def suit_d(neck_hw=30, dip=20, hem_y=915, hem_out=68, hem_in=8, crotch_y=790, hip_hw=99, hip_y=772, neck_y=400):
    """A one-piece suit from the neck down both legs: a top's shoulders, close by the hands, then trousers."""
    def half(side):
        x = lambda h: 260 + side * h
        return [
            "C %s %s %s" % (pts(x(neck_hw + 34), neck_y - 3), pts(x(86), neck_y + 4), pts(x(94), neck_y + 42)),
            "L %s" % pts(x(92), 540),
            "L %s" % pts(x(HANDS_HW), 690),
            "C %s %s %s" % (pts(x(HANDS_HW + 1), 720), pts(x(hip_hw), hip_y - 30), pts(x(hip_hw), hip_y)),
            "C %s %s %s" % (pts(x(hip_hw), hip_y + (hem_y - hip_y) * 0.35), pts(x(hem_out + 2), hem_y - (hem_y - hip_y) * 0.4),
                            pts(x(hem_out), hem_y - 7)),
            "Q %s %s" % (pts(x(hem_out), hem_y), pts(x(hem_out - 8), hem_y)),
            "L %s" % pts(x(hem_in + 7), hem_y),
            "Q %s %s" % (pts(x(hem_in), hem_y), pts(x(hem_in), hem_y - 7)),
            "L %s" % pts(x(2), crotch_y + 8),
        ]

    right = half(1)
    d = "M %s Q %s %s " % (pts(260 - neck_hw, neck_y), pts(260, neck_y + 2 * dip), pts(260 + neck_hw, neck_y))
    d += " ".join(right)
    d += " Q %s %s" % (pts(260, crotch_y), pts(258, crotch_y + 8))
    # the left half, walked from the crotch back up to the neck
    d += " L %s" % pts(260 - hem_in, hem_y - 7)
    d += " Q %s %s" % (pts(260 - hem_in, hem_y), pts(260 - hem_in - 7, hem_y))
    d += " L %s" % pts(260 - hem_out + 8, hem_y)
    d += " Q %s %s" % (pts(260 - hem_out, hem_y), pts(260 - hem_out, hem_y - 7))
    d += " C %s %s %s" % (pts(260 - hem_out - 2, hem_y - (hem_y - hip_y) * 0.4), pts(260 - hip_hw, hip_y + (hem_y - hip_y) * 0.35),
                          pts(260 - hip_hw, hip_y))
    d += " C %s %s %s" % (pts(260 - hip_hw, hip_y - 30), pts(260 - HANDS_HW - 1, 720), pts(260 - HANDS_HW, 690))
    d += " L %s L %s" % (pts(260 - 92, 540), pts(260 - 94, neck_y + 42))
    d += " C %s %s %s Z" % (pts(260 - 86, neck_y + 4), pts(260 - neck_hw - 34, neck_y - 3), pts(260 - neck_hw, neck_y))
    return d


def stroke_path(ds, c, w, op=None, dash=None):
    """Many open strokes of one look as a single path element (smaller files, one draw)."""
    o = '' if op is None else ' stroke-opacity="%s"' % op
    da = '' if dash is None else ' stroke-dasharray="%s"' % dash
    return '<path d="%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round"%s%s/>' % (" ".join(ds), c, n(w), o, da)


def fill_path(ds, c, op=None):
    """Many filled shapes of one colour as a single path element."""
    o = '' if op is None else ' fill-opacity="%s"' % op
    return '<path d="%s" fill="%s"%s/>' % (" ".join(ds), c, o)


def dot_d(cx, cy, r):
    """A circle as path data, to gather many dots into one path."""
    return "M %s a %s %s 0 1 0 %s 0 a %s %s 0 1 0 %s 0 Z" % (pts(cx - r, cy), n(r), n(r), n(2 * r), n(r), n(r), n(-2 * r))
