"""The made shirt and trousers: the workshop's outlines in white and greys, fitted onto the body."""

from svgkit import Svg, picture, SHIRT_FRAME, PANTS_FRAME, sample_path, inset, simplify, poly_d, \
    transform_points


# ---- the made garments: the workshop's outlines, fitted onto the body -----------------------------

SHIRT_OUTLINE = ("M62 28 Q80 42 98 28 L122 35 Q129 37 134 43 L147 59 Q150 63 146 66 L132 76 Q128 79 125 75 "
                 "L119 68 L121 125 Q121 132 114 132.5 Q80 135 46 132.5 Q39 132 39 125 L41 68 L35 75 Q32 79 28 76 "
                 "L14 66 Q10 63 13 59 L26 43 Q31 37 38 35 Z")
TROUSERS_OUTLINE = ("M44 34 L116 34 Q123 58 122.5 80 L121 138 Q120.8 144 115 144 L94 144 Q88.2 144 88 138 "
                    "L82.5 87 Q80 81 77.5 87 L72 138 Q71.8 144 66 144 L45 144 Q39.2 144 39 138 L37.5 80 "
                    "Q37 58 44 34 Z")
# On the body the legs stand closer together than the workshop pattern's: the inner edges of the legs are
# brought in to meet the body's legs, so that no skin shows between a leg and its trouser leg.
TROUSERS_WORN = ("M44 34 L116 34 Q123 58 122.5 80 L121 138 Q120.8 144 115 144 L89 144 Q83.2 144 83.1 138 "
                 "L81.4 87 Q80 82 78.6 87 L76.9 138 Q76.8 144 71 144 L45 144 Q39.2 144 39 138 L37.5 80 "
                 "Q37 58 44 34 Z")
TROUSERS_BAND = "M47 18 L113 18 Q118 18 118 23 L118 30 Q118 35 113 35 L47 35 Q42 35 42 30 L42 23 Q42 18 47 18 Z"

WHITE_FILL = ('<linearGradient id="w" x1="0" y1="0" x2="0.9" y2="1"><stop offset="0" stop-color="#ffffff"/>'
              '<stop offset="0.6" stop-color="#f8f8f8"/><stop offset="1" stop-color="#e4e4e4"/></linearGradient>')


@picture("Made/Shirt")
def made_shirt():
    # The outline is the workshop's shirt, 2.35 times its size, its neck at the body's neck.
    k, at = 2.35, (260, 398)
    s = Svg(SHIRT_FRAME)
    s.defs.append(WHITE_FILL)
    w = 1 / k
    inner = (
        '<path d="%s" fill="url(#w)" stroke="#c6c6c6" stroke-width="%s" stroke-linejoin="round"/>' % (SHIRT_OUTLINE, round(4.8 * w, 2))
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
    # The seam: a stitch line all round, just inside the edge.
    outline = transform_points(sample_path(SHIRT_OUTLINE, 1.0), at[0], at[1], k, 80, 28)
    seam = simplify(inset(outline, 9), 0.3)
    s.line(poly_d(seam), "#c2c2c2", 2.6, dash="9 7")
    return s


@picture("Made/Trousers")
def made_trousers():
    # The workshop's trousers, 2.3 times their size, the waistband at the waist.
    k, at = 2.3, (260, 625)
    s = Svg(PANTS_FRAME)
    s.defs.append(WHITE_FILL)
    w = round(4.8 / k, 2)
    inner = (
        '<path d="%s" fill="url(#w)" stroke="#c6c6c6" stroke-width="%s" stroke-linejoin="round"/>' % (TROUSERS_WORN, w)
        + '<path d="M110 40 Q115 60 114 80 L112 142.3 L115 142.3 Q119.2 142.3 119.3 138 L120.8 80 Q121.3 60 115 36 Z" fill="#d4d4d4" fill-opacity="0.4"/>'
        + '<path d="M81.4 87 L83.1 138 Q83.2 141 84.5 142 Q90 110 86 66 Z" fill="#d4d4d4" fill-opacity="0.35"/>'
        + '<path d="M80 35 L80 62 Q80 68 74 70" fill="none" stroke="#cfcfcf" stroke-width="1.6" stroke-linecap="round"/>'
        + '<path d="M41.5 47 Q57 49 59 35" fill="none" stroke="#cfcfcf" stroke-width="1.6" stroke-linecap="round"/>'
        + '<path d="M118.5 47 Q103 49 101 35" fill="none" stroke="#cfcfcf" stroke-width="1.6" stroke-linecap="round"/>'
        + '<path d="M58 56 L57 122" fill="none" stroke="#e4e4e4" stroke-width="1.6" stroke-linecap="round"/>'
        + '<path d="M102 56 L103 122" fill="none" stroke="#d8d8d8" stroke-width="1.6" stroke-linecap="round"/>'
        + '<path d="M44 54 Q42.5 70 43 122" fill="none" stroke="#ffffff" stroke-width="4" stroke-linecap="round" stroke-opacity="0.9"/>'
        + '<path d="%s" fill="url(#w)" stroke="#c6c6c6" stroke-width="%s"/>' % (TROUSERS_BAND, w)
        + '<path d="M48 23.5 L70 23.5" fill="none" stroke="#ffffff" stroke-width="3" stroke-linecap="round"/>'
        + '<rect x="54" y="16.5" width="7" height="21" rx="3" fill="#f4f4f4" stroke="#c6c6c6" stroke-width="1.5"/>'
        + '<rect x="99" y="16.5" width="7" height="21" rx="3" fill="#ececec" stroke="#c6c6c6" stroke-width="1.5"/>'
        + '<circle cx="80" cy="26.5" r="4.5" fill="#e6e6e6" stroke="#bdbdbd" stroke-width="1.5"/>'
        + '<circle cx="78.8" cy="25.3" r="1.3" fill="#ffffff"/>'
    )
    s.group(inner, transform="translate(%s %s) scale(%s) translate(-80 -18)" % (at[0], at[1], k))
    outline = transform_points(sample_path(TROUSERS_WORN, 1.0), at[0], at[1], k, 80, 18)
    seam = simplify(inset(outline, 8), 0.3)
    s.line(poly_d(seam), "#c2c2c2", 2.6, dash="9 7")
    return s


