"""The dress-up screen's controls: the category buttons' backgrounds and icons and the picker arrows (sprites of
the atlas "UI"), and the pictures of the remove-hat and remove-shoes buttons, the item cell's card and the
marker on the dresses and outfits category cells. Buttons follow the look of the game's other round buttons:
a sewing-button face with a stitched ring, a gloss on the top left and a soft shadow under it."""

import math

from svgkit import Svg, dark, light, n, pts, sprite, picture
from tops import star_d


def round_button(s, c, cx, cy, r):
    """A round button face of radius r centred at (cx, cy), its shadow and its rim."""
    s.ellipse(cx, cy + r * 0.93, r * 0.92, r * 0.16, "#3a2030", op=0.1)
    s.ellipse(cx, cy + r * 0.91, r * 0.78, r * 0.11, "#3a2030", op=0.1)
    s.circle(cx, cy, r, dark(c, 0.82), stroke=dark(c, 0.68), sw=r * 0.043)
    face = s.radial(light(c, 0.45), c, cx=0.38, cy=0.32, r=0.75)
    s.circle(cx, cy - r * 0.07, r, face, stroke=dark(c, 0.68), sw=r * 0.043)
    s.raw('<circle cx="%s" cy="%s" r="%s" fill="none" stroke="#ffffff" stroke-width="%s" stroke-dasharray="%s %s" '
          'stroke-linecap="round" stroke-opacity="0.55"/>' % (n(cx), n(cy - r * 0.07), n(r * 0.84), n(r * 0.029),
                                                             n(r * 0.083), n(r * 0.067)))
    gloss = s._id("l")
    s.defs.append('<linearGradient id="%s" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffffff" '
                  'stop-opacity="0.75"/><stop offset="1" stop-color="#ffffff" stop-opacity="0"/></linearGradient>' % gloss)
    s.raw('<ellipse cx="0" cy="0" rx="%s" ry="%s" fill="url(#%s)" transform="translate(%s %s) rotate(-28)"/>'
          % (n(r * 0.5), n(r * 0.26), gloss, n(cx - r * 0.33), n(cy - r * 0.57)))
    s.circle(cx - r * 0.68, cy - r * 0.27, r * 0.06, "#ffffff", op=0.6)


# ---- category buttons ---------------------------------------------------------------------------

@sprite("buttonpink")
def button_pink():
    s = Svg((0, 0, 200, 200))
    round_button(s, "#ff8fbf", 100, 100, 84)
    return s


@sprite("buttongreen")
def button_green():
    s = Svg((0, 0, 200, 200))
    round_button(s, "#5cc96a", 100, 100, 84)
    return s


# ---- category icons: drawn on 140 x 140, 100 x 100 on screen, bold outlines so that they read at a glance

ICON = ((0, 0, 140, 140), (100, 100))

def icon(s, d, c, sw=6):
    """A shape of an icon with a soft drop shadow and a bold darker outline."""
    s.raw('<path d="%s" fill="#3a2030" fill-opacity="0.16" transform="translate(4 5)"/>' % d)
    s.part(d, c, sw=sw)


def gloss_line(s, d, w=6, op=0.7):
    s.line(d, "#ffffff", w, op)


@sprite("ShirtsIcon")
def icon_shirts():
    s = Svg(*ICON)
    d = ("M 52 22 Q 70 36 88 22 L 110 30 Q 118 32 122 38 L 134 56 Q 136 61 132 64 L 118 72 Q 113 75 110 70 L 106 64 "
         "L 107 114 Q 107 121 100 121.5 Q 70 124 40 121.5 Q 33 121 33 114 L 34 64 L 30 70 Q 27 75 22 72 L 8 64 "
         "Q 4 61 6 56 L 18 38 Q 22 32 30 30 Z")
    icon(s, d, "#ff5a5f")
    s.part("M 52 22 Q 70 36 88 22 L 94 24 Q 70 46 46 24 Z", "#ffffff", sw=3, outline=dark("#ff5a5f", 0.75))
    s.part(star_d(70, 74, 20), "#ffd23f", sw=3, outline="#c99a1a")
    gloss_line(s, "M 42 56 L 42 100")
    return s


@sprite("BoyPant0")
def icon_boy_pants():
    c = "#3d7fd9"
    s = Svg(*ICON)
    d = ("M 34 26 L 106 26 Q 113 56 112 80 L 110 124 Q 110 130 104 130 L 80 130 Q 75 130 75 124 L 72 74 Q 70 68 68 74 "
         "L 65 124 Q 65 130 60 130 L 36 130 Q 30 130 30 124 L 28 80 Q 27 56 34 26 Z")
    icon(s, d, c)
    s.part("M 32 14 L 108 14 L 108 30 L 32 30 Z", "#a0673a", sw=4)
    s.part("M 63 11 L 77 11 L 77 33 L 63 33 Z", "#ffd23f", sw=3, outline="#c99a1a")
    s.line("M 36 44 Q 52 48 56 32 M 104 44 Q 88 48 84 32", "#ffb347", 3, dash="5 4")
    s.part("M 31 114 L 65.5 114 L 65 130 L 31 130 Z", light(c, 0.3), sw=4)
    s.part("M 74.5 114 L 109.5 114 L 109 130 L 75 130 Z", light(c, 0.3), sw=4)
    gloss_line(s, "M 38 48 Q 36 76 38 104")
    return s


@sprite("GirlPant0")
def icon_girl_pants():
    """The mint flared trousers with flowers at the hems."""
    c = "#5fd3b5"
    s = Svg(*ICON)
    d = ("M 38 26 L 102 26 Q 106 60 106 72 Q 110 100 124 124 Q 126 130 118 130 L 80 130 Q 75 130 75 125 L 72 76 "
         "Q 70 70 68 76 L 65 125 Q 65 130 60 130 L 22 130 Q 14 130 16 124 Q 30 100 34 72 Q 34 60 38 26 Z")
    icon(s, d, c)
    s.part("M 36 14 L 104 14 L 104 30 L 36 30 Z", dark(c, 0.85), sw=4)
    for x, y, col in ((34, 116, "#ff8fc8"), (54, 112, "#ffd23f"), (88, 112, "#ff8fc8"), (108, 116, "#ffd23f")):
        for k in range(5):
            a = math.radians(k * 72 - 90)
            s.circle(x + 5 * math.cos(a), y + 5 * math.sin(a), 4.2, col, stroke=dark(col), sw=1.5)
        s.circle(x, y, 3, "#ffffff")
    gloss_line(s, "M 42 44 Q 40 70 34 96")
    return s


@sprite("ShoesIcon")
def icon_shoes():
    c = "#f0414e"
    s = Svg(*ICON)
    for dx in (0, 62):
        d = ("M %s Q %s %s L %s Q %s %s L %s Q %s %s L %s Z" % (
            pts(14 + dx, 58), pts(36 + dx, 48), pts(60 + dx, 58), pts(64 + dx, 104), pts(64 + dx, 112), pts(56 + dx, 112),
            pts(18 + dx, 112), pts(10 + dx, 112), pts(10 + dx, 104), pts(14 + dx, 58)))
        icon(s, d, c, 5)
        s.part("M %s Q %s %s Q %s %s Z" % (pts(11 + dx, 96), pts(12 + dx, 74), pts(36 + dx, 74), pts(62 + dx, 74), pts(63 + dx, 96)),
               "#ffffff", sw=3, outline="#b8b8c4")
        s.part("M %s L %s L %s L %s Z" % (pts(11 + dx, 100), pts(63 + dx, 100), pts(63 + dx, 114), pts(11 + dx, 114)), "#ffffff", sw=3.5,
               outline="#a9a9b6")
        for y in (60, 68):
            s.line("M %s L %s M %s L %s" % (pts(28 + dx, y), pts(46 + dx, y + 5), pts(46 + dx, y), pts(28 + dx, y + 5)), "#ffffff", 3)
        gloss_line(s, "M %s Q %s %s" % (pts(18 + dx, 66), pts(16 + dx, 76), pts(18 + dx, 86)), 4, 0.6)
    return s


@sprite("HatsIcon")
def icon_hats():
    c = "#f2c66d"
    s = Svg(*ICON)
    s.raw('<ellipse cx="74" cy="95" rx="64" ry="17" fill="#3a2030" fill-opacity="0.16"/>')
    s.ellipse(70, 90, 64, 17, s.grad(c, "v"), stroke=dark(c), sw=5)
    crown = "M 26 90 C 24 52 42 30 70 30 C 98 30 116 52 114 90 Q 70 100 26 90 Z"
    s.part(crown, c, sw=5)
    s.part("M 27 74 Q 70 84 113 74 L 114 90 Q 70 100 26 90 Z", "#ff6fa5", sw=4)
    for k in range(5):
        a = math.radians(k * 72 - 90)
        s.circle(94 + 7 * math.cos(a), 82 + 7 * math.sin(a), 6, "#ffffff", stroke="#d6c6d0", sw=2)
    s.circle(94, 82, 4, "#ffd23f")
    gloss_line(s, "M 40 60 Q 46 44 62 38")
    return s


@sprite("DressesIcon")
def icon_dresses():
    c = "#ff7eb6"
    s = Svg(*ICON)
    d = ("M 56 14 Q 70 24 84 14 L 96 18 Q 92 40 88 56 Q 112 96 124 118 Q 70 134 16 118 Q 28 96 52 56 Q 48 40 44 18 Z")
    icon(s, d, c)
    s.part("M 36 26 Q 28 20 22 30 Q 20 42 32 46 L 44 40 Z", c, sw=4)
    s.part("M 104 26 Q 112 20 118 30 Q 120 42 108 46 L 96 40 Z", c, sw=4)
    s.part("M 50 52 Q 70 58 90 52 L 90 62 Q 70 68 50 62 Z", "#ffffff", sw=3, outline="#d9a8c0")
    s.part("M 70 57 C 58 46 52 66 70 57 C 88 66 82 46 70 57 Z", "#ffd23f", sw=2.5)
    s.line("M 22 112 Q 70 126 118 112", "#ffffff", 4, 0.8, dash="7 5")
    gloss_line(s, "M 46 76 Q 38 92 32 106")
    return s


@sprite("outfitsBoy")
def icon_outfits_boy():
    """A little space suit: the boys' outfits."""
    c = "#f2f4fa"
    o = "#ff8a3c"
    s = Svg(*ICON)
    d = ("M 50 14 Q 70 26 90 14 L 112 22 Q 122 26 124 36 L 130 76 Q 131 82 124 83 L 112 84 L 108 60 L 106 84 "
         "L 104 124 Q 104 130 98 130 L 78 130 Q 73 130 73 124 L 71 92 Q 70 88 69 92 L 67 124 Q 67 130 62 130 L 42 130 "
         "Q 36 130 36 124 L 34 84 L 32 60 L 28 84 L 16 83 Q 9 82 10 76 L 16 36 Q 18 26 28 22 Z")
    icon(s, d, c)
    s.raw('<path d="%s" fill="none" stroke="#9aa2b8" stroke-width="6" stroke-linejoin="round"/>' % d)
    s.part("M 35 80 L 105 80 L 105 90 L 35 90 Z", o, sw=3)
    s.part("M 12 72 L 30 74 L 29 84 L 11 82 Z", o, sw=3)
    s.part("M 128 72 L 110 74 L 111 84 L 129 82 Z", o, sw=3)
    s.part("M 52 36 L 88 36 L 88 62 L 52 62 Z", "#dfe3ee", sw=3, outline="#9aa2b8")
    for x, col in ((60, "#ff4d5a"), (70, "#ffd23f"), (80, "#4fd18b")):
        s.circle(x, 46, 4, col, stroke=dark(col), sw=1.5)
    s.part("M 56 52 L 84 52 L 84 58 L 56 58 Z", "#3f6fe0", sw=1.5)
    s.part("M 37 118 L 67 118 L 67 132 L 37 132 Z", o, sw=3)
    s.part("M 73 118 L 103 118 L 103 132 L 73 132 Z", o, sw=3)
    return s


@sprite("outfitsGirl")
def icon_outfits_girl():
    """A little ballerina's leotard and tutu: the girls' outfits."""
    c = "#ff8fc8"
    s = Svg(*ICON)
    top = ("M 54 14 Q 70 28 86 14 L 98 18 Q 104 20 104 28 L 100 66 L 40 66 L 36 28 Q 36 20 42 18 Z")
    icon(s, top, c)
    tutu = "M 40 62 L 100 62 Q 124 76 132 96 " + " ".join(
        "Q %s %s" % (pts(132 - 12.4 * (j + 0.5), 108 + (3 if j % 2 else 0)), pts(132 - 12.4 * (j + 1), 96)) for j in range(10)) + \
        " Q 16 76 40 62 Z"
    icon(s, tutu, light(c, 0.35), 5)
    for k in range(-3, 4):
        s.line("M %s L %s" % (pts(70 + k * 7, 70), pts(70 + k * 16, 98)), "#ffffff", 2.5, 0.6)
    s.part("M 38 58 L 102 58 L 102 68 L 38 68 Z", "#ff5fa2", sw=3)
    s.part("M 70 63 C 58 52 52 72 70 63 C 88 72 82 52 70 63 Z", "#ffffff", sw=2.5, outline="#d94f8a")
    s.line("M 46 28 L 46 52", "#ffffff", 5, 0.6)
    return s


# ---- the remove buttons: the item with a red cross over it --------------------------------------

def cross_badge(s, cx, cy, r):
    s.circle(cx, cy + 3, r, dark("#f26a84", 0.75))
    s.circle(cx, cy, r, s.radial("#f8adbb", "#f26a84"), stroke="#9d4556", sw=3)
    k = r * 0.42
    d = "M %s L %s M %s L %s" % (pts(cx - k, cy - k), pts(cx + k, cy + k), pts(cx + k, cy - k), pts(cx - k, cy + k))
    s.line(d, "#9d4556", r * 0.5)
    s.line(d, "#ffffff", r * 0.32)


@picture("UI/RemoveHat")
def remove_hat():
    s = Svg((0, 0, 200, 200))
    round_button(s, "#4fa8e8", 100, 100, 84)
    c = "#f2c66d"
    s.ellipse(96, 116, 62, 16, s.grad(c, "v"), stroke=dark(c), sw=5)
    s.part("M 54 116 C 52 80 70 56 96 56 C 122 56 140 80 138 116 Q 96 126 54 116 Z", c, sw=5)
    s.part("M 55 100 Q 96 110 137 100 L 138 116 Q 96 126 54 116 Z", "#ff6fa5", sw=4)
    s.line("M 68 86 Q 74 70 88 64", "#ffffff", 5, 0.7)
    cross_badge(s, 140, 136, 30)
    return s


@picture("UI/RemoveShoes")
def remove_shoes():
    s = Svg((0, 0, 200, 200))
    round_button(s, "#4fa8e8", 100, 100, 84)
    c = "#f0414e"
    d = "M 62 62 Q 94 48 126 62 L 132 124 Q 132 134 122 134 L 66 134 Q 56 134 56 124 Z"
    s.part(d, c, sw=5)
    s.part("M 57 114 Q 58 86 94 86 Q 130 86 131 114 Z", "#ffffff", sw=3.5, outline="#b8b8c4")
    s.part("M 56 118 L 132 118 L 132 136 L 56 136 Z", "#ffffff", sw=4, outline="#a9a9b6")
    s.part("M 82 58 L 106 58 L 106 84 Q 94 88 82 84 Z", light(c, 0.2), sw=3)
    for y in (66, 76):
        s.line("M %s L %s M %s L %s" % (pts(82, y), pts(106, y + 6), pts(106, y), pts(82, y + 6)), "#ffffff", 3.5)
    s.line("M 66 76 Q 63 90 66 104", "#ffffff", 5, 0.6)
    cross_badge(s, 140, 136, 30)
    return s


# ---- picker arrows, the item cell, the marker ---------------------------------------------------

def arrow(right):
    s = Svg((0, 0, 160, 160))
    c = "#ffb13c"
    round_button(s, c, 80, 78, 66)
    d = "M -30 0 L 26 0 M 2 -26 L 30 0 L 2 26"
    t = "translate(%s 73)%s" % (83 if right else 77, "" if right else " scale(-1 1)")
    body = ('<path d="%s" fill="none" stroke="%s" stroke-width="30" stroke-linecap="round" stroke-linejoin="round"/>'
            '<path d="%s" fill="none" stroke="#ffffff" stroke-width="18" stroke-linecap="round" stroke-linejoin="round"/>'
            % (d, dark(c, 0.6), d))
    s.group('<path d="%s" fill="none" stroke="%s" stroke-width="30" stroke-linecap="round" stroke-linejoin="round" '
            'stroke-opacity="0.2" transform="translate(3 5)"/>' % (d, dark(c, 0.6)) + body, transform=t)
    return s


@sprite("arrowRight")
def arrow_right():
    return arrow(True)


@sprite("arrowLeft")
def arrow_left():
    return arrow(False)


@picture("UI/ItemCell")
def cell():
    """The card behind each item in a picker: cream, with a stitched border."""
    s = Svg((0, 0, 200, 200))
    s.raw('<rect x="14" y="18" width="176" height="176" rx="30" fill="#3a2030" fill-opacity="0.12"/>')
    s.raw('<rect x="10" y="14" width="176" height="176" rx="30" fill="#e7cfa4"/>')
    face = s.radial("#fffcf4", "#f6e6c8", cx=0.35, cy=0.3, r=0.85)
    s.raw('<rect x="10" y="8" width="176" height="176" rx="30" fill="%s" stroke="#cfae78" stroke-width="4"/>' % face)
    s.raw('<rect x="22" y="20" width="152" height="152" rx="20" fill="none" stroke="#c98a5e" stroke-width="3.5" '
          'stroke-dasharray="9 7" stroke-linecap="round"/>')
    s.line("M 30 60 Q 32 32 60 28", "#ffffff", 6, 0.9)
    return s


@picture("UI/Marker")
def marker():
    """A little golden star badge on the dresses and outfits category cells, until they are first opened."""
    s = Svg((0, 0, 72, 72))
    s.circle(37, 39, 30, "#3a2030", op=0.15)
    s.circle(36, 36, 30, s.radial("#ff8a8a", "#ef3e4a"), stroke="#b02a30", sw=3.5)
    s.part(star_d(36, 37, 19), "#ffe45c", sw=3, outline="#c99a1a")
    s.circle(22, 22, 4, "#ffffff", op=0.7)
    return s
