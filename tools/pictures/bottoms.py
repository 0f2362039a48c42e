"""The catalogue's trousers: six for boys, six for girls (skirts among them)."""

from svgkit import Svg, stroke_path, fill_path, dot_d, dark, light, n, pts, picture, trousers_d, skirt_d, \
    PANTS_FRAME, HANDS_HW, BELOW_HANDS
from tops import star_d, heart_d


def waistband(s, c, y=622, hw=90, h=22, buckle=None):
    s.part("M %s L %s Q %s %s L %s Q %s %s Z" % (
        pts(260 - hw - 1, y - 2), pts(260 + hw + 1, y - 2), pts(260 + hw + 3, y + h / 2), pts(260 + hw + 2, y + h),
        pts(260 - hw - 2, y + h), pts(260 - hw - 3, y + h / 2), pts(260 - hw - 1, y - 2)), c, sw=4)
    s.line("M %s L %s" % (pts(260 - hw + 8, y + 6), pts(260 - 30, y + 6)), "#ffffff", 3.5, 0.5)
    if buckle:
        s.part("M %s h 30 v %s h -30 Z" % (pts(245, y - 3), n(h + 2)), buckle, sw=3)
        s.part("M %s h 16 v %s h -16 Z" % (pts(252, y + 4), n(h - 12)), c, sw=2.5, flat=True)


def leg_light(s, x0=196, y0=680, y1=890):
    s.line("M %s Q %s %s" % (pts(x0, y0), pts(x0 - 6, (y0 + y1) / 2), pts(x0 - 2, y1)), "#ffffff", 6, 0.45)


def leg_shade(s, d, c):
    s.shade(d, c)


# ---- boys -------------------------------------------------------------------------------------------

@picture("BoyPants/0")
def jeans():
    """Blue jeans with orange stitching, turn-ups and a brown belt."""
    c = "#3d7fd9"
    s = Svg(PANTS_FRAME)
    d = trousers_d(hem_y=906)
    s.part(d, c)
    leg_shade(s, d, c)
    leg_light(s)
    st = "#ffb347"
    s.line("M 178 652 Q 214 660 224 634 M 342 652 Q 306 660 296 634", st, 2.6, dash="7 5")
    s.line("M 236 646 L 236 716 Q 248 732 262 726", st, 2.6, dash="7 5")
    s.line("M 222 800 L 218 880 M 298 800 L 302 880", dark(c, 0.75), 2.4, 0.6)
    for x0, x1 in ((190, 252), (268, 330)):
        s.part("M %s L %s L %s L %s Z" % (pts(x0 - 2, 876), pts(x1 + 1, 876), pts(x1 + 1, 907), pts(x0 - 2, 907)),
               light(c, 0.3), sw=4)
        s.line("M %s L %s" % (pts(x0 + 4, 884), pts(x1 - 4, 884)), st, 2.4, dash="7 5")
    waistband(s, "#a0673a", buckle="#ffd23f")
    return s


@picture("BoyPants/1")
def cargo_shorts():
    """Sand-coloured cargo shorts with flapped side pockets."""
    c = "#e0b05e"
    s = Svg(PANTS_FRAME)
    d = trousers_d(hem_y=826, hip_hw=100, hem_out=104, hem_in=2, crotch_y=800)
    s.part(d, c)
    s.shade(d, c)
    leg_light(s, 176, 670, 800)
    for side in (-1, 1):
        x = 260 + side * 86
        box = "M %s L %s L %s Q %s %s Z" % (pts(x - 20, 734), pts(x + 20, 734), pts(x + 18, 792), pts(x, 798), pts(x - 18, 792))
        s.part(box, light(c, 0.12), sw=3.5)
        s.part("M %s L %s L %s Q %s %s Z" % (pts(x - 22, 728), pts(x + 22, 728), pts(x + 21, 750), pts(x, 756), pts(x - 21, 750)),
               dark(c, 0.92), sw=3.5)
        s.circle(x, 746, 4.5, "#7a5a2e")
    s.line("M 176 814 Q 216 818 256 812 M 264 812 Q 304 818 344 814", dark(c, 0.72), 2.6, dash="8 6")
    s.line("M 238 646 L 240 716 Q 250 728 262 724", dark(c, 0.7), 2.6)
    waistband(s, "#7b8f3a", buckle="#d9d9e0")
    return s


@picture("BoyPants/2")
def track_pants():
    """Red tracksuit trousers with white stripes and gathered cuffs."""
    c = "#ef3e4a"
    s = Svg(PANTS_FRAME)
    d = trousers_d(hem_y=900, hem_out=66, hem_in=10)
    s.part(d, c)
    leg_shade(s, d, c)
    for side in (-1, 1):
        x0, x1 = 260 + side * 94, 260 + side * 64
        s.line("M %s Q %s %s" % (pts(x0, 648), pts(260 + side * 100, 770), pts(x1, 882)), "#ffffff", 7)
        s.line("M %s Q %s %s" % (pts(x0 - side * 12, 648), pts(260 + side * 88, 770), pts(x1 - side * 12, 882)), "#ffffff", 4)
    for x0, x1 in ((194, 250), (270, 326)):
        s.part("M %s Q %s %s L %s Q %s %s Z" % (pts(x0, 884), pts((x0 + x1) / 2, 878), pts(x1, 884), pts(x1 - 2, 908),
                                               pts((x0 + x1) / 2, 912), pts(x0 + 2, 908)), dark(c, 0.85), sw=4)
        for x in range(x0 + 8, x1 - 4, 9):
            s.line("M %s L %s" % (pts(x, 888), pts(x, 904)), dark(c, 0.65), 2, 0.6)
    leg_light(s, 204, 700, 870)
    waistband(s, dark(c, 0.85))
    s.line("M 250 642 Q 246 664 240 676 M 270 642 Q 274 664 280 676", "#ffffff", 3.5)
    return s


@picture("BoyPants/3")
def green_shorts():
    """Leaf-green knee shorts with big turn-ups and a button."""
    c = "#5cbf4a"
    s = Svg(PANTS_FRAME)
    d = trousers_d(hem_y=838, hip_hw=100, hem_out=96, hem_in=4, crotch_y=804)
    s.part(d, c)
    s.shade(d, c)
    leg_light(s, 180, 670, 790)
    for side in (-1, 1):
        x_out, x_in = 260 + side * 98, 260 + side * 4
        s.part("M %s L %s L %s L %s Z" % (pts(x_out + side * 3, 806), pts(x_in, 806), pts(x_in, 840), pts(x_out - side * 1, 840)),
               light(c, 0.35), sw=4)
        s.line("M %s L %s" % (pts(x_out, 822), pts(x_in + side * 4, 822)), dark(c, 0.8), 2.5, dash="8 6")
    s.line("M 240 646 L 242 720 Q 252 734 262 728", dark(c, 0.7), 2.6)
    s.line("M 178 652 Q 212 662 222 636 M 342 652 Q 308 662 298 636", dark(c, 0.7), 2.6)
    waistband(s, dark(c, 0.85))
    s.circle(260, 633, 6, "#ffffff", stroke=dark(c, 0.6), sw=2.5)
    return s


@picture("BoyPants/4")
def joggers():
    """Purple joggers with star knee patches and a drawstring."""
    c = "#8e6bf0"
    s = Svg(PANTS_FRAME)
    d = trousers_d(hem_y=904, hem_out=66, hem_in=9, hip_hw=98)
    s.part(d, c)
    leg_shade(s, d, c)
    leg_light(s, 200, 690, 860)
    for x in (221, 299):
        s.part(star_d(x, 828, 22, 0.5), "#ffd23f", sw=3.5, outline="#c99a1a")
        s.line(star_d(x, 828, 16, 0.5), "#c99a1a", 1.6, dash="3 3")
    for x0, x1 in ((196, 250), (270, 324)):
        s.part("M %s Q %s %s L %s Q %s %s Z" % (pts(x0, 880), pts((x0 + x1) / 2, 874), pts(x1, 880), pts(x1 - 1, 906),
                                               pts((x0 + x1) / 2, 910), pts(x0 + 1, 906)), "#ff8fc8", sw=4)
    waistband(s, "#ff8fc8")
    s.line("M 252 642 Q 250 666 242 680 M 268 642 Q 270 666 278 680", "#ffffff", 3.5)
    s.circle(242, 682, 4.5, "#ffffff")
    s.circle(278, 682, 4.5, "#ffffff")
    return s


@picture("BoyPants/5")
def plaid_shorts():
    """Teal checked shorts with yellow lines."""
    c = "#22b8b0"
    s = Svg(PANTS_FRAME)
    d = trousers_d(hem_y=832, hip_hw=100, hem_out=100, hem_in=3, crotch_y=802)
    s.part(d, c)
    checks = stroke_path(["M 120 %s L 400 %s" % (n(y), n(y)) for y in range(650, 850, 36)], dark(c, 0.7), 12, 0.45)
    checks += stroke_path(["M %s 600 L %s 860" % (n(x), n(x)) for x in range(150, 400, 36)], dark(c, 0.7), 12, 0.35)
    checks += stroke_path(["M %s 600 L %s 860" % (n(x), n(x)) for x in range(168, 400, 72)]
                          + ["M 120 %s L 400 %s" % (n(y), n(y)) for y in range(668, 850, 72)], "#ffe45c", 3)
    s.group(checks, clip=s.clip(d))
    s.shade(d, c)
    leg_light(s, 178, 670, 800)
    s.line(d, dark(c), 4.5)
    s.line("M 240 646 L 242 718 Q 252 732 262 726", dark(c, 0.65), 2.6)
    waistband(s, "#ff7b5a", buckle="#ffd23f")
    return s


# ---- girls ------------------------------------------------------------------------------------------

@picture("GirlPants/0")
def tutu():
    """A pink tutu in layers of tulle, puffing out below the hands."""
    c = "#ff9ec7"
    s = Svg(PANTS_FRAME)
    for hw, y, col in ((134, 818, light(c, 0.25)), (124, 800, c), (110, 780, light(c, 0.1))):
        k = 9
        edge = ""
        for j in range(k):  # the scalloped hem, right to left
            x0 = 260 + hw - j * 2 * hw / k
            x1 = x0 - 2 * hw / k
            edge += " Q %s %s" % (pts((x0 + x1) / 2, y + 18 + (4 if j % 2 else 0)), pts(x1, y))
        d = "M %s C %s %s %s C %s %s %s%s C %s %s %s C %s %s %s Z" % (
            pts(260 + 88, 626), pts(260 + 92, 660), pts(260 + HANDS_HW, 680), pts(260 + HANDS_HW, BELOW_HANDS),
            pts(260 + HANDS_HW + 4, 730), pts(260 + hw, y - 40), pts(260 + hw, y), edge,
            pts(260 - hw, y - 40), pts(260 - HANDS_HW - 4, 730), pts(260 - HANDS_HW, BELOW_HANDS),
            pts(260 - HANDS_HW, 680), pts(260 - 92, 660), pts(260 - 88, 626))
        s.part(d, col, sw=4, outline=dark(c, 0.72))
        for j in range(-3, 4):
            s.line("M %s Q %s %s" % (pts(260 + j * 16, 650), pts(260 + j * 22, y - 60), pts(260 + j * hw / 3.6, y + 6)),
                   "#ffffff", 2.5, 0.45)
    waistband(s, "#ff5fa2", h=24)
    s.part(heart_d(260, 634, 10), "#ffffff", sw=2.5, outline="#d94f8a")
    return s


@picture("GirlPants/1")
def denim_skirt():
    """A short denim skirt with buttons and a pocket."""
    c = "#4a8fe0"
    s = Svg(PANTS_FRAME)
    d = skirt_d(hem_y=814, hem_hw=118)
    s.part(d, c)
    s.shade(d, c)
    s.line("M 186 660 Q 176 720 170 790", "#ffffff", 6, 0.45)
    st = "#ffb347"
    s.line("M 262 646 L 262 820", dark(c, 0.7), 3)
    for y in (666, 706, 746, 786):
        s.circle(270, y, 6, "#ffd23f", stroke="#c99a1a", sw=2.5)
    s.part("M 186 668 L 226 668 L 226 704 Q 206 712 186 704 Z", c, sw=3.5)
    s.line("M 190 676 L 222 676", st, 2.4, dash="6 5")
    s.line("M 150 800 Q 260 826 370 800", st, 2.6, dash="8 6")
    waistband(s, c)
    s.line("M 172 630 L 348 630", st, 2.4, dash="7 5")
    return s


@picture("GirlPants/2")
def star_leggings():
    """Purple leggings with little stars, down to the ankles."""
    c = "#a05ce0"
    s = Svg(PANTS_FRAME)
    d = trousers_d(hem_y=912, hip_hw=97, hem_out=60, hem_in=8, hip_y=770, taper=0.05)
    s.part(d, c)
    dots = fill_path([star_d(x + (14 if (y // 44) % 2 else 0), y, 9, 0.5)
                      for y in range(660, 920, 44) for x in range(160, 380, 40)], "#ffe45c")
    s.group(dots, clip=s.clip(d))
    leg_shade(s, d, c)
    leg_light(s, 202, 690, 880)
    s.line(d, dark(c), 4.5)
    waistband(s, "#ff5fa2", h=20)
    return s


@picture("GirlPants/3")
def pleated_skirt():
    """A yellow pleated skirt with a blue ribbon."""
    c = "#ffd23f"
    s = Svg(PANTS_FRAME)
    d = skirt_d(hem_y=820, hem_hw=124, hem_curve=6)
    s.part(d, c)
    for j in range(-4, 5):
        x0 = 260 + j * 20
        x1 = 260 + j * 27.5
        s.line("M %s L %s" % (pts(x0, 648), pts(x1, 822)), dark(c, 0.8), 3, 0.7)
        s.fill("M %s L %s L %s L %s Z" % (pts(x0 + 1, 648), pts(x0 + 8, 648), pts(x1 + 10, 820), pts(x1 + 1, 822)),
               dark(c, 0.9), 0.4)
    s.line("M 188 660 Q 176 730 168 800", "#ffffff", 6, 0.5)
    s.line("M 142 806 Q 260 826 378 806", "#3fa7f5", 6)
    waistband(s, "#3fa7f5")
    s.part("M 260 632 Q 236 612 228 628 Q 230 646 260 636 Q 290 646 292 628 Q 284 612 260 632 Z", "#3fa7f5", sw=3)
    s.circle(260, 633, 6, dark("#3fa7f5", 0.9), stroke=dark("#3fa7f5"), sw=2.5)
    return s


@picture("GirlPants/4")
def flared_trousers():
    """Mint flared trousers with flowers at the hems."""
    c = "#5fd3b5"
    s = Svg(PANTS_FRAME)
    d = ("M 170 622 L 350 622 C 352 662 353 690 353 712 Q 358 850 384 906 Q 386 914 376 914 L 274 914 "
         "Q 266 914 267 906 L 262 796 Q 260 788 258 796 L 253 906 Q 254 914 246 914 L 144 914 Q 134 914 136 906 "
         "Q 162 850 167 712 C 167 690 168 662 170 622 Z")
    s.part(d, c)
    s.shade(d, c)
    leg_light(s, 178, 680, 880)
    for x0, x1 in ((138, 252), (268, 382)):
        s.line("M %s L %s" % (pts(x0 + 6, 896), pts(x1 - 6, 896)), "#ffffff", 3, dash="8 6")
    for x, y, col in ((176, 880, "#ff8fc8"), (216, 868, "#ffd23f"), (304, 868, "#ff8fc8"), (344, 880, "#ffd23f")):
        for k in range(5):
            import math
            a = math.radians(k * 72 - 90)
            s.circle(x + 9 * math.cos(a), y + 9 * math.sin(a), 7, col, stroke=dark(col), sw=2)
        s.circle(x, y, 5.5, "#ffffff", stroke="#e0a93a", sw=2)
    waistband(s, dark(c, 0.85))
    return s


@picture("GirlPants/5")
def polka_skirt():
    """A red circle skirt with white polka dots and a bow."""
    c = "#ff4d6d"
    s = Svg(PANTS_FRAME)
    d = skirt_d(hem_y=812, hem_hw=128, hem_curve=12)
    s.part(d, c)
    dots = fill_path([dot_d(x + (19 if (y // 38) % 2 else 0), y, 8) for y in range(652, 840, 38) for x in range(120, 400, 38)],
                     "#ffffff")
    s.group(dots, clip=s.clip(d))
    s.shade(d, c)
    s.line("M 184 660 Q 170 730 160 790", "#ffffff", 6, 0.45)
    s.line(d, dark(c), 4.5)
    s.line("M 142 806 Q 260 834 378 806", "#ffffff", 3, dash="9 6")
    waistband(s, "#ffffff", h=20)
    s.part("M 316 632 Q 292 612 284 626 Q 286 646 316 636 Q 346 646 348 626 Q 340 612 316 632 Z", "#ffd23f", sw=3)
    s.circle(316, 633, 6, "#f5b82e", stroke="#c99a1a", sw=2.5)
    return s
