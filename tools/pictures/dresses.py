"""The catalogue's six dresses: each covers the top and the trousers, from the neck to below the knees."""

import math

from svgkit import Svg, fill_path, dot_d, dark, light, n, pts, picture, cuff_d, arm_point, dress_d, \
    DRESS_FRAME, HANDS_HW, BELOW_HANDS
from tops import sleeves, star_d, heart_d


def puff_sleeves(s, c, trim="#ffffff"):
    """Round puffed sleeves over the shoulders, gathered at the top of the arm."""
    for side in "LR":
        sx = 1 if side == "L" else -1
        cx, cy = arm_point(side, 0.14, 0)
        s.part("M %s C %s %s %s Q %s %s C %s %s %s Z" % (
            pts(cx + sx * 34, cy - 34), pts(cx - sx * 30, cy - 58), pts(cx - sx * 64, cy - 8), pts(cx - sx * 44, cy + 30),
            pts(cx - sx * 8, cy + 50), pts(cx + sx * 26, cy + 40),
            pts(cx + sx * 40, cy + 30), pts(cx + sx * 46, cy - 10), pts(cx + sx * 34, cy - 34)), c)
        s.line("M %s Q %s %s" % (pts(cx - sx * 38, cy + 26), pts(cx - sx * 8, cy + 44), pts(cx + sx * 24, cy + 34)),
               trim, 6)
        s.line("M %s Q %s %s" % (pts(cx - sx * 20, cy - 32), pts(cx - sx * 10, cy), pts(cx - sx * 16, cy + 30)),
               dark(c, 0.8), 2.5, 0.6)
    a = arm_point("L", 0.1, 30)
    s.line("M %s Q %s %s" % (pts(a[0] + 6, a[1] - 26), pts(a[0] - 14, a[1] - 12), pts(a[0] - 16, a[1] + 14)),
           "#ffffff", 6, 0.55)


def scallops(y, hw, k, depth=16, right_to_left=True):
    """A scalloped edge across the skirt at height y."""
    out = ""
    for j in range(k):
        x0 = 260 + hw - j * 2 * hw / k if right_to_left else 260 - hw + j * 2 * hw / k
        x1 = x0 - 2 * hw / k if right_to_left else x0 + 2 * hw / k
        out += " Q %s %s" % (pts((x0 + x1) / 2, y + depth), pts(x1, y))
    return out


def skirt_light(s, x0=178, y0=640, y1=820):
    s.line("M %s Q %s %s" % (pts(x0, y0), pts(x0 - 14, (y0 + y1) / 2), pts(x0 - 40, y1)), "#ffffff", 7, 0.45)


def bow(s, x, y, c, size=1.0):
    k = size
    s.part("M %s C %s %s %s C %s %s %s Z" % (pts(x, y), pts(x - 30 * k, y - 26 * k), pts(x - 40 * k, y + 20 * k), pts(x, y),
                                            pts(x + 40 * k, y + 20 * k), pts(x + 30 * k, y - 26 * k), pts(x, y)), c, sw=3.5)
    s.part("M %s L %s L %s Z M %s L %s L %s Z" % (pts(x - 4 * k, y + 4 * k), pts(x - 18 * k, y + 40 * k), pts(x - 4 * k, y + 36 * k),
                                                  pts(x + 4 * k, y + 4 * k), pts(x + 18 * k, y + 40 * k), pts(x + 4 * k, y + 36 * k)),
           c, sw=3)
    s.circle(x, y, 8 * k, dark(c, 0.85), stroke=dark(c), sw=3)


@picture("Dresses/0")
def princess_dress():
    """A pink party dress with puffed sleeves, a bow and a ruffled hem."""
    c = "#ff7eb6"
    s = Svg(DRESS_FRAME)
    puff_sleeves(s, c)
    d = dress_d(neck_hw=30, dip=20, waist_y=590, hem_y=836, hem_hw=152)
    s.part(d, c)
    s.shade(d, c)
    s.fill("M 244 600 L 276 600 L 336 846 Q 260 868 184 846 Z", light(c, 0.4), 0.8)
    for x, y in (((260, 650), (244, 710), (278, 712), (226, 780), (262, 772), (298, 782))):
        s.circle(x, y, 5, "#ffd23f", stroke="#d9a21c", sw=2)
    s.part("M %s L %s Q %s %s%s Q %s %s Z" % (pts(260 - 148, 812), pts(260 + 148, 812), pts(260 + 156, 824), pts(260 + 154, 834),
                                             scallops(834, 154, 10, 22), pts(260 - 156, 824), pts(260 - 148, 812)),
           light(c, 0.55), sw=3.5, outline=dark(c, 0.78))
    s.line("M 108 816 Q 260 840 412 816", dark(c, 0.8), 2.5, 0.7, dash="8 6")
    s.part("M 170 584 Q 260 598 350 584 L 351 606 Q 260 620 169 606 Z", "#ffffff", sw=3.5, outline="#d9a8c0")
    bow(s, 260, 596, "#ffd23f")
    s.part("M 234 400 Q 260 440 286 400 L 292 402 Q 260 452 228 402 Z", "#ffffff", sw=3, outline="#d9a8c0")
    skirt_light(s, 182, 630, 810)
    s.line("M 186 470 Q 182 520 186 560", "#ffffff", 6, 0.5)
    return s


@picture("Dresses/1")
def sundress():
    """A sunny yellow sundress with wide straps and white daisies."""
    c = "#ffd23f"
    s = Svg(DRESS_FRAME)
    d = dress_d(neck_hw=28, dip=16, sleeveless=True, strap=68, waist_y=594, hem_y=830, hem_hw=136)
    s.part(d, c)
    spots = ((196, 680), (300, 650), (236, 740), (332, 728), (170, 780), (278, 800), (360, 800), (214, 630), (150, 730))
    petals = [dot_d(x + 9 * math.cos(math.radians(k * 72 - 90)), y + 9 * math.sin(math.radians(k * 72 - 90)), 7.5)
              for x, y in spots for k in range(5)]
    flowers = fill_path(petals, "#ffffff") + fill_path([dot_d(x, y, 5) for x, y in spots], "#ff9a3c")
    s.group(flowers, clip=s.clip(d))
    s.shade(d, c)
    s.line(d, dark(c), 4.5)
    s.part("M 170 586 Q 260 600 350 586 L 351 604 Q 260 618 169 604 Z", "#ff9a3c", sw=3.5)
    wave = "M 126 816 " + " ".join("Q %s %s" % (pts(133 + j * 14, 808 + (0 if j % 2 else 16)), pts(140 + j * 14, 816 + (2 if 6 < j < 13 else 0)))
                                  for j in range(19))
    s.line(wave, "#ffffff", 4)
    for x in (212, 308):
        s.circle(x, 414, 6, "#ffffff", stroke=dark(c, 0.7), sw=2.5)
    s.line("M 184 470 Q 180 520 184 570", "#ffffff", 6, 0.5)
    skirt_light(s, 180, 630, 800)
    return s


@picture("Dresses/2")
def sailor_dress():
    """A sky-blue sailor dress with a white square collar, a red tie and a pleated skirt."""
    c = "#3fa7f5"
    s = Svg(DRESS_FRAME)
    sleeves(s, c, 0.3, half=35, flare=3)
    for side in "LR":
        s.part(cuff_d(side, 0.33, 37, 14), "#ffffff", sw=3.5)
    d = dress_d(neck_hw=30, dip=22, waist_y=596, hem_y=838, hem_hw=140)
    s.part(d, c)
    for j in range(-5, 6):
        x0 = 260 + j * 17
        x1 = 260 + j * 25.5
        s.line("M %s L %s" % (pts(x0, 612), pts(x1, 846)), dark(c, 0.8), 2.8, 0.6)
    s.shade(d, c)
    s.line(d, dark(c), 4.5)
    for y in (808, 822):
        s.line("M %s Q 260 %s %s" % (pts(124, y - 6), n(y + 18), pts(396, y - 6)), "#ffffff", 5)
    s.part("M 170 590 Q 260 604 350 590 L 351 606 Q 260 620 169 606 Z", "#ffffff", sw=3.5, outline="#b8c8d8")
    collar = "M 226 398 L 174 404 Q 166 440 172 476 Q 220 470 260 496 Q 300 470 348 476 Q 354 440 346 404 L 294 398 Q 260 470 226 398 Z"
    s.part(collar, "#ffffff", sw=4, outline="#a8b8cc")
    s.line("M 182 412 Q 178 440 182 466 Q 222 462 260 484 Q 298 462 338 466 Q 342 440 338 412", "#3fa7f5", 3)
    s.part("M 248 474 L 272 474 L 282 530 L 260 518 L 238 530 Z", "#ff4d5a", sw=3)
    s.part("M 244 462 L 276 462 L 270 482 L 250 482 Z", "#ff4d5a", sw=3)
    skirt_light(s, 182, 640, 810)
    return s


@picture("Dresses/3")
def party_dress():
    """A purple party dress with a tulle skirt, stars and a silver sash."""
    c = "#9b5cf0"
    s = Svg(DRESS_FRAME)
    d = dress_d(neck_hw=28, dip=14, sleeveless=True, strap=70, waist_y=590, hem_y=846, hem_hw=154, hem_curve=14)
    s.part(d, c)
    s.shade(d, c)
    tulle = "M 260 604 L %s C %s %s %s%s C %s %s %s Z" % (
        pts(260 + HANDS_HW - 3, BELOW_HANDS - 20), pts(260 + HANDS_HW + 10, 760), pts(260 + 146, 820), pts(260 + 146, 840),
        scallops(840, 146, 8, 18), pts(260 - 146, 820), pts(260 - HANDS_HW - 10, 760), pts(260 - HANDS_HW + 3, BELOW_HANDS - 20))
    s.part(tulle, light(c, 0.55), sw=3, outline=dark(c, 0.82))
    for x, y, r in ((206, 700, 12), (300, 690, 10), (250, 770, 14), (330, 790, 11), (176, 800, 10), (270, 640, 9), (222, 630, 7)):
        s.part(star_d(x, y, r), "#fff27a", sw=2, outline="#d9b83a")
    s.part("M 168 582 Q 260 596 352 582 L 353 606 Q 260 622 167 606 Z", "#dfe3ef", sw=3.5, outline="#9aa0b8")
    s.part(star_d(306, 596, 17), "#fff27a", sw=3, outline="#d9b83a")
    for x, y in ((224, 470), (294, 500), (250, 540), (204, 530), (316, 452)):
        s.circle(x, y, 3.5, "#ffffff", op=0.85)
    s.line("M 186 470 Q 182 520 186 566", "#ffffff", 6, 0.5)
    return s


@picture("Dresses/4")
def pinafore():
    """A mint pinafore with a heart pocket, over a white blouse with a round collar."""
    c = "#4fd1b0"
    w = "#ffffff"
    s = Svg(DRESS_FRAME)
    puff_sleeves(s, "#f6f6fa", trim="#4fd1b0")
    blouse = dress_d(neck_hw=28, dip=20, waist_y=596, hem_y=838, hem_hw=138)
    s.part(blouse, "#f6f6fa", outline="#b8b8c6")
    s.shade(blouse, "#e8e8f0")
    pin = ("M 206 470 L 314 470 L 320 596 C 353 610 353 660 353 700 C 353 740 392 800 398 830 Q 400 840 386 840 "
           "Q 260 866 134 840 Q 120 840 122 830 C 128 800 167 740 167 700 C 167 660 167 610 200 596 Z")
    s.part(pin, c)
    s.shade(pin, c)
    for side in (-1, 1):
        s.part("M %s L %s L %s L %s Z" % (pts(260 + side * 50, 474), pts(260 + side * 72, 402), pts(260 + side * 90, 408),
                                          pts(260 + side * 60, 476)), c, sw=3.5)
        s.circle(260 + side * 52, 484, 7, "#ffd23f", stroke="#c99a1a", sw=2.5)
    s.line("M 212 480 L 308 480 L 312 588 L 208 588 Z", dark(c, 0.75), 2.5, 0.8, dash="8 6")
    s.part(heart_d(260, 530, 22), "#ff7eb6", sw=3, outline=dark("#ff7eb6"))
    s.line("M 136 826 Q 260 852 384 826", "#ffffff", 3, 0.8, dash="9 6")
    s.part("M 260 430 Q 228 446 212 426 Q 206 406 222 398 Q 240 414 260 420 Z", w, sw=3.5, outline="#b8b8c6")
    s.part("M 260 430 Q 292 446 308 426 Q 314 406 298 398 Q 280 414 260 420 Z", "#f5f5fa", sw=3.5, outline="#b8b8c6")
    skirt_light(s, 186, 640, 810)
    return s


@picture("Dresses/5")
def rainbow_dress():
    """A coral dress with short sleeves and rainbow stripes round the skirt."""
    c = "#ff7b5a"
    s = Svg(DRESS_FRAME)
    sleeves(s, c, 0.28, half=35, flare=4)
    d = dress_d(neck_hw=30, dip=22, waist_y=596, hem_y=840, hem_hw=146, hem_curve=12)
    s.part(d, c)
    bands = "".join('<path d="M 80 %s Q 260 %s 440 %s" stroke="%s" stroke-width="13" fill="none"/>' % (n(y), n(y + 26), n(y), col)
                    for y, col in ((742, "#ff4d5a"), (756, "#ffb13c"), (770, "#ffe45c"), (784, "#5fd36a"),
                                   (798, "#3fa7f5"), (812, "#9b6bf0")))
    s.group(bands, clip=s.clip(d))
    s.shade(d, c)
    s.line(d, dark(c), 4.5)
    s.part("M 226 400 Q 260 446 294 400 L 302 402 Q 260 460 218 402 Z", "#ffffff", sw=3, outline=dark(c, 0.75))
    s.part(heart_d(214, 480, 12), "#ffffff", sw=2.5, outline=dark(c, 0.7))
    s.line("M 186 470 Q 182 520 186 566", "#ffffff", 6, 0.5)
    skirt_light(s, 182, 630, 730)
    return s
