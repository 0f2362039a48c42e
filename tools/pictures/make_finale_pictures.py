#!/usr/bin/env python3
"""Draws the pictures of the rate-us popup, the grown-ups' gate, the settings menu and the final
screen as SVG files under assets/Pictures, in the style of the game's other round buttons: a glossy
disc lit from the top left, a darker rim as its outline, a dashed stitch ring and a soft shadow.

Run from the repository root: python3 tools/pictures/make_finale_pictures.py
"""
import math
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets", "Pictures")


def write(name, svg):
    path = os.path.join(ROOT, name + ".svg")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(svg)


def button(size, light, mid, edge, rim, outline, icon, icon_scale=0.84):
    """A round button: `icon` is SVG drawn round (0, 0) in a 200-unit button, drawn twice (a soft drop, then the icon)."""
    k = size / 200.0

    def n(v):
        return f"{v * k:.1f}".rstrip("0").rstrip(".")

    return (
        f'<svg xmlns="http://www.w3.org/2000/svg" width="{size}" height="{size}" viewBox="0 0 {size} {size}">'
        f'<defs><radialGradient id="r1" cx="0.38" cy="0.32" r="0.75" fx="0.35" fy="0.28">'
        f'<stop offset="0" stop-color="{light}"/><stop offset="0.55" stop-color="{mid}"/><stop offset="1" stop-color="{edge}"/></radialGradient>'
        f'<linearGradient id="l2" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffffff" stop-opacity="0.75"/>'
        f'<stop offset="1" stop-color="#ffffff" stop-opacity="0"/></linearGradient></defs>'
        f'<ellipse cx="{n(100)}" cy="{n(178)}" rx="{n(77.3)}" ry="{n(13.4)}" fill="#3a2030" opacity="0.1"/>'
        f'<ellipse cx="{n(100)}" cy="{n(176.3)}" rx="{n(65.5)}" ry="{n(9.2)}" fill="#3a2030" opacity="0.1"/>'
        f'<circle cx="{n(100)}" cy="{n(100)}" r="{n(84)}" fill="{rim}" stroke="{outline}" stroke-width="{n(3.6)}"/>'
        f'<circle cx="{n(100)}" cy="{n(94)}" r="{n(84)}" fill="url(#r1)" stroke="{outline}" stroke-width="{n(3.6)}"/>'
        f'<circle cx="{n(100)}" cy="{n(94)}" r="{n(70.6)}" fill="none" stroke="#ffffff" stroke-width="{n(2.4)}" stroke-dasharray="{n(7)} {n(5.6)}" stroke-linecap="round" opacity="0.5"/>'
        f'<ellipse cx="0" cy="0" rx="{n(42)}" ry="{n(21.8)}" fill="url(#l2)" transform="translate({n(72.3)} {n(52)}) rotate(-28)"/>'
        f'<circle cx="{n(42.9)}" cy="{n(77.2)}" r="{n(5)}" fill="#ffffff" opacity="0.6"/>'
        f'<g transform="translate({n(100)} {n(94)}) scale({icon_scale * k:.4f})"><g transform="translate(3 6)" opacity="0.2">{icon(outline, True)}</g></g>'
        f'<g transform="translate({n(100)} {n(94)}) scale({icon_scale * k:.4f})">{icon(outline, False)}</g>'
        "</svg>"
    )


def star_points(r_out, r_in, cx=0.0, cy=0.0, points=5):
    pts = []
    for i in range(points * 2):
        r = r_out if i % 2 == 0 else r_in
        a = -math.pi / 2 + i * math.pi / points
        pts.append(f"{cx + r * math.cos(a):.1f},{cy + r * math.sin(a):.1f}")
    return " ".join(pts)


def rate_icon(outline, shadow):
    star = star_points(58, 26, 0, 4)
    fill = outline if shadow else "#ffffff"
    return (
        f'<polygon points="{star}" fill="{outline}" stroke="{outline}" stroke-width="18" stroke-linejoin="round"/>'
        f'<polygon points="{star}" fill="{fill}" stroke="{fill}" stroke-width="6" stroke-linejoin="round"/>'
        + ("" if shadow else
           f'<polygon points="{star_points(30, 13, 0, 8)}" fill="#ffd54a" stroke="#e0a92a" stroke-width="3" stroke-linejoin="round"/>'
           '<path d="M46 -46 l5 -12 l5 12 l12 5 l-12 5 l-5 12 l-5 -12 l-12 -5 Z" fill="#ffffff" stroke="' + outline + '" stroke-width="3" stroke-linejoin="round"/>')
    )


def next_character_icon(outline, shadow):
    head = "#ffffff"
    parts = (
        # a child's head and shoulders
        f'<path d="M-58 52 Q-58 14 -22 10 L2 10 Q38 14 38 52 Z" fill="{head}" stroke="{outline}" stroke-width="8" stroke-linejoin="round"/>'
        f'<circle cx="-10" cy="-22" r="28" fill="{head}" stroke="{outline}" stroke-width="8"/>'
    )
    if not shadow:
        parts += (
            f'<circle cx="-20" cy="-24" r="4" fill="{outline}"/><circle cx="0" cy="-24" r="4" fill="{outline}"/>'
            f'<path d="M-20 -12 Q-10 -4 0 -12" fill="none" stroke="{outline}" stroke-width="4" stroke-linecap="round"/>'
        )
    # a round arrow badge: the next one
    parts += (
        f'<circle cx="40" cy="-30" r="26" fill="{outline if shadow else "#ffd54a"}" stroke="{outline}" stroke-width="6"/>'
        f'<path d="M28 -30 L50 -30 M42 -40 L52 -30 L42 -20" fill="none" stroke="{outline if shadow else "#ffffff"}" stroke-width="8" stroke-linecap="round" stroke-linejoin="round"/>'
    )
    return parts


def star_picture(full):
    """A big star for the rate-us row, 200 units square."""
    pts = star_points(86, 40, 100, 106)
    inner = star_points(62, 29, 100, 106)
    if full:
        return (
            '<svg xmlns="http://www.w3.org/2000/svg" width="200" height="200" viewBox="0 0 200 200">'
            '<defs><radialGradient id="g" cx="0.38" cy="0.3" r="0.8"><stop offset="0" stop-color="#fff2a8"/>'
            '<stop offset="0.5" stop-color="#ffd23f"/><stop offset="1" stop-color="#f5a623"/></radialGradient></defs>'
            '<ellipse cx="100" cy="188" rx="62" ry="9" fill="#3a2030" opacity="0.12"/>'
            f'<polygon points="{star_points(86, 40, 100, 112)}" fill="#d4881c" stroke="#b8731a" stroke-width="10" stroke-linejoin="round"/>'
            f'<polygon points="{pts}" fill="url(#g)" stroke="#c98218" stroke-width="10" stroke-linejoin="round"/>'
            f'<polygon points="{inner}" fill="none" stroke="#ffffff" stroke-width="3" stroke-dasharray="8 6" stroke-linecap="round" opacity="0.6"/>'
            '<ellipse cx="78" cy="76" rx="20" ry="11" fill="#ffffff" opacity="0.65" transform="rotate(-30 78 76)"/>'
            '<circle cx="128" cy="70" r="5" fill="#ffffff" opacity="0.7"/>'
            '</svg>'
        )
    return (
        '<svg xmlns="http://www.w3.org/2000/svg" width="200" height="200" viewBox="0 0 200 200">'
        '<ellipse cx="100" cy="188" rx="62" ry="9" fill="#3a2030" opacity="0.08"/>'
        f'<polygon points="{star_points(86, 40, 100, 112)}" fill="#e8d9c4" stroke="#d9c6ab" stroke-width="10" stroke-linejoin="round"/>'
        f'<polygon points="{pts}" fill="#fbf3e6" stroke="#dcc5a3" stroke-width="10" stroke-linejoin="round"/>'
        f'<polygon points="{inner}" fill="none" stroke="#d7bf9b" stroke-width="3" stroke-dasharray="8 6" stroke-linecap="round"/>'
        '<ellipse cx="78" cy="76" rx="18" ry="9" fill="#ffffff" opacity="0.7" transform="rotate(-30 78 76)"/>'
        '</svg>'
    )


# The ten digits as strokes in a box 80 wide and 120 high, centred on (0, 0): lettering drawn as pictures.
DIGITS = {
    0: "M0 -58 C-46 -58 -46 58 0 58 C46 58 46 -58 0 -58 Z",
    1: "M-20 -36 L6 -58 L6 58 M-22 58 L32 58",
    2: "M-34 -30 C-30 -62 34 -66 34 -24 C34 8 -20 26 -36 58 L38 58",
    3: "M-32 -44 C-16 -66 36 -62 34 -28 C32 -4 10 -2 -4 -2 C14 -2 38 4 36 30 C34 64 -20 66 -36 40",
    4: "M18 58 L18 -58 L-40 24 L42 24",
    5: "M32 -58 L-26 -58 L-32 -6 C-10 -20 36 -18 36 20 C36 62 -16 66 -36 40",
    6: "M26 -54 C-6 -66 -40 -40 -40 8 C-40 44 -20 58 0 58 C26 58 38 40 38 20 C38 -6 20 -16 0 -16 C-22 -16 -38 -2 -40 10",
    7: "M-38 -58 L38 -58 C10 -20 -4 14 -10 58",
    8: "M0 -2 C-30 -2 -34 -24 -34 -32 C-34 -50 -18 -58 0 -58 C18 -58 34 -50 34 -32 C34 -24 30 -2 0 -2 C-34 -2 -40 22 -40 30 C-40 50 -22 58 0 58 C22 58 40 50 40 30 C40 22 34 -2 0 -2 Z",
    9: "M38 -10 C36 2 22 16 0 16 C-20 16 -38 4 -38 -20 C-38 -40 -24 -58 0 -58 C22 -58 38 -44 38 -10 C38 30 18 58 -26 56",
}

DIGIT_COLOURS = [
    ("#f25c54", "#b8433d"), ("#ff9f43", "#c27532"), ("#e0ab28", "#a87d1c"), ("#3bb273", "#2a8354"),
    ("#3fc1c9", "#2d8f95"), ("#4d96ff", "#3870bf"), ("#6c63ff", "#4f48bf"), ("#b983ff", "#8a62bf"),
    ("#ff6fb5", "#c05487"), ("#8d6e63", "#69524a"),
]


def gate_key(digit):
    """A keypad key: a round cream button with the digit drawn in a colour of its own, 160 units square."""
    colour, dark = DIGIT_COLOURS[digit]
    path = DIGITS[digit]
    return (
        '<svg xmlns="http://www.w3.org/2000/svg" width="160" height="160" viewBox="0 0 160 160">'
        '<defs><radialGradient id="r" cx="0.38" cy="0.3" r="0.8"><stop offset="0" stop-color="#ffffff"/>'
        '<stop offset="0.6" stop-color="#fff8ec"/><stop offset="1" stop-color="#f3e3c9"/></radialGradient></defs>'
        '<ellipse cx="80" cy="146" rx="60" ry="9" fill="#3a2030" opacity="0.1"/>'
        '<circle cx="80" cy="80" r="68" fill="#e3c9a4" stroke="#c9ab80" stroke-width="3"/>'
        '<circle cx="80" cy="75" r="68" fill="url(#r)" stroke="#c9ab80" stroke-width="3"/>'
        f'<circle cx="80" cy="75" r="57" fill="none" stroke="{colour}" stroke-width="2.4" stroke-dasharray="6 5" stroke-linecap="round" opacity="0.55"/>'
        '<ellipse cx="58" cy="42" rx="24" ry="11" fill="#ffffff" opacity="0.8" transform="rotate(-28 58 42)"/>'
        f'<g transform="translate(80 77) scale(0.62)">'
        f'<path d="{path}" fill="none" stroke="{dark}" stroke-width="30" stroke-linecap="round" stroke-linejoin="round"/>'
        f'<path d="{path}" fill="none" stroke="{colour}" stroke-width="18" stroke-linecap="round" stroke-linejoin="round"/>'
        f'<path d="{path}" fill="none" stroke="#ffffff" stroke-width="4" stroke-linecap="round" stroke-linejoin="round" opacity="0.35" transform="translate(-3 -4)"/>'
        '</g></svg>'
    )


def photo_frame():
    """The logo overlay's border for photos and shared pictures: a stitched ribbon round the 1920 x 1080 canvas."""
    w, h, band = 1920, 1080, 34
    hearts = []
    for (x, y) in [(band + 8, band + 8), (w - band - 8, band + 8), (band + 8, h - band - 8), (w - band - 8, h - band - 8)]:
        hearts.append(
            f'<g transform="translate({x} {y})">'
            '<circle r="34" fill="#ffd23f" stroke="#c98218" stroke-width="5"/>'
            '<path d="M0 14 C-24 -2 -20 -20 -8 -20 C-2 -20 0 -14 0 -12 C0 -14 2 -20 8 -20 C20 -20 24 -2 0 14 Z" fill="#f26a84" stroke="#b84d62" stroke-width="4" stroke-linejoin="round"/>'
            '</g>'
        )
    return (
        f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">'
        '<defs><linearGradient id="b" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffb5c2"/><stop offset="1" stop-color="#f58aa2"/></linearGradient></defs>'
        f'<path d="M0 0 H{w} V{h} H0 Z M{band} {band} V{h - band} H{w - band} V{band} Z" fill="url(#b)" fill-rule="evenodd"/>'
        f'<rect x="{band}" y="{band}" width="{w - 2 * band}" height="{h - 2 * band}" fill="none" stroke="#c95f78" stroke-width="6"/>'
        f'<rect x="{band / 2:.0f}" y="{band / 2:.0f}" width="{w - band}" height="{h - band}" fill="none" stroke="#ffffff" stroke-width="4" stroke-dasharray="18 12" stroke-linecap="round" opacity="0.9"/>'
        + "".join(hearts) +
        "</svg>"
    )


def main():
    write("Buttons/Rate", button(200, "#fff0a0", "#ffc93c", "#f0b530", "#d99a1e", "#b57d16", rate_icon))
    write("Buttons/NextCharacter", button(200, "#ffc9a0", "#ff9f43", "#f08f3b", "#d67a2c", "#b06222", next_character_icon))
    write("UI/StarFull", star_picture(True))
    write("UI/StarEmpty", star_picture(False))
    for d in range(10):
        write(f"UI/GateKey{d}", gate_key(d))
    write("UI/PhotoFrame", photo_frame())


if __name__ == "__main__":
    main()
