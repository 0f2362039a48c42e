#!/usr/bin/env python3
"""Draws the closet's pictures as SVG files under assets/Pictures: the wardrobe button of the main menu, the
open wardrobe the photos hang in, the photo card with its clothes peg, the placeholder for a photo that cannot
be shown, the empty closet's waiting cards, the big photo's frame and the delete button. Same style as the
other round buttons (make_finale_pictures.py): flat shapes, light from the top left, darker rims, soft shadows.

Run from the repository root: python3 tools/pictures/make_closet_pictures.py
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_finale_pictures import button, write  # noqa: E402

WOOD = "#c98b55"
WOOD_LIGHT = "#e0a86f"
WOOD_DARK = "#9a6236"
WOOD_EDGE = "#7e4e2a"


def wardrobe_icon(outline, shadow):
    """A little two-door wardrobe, one door open on a pink dress, round (0, 0) in a 200-unit button."""
    if shadow:
        return (f'<rect x="-50" y="-62" width="100" height="124" rx="12" fill="{outline}" stroke="{outline}" stroke-width="10"/>'
                f'<path d="M50 -56 L78 -46 L78 52 L50 60 Z" fill="{outline}" stroke="{outline}" stroke-width="8" stroke-linejoin="round"/>')
    return (
        # the body and its crown
        f'<rect x="-50" y="-62" width="100" height="124" rx="12" fill="{WOOD}" stroke="{WOOD_EDGE}" stroke-width="7"/>'
        f'<path d="M-56 -60 Q0 -84 56 -60" fill="none" stroke="{WOOD_EDGE}" stroke-width="7" stroke-linecap="round"/>'
        # the inside, seen through the open right door
        f'<rect x="2" y="-52" width="40" height="96" rx="5" fill="#fbe3ea" stroke="{WOOD_EDGE}" stroke-width="4"/>'
        f'<path d="M6 -40 L38 -40" stroke="{WOOD_DARK}" stroke-width="4" stroke-linecap="round"/>'
        # a dress on its hanger
        f'<path d="M22 -40 L22 -34 M12 -30 L22 -36 L32 -30" fill="none" stroke="#8a6a7a" stroke-width="3" stroke-linecap="round" stroke-linejoin="round"/>'
        f'<path d="M14 -30 L30 -30 L28 -12 L38 30 L6 30 L16 -12 Z" fill="#ff7fa8" stroke="#c4506f" stroke-width="3.5" stroke-linejoin="round"/>'
        f'<path d="M16 -12 L28 -12" stroke="#ffffff" stroke-width="3" stroke-linecap="round" opacity="0.8"/>'
        # the closed left door with its knob and a heart
        f'<rect x="-42" y="-52" width="40" height="96" rx="5" fill="{WOOD_LIGHT}" stroke="{WOOD_EDGE}" stroke-width="4"/>'
        f'<circle cx="-10" cy="-2" r="5" fill="#ffd23f" stroke="#b57d16" stroke-width="2.5"/>'
        f'<path d="M-22 -26 C-32 -34 -30 -42 -25 -42 C-23 -42 -22 -40 -22 -39 C-22 -40 -21 -42 -19 -42 C-14 -42 -12 -34 -22 -26 Z" fill="#ff7fa8" stroke="#c4506f" stroke-width="2"/>'
        # the open right door, swung out towards us
        f'<path d="M50 -56 L78 -46 L78 52 L50 60 Z" fill="{WOOD_LIGHT}" stroke="{WOOD_EDGE}" stroke-width="5" stroke-linejoin="round"/>'
        f'<circle cx="70" cy="2" r="4.5" fill="#ffd23f" stroke="#b57d16" stroke-width="2.5"/>'
        # feet
        f'<path d="M-40 62 L-40 72 M40 62 L40 72" stroke="{WOOD_EDGE}" stroke-width="8" stroke-linecap="round"/>'
        # a sparkle: something special inside
        '<path d="M-70 -56 l4 -10 l4 10 l10 4 l-10 4 l-4 10 l-4 -10 l-10 -4 Z" fill="#fff6b0" stroke="#d9a520" stroke-width="2.5" stroke-linejoin="round"/>'
    )


def bin_icon(outline, shadow):
    """A rubbish bin with its lid lifted."""
    if shadow:
        return (f'<path d="M-40 -30 L40 -30 L32 58 L-32 58 Z" fill="{outline}" stroke="{outline}" stroke-width="10" stroke-linejoin="round"/>'
                f'<rect x="-50" y="-56" width="100" height="16" rx="8" fill="{outline}" transform="rotate(-12 -50 -48)"/>')
    return (
        f'<path d="M-40 -30 L40 -30 L32 58 L-32 58 Z" fill="#ffffff" stroke="{outline}" stroke-width="8" stroke-linejoin="round"/>'
        f'<path d="M-16 -14 L-13 44 M0 -14 L0 44 M16 -14 L13 44" stroke="{outline}" stroke-width="7" stroke-linecap="round"/>'
        f'<g transform="rotate(-14 -48 -44)">'
        f'<rect x="-50" y="-56" width="100" height="16" rx="8" fill="#ffffff" stroke="{outline}" stroke-width="7"/>'
        f'<path d="M-14 -56 Q0 -74 14 -56" fill="none" stroke="{outline}" stroke-width="7" stroke-linecap="round"/></g>'
    )


def peg(x, y, scale=1.0):
    """A wooden clothes peg with its spring, gripping downwards from (x, y)."""
    return (
        f'<g transform="translate({x} {y}) scale({scale})">'
        '<ellipse cx="3" cy="66" rx="16" ry="5" fill="#3a2030" opacity="0.12"/>'
        f'<rect x="-13" y="-10" width="26" height="76" rx="8" fill="{WOOD_LIGHT}" stroke="{WOOD_EDGE}" stroke-width="4"/>'
        f'<path d="M0 -6 L0 62" stroke="{WOOD_DARK}" stroke-width="3" opacity="0.7"/>'
        '<rect x="-16" y="18" width="32" height="10" rx="4" fill="#c7ced8" stroke="#7f8a99" stroke-width="3"/>'
        '<rect x="-8" y="-4" width="5" height="60" rx="2.5" fill="#ffffff" opacity="0.35"/>'
        '</g>'
    )


def card(w, h, window):
    """A white photo card with rounded corners and a soft shadow; `window` = (x, y, w, h) of its photo place."""
    wx, wy, ww, wh = window
    return (
        f'<rect x="10" y="14" width="{w - 16}" height="{h - 16}" rx="18" fill="#3a2030" opacity="0.14"/>'
        f'<rect x="4" y="4" width="{w - 16}" height="{h - 16}" rx="16" fill="#fffdf8" stroke="#d9c9b4" stroke-width="4"/>'
        f'<rect x="{wx}" y="{wy}" width="{ww}" height="{wh}" rx="6" fill="#f3e6d4" stroke="#e2d0b8" stroke-width="3"/>'
        f'<rect x="14" y="10" width="{w * 0.35:.0f}" height="6" rx="3" fill="#ffffff" opacity="0.9"/>'
    )


def cell():
    """The strip's card: a photo place of 416 x 234 (the thumbnail's box), a wide foot, and no peg (drawn over the photo)."""
    w, h = 460, 330
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">'
            + card(w, h, (18, 20, 416, 234)) +
            # the stitched foot, the way the game's cards are sewn
            f'<path d="M40 282 L414 282" stroke="#f2a7b8" stroke-width="4" stroke-dasharray="12 9" stroke-linecap="round"/>'
            '<circle cx="226" cy="282" r="11" fill="#ff8fab" stroke="#c4506f" stroke-width="3"/>'
            '</svg>')


def cell_peg():
    return ('<svg xmlns="http://www.w3.org/2000/svg" width="60" height="100" viewBox="0 0 60 100">'
            + peg(30, 14) + '</svg>')


def placeholder(w=416, h=234):
    """A photo that cannot be shown: a plain soft picture of hills and a sun, nothing alarming."""
    return (
        f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 416 234" preserveAspectRatio="none">'
        '<rect x="0" y="0" width="416" height="234" rx="6" fill="#dfe7ef"/>'
        '<circle cx="300" cy="70" r="30" fill="#f7f1de" stroke="#d8cfb4" stroke-width="4"/>'
        '<path d="M0 190 Q90 110 180 170 Q260 120 416 180 L416 234 L0 234 Z" fill="#c8d4e0"/>'
        '<path d="M0 214 Q120 160 240 206 Q330 180 416 204 L416 234 L0 234 Z" fill="#b6c4d3"/>'
        '</svg>'
    )


def empty():
    """The empty closet: three waiting cards on pegs, the middle one with a camera, and a few sparkles."""
    w, h = 1500, 380
    parts = []
    for i, x in enumerate((20, 520, 1020)):
        tilt = (-3, 1.5, 3)[i]
        inner = (
            f'<rect x="18" y="20" width="416" height="234" rx="8" fill="#fff6ee" stroke="#e8b9c4" stroke-width="5" stroke-dasharray="18 12" stroke-linecap="round"/>'
        )
        if i == 1:
            inner += (
                '<g transform="translate(226 138)">'
                '<rect x="-74" y="-46" width="148" height="100" rx="22" fill="#6fc3d8" stroke="#3d8aa0" stroke-width="6"/>'
                '<rect x="-36" y="-66" width="52" height="26" rx="9" fill="#6fc3d8" stroke="#3d8aa0" stroke-width="6"/>'
                '<circle cx="0" cy="4" r="34" fill="#ffffff" stroke="#3d8aa0" stroke-width="6"/>'
                '<circle cx="0" cy="4" r="19" fill="#5a6b8c"/><circle cx="-7" cy="-3" r="6" fill="#ffffff" opacity="0.85"/>'
                '<circle cx="50" cy="-26" r="7" fill="#ffd23f" stroke="#c98218" stroke-width="3"/>'
                '</g>'
            )
        else:
            heart = ('<path d="M226 168 C176 132 188 96 210 96 C220 96 226 104 226 110 C226 104 232 96 242 96 C264 96 276 132 226 168 Z" '
                     'fill="#ffd0dc" stroke="#f2a7b8" stroke-width="5" stroke-linejoin="round"/>')
            inner += heart
        parts.append(
            f'<g transform="translate({x} 40) rotate({tilt} 230 165)">'
            + card(460, 330, (18, 20, 416, 234)).replace('fill="#f3e6d4" stroke="#e2d0b8"', 'fill="none" stroke="none"')
            + inner + peg(230, -18) + '</g>'
        )
    sparkles = ''.join(
        f'<path transform="translate({x} {y}) scale({s})" d="M0 -18 L5 -5 L18 0 L5 5 L0 18 L-5 5 L-18 0 L-5 -5 Z" fill="#fff6b0" stroke="#e0b030" stroke-width="3" stroke-linejoin="round"/>'
        for x, y, s in ((496, 70, 1.0), (1000, 330, 1.2), (760, 26, 0.8), (1470, 80, 0.9), (30, 350, 0.9))
    )
    return f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">' + ''.join(parts) + sparkles + '</svg>'


def big_frame():
    """The big photo's card: a photo place of 1420 x 800, two pegs on top."""
    w, h = 1500, 900
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">'
            + card(w, h, (32, 36, 1420, 800)).replace('rx="16"', 'rx="24"').replace('rx="18"', 'rx="26"')
            + '<path d="M80 862 L1404 862" stroke="#f2a7b8" stroke-width="5" stroke-dasharray="16 12" stroke-linecap="round"/>'
            + '</svg>')


def big_pegs():
    return ('<svg xmlns="http://www.w3.org/2000/svg" width="1500" height="110" viewBox="0 0 1500 110">'
            + peg(300, 12, 1.3) + peg(1184, 12, 1.3) + '</svg>')


def background():
    """Inside an open wardrobe: doors swung open at the sides, a crown above, a shelf of shoes below, a line for the photos."""
    w, h = 1920, 1080
    dots = ''.join(
        f'<circle cx="{x}" cy="{y}" r="7" fill="#ffffff" opacity="0.45"/>'
        for y in range(150, 860, 70) for x in range(200 + (35 if (y // 70) % 2 else 0), 1740, 70)
    )
    stripes = ''.join(f'<rect x="{x}" y="110" width="22" height="780" fill="#f7d9e3" opacity="0.55"/>' for x in range(210, 1720, 90))
    hangers = ''.join(
        f'<g transform="translate({x} 150)"><path d="M0 0 L0 12 M-34 34 L0 14 L34 34 Z" fill="none" stroke="#a88a9c" stroke-width="5" stroke-linecap="round" stroke-linejoin="round"/></g>'
        for x in (330, 420, 1500, 1590)
    )
    shoes = (
        # pairs of shoes on the bottom shelf, and a hat box
        '<g transform="translate(420 938)"><path d="M-60 0 Q-60 -30 -30 -30 Q-10 -30 0 -14 L40 -8 Q56 -4 56 10 L-60 10 Z" fill="#ff7f7f" stroke="#c05050" stroke-width="5" stroke-linejoin="round"/>'
        '<path d="M10 0 Q10 -30 40 -30 Q60 -30 70 -14 L110 -8 Q126 -4 126 10 L10 10 Z" fill="#ff9494" stroke="#c05050" stroke-width="5" stroke-linejoin="round"/></g>'
        '<g transform="translate(760 940)"><rect x="-64" y="-30" width="58" height="40" rx="18" fill="#6fc3d8" stroke="#3d8aa0" stroke-width="5"/>'
        '<rect x="2" y="-30" width="58" height="40" rx="18" fill="#7fd0e2" stroke="#3d8aa0" stroke-width="5"/></g>'
        '<g transform="translate(1460 870)"><ellipse cx="0" cy="80" rx="110" ry="26" fill="#b983ff" stroke="#8a62bf" stroke-width="5"/>'
        '<rect x="-110" y="0" width="220" height="80" fill="#c9a0ff" stroke="none"/>'
        '<path d="M-110 0 L-110 80 M110 0 L110 80" stroke="#8a62bf" stroke-width="5"/>'
        '<ellipse cx="0" cy="0" rx="110" ry="26" fill="#dcc2ff" stroke="#8a62bf" stroke-width="5"/>'
        '<path d="M-110 46 Q0 80 110 46" fill="none" stroke="#ffd23f" stroke-width="10"/></g>'
    )
    return (
        f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">'
        '<defs>'
        '<linearGradient id="wall" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fbe6ee"/><stop offset="1" stop-color="#f6d3df"/></linearGradient>'
        f'<linearGradient id="wood" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{WOOD_LIGHT}"/><stop offset="1" stop-color="{WOOD}"/></linearGradient>'
        f'<linearGradient id="doorL" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="{WOOD}"/><stop offset="1" stop-color="{WOOD_LIGHT}"/></linearGradient>'
        f'<linearGradient id="doorR" x1="1" y1="0" x2="0" y2="0"><stop offset="0" stop-color="{WOOD}"/><stop offset="1" stop-color="{WOOD_LIGHT}"/></linearGradient>'
        '<linearGradient id="shade" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#7e4e2a" stop-opacity="0.22"/><stop offset="1" stop-color="#7e4e2a" stop-opacity="0"/></linearGradient>'
        '</defs>'
        # the back wall of the wardrobe
        f'<rect x="0" y="0" width="{w}" height="{h}" fill="url(#wall)"/>' + stripes + dots +
        '<rect x="150" y="90" width="1620" height="60" fill="url(#shade)"/>'
        # the rail with a few empty hangers, waiting
        f'<rect x="150" y="142" width="1620" height="16" rx="8" fill="#d9dee6" stroke="#98a2b0" stroke-width="4"/>' + hangers +
        # the line the photos hang on
        '<path d="M150 372 Q960 392 1770 372" fill="none" stroke="#b0707f" stroke-width="6" stroke-linecap="round"/>'
        '<path d="M150 370 Q960 390 1770 370" fill="none" stroke="#ffffff" stroke-width="2" stroke-dasharray="6 10" opacity="0.6"/>'
        # the shelf below, with shoes and a hat box on it
        f'<rect x="150" y="880" width="1620" height="200" fill="#f2c6d4"/>'
        f'<rect x="150" y="948" width="1620" height="26" fill="url(#wood)" stroke="{WOOD_EDGE}" stroke-width="4"/>'
        + shoes +
        f'<rect x="150" y="974" width="1620" height="106" fill="{WOOD_DARK}"/>'
        '<path d="M150 1000 L1770 1000 M150 1040 L1770 1040" stroke="#8a5630" stroke-width="3" opacity="0.6"/>'
        # the crown: the wardrobe's top board with its scallops
        f'<rect x="0" y="0" width="{w}" height="96" fill="url(#wood)"/>'
        f'<path d="M0 96 ' + ''.join(f'Q{x + 40} 136 {x + 80} 96 ' for x in range(0, 1920, 80)) + f'L{w} 96 L{w} 0 L0 0 Z" fill="{WOOD}" stroke="{WOOD_EDGE}" stroke-width="4" stroke-linejoin="round"/>'
        f'<rect x="0" y="0" width="{w}" height="60" fill="{WOOD_LIGHT}"/>'
        f'<path d="M0 60 L{w} 60" stroke="{WOOD_EDGE}" stroke-width="4"/>'
        '<path d="M860 30 C830 8 840 -4 852 -4 C858 -4 860 2 860 4 C860 2 862 -4 868 -4 C880 -4 890 8 860 30 Z" transform="translate(0 14)" fill="#ff7fa8" stroke="#c4506f" stroke-width="3"/>'
        '<path d="M1060 30 C1030 8 1040 -4 1052 -4 C1058 -4 1060 2 1060 4 C1060 2 1062 -4 1068 -4 C1080 -4 1090 8 1060 30 Z" transform="translate(0 14)" fill="#ff7fa8" stroke="#c4506f" stroke-width="3"/>'
        '<circle cx="960" cy="30" r="14" fill="#ffd23f" stroke="#c98218" stroke-width="4"/>'
        # the open doors at the sides, a mirror on each
        f'<path d="M0 60 L150 90 L150 1080 L0 1080 Z" fill="url(#doorL)" stroke="{WOOD_EDGE}" stroke-width="5" stroke-linejoin="round"/>'
        f'<path d="M20 150 L124 168 L124 860 L20 880 Z" fill="#d8eef5" stroke="{WOOD_EDGE}" stroke-width="5" stroke-linejoin="round"/>'
        '<path d="M40 240 L100 200 M40 300 L100 260" stroke="#ffffff" stroke-width="10" stroke-linecap="round" opacity="0.7"/>'
        f'<circle cx="136" cy="520" r="9" fill="#ffd23f" stroke="#b57d16" stroke-width="3"/>'
        f'<path d="M1920 60 L1770 90 L1770 1080 L1920 1080 Z" fill="url(#doorR)" stroke="{WOOD_EDGE}" stroke-width="5" stroke-linejoin="round"/>'
        f'<path d="M1900 150 L1796 168 L1796 860 L1900 880 Z" fill="#d8eef5" stroke="{WOOD_EDGE}" stroke-width="5" stroke-linejoin="round"/>'
        '<path d="M1820 240 L1880 200 M1820 300 L1880 260" stroke="#ffffff" stroke-width="10" stroke-linecap="round" opacity="0.7"/>'
        f'<circle cx="1784" cy="520" r="9" fill="#ffd23f" stroke="#b57d16" stroke-width="3"/>'
        '</svg>'
    )


def main():
    write("Buttons/Closet", button(200, "#ffd0e0", "#ff8fb5", "#f07ea6", "#d9668e", "#b34d72", wardrobe_icon, icon_scale=0.9))
    write("Buttons/Delete", button(200, "#ffc4b8", "#f47b6b", "#e86e5e", "#cc5646", "#a8402f", bin_icon, icon_scale=0.8))
    write("Backgrounds/Closet", background())
    write("UI/ClosetCell", cell())
    write("UI/ClosetPeg", cell_peg())
    write("UI/ClosetBroken", placeholder())
    write("UI/ClosetEmpty", empty())
    write("UI/ClosetPhotoFrame", big_frame())
    write("UI/ClosetPhotoPegs", big_pegs())


if __name__ == "__main__":
    main()
