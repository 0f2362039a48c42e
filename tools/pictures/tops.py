"""The catalogue's six shirts, shared by boys and girls."""

from svgkit import Svg, stroke_path, dark, light, n, pts, mirror_d, picture, sleeve_d, cuff_d, arm_point, \
    torso_d, band_d, SHIRT_FRAME


def shading(s, d, c, side=92):
    """The shadow side (right) and a highlight down the lit side (left) of a top's body."""
    s.shade(d, c)
    s.line("M %s Q %s %s" % (pts(260 - side + 16, 478), pts(260 - side + 12, 540), pts(260 - side + 18, 600)),
           "#ffffff", 7, 0.55)


def sleeves(s, c, t1, half=33, flare=0.0, cap=True):
    for side in "LR":
        s.part(sleeve_d(side, t1, half, flare=flare, cap=cap), c)
    # light on the left sleeve's outer edge
    a = arm_point("L", 0.05, half - 9)
    b = arm_point("L", min(t1, 0.9) - 0.06, half - 9)
    s.line("M %s L %s" % (pts(*a), pts(*b)), "#ffffff", 5, 0.45)


def stitch_hem(s, c, hem_y, hem_hw, curve=8):
    s.line("M %s Q %s %s" % (pts(260 - hem_hw + 12, hem_y - 9), pts(260, hem_y + 2 * curve - 10),
                             pts(260 + hem_hw - 12, hem_y - 9)), dark(c, 0.78), 2.6, dash="9 7")


def star_d(cx, cy, r, inner=0.48, points=5, rot=-90):
    import math
    p = []
    for k in range(points * 2):
        rr = r if k % 2 == 0 else r * inner
        a = math.radians(rot + k * 180 / points)
        p.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    return "M " + " L ".join(pts(*q) for q in p) + " Z"


def heart_d(cx, cy, r):
    return "M %s C %s %s %s C %s %s %s Z" % (
        pts(cx, cy + r), pts(cx - r * 1.6, cy - r * 0.2), pts(cx - r * 0.7, cy - r * 1.3), pts(cx, cy - r * 0.45),
        pts(cx + r * 0.7, cy - r * 1.3), pts(cx + r * 1.6, cy - r * 0.2), pts(cx, cy + r))


@picture("Shirts/0")
def red_tee():
    """A red T-shirt with a yellow star."""
    c = "#ff5a5f"
    s = Svg(SHIRT_FRAME)
    sleeves(s, c, 0.34, half=36, flare=4)
    for side in "LR":
        a, b = arm_point(side, 0.3, 36), arm_point(side, 0.3, -36)
        s.line("M %s Q %s %s" % (pts(*a), pts((a[0] + b[0]) / 2, (a[1] + b[1]) / 2 + 6), pts(*b)),
               dark(c, 0.78), 2.6, dash="8 6")
    body = torso_d(neck_hw=32, hem_y=654)
    s.part(body, c)
    shading(s, body, c)
    s.part("M 228 400 Q 260 444 292 400 L 300 402 Q 260 458 220 402 Z", "#ffffff", sw=3.5, outline=dark(c, 0.75))
    stitch_hem(s, c, 654, 94)
    s.part(star_d(260, 532, 46), "#ffd23f", sw=4, outline="#d49a1c")
    s.fill(star_d(254, 525, 18), "#ffffff", 0.55)
    return s


@picture("Shirts/1")
def striped_long_sleeve():
    """A sky-blue top with white stripes and long sleeves."""
    c = "#3fa7f5"
    s = Svg(SHIRT_FRAME)
    stripes = stroke_path(["M 80 %s L 440 %s" % (n(y), n(y + 4)) for y in range(445, 680, 34)], "#ffffff", 15, 0.92)
    for side in "LR":
        d = sleeve_d(side, 0.86, 33)
        s.part(d, c)
        s.group(stripes, clip=s.clip(d))
        s.line(d, dark(c), 4.5)
        s.part(cuff_d(side, 0.92, 34, 20), "#ff6f91")
    body = torso_d(neck_hw=36, dip=16, hem_y=656)
    s.part(body, c)
    s.group(stripes, clip=s.clip(body))
    shading(s, body, c)
    s.line(body, dark(c), 4.5)
    s.part(band_d(642, 662, 94, 93, 8), "#ff6f91", sw=4)
    s.part("M 224 400 Q 260 436 296 400 L 303 403 Q 260 448 217 403 Z", "#ff6f91", sw=3.5)
    return s


@picture("Shirts/2")
def yellow_polo():
    """A sunny polo shirt with a white collar, buttons and teal sleeve bands."""
    c = "#ffc93c"
    s = Svg(SHIRT_FRAME)
    sleeves(s, c, 0.3, half=35, flare=3)
    for side in "LR":
        s.part(cuff_d(side, 0.33, 37, 16), "#2ec4b6")
    body = torso_d(neck_hw=30, dip=20, hem_y=650)
    s.part(body, c)
    shading(s, body, c)
    stitch_hem(s, c, 650, 94)
    # placket and buttons
    s.part("M 250 420 L 270 420 L 270 506 Q 260 512 250 506 Z", light(c, 0.35), sw=3)
    for y in (442, 466, 490):
        s.circle(260, y, 5.5, "#ffffff", stroke=dark(c, 0.6), sw=2.5)
    # collar: two white points lying over the shoulders
    s.part("M 226 398 Q 240 404 260 424 L 238 452 Q 220 430 212 404 Z", "#ffffff", sw=3.5, outline="#b9b9c2")
    s.part(mirror_d("M 226 398 Q 240 404 260 424 L 238 452 Q 220 430 212 404 Z"), "#f2f2f6", sw=3.5, outline="#b9b9c2")
    # a little teal badge on the chest
    s.ellipse(310, 470, 14, 11, "#2ec4b6", stroke=dark("#2ec4b6"), sw=3)
    s.circle(306, 467, 3.5, "#ffffff", op=0.7)
    return s


@picture("Shirts/3")
def green_hoodie():
    """A green hoodie: hood round the neck, pocket, drawstrings and ribbed cuffs."""
    c = "#4cc38a"
    s = Svg(SHIRT_FRAME)
    for side in "LR":
        s.part(sleeve_d(side, 0.86, 35), c)
        s.part(cuff_d(side, 0.92, 32, 17), dark(c, 0.88))
    a = arm_point("L", 0.06, 25)
    b = arm_point("L", 0.8, 25)
    s.line("M %s L %s" % (pts(*a), pts(*b)), "#ffffff", 5, 0.45)
    body = torso_d(neck_hw=34, dip=18, hem_y=650, hem_hw=92, side_hw=94, shoulder_hw=96)
    s.part(body, c)
    shading(s, body, c)
    s.part(band_d(630, 656, 93, 91, 8), dark(c, 0.88), sw=4)
    for x in range(184, 340, 14):
        s.line("M %s L %s" % (pts(x, 640 + 0.0), pts(x, 652)), dark(c, 0.72), 2, 0.6)
    # hood lying round the neck
    s.part("M 214 398 Q 260 380 306 398 Q 318 420 300 432 Q 260 452 220 432 Q 202 420 214 398 Z "
           "M 232 404 Q 260 440 288 404 Q 260 396 232 404 Z", dark(c, 0.9), sw=4)
    s.line("M 222 414 Q 260 438 298 414", light(c, 0.25), 4, 0.7)
    # drawstrings
    for x, sway in ((244, -3), (276, 3)):
        s.line("M %s Q %s %s" % (pts(x, 432), pts(x + sway, 460), pts(x + sway * 2, 486)), "#ffffff", 5)
        s.circle(x + sway * 2, 490, 5.5, "#ffffff", stroke="#c8c8d0", sw=2)
    # pocket
    s.part("M 206 560 L 314 560 L 332 612 Q 260 622 188 612 Z", light(c, 0.12), sw=4)
    s.line("M 214 566 L 198 606 M 306 566 L 322 606", dark(c, 0.75), 3, 0.7)
    return s


@picture("Shirts/4")
def pink_blouse():
    """A pink blouse with puffed sleeves, a round white collar and heart buttons."""
    c = "#ff8fc8"
    s = Svg(SHIRT_FRAME)
    for side in "LR":
        sx = 1 if side == "L" else -1
        cx, cy = arm_point(side, 0.14, 0)
        s.part("M %s C %s %s %s Q %s %s C %s %s %s Z" % (
            pts(cx + sx * 34, cy - 34), pts(cx - sx * 30, cy - 58), pts(cx - sx * 64, cy - 8), pts(cx - sx * 44, cy + 30),
            pts(cx - sx * 8, cy + 50), pts(cx + sx * 26, cy + 40),
            pts(cx + sx * 40, cy + 30), pts(cx + sx * 46, cy - 10), pts(cx + sx * 34, cy - 34)), c)
        s.line("M %s Q %s %s" % (pts(cx - sx * 38, cy + 26), pts(cx - sx * 8, cy + 44), pts(cx + sx * 24, cy + 34)),
               "#ffffff", 6)
        s.line("M %s Q %s %s" % (pts(cx - sx * 20, cy - 32), pts(cx - sx * 10, cy), pts(cx - sx * 16, cy + 30)),
               dark(c, 0.8), 2.5, 0.6)
    a = arm_point("L", 0.1, 30)
    s.line("M %s Q %s %s" % (pts(a[0] + 6, a[1] - 26), pts(a[0] - 14, a[1] - 12), pts(a[0] - 16, a[1] + 14)),
           "#ffffff", 6, 0.55)
    body = torso_d(neck_hw=28, dip=22, hem_y=648, hem_hw=96, side_hw=92, hem_curve=10)
    s.part(body, c)
    shading(s, body, c)
    # a frill at the hem
    frill = "M 164 %s " % 640 + " ".join("Q %s %s" % (pts(172 + k * 22, 668), pts(186 + k * 22, 642 + (3 if k in (3, 4) else 0)))
                                         for k in range(8)) + " L 356 640 L 356 628 Q 260 648 164 628 Z"
    s.part(frill, light(c, 0.5), sw=3.5, outline=dark(c, 0.75))
    # round collar
    s.part("M 260 432 Q 228 446 212 426 Q 206 406 222 398 Q 240 414 260 420 Z", "#ffffff", sw=3.5, outline="#c8b8c4")
    s.part("M 260 432 Q 292 446 308 426 Q 314 406 298 398 Q 280 414 260 420 Z", "#f5f2f5", sw=3.5, outline="#c8b8c4")
    for y in (460, 500, 540, 580):
        s.part(heart_d(260, y, 8), "#ff4f8b", sw=2, outline=dark("#ff4f8b"))
    return s


@picture("Shirts/5")
def plaid_shirt():
    """An orange checked shirt with rolled-up sleeves, collar, buttons and a pocket."""
    c = "#ff9a3c"
    s = Svg(SHIRT_FRAME)
    checks = stroke_path(["M 80 %s L 440 %s" % (n(y), n(y)) for y in range(430, 680, 40)], dark(c, 0.72), 12, 0.55)
    checks += stroke_path(["M %s 380 L %s 680" % (n(x), n(x)) for x in range(100, 440, 40)], dark(c, 0.72), 12, 0.4)
    checks += stroke_path(["M 80 %s L 440 %s" % (n(y), n(y)) for y in range(450, 680, 40)], "#ffe27a", 3, 0.9)
    for side in "LR":
        d = sleeve_d(side, 0.6, 34)
        s.part(d, c)
        s.group(checks, clip=s.clip(d))
        s.line(d, dark(c), 4.5)
        s.part(cuff_d(side, 0.62, 37, 22), light(c, 0.2))
    body = torso_d(neck_hw=30, dip=18, hem_y=660, hem_curve=6)
    s.part(body, c)
    s.group(checks, clip=s.clip(body))
    shading(s, body, c)
    s.line(body, dark(c), 4.5)
    s.line("M 260 428 L 260 664", dark(c, 0.6), 3)
    for y in (452, 500, 548, 596, 640):
        s.circle(266, y, 5.5, "#fff4d6", stroke=dark(c, 0.55), sw=2.5)
    # pocket
    s.part("M 292 474 L 330 474 L 330 512 Q 311 520 292 512 Z", c, sw=3.5)
    s.line("M 292 484 L 330 484", dark(c, 0.6), 3)
    # collar
    s.part("M 228 396 Q 244 402 260 428 L 232 446 Q 218 424 214 402 Z", light(c, 0.15), sw=3.5)
    s.part(mirror_d("M 228 396 Q 244 402 260 428 L 232 446 Q 218 424 214 402 Z"), light(c, 0.1), sw=3.5)
    return s
