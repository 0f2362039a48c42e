"""The catalogue's whole outfits, six for boys and six for girls: top, bottom and footwear together (an
outfit takes the shoes off, so it brings its own)."""

import math

from svgkit import Svg, stroke_path, dark, light, n, pts, mirror_d, picture, sleeve_d, cuff_d, arm_point, \
    torso_d, band_d, trousers_d, suit_d, skirt_d, dress_d, OUTFIT_FRAME, HANDS_HW, BELOW_HANDS
from tops import sleeves, star_d, heart_d
from feet import both, sole_d, low_shoe_d
from dresses import scallops, bow


def boot_d(top=850, out=172, inn=256, sole=976):
    """A tall boot round the left leg from `top` down, its foot rounded over the toes."""
    return ("M %s Q %s %s Q %s %s C %s %s %s Q %s %s L %s Q %s %s C %s %s %s Q %s %s Z" % (
        pts(195, top), pts(225, top - 7), pts(inn - 1, top),
        pts(inn + 2, (top + 930) / 2), pts(inn - 2, 930),
        pts(inn, 944), pts(inn + 1, sole - 14), pts(inn - 1, sole - 6),
        pts(inn - 2, sole), pts(inn - 12, sole),
        pts(out + 12, sole), pts(out - 1, sole), pts(out - 2, sole - 10),
        pts(out - 3, 944), pts(out + 12, 932), pts(196, 926),
        pts(192, (top + 926) / 2), pts(195, top)))


def boots(s, c, top=850, cuff=None, sole="#5a3a22", shine=True):
    def draw(s, m):
        s.part(m(boot_d(top)), c)
        if cuff:
            s.part(m("M %s Q %s %s L %s Q %s %s Z" % (pts(191, top - 4), pts(225, top - 14), pts(260, top - 4),
                                                       pts(259, top + 16), pts(225, top + 8), pts(192, top + 16))), cuff, sw=4)
        s.part(m(sole_d(964, 982, 170, 258)), sole, sw=3.5)
        if shine:
            s.line(m("M %s Q %s %s" % (pts(204, top + 22), pts(201, (top + 920) / 2), pts(204, 918))), "#ffffff", 6, 0.45)
    both(s, draw)


def sneakers(s, c, sole="#ffffff"):
    def draw(s, m):
        s.part(m(low_shoe_d()), c)
        s.part(m("M 182 962 Q 182 940 212 938 Q 244 938 250 962 Z"), light(c, 0.45), sw=3)
        for y in (921, 930):
            s.line(m("M %s L %s M %s L %s" % (pts(214, y), pts(240, y + 5), pts(240, y), pts(214, y + 5))), "#ffffff", 3)
        s.part(m(sole_d()), sole, sw=3.5, outline="#a9a9b6")
    both(s, draw)


def top_light(s):
    s.line("M 184 478 Q 180 540 186 600", "#ffffff", 7, 0.5)


# ---- boys -------------------------------------------------------------------------------------------

@picture("BoyOutfit/0")
def astronaut():
    """A white space suit with orange patches, a control panel, a neck ring and moon boots."""
    c = "#f2f4fa"
    o = "#ff8a3c"
    line = "#9aa2b8"
    s = Svg(OUTFIT_FRAME)
    for side in "LR":
        s.part(sleeve_d(side, 0.86, 36), c, outline=line)
        s.part(cuff_d(side, 0.93, 35, 22), o)
        s.part(cuff_d(side, 0.45, 38, 14), "#d8dcea", sw=3, outline=line)
    d = suit_d(neck_hw=34, dip=14, hem_y=900, hem_out=70, hem_in=7)
    s.part(d, c, outline=line)
    s.shade(d, "#c8cde0")
    top_light(s)
    for x in (221, 299):
        s.part("M %s Q %s %s Q %s %s Q %s %s Q %s %s Z" % (pts(x - 22, 812), pts(x, 802), pts(x + 22, 812), pts(x + 24, 834),
                                                         pts(x + 20, 852), pts(x, 858), pts(x - 20, 852), pts(x - 24, 834), pts(x - 22, 812)), o)
    s.part(band_d(664, 690, 92, 94, 6), o, sw=4)
    s.part("M 248 662 L 272 662 L 272 694 L 248 694 Z", "#d8dcea", sw=3, outline=line)
    # control panel on the chest
    s.part("M 214 480 L 306 480 Q 312 480 312 486 L 312 550 Q 312 556 306 556 L 214 556 Q 208 556 208 550 L 208 486 Q 208 480 214 480 Z",
           "#dfe3ee", sw=3.5, outline=line)
    for x, col in ((230, "#ff4d5a"), (254, "#ffd23f"), (278, "#4fd18b")):
        s.circle(x, 500, 8, col, stroke=dark(col), sw=2.5)
    s.part("M 222 520 L 298 520 L 298 544 L 222 544 Z", "#3f6fe0", sw=2.5)
    s.line("M 228 534 L 244 528 L 258 538 L 272 526 L 290 532", "#8fe3ff", 3)
    # a planet badge on the arm side of the chest
    s.circle(330, 602, 16, "#3fa7f5", stroke=dark("#3fa7f5"), sw=3)
    s.ellipse(330, 602, 26, 7, "none", stroke="#ffd23f", sw=3.5, rot=-18)
    # neck ring
    s.part("M 220 396 Q 260 384 300 396 Q 318 412 304 428 Q 260 446 216 428 Q 202 412 220 396 Z "
           "M 232 404 Q 260 436 288 404 Q 260 398 232 404 Z", "#c9d0e0", sw=4, outline=line)
    boots(s, "#e8ebf4", top=872, cuff=o, sole="#7a8296")
    return s


@picture("BoyOutfit/1")
def pirate():
    """A pirate: a cream shirt, a brown waistcoat, a red sash, ragged navy trousers and tall boots."""
    c = "#fff1d6"
    v = "#a0673a"
    s = Svg(OUTFIT_FRAME)
    for side in "LR":
        s.part(sleeve_d(side, 0.86, 38, flare=6), c, outline="#c8b08a")
        s.part(cuff_d(side, 0.9, 36, 16), light(c, 0.3), sw=3, outline="#c8b08a")
    trousers = trousers_d(hem_y=862, hem_out=74, hem_in=6, waist_y=640)
    # ragged hems
    s.part(trousers, "#3a5aa8")
    s.shade(trousers, "#3a5aa8")
    for x0 in (186, 266):
        s.fill("M %s L %s L %s L %s L %s L %s Z" % (pts(x0, 852), pts(x0 + 14, 868), pts(x0 + 26, 852), pts(x0 + 40, 868),
                                                     pts(x0 + 54, 852), pts(x0 + 68, 864)), "#3a5aa8")
    shirt = torso_d(neck_hw=30, dip=34, hem_y=690, hem_hw=93, side_hw=92)
    s.part(shirt, c, outline="#c8b08a")
    s.shade(shirt, "#e8d8b8")
    s.line("M 246 430 L 274 440 M 244 446 L 276 456", "#a0673a", 3)
    for side in (-1, 1):
        s.part("M %s L %s L %s Q %s %s L %s Z" % (pts(260 + side * 40, 402), pts(260 + side * 94, 442), pts(260 + side * 92, 688),
                                                  pts(260 + side * 60, 700), pts(260 + side * 34, 690), pts(260 + side * 26, 500)), v)
        s.circle(260 + side * 32, 560, 5, "#ffd23f", stroke="#c99a1a", sw=2)
        s.circle(260 + side * 34, 610, 5, "#ffd23f", stroke="#c99a1a", sw=2)
    s.part(band_d(640, 674, 94, 93, 6), "#e8392f")
    s.part("M 300 660 Q 320 700 312 744 L 330 742 Q 340 700 316 656 Z", "#e8392f", sw=3.5)
    s.part("M 312 662 Q 334 702 336 730 L 350 724 Q 342 692 324 660 Z", "#e8392f", sw=3.5)
    boots(s, "#5a3a22", top=846, cuff="#8a5a33", sole="#2e1c10")
    return s


@picture("BoyOutfit/2")
def football_kit():
    """A football kit: a green shirt with a white stripe, white shorts, striped socks and orange boots."""
    g = "#2fbf5a"
    s = Svg(OUTFIT_FRAME)
    shorts = trousers_d(waist_y=640, hem_y=800, hip_hw=100, hem_out=102, hem_in=2, crotch_y=786)
    s.part(shorts, "#ffffff", outline="#a9b0c0")
    s.shade(shorts, "#d8dce8")
    s.line("M 166 700 L 164 792 M 354 700 L 356 792", g, 6)
    # striped socks
    def sock(s, m):
        d = "M 199 830 Q 226 824 254 830 L 252 930 Q 226 936 202 930 Z"
        s.part(m(d), "#ffffff", outline="#a9b0c0")
        for y in (842, 866, 890):
            s.part(m("M %s Q %s %s L %s Q %s %s Z" % (pts(199.5, y), pts(226, y - 5), pts(253.5, y), pts(253, y + 12),
                                                      pts(226, y + 7), pts(200, y + 12))), g, sw=2.5)
    both(s, sock)
    def boot(s, m):
        s.part(m(low_shoe_d(top=918)), "#ff8a3c")
        s.line(m("M 190 936 Q 214 930 246 940"), "#ffffff", 5)
        s.part(m(sole_d(962, 978, 172, 256)), "#3a3a48", sw=3)
        for x in (186, 206, 226, 246):
            s.circle(m.x(x), 981, 3.5, "#3a3a48")
    both(s, boot)
    sleeves(s, g, 0.32, half=36, flare=4)
    for side in "LR":
        s.part(cuff_d(side, 0.34, 38, 14), "#ffffff", sw=3)
    body = torso_d(neck_hw=30, dip=26, hem_y=660, hem_hw=93)
    s.part(body, g)
    s.group('<path d="M 80 500 L 440 500" stroke="#ffffff" stroke-width="26"/>', clip=s.clip(body))
    s.shade(body, g)
    s.line(body, dark(g), 4.5)
    top_light(s)
    s.part("M 230 400 L 260 450 L 290 400 L 300 402 L 260 466 L 220 402 Z", "#ffffff", sw=3)
    s.circle(314, 448, 16, "#ffffff", stroke="#3a3a48", sw=3)
    s.part("M 314 438 L 323 445 L 320 456 L 308 456 L 305 445 Z", "#3a3a48", sw=0, flat=True)
    return s


@picture("BoyOutfit/3")
def knight():
    """A knight: silver armour with round shoulder plates, a blue tunic with a golden star and metal boots."""
    m_ = "#c9d1dc"
    t = "#3f6fe0"
    s = Svg(OUTFIT_FRAME)
    for side in "LR":
        d = sleeve_d(side, 0.88, 35)
        s.part(d, "#aab4c4")
        rings = stroke_path(["M 80 %s L 440 %s" % (n(y), n(y)) for y in range(430, 640, 12)], "#8a94a8", 2.5, dash="6 5")
        s.group(rings, clip=s.clip(d))
        s.line(d, dark("#aab4c4"), 4.5)
        s.part(cuff_d(side, 0.93, 36, 26), m_)
    legs = trousers_d(hem_y=900, hem_out=68, hem_in=8)
    s.part(legs, "#aab4c4")
    s.shade(legs, "#aab4c4")
    for x in (221, 299):
        s.ellipse(x, 820, 24, 20, m_, stroke=dark(m_), sw=4)
        s.circle(x - 6, 814, 5, "#ffffff", op=0.7)
    boots(s, m_, top=876, sole="#6a7488")
    plate = torso_d(neck_hw=30, dip=16, hem_y=700, hem_hw=93, side_hw=92)
    s.part(plate, m_)
    s.shade(plate, m_)
    tunic = "M 214 440 L 306 440 L 314 720 Q 260 760 206 720 Z"
    s.part(tunic, t)
    s.shade(tunic, t)
    s.part(star_d(260, 560, 36), "#ffd23f", sw=3.5, outline="#c99a1a")
    s.line("M 214 452 L 306 452", "#ffd23f", 4)
    s.line("M 212 710 Q 260 746 308 710", "#ffd23f", 4)
    s.part(band_d(640, 662, 93, 93, 4), "#8a5a33", sw=3.5)
    s.part("M 248 636 L 272 636 L 272 666 L 248 666 Z", "#ffd23f", sw=3, outline="#c99a1a")
    for side in "LR":
        cx, cy = arm_point(side, 0.06, 0)
        sx = 1 if side == "L" else -1
        s.part("M %s C %s %s %s C %s %s %s Z" % (pts(cx + sx * 36, cy - 10), pts(cx + sx * 20, cy - 50), pts(cx - sx * 44, cy - 40),
                                               pts(cx - sx * 46, cy + 12), pts(cx - sx * 20, cy + 30), pts(cx + sx * 20, cy + 30),
                                               pts(cx + sx * 36, cy - 10)), m_)
        s.line("M %s Q %s %s" % (pts(cx - sx * 40, cy + 4), pts(cx - sx * 10, cy + 22), pts(cx + sx * 26, cy + 14)), dark(m_, 0.8), 3)
        s.circle(cx - sx * 10, cy - 22, 6, "#ffffff", op=0.7)
    s.line("M 186 470 Q 182 520 186 560", "#ffffff", 6, 0.6)
    return s


@picture("BoyOutfit/4")
def firefighter():
    """A firefighter: a red jacket and trousers with shining yellow bands, clips and black boots."""
    c = "#e8392f"
    y_ = "#ffd23f"
    s = Svg(OUTFIT_FRAME)
    for side in "LR":
        s.part(sleeve_d(side, 0.88, 37), c)
        for t in (0.5, 0.78):
            s.part(cuff_d(side, t, 38, 14), y_, sw=3, outline="#c99a1a")
        s.part(cuff_d(side, 0.93, 36, 16), dark(c, 0.8))
    legs = trousers_d(hem_y=900, hem_out=72, hem_in=7)
    s.part(legs, c)
    s.shade(legs, c)
    for y in (840, 862):
        s.line("M %s Q %s %s M %s Q %s %s" % (pts(190, y), pts(224, y + 4), pts(254, y), pts(266, y), pts(296, y + 4), pts(330, y)),
               y_, 9)
    boots(s, "#3a3a48", top=868, cuff=y_, sole="#22222c")
    jacket = torso_d(neck_hw=32, dip=16, hem_y=724, hem_hw=93, side_hw=92)
    s.part(jacket, c)
    s.shade(jacket, c)
    top_light(s)
    for y in (580, 690):
        s.group('<path d="M 80 %s L 440 %s" stroke="%s" stroke-width="16"/><path d="M 80 %s L 440 %s" stroke="#fff6b0" stroke-width="4"/>'
                % (n(y), n(y), y_, n(y), n(y)), clip=s.clip(jacket))
    s.line(jacket, dark(c), 4.5)
    s.line("M 260 432 L 260 724", dark(c, 0.6), 3.5)
    for y in (470, 520, 630):
        s.part("M 250 %s L 270 %s L 270 %s L 250 %s Z" % (n(y), n(y), n(y + 12), n(y + 12)), "#3a3a48", sw=2.5)
    s.part("M 226 398 Q 244 404 260 430 L 236 452 Q 220 428 214 404 Z", dark(c, 0.85), sw=3.5)
    s.part(mirror_d("M 226 398 Q 244 404 260 430 L 236 452 Q 220 428 214 404 Z"), dark(c, 0.8), sw=3.5)
    return s


@picture("BoyOutfit/5")
def superhero():
    """A superhero: a blue suit with a lightning badge, red shorts and boots and a yellow belt."""
    c = "#3f6fe0"
    r = "#ef3e4a"
    s = Svg(OUTFIT_FRAME)
    for side in "LR":
        s.part(sleeve_d(side, 0.88, 34), c)
        s.part(cuff_d(side, 0.93, 36, 30), r)
    d = suit_d(neck_hw=30, dip=14, hem_y=900, hem_out=66, hem_in=8)
    s.part(d, c)
    s.shade(d, c)
    top_light(s)
    brief = "M 167 650 L 353 650 C 355 700 359 740 358 772 Q 300 782 266 790 Q 260 784 254 790 Q 220 782 162 772 C 161 740 165 700 167 650 Z"
    s.part(brief, r)
    s.part(band_d(640, 666, 93, 93, 5), "#ffd23f", sw=4, outline="#c99a1a")
    s.part("M 246 636 L 274 636 L 274 670 L 246 670 Z", "#fff1a0", sw=3, outline="#c99a1a")
    s.circle(260, 510, 50, "#ffd23f", stroke="#c99a1a", sw=4)
    s.part("M 268 468 L 236 516 L 258 516 L 248 554 L 286 500 L 262 500 L 274 468 Z", r, sw=3)
    boots(s, r, top=842, cuff=dark(r, 0.85), sole=dark(r, 0.6))
    return s


# ---- girls ------------------------------------------------------------------------------------------

@picture("GirlOutfit/0")
def ballerina():
    """A ballerina: a pink leotard, a tutu, pale tights and satin slippers with ribbons."""
    c = "#ff8fc8"
    tights = "#ffd9ea"
    s = Svg(OUTFIT_FRAME)
    legs = trousers_d(waist_y=640, hem_y=940, hip_hw=96, hem_out=58, hem_in=10, hip_y=768, taper=0.05)
    s.part(legs, tights, outline="#d9a8c0")
    s.line("M 206 800 Q 202 860 206 920", "#ffffff", 6, 0.6)

    def slipper(s, m):
        s.part(m("M 178 944 Q 214 932 250 942 C 256 954 256 966 254 970 Q 254 978 244 978 L 186 978 "
                 "Q 174 978 174 966 C 174 956 175 950 178 944 Z"), c)
        s.line(m("M 204 944 L 244 912 M 248 944 L 206 912"), "#ff5fa2", 4)
        s.line(m("M 186 956 Q 190 950 198 948"), "#ffffff", 4, 0.6)
    both(s, slipper)
    for side in "LR":
        s.part(sleeve_d(side, 0.16, 34), c)
    body = torso_d(neck_hw=30, dip=22, hem_y=700, hem_hw=93, side_hw=92)
    s.part(body, c)
    s.shade(body, c)
    top_light(s)
    for hw, y, col in ((150, 752, light(c, 0.45)), (138, 738, light(c, 0.25)), (124, 722, light(c, 0.5))):
        d = "M %s C %s %s %s %s C %s %s %s Z" % (
            pts(260 + HANDS_HW, BELOW_HANDS - 40), pts(260 + HANDS_HW, BELOW_HANDS - 10), pts(260 + hw, y - 30), pts(260 + hw, y),
            scallops(y, hw, 10, 18), pts(260 - hw, y - 30), pts(260 - HANDS_HW, BELOW_HANDS - 10), pts(260 - HANDS_HW, BELOW_HANDS - 40))
        s.part(d, col, sw=3.5, outline=dark(c, 0.75))
        for j in range(-4, 5):
            s.line("M %s L %s" % (pts(260 + j * 18, BELOW_HANDS - 30), pts(260 + j * hw / 4.6, y + 4)), "#ffffff", 2.2, 0.5)
    s.part(band_d(652, 674, 93, 93, 5), "#ff5fa2", sw=3.5)
    bow(s, 260, 664, "#ffffff", 0.7)
    s.part("M 232 400 Q 260 446 288 400 L 294 402 Q 260 456 226 402 Z", light(c, 0.5), sw=3, outline=dark(c, 0.75))
    for x, y in ((228, 480), (292, 500), (246, 560), (300, 590), (214, 610)):
        s.circle(x, y, 3.5, "#ffffff", op=0.9)
    return s


@picture("GirlOutfit/1")
def mermaid():
    """A mermaid: a purple top with a shell, a pearl necklace and a scaly teal tail with a fin."""
    c = "#2ec4b6"
    p = "#9b6bf0"
    s = Svg(OUTFIT_FRAME)
    # The fin spreads over both feet; the tail stays wide enough to hide the legs down to it.
    fin = ("M 214 884 Q 170 920 148 984 Q 186 970 214 988 Q 240 968 260 956 Q 280 968 306 988 Q 334 970 372 984 "
           "Q 350 920 306 884 Z")
    s.part(fin, light(c, 0.25))
    for k in (-3, -2, -1, 1, 2, 3):
        s.line("M %s Q %s %s" % (pts(260 + k * 8, 900), pts(260 + k * 24, 930), pts(260 + k * 34, 972)), dark(c, 0.8), 2.5, 0.7)
    tail = ("M 170 640 L 350 640 C 352 670 353 690 353 700 C 356 740 362 780 358 820 C 354 850 330 870 328 896 "
            "Q 260 912 192 896 C 190 870 166 850 162 820 C 158 780 164 740 167 700 C 167 690 168 670 170 640 Z")
    s.part(tail, c)
    scales = stroke_path(["M %s q 10 14 20 0" % pts(x + (10 if (y // 18) % 2 else 0), y)
                          for y in range(660, 910, 18) for x in range(150, 370, 20)], light(c, 0.5), 3, 0.7)
    s.group(scales, clip=s.clip(tail))
    s.shade(tail, c)
    s.line(tail, dark(c), 4.5)
    s.part("M 190 884 Q 260 904 330 884 L 330 900 Q 260 922 190 900 Z", dark(c, 0.85), sw=3.5)
    s.line("M 186 700 Q 180 780 194 850", "#ffffff", 6, 0.5)
    for side in "LR":
        s.part(sleeve_d(side, 0.2, 34, flare=4), p)
    top = torso_d(neck_hw=30, dip=20, hem_y=660, hem_hw=93, side_hw=92)
    s.part(top, p)
    s.shade(top, p)
    top_light(s)
    s.part("M 166 652 " + " ".join("Q %s %s" % (pts(176 + j * 23.25, 674), pts(189 + j * 23.25, 652)) for j in range(8))
           + " L 354 640 Q 260 656 166 640 Z", light(p, 0.2), sw=3.5)
    shell = "M 260 580 L 226 530 Q 230 500 260 494 Q 290 500 294 530 Z"
    s.part(shell, "#ffb3c8", sw=3.5)
    for k in (-2, -1, 0, 1, 2):
        s.line("M 260 580 L %s" % pts(260 + k * 14, 498 + abs(k) * 4), dark("#ffb3c8", 0.75), 2.5)
    for k in range(9):  # a string of pearls
        a = math.radians(20 + k * 17.5)
        s.circle(260 + 40 * math.cos(a), 404 + 26 * math.sin(a), 6, "#ffffff", stroke="#c8c0d8", sw=2)
    return s


@picture("GirlOutfit/2")
def super_girl():
    """A superhero girl: a purple suit, a pink skirt, a yellow star, a belt and pink boots."""
    c = "#8e5cf0"
    k_ = "#ff5fa2"
    s = Svg(OUTFIT_FRAME)
    for side in "LR":
        s.part(sleeve_d(side, 0.88, 34), c)
        s.part(cuff_d(side, 0.93, 36, 28), k_)
    d = suit_d(neck_hw=30, dip=14, hem_y=900, hem_out=64, hem_in=8)
    s.part(d, c)
    s.shade(d, c)
    top_light(s)
    sk = skirt_d(waist_y=650, waist_hw=93, hem_y=780, hem_hw=126, hem_curve=8)
    s.part(sk, k_)
    s.shade(sk, k_)
    s.line("M 136 770 Q 260 790 384 770", "#ffffff", 3, 0.8, dash="8 6")
    s.part(band_d(640, 664, 93, 93, 5), "#ffd23f", sw=4, outline="#c99a1a")
    s.circle(260, 654, 13, "#ffffff", stroke="#c99a1a", sw=3)
    s.part(star_d(260, 520, 48), "#ffd23f", sw=4, outline="#c99a1a")
    s.fill(star_d(252, 512, 18), "#ffffff", 0.55)
    boots(s, k_, top=846, cuff=light(k_, 0.3), sole=dark(k_, 0.6))
    return s


@picture("GirlOutfit/3")
def winter_coat():
    """A red winter coat with white fluffy trim and toggles, navy leggings and fluffy white boots."""
    c = "#ef3e4a"
    fur = "#fbf7fb"
    s = Svg(OUTFIT_FRAME)
    legs = trousers_d(waist_y=700, hem_y=900, hip_hw=96, hem_out=60, hem_in=8, hip_y=772, taper=0.05)
    s.part(legs, "#3a4a8a")
    boots(s, fur, top=864, cuff=None, sole="#c8b8c8", shine=False)
    for side in (-1, 1):
        s.part("M %s " % pts(260 + side * 66, 864) + " ".join(
            "Q %s %s" % (pts(260 + side * (66 - 9 * j - 4.5), 852 + (6 if j % 2 else -2)), pts(260 + side * (66 - 9 * (j + 1)), 864))
            for j in range(7)) + " L %s L %s Z" % (pts(260 + side * 3, 884), pts(260 + side * 66, 884)), fur, sw=3.5, outline="#c8b8c8")
    for side in "LR":
        s.part(sleeve_d(side, 0.86, 38), c)
        s.part(cuff_d(side, 0.93, 38, 24), fur, outline="#c8b8c8")
    coat = dress_d(neck_hw=30, dip=14, waist_y=610, hem_y=806, hem_hw=118, hem_curve=8)
    s.part(coat, c)
    s.shade(coat, c)
    top_light(s)
    s.part("M 142 790 Q 260 826 378 790 L 378 812 Q 260 846 142 812 Z", fur, sw=4, outline="#c8b8c8")
    s.line("M 260 440 L 260 808", dark(c, 0.6), 3.5)
    for y in (480, 540, 600, 660):
        s.part("M %s L %s Q %s %s L %s Q %s %s Z" % (pts(248, y - 5), pts(272, y - 5), pts(278, y), pts(272, y + 5), pts(248, y + 5),
                                                     pts(242, y), pts(248, y - 5)), "#ffd9a0", sw=2.5, outline="#b08050")
    s.part("M 212 394 Q 260 372 308 394 Q 326 416 304 438 Q 260 456 216 438 Q 194 416 212 394 Z "
           "M 232 404 Q 260 436 288 404 Q 260 398 232 404 Z", fur, sw=4, outline="#c8b8c8")
    for x, y in ((206, 420), (230, 434), (290, 434), (314, 420)):
        s.circle(x, y, 5, "#e8dce8")
    return s


@picture("GirlOutfit/4")
def overalls():
    """Denim dungarees with a heart on the bib, over a yellow striped top, and red trainers."""
    c = "#4a8fe0"
    y_ = "#ffd23f"
    s = Svg(OUTFIT_FRAME)
    stripes = stroke_path(["M 80 %s L 440 %s" % (n(y), n(y)) for y in range(430, 700, 30)], "#ffffff", 12)
    for side in "LR":
        d = sleeve_d(side, 0.3, 35, flare=3)
        s.part(d, y_)
        s.group(stripes, clip=s.clip(d))
        s.line(d, dark(y_), 4.5)
    top = torso_d(neck_hw=30, dip=20, hem_y=660, hem_hw=93)
    s.part(top, y_)
    s.group(stripes, clip=s.clip(top))
    s.line(top, dark(y_), 4.5)
    sneakers(s, "#f0414e")
    legs = ("M 200 520 L 320 520 L 322 610 L 352 630 C 353 660 353 690 353 700 C 356 740 359 760 359 772 "
            "C 359 820 334 850 332 890 Q 332 898 324 898 L 274 898 Q 268 898 268 890 L 262 798 Q 260 790 258 798 L 252 890 "
            "Q 252 898 246 898 L 196 898 Q 188 898 188 890 C 186 850 161 820 161 772 C 161 760 164 740 167 700 "
            "C 167 690 167 660 168 630 L 198 610 Z")
    s.part(legs, c)
    s.shade(legs, c)
    for side in (-1, 1):
        s.part("M %s L %s L %s L %s Z" % (pts(260 + side * 44, 524), pts(260 + side * 72, 402), pts(260 + side * 92, 410),
                                          pts(260 + side * 58, 528)), c, sw=3.5)
        s.circle(260 + side * 48, 534, 8, "#ffd23f", stroke="#c99a1a", sw=2.5)
    for x0, x1 in ((190, 254), (266, 330)):
        s.part("M %s L %s L %s L %s Z" % (pts(x0 - 2, 868), pts(x1 + 1, 868), pts(x1 + 1, 899), pts(x0 - 2, 899)), light(c, 0.3), sw=4)
    s.line("M 210 532 L 310 532 L 312 604 L 208 604 Z", "#ffb347", 2.5, dash="7 5")
    s.part(heart_d(260, 568, 18), "#ff5fa2", sw=3, outline=dark("#ff5fa2"))
    s.line("M 186 660 Q 180 760 196 860", "#ffffff", 6, 0.45)
    return s


@picture("GirlOutfit/5")
def bee():
    """A bumblebee: a yellow and black striped tunic with a flower, black leggings and yellow shoes."""
    y_ = "#ffcf2e"
    b = "#3a3340"
    s = Svg(OUTFIT_FRAME)
    legs = trousers_d(waist_y=700, hem_y=930, hip_hw=96, hem_out=60, hem_in=8, hip_y=772, taper=0.05)
    s.part(legs, b, outline="#1e1a22")
    s.line("M 206 800 Q 202 860 206 920", "#ffffff", 5, 0.25)

    def shoe(s, m):
        s.part(m(low_shoe_d(top=930)), y_)
        s.part(m(sole_d(962, 978, 172, 256)), b, sw=3)
        s.part(m("M 204 944 Q 214 934 224 944 Q 214 954 204 944 Z"), "#ffffff", sw=2, outline="#c8c8d0")
    both(s, shoe)
    for side in "LR":
        s.part(sleeve_d(side, 0.3, 36, flare=4), b, outline="#1e1a22")
    tunic = dress_d(neck_hw=30, dip=18, waist_y=620, hem_y=790, hem_hw=116, hem_curve=10)
    s.part(tunic, y_)
    s.group("".join('<path d="M 80 %s Q 260 %s 440 %s" stroke="%s" stroke-width="30" fill="none"/>' % (n(y), n(y + 16), n(y), b)
                    for y in (500, 590, 680, 770)), clip=s.clip(tunic))
    s.shade(tunic, y_)
    s.line(tunic, dark(y_, 0.55), 4.5)
    s.part("M 228 400 Q 260 440 292 400 L 300 402 Q 260 454 220 402 Z", "#ffffff", sw=3, outline="#c8c8d0")
    for k in range(5):
        a = math.radians(k * 72 - 90)
        s.circle(308 + 14 * math.cos(a), 456 + 14 * math.sin(a), 11, "#ffffff", stroke="#d0c8d8", sw=2.5)
    s.circle(308, 456, 8, "#ff9a3c", stroke="#c9701c", sw=2.5)
    s.line("M 184 470 Q 180 520 184 560", "#ffffff", 6, 0.5)
    return s
