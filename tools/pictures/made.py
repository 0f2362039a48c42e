"""The made shirt and trousers: the workshop's outlines in white and greys, fitted onto the body."""

import re

from svgkit import Svg, picture, SHIRT_FRAME, PANTS_FRAME, sample_path, inset, simplify, poly_d, \
    transform_points, n


# ---- the made garments: the workshop's outlines, fitted onto the body -----------------------------

SHIRT_OUTLINE = ("M62 28 Q80 42 98 28 L122 35 Q129 37 134 43 L147 59 Q150 63 146 66 L132 76 Q128 79 125 75 "
                 "L119 68 L121 125 Q121 132 114 132.5 Q80 135 46 132.5 Q39 132 39 125 L41 68 L35 75 Q32 79 28 76 "
                 "L14 66 Q10 63 13 59 L26 43 Q31 37 38 35 Z")
# The back of the collar, inside, where it shows beside the neck: without it the room behind shows
# through between the neck and the shoulders. Left side; the right is its mirror.
SHIRT_BACK_COLLAR = "M61 29 Q61 23 66 21.6 L70 21.2 L70 33 Z"
# The trousers as cut on the workshop's cloth, waistband and all (tools/art/make_cutting_art.py). On the
# body the legs stand closer together than the pattern's: the inner edges of the legs are brought in to
# meet the body's legs, so that no skin shows between a leg and its trouser leg. Nothing else differs.
TROUSERS_WORN = ("M80 18 L114 18 Q118 18 118 22 L116 34 Q123 58 122.5 80 L121 138 Q120.8 144 115 144 L89 144 "
                 "Q83.2 144 83.1 138 L81.4 87 Q80 82 78.6 87 L76.9 138 Q76.8 144 71 144 L45 144 Q39.2 144 39 138 "
                 "L37.5 80 Q37 58 44 34 L42 22 Q42 18 46 18 Z")

WHITE_FILL = ('<linearGradient id="w" x1="0" y1="0" x2="0.9" y2="1"><stop offset="0" stop-color="#ffffff"/>'
              '<stop offset="0.6" stop-color="#f8f8f8"/><stop offset="1" stop-color="#e4e4e4"/></linearGradient>')

# The stitch line as the workshop sews it, at the worn garments' size: white dashes with a grey edge,
# drawn in a picture of their own that the thread colour tints (the cloth's tint never reaches them).
STITCH_DASH = "6.5 10.5"
STITCH_EDGE = "#6b6b6b"


def stitch_line(s, seam):
    d = poly_d(seam)
    s.line(d, STITCH_EDGE, 5.6, dash=STITCH_DASH)
    s.line(d, "#ffffff", 3.2, dash=STITCH_DASH)


def shirt_seam():
    k, at = 2.35, (260, 398)
    outline = transform_points(sample_path(SHIRT_OUTLINE, 1.0), at[0], at[1], k, 80, 28)
    return simplify(inset(outline, 9), 0.3)


def trousers_seam():
    k, at = 2.3, (260, 625)
    outline = transform_points(sample_path(TROUSERS_WORN, 1.0), at[0], at[1], k, 80, 18)
    return simplify(inset(outline, 8), 0.3)


def mirror_x(d):
    """The path mirrored about the garment's middle (x = 80 in garment units)."""
    out = []
    for tok in re.findall(r"[A-Za-z]|-?[0-9]*\.?[0-9]+", d):
        out.append(tok)
    res, is_x = [], True
    for tok in out:
        if tok.isalpha():
            res.append(tok)
            is_x = True
        else:
            res.append(n(160 - float(tok)) if is_x else tok)
            is_x = not is_x
    return " ".join(res)


@picture("Made/Shirt")
def made_shirt():
    # The outline is the workshop's shirt, 2.35 times its size, its neck at the body's neck.
    k, at = 2.35, (260, 398)
    s = Svg(SHIRT_FRAME)
    s.defs.append(WHITE_FILL)
    w = 1 / k
    inner = (
        '<path d="%s" fill="#d2d2d2" stroke="#c0c0c0" stroke-width="%s" stroke-linejoin="round"/>' % (SHIRT_BACK_COLLAR, round(3.5 * w, 2))
        + '<path d="%s" fill="#d2d2d2" stroke="#c0c0c0" stroke-width="%s" stroke-linejoin="round"/>' % (mirror_x(SHIRT_BACK_COLLAR), round(3.5 * w, 2))
        + '<path d="%s" fill="url(#w)" stroke="#c6c6c6" stroke-width="%s" stroke-linejoin="round"/>' % (SHIRT_OUTLINE, round(4.8 * w, 2))
        + '<path d="M119 68 Q117 96 121 125 Q121 132 114 132.5 L100 133.3 Q111 100 105 60 Z" fill="#d4d4d4" fill-opacity="0.35"/>'
        + '<path d="M41 68 Q39 96 40 120 L46 121 Q45 96 47 66 Z" fill="#ececec" fill-opacity="0.5"/>'
        + '<path d="M62 28 Q80 42 98 28" fill="none" stroke="#d8d8d8" stroke-width="8" stroke-linecap="round"/>'
        + '<path d="M63 32.5 Q80 46 97 32.5" fill="none" stroke="#c6c6c6" stroke-width="1.6" stroke-linecap="round"/>'
        + '<path d="M41 68 L39.5 52" fill="none" stroke="#dadada" stroke-width="2" stroke-linecap="round"/>'
        + '<path d="M119 68 L120.5 52" fill="none" stroke="#dadada" stroke-width="2" stroke-linecap="round"/>'
        + '<path d="M46 47 Q50 41 58 39" fill="none" stroke="#ffffff" stroke-width="4" stroke-linecap="round"/>'
        + '<path d="M49 60 L49 102" fill="none" stroke="#ffffff" stroke-width="4" stroke-linecap="round" stroke-opacity="0.9"/>'
        + '<path d="M70 96 Q78 104 74 116 M92 84 Q99 94 96 106" fill="none" stroke="#e2e2e2" stroke-width="1.3" stroke-linecap="round"/>'
    )
    s.group(inner, transform="translate(%s %s) scale(%s) translate(-80 -28)" % (at[0], at[1], k))
    return s


@picture("Made/ShirtStitches")
def made_shirt_stitches():
    # The seam all round, just inside the edge, in the shirt's own frame: it lies over the shirt exactly.
    s = Svg(SHIRT_FRAME)
    stitch_line(s, shirt_seam())
    return s


@picture("Made/Trousers")
def made_trousers():
    # The workshop's trousers, 2.3 times their size, the top of the waistband at the waist.
    k, at = 2.3, (260, 625)
    s = Svg(PANTS_FRAME)
    s.defs.append(WHITE_FILL)
    w = round(4.8 / k, 2)
    inner = (
        '<path d="%s" fill="url(#w)" stroke="#c6c6c6" stroke-width="%s" stroke-linejoin="round"/>' % (TROUSERS_WORN, w)
        + '<path d="M110 40 Q115 60 114 80 L112 142.3 L115 142.3 Q119.2 142.3 119.3 138 L120.8 80 Q121.3 60 115 36 Z" fill="#d4d4d4" fill-opacity="0.4"/>'
        + '<path d="M81.4 87 L83.1 138 Q83.2 141 84.5 142 Q90 110 86 66 Z" fill="#d4d4d4" fill-opacity="0.35"/>'
        + '<path d="M44 54 Q42.5 70 43 122" fill="none" stroke="#ffffff" stroke-width="4" stroke-linecap="round" stroke-opacity="0.9"/>'
        + '<path d="M49 24 L72 24" fill="none" stroke="#ffffff" stroke-width="3" stroke-linecap="round" stroke-opacity="0.9"/>'
    )
    s.group(inner, transform="translate(%s %s) scale(%s) translate(-80 -18)" % (at[0], at[1], k))
    return s


@picture("Made/TrousersStitches")
def made_trousers_stitches():
    s = Svg(PANTS_FRAME)
    stitch_line(s, trousers_seam())
    return s
