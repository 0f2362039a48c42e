"""The catalogue's six hats. They sit over the hair of all four children: the domed ones cover even the
tallest hair (its top at y 62), the small ones perch on top of it."""

import math

from svgkit import Svg, dark, light, n, pts, picture, HATS_FRAME
from tops import star_d


def brim_shadow(s, y=186, hw=136, depth=16):
    """The hat's soft shadow on the forehead and hair under its front edge."""
    s.fill("M %s Q %s %s Q %s %s Z" % (pts(260 - hw, y - 4), pts(260, y + 2 * depth), pts(260 + hw, y - 4),
                                       pts(260, y + depth * 0.6), pts(260 - hw, y - 4)), "#3a2030", 0.16)


@picture("Hats/0")
def cap():
    """A blue baseball cap with a red peak and a star."""
    c = "#3f86f0"
    s = Svg(HATS_FRAME)
    brim_shadow(s, 212, 110, 12)
    dome = "M 114 186 C 106 96 174 42 260 42 C 346 42 414 96 406 186 Q 260 168 114 186 Z"
    s.part(dome, c)
    for x0, x1 in ((200, 176), (320, 344)):
        s.line("M %s Q %s %s" % (pts(260 + (x0 - 260) * 0.2, 46), pts(x0, 80), pts(x1, 178)), dark(c, 0.8), 3, 0.7)
    s.line("M 260 44 L 260 174", dark(c, 0.8), 3, 0.7)
    s.fill("M 356 80 Q 396 120 398 176 L 380 174 Q 380 120 340 76 Z", dark(c, 0.8), 0.35)
    s.line("M 150 120 Q 170 80 216 62", "#ffffff", 8, 0.55)
    s.circle(260, 44, 9, "#ef3e4a", stroke=dark("#ef3e4a"), sw=3)
    s.part(star_d(260, 116, 30), "#ffd23f", sw=3.5, outline="#c99a1a")
    s.part("M 116 176 Q 260 156 404 176 L 404 188 Q 260 170 116 188 Z", dark(c, 0.85), sw=4)
    peak = "M 146 180 Q 260 160 374 180 Q 378 200 352 208 Q 260 224 168 208 Q 142 200 146 180 Z"
    s.part(peak, "#ef3e4a")
    s.line("M 160 192 Q 260 178 360 192", "#ffffff", 2.5, 0.7, dash="8 6")
    s.line("M 170 200 Q 220 208 250 210", "#ffffff", 4, 0.4)
    return s


@picture("Hats/1")
def sun_hat():
    """A wide straw sun hat with a pink ribbon and a flower."""
    c = "#f2c66d"
    s = Svg(HATS_FRAME)
    brim_shadow(s, 198, 150, 14)
    s.ellipse(260, 172, 198, 32, s.grad(c, "v"), stroke=dark(c), sw=4.5)
    s.ellipse(260, 166, 176, 20, "none", stroke=dark(c, 0.82), sw=2.5, op=None)
    crown = "M 124 172 C 120 90 180 54 260 54 C 340 54 400 90 396 172 Q 260 186 124 172 Z"
    s.part(crown, c)
    weave = "".join('<path d="M 100 %s Q 260 %s 420 %s" stroke="%s" stroke-width="2.5" fill="none" stroke-opacity="0.5"/>'
                    % (n(y), n(y - 14), n(y), dark(c, 0.75)) for y in range(82, 170, 16))
    s.group(weave, clip=s.clip(crown))
    s.line(crown, dark(c), 4.5)
    s.part("M 126 144 Q 260 160 394 144 L 396 170 Q 260 186 124 170 Z", "#ff6fa5", sw=4)
    s.line("M 140 154 Q 200 162 240 162", "#ffffff", 3, 0.6)
    for k in range(5):
        a = math.radians(k * 72 - 90)
        s.circle(336 + 15 * math.cos(a), 158 + 15 * math.sin(a), 12, "#ffffff", stroke="#d6c6d0", sw=2.5)
    s.circle(336, 158, 8, "#ffd23f", stroke="#c99a1a", sw=2.5)
    s.line("M 160 104 Q 180 76 222 66", "#ffffff", 8, 0.5)
    return s


@picture("Hats/2")
def beanie():
    """A mint woolly hat with stripes, a ribbed cuff and a red pompom."""
    c = "#4fd1b0"
    s = Svg(HATS_FRAME)
    brim_shadow(s, 200, 130, 12)
    dome = "M 116 176 C 108 96 176 46 260 46 C 344 46 412 96 404 176 Z"
    s.part(dome, c)
    stripes = "".join('<path d="M 100 %s Q 260 %s 420 %s" stroke="#ffffff" stroke-width="14" fill="none"/>'
                      % (n(y), n(y - 18), n(y)) for y in (92, 136))
    s.group(stripes, clip=s.clip(dome))
    s.fill("M 360 84 Q 400 120 402 170 L 384 170 Q 382 120 344 80 Z", dark(c, 0.8), 0.3)
    s.line(dome, dark(c), 4.5)
    cuff = "M 110 168 Q 260 146 410 168 L 412 198 Q 260 180 108 198 Z"
    s.part(cuff, dark(c, 0.88))
    for k in range(-12, 13):
        x = 260 + k * 12
        s.line("M %s L %s" % (pts(x, 165 - 10 * (1 - (k / 13) ** 2)), pts(x, 190 - 10 * (1 - (k / 13) ** 2))),
               dark(c, 0.7), 2.2, 0.55)
    s.circle(260, 34, 28, s.radial("#ff8a8a", "#e0383f"), stroke="#b02a30", sw=4)
    for k in range(8):
        a = math.radians(k * 45 + 10)
        s.line("M %s L %s" % (pts(260 + 10 * math.cos(a), 34 + 10 * math.sin(a)),
                              pts(260 + 22 * math.cos(a), 34 + 22 * math.sin(a))), "#ffb3b3", 3, 0.7)
    s.line("M 150 124 Q 168 86 212 66", "#ffffff", 8, 0.5)
    return s


@picture("Hats/3")
def crown():
    """A golden crown with red and blue jewels."""
    c = "#ffcf3a"
    s = Svg(HATS_FRAME)
    d = ("M 168 156 L 160 70 L 200 104 L 230 50 L 260 98 L 290 50 L 320 104 L 360 70 L 352 156 "
         "Q 260 170 168 156 Z")
    s.part(d, c, outline="#c08a18")
    s.part("M 166 132 Q 260 146 354 132 L 352 158 Q 260 172 168 158 Z", dark(c, 0.9), sw=4, outline="#c08a18")
    for x, y, col in ((160, 66, "#ff5a7a"), (230, 46, "#4fa8ff"), (290, 46, "#4fa8ff"), (360, 66, "#ff5a7a")):
        s.circle(x, y, 9, col, stroke=dark(col), sw=3)
        s.circle(x - 3, y - 3, 3, "#ffffff", op=0.8)
    for x, col in ((210, "#4fd18b"), (260, "#ff5a7a"), (310, "#4fd18b")):
        s.ellipse(x, 147, 11, 9, col, stroke=dark(col), sw=3)
        s.circle(x - 3, 144, 3, "#ffffff", op=0.8)
    s.line("M 180 124 L 176 86", "#ffffff", 6, 0.6)
    return s


@picture("Hats/4")
def party_hat():
    """A purple party hat with stars and a yellow pompom."""
    c = "#9b5cf0"
    s = Svg(HATS_FRAME)
    d = "M 260 34 L 334 134 Q 260 156 186 134 Z"
    s.part(d, c)
    dots = "".join('<path d="%s" fill="#ffe45c"/>' % star_d(x, y, 9) for x, y in ((246, 80), (280, 106), (230, 124), (300, 136), (262, 58)))
    dots += '<path d="M 200 110 Q 260 100 320 110" stroke="#ff8fc8" stroke-width="8" fill="none"/>'
    s.group(dots, clip=s.clip(d))
    s.line(d, dark(c), 4.5)
    s.line("M 250 56 L 214 112", "#ffffff", 5, 0.5)
    s.part("M 186 128 Q 260 150 334 128 L 340 142 Q 260 168 180 142 Z", "#ff8fc8", sw=3.5)
    for k in range(6):
        a = math.radians(k * 60)
        s.circle(260 + 12 * math.cos(a), 26 + 12 * math.sin(a), 10, "#ffd23f", stroke="#c99a1a", sw=2.5)
    s.circle(260, 26, 8, "#fff1a8")
    return s


@picture("Hats/5")
def top_hat():
    """A tall teal top hat with a yellow band and a flower."""
    c = "#1fa8c9"
    s = Svg(HATS_FRAME)
    brim_shadow(s, 194, 130, 12)
    s.ellipse(260, 168, 156, 24, s.grad(dark(c, 0.85), "v"), stroke=dark(c, 0.6), sw=4.5)
    body = "M 168 24 Q 260 10 352 24 L 340 166 Q 260 180 180 166 Z"
    s.part(body, c)
    s.ellipse(260, 22, 92, 14, light(c, 0.2), stroke=dark(c), sw=4)
    s.fill("M 318 30 L 348 28 L 338 164 L 312 168 Z", dark(c, 0.8), 0.35)
    s.part("M 178 126 Q 260 138 342 126 L 340 160 Q 260 174 180 160 Z", "#ffd23f", sw=4, outline="#c99a1a")
    for k in range(5):
        a = math.radians(k * 72 - 90)
        s.circle(310 + 13 * math.cos(a), 144 + 13 * math.sin(a), 10, "#ff6fa5", stroke="#c44f80", sw=2.5)
    s.circle(310, 144, 7, "#ffffff", stroke="#d6c6d0", sw=2)
    s.line("M 192 40 L 198 118", "#ffffff", 8, 0.5)
    return s
