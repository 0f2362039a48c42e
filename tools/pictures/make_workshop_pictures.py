#!/usr/bin/env python3
"""Writes the pressing and chalk-marking pictures: the chalk pattern of each garment as four dotted and
four solid segments (following the garment outlines in UI/ShirtShape and UI/TrousersShape, in the same
frame, so the eight pictures stack exactly over the garment), the wet patch, and the progress bar.

Run from the repository root: python3 tools/pictures/make_workshop_pictures.py
"""
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "assets", "Pictures")

# Each garment's outline in the 160-unit frame of its shape picture, one path per side, clockwise from
# the top. The shirt's shape picture draws its outline through the same transform.
GARMENTS = {
    "Shirt": {
        "size": 640,
        "transform": "translate(80 80) scale(1.05) translate(-80 -80.5)",
        "segments": [
            "M38 35 L62 28 Q80 42 98 28 L122 35",
            "M122 35 Q129 37 134 43 L147 59 Q150 63 146 66 L132 76 Q128 79 125 75 L119 68 L121 125 Q121 132 114 132.5",
            "M114 132.5 Q80 135 46 132.5",
            "M46 132.5 Q39 132 39 125 L41 68 L35 75 Q32 79 28 76 L14 66 Q10 63 13 59 L26 43 Q31 37 38 35",
        ],
    },
    "Trousers": {
        "size": 704,
        "transform": "",
        "segments": [
            "M44 34 L42 22 Q42 18 46 18 L114 18 Q118 18 118 22 L116 34",
            "M116 34 Q123 58 122.5 80 L121 138 Q120.8 144 115 144 L94 144 Q88.2 144 88 138",
            "M88 138 L82.5 87 Q80 81 77.5 87 L72 138",
            "M72 138 Q71.8 144 66 144 L45 144 Q39.2 144 39 138 L37.5 80 Q37 58 44 34",
        ],
    },
}

# Chalk blue: a pale line with a darker edge of the same hue, so it shows on white cloth and on dark.
EDGE = "#5f8fb5"
LINE = "#eef8ff"


def chalk(name, size, transform, path, dotted):
    dash = ' stroke-dasharray="0.1 6.5"' if dotted else ""
    width_edge, width_line = (5.6, 3.4) if dotted else (4.6, 2.8)
    group = f'<g transform="{transform}">' if transform else "<g>"
    svg = (
        f'<svg xmlns="http://www.w3.org/2000/svg" width="{size}" height="{size}" viewBox="0 0 160 160">'
        f"{group}"
        f'<path d="{path}" fill="none" stroke="{EDGE}" stroke-width="{width_edge}" stroke-linecap="round" stroke-linejoin="round"{dash} opacity="0.85"/>'
        f'<path d="{path}" fill="none" stroke="{LINE}" stroke-width="{width_line}" stroke-linecap="round" stroke-linejoin="round"{dash}/>'
        "</g></svg>\n"
    )
    write(f"Cloth/{name}.svg", svg)


def write(relative, text):
    path = os.path.join(ROOT, relative)
    with open(path, "w", encoding="utf-8") as f:
        f.write(text)


def main():
    for garment, spec in GARMENTS.items():
        for i, path in enumerate(spec["segments"], start=1):
            chalk(f"{garment}ChalkDotted{i}", spec["size"], spec["transform"], path, dotted=True)
            chalk(f"{garment}ChalkLine{i}", spec["size"], spec["transform"], path, dotted=False)

    # A damp patch: darker, bluish and soft-edged; drawn over the creased cloth with a fading alpha.
    write("Effects/WetPatch.svg", (
        '<svg xmlns="http://www.w3.org/2000/svg" width="240" height="200" viewBox="0 0 240 200">'
        '<defs><radialGradient id="w" cx="0.5" cy="0.5" r="0.5">'
        '<stop offset="0" stop-color="#5a7fa6" stop-opacity="0.55"/>'
        '<stop offset="0.65" stop-color="#5a7fa6" stop-opacity="0.38"/>'
        '<stop offset="1" stop-color="#5a7fa6" stop-opacity="0"/></radialGradient></defs>'
        '<path d="M40 96 C36 52 86 22 126 30 C170 38 212 58 206 104 C200 150 160 178 114 172 C64 166 44 140 40 96 Z" fill="url(#w)"/>'
        '<circle cx="58" cy="40" r="9" fill="#5a7fa6" fill-opacity="0.35"/>'
        '<circle cx="196" cy="160" r="7" fill="#5a7fa6" fill-opacity="0.3"/>'
        '<circle cx="214" cy="70" r="5" fill="#5a7fa6" fill-opacity="0.3"/>'
        '<path d="M92 70 Q110 58 134 62" fill="none" stroke="#ffffff" stroke-width="7" stroke-linecap="round" stroke-opacity="0.35"/>'
        "</svg>\n"))

    # The progress bar: a wooden groove and a bright fill with a highlight, rounded at both ends.
    write("UI/BarBack.svg", (
        '<svg xmlns="http://www.w3.org/2000/svg" width="640" height="96" viewBox="0 0 640 96">'
        '<defs><linearGradient id="b" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#c9a27a"/><stop offset="1" stop-color="#e2c29c"/></linearGradient></defs>'
        '<rect x="6" y="10" width="628" height="80" rx="40" fill="#3a2030" fill-opacity="0.12"/>'
        '<rect x="4" y="4" width="632" height="80" rx="40" fill="url(#b)" stroke="#9c7654" stroke-width="5"/>'
        '<rect x="18" y="16" width="604" height="56" rx="28" fill="#a98462" fill-opacity="0.45"/>'
        "</svg>\n"))
    write("UI/BarFill.svg", (
        '<svg xmlns="http://www.w3.org/2000/svg" width="640" height="96" viewBox="0 0 640 96">'
        '<defs><linearGradient id="f" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#9be38a"/><stop offset="1" stop-color="#4fbf5a"/></linearGradient></defs>'
        '<rect x="18" y="16" width="604" height="56" rx="28" fill="url(#f)" stroke="#3e9a48" stroke-width="4"/>'
        '<path d="M40 32 L600 32" stroke="#ffffff" stroke-width="8" stroke-linecap="round" stroke-opacity="0.55"/>'
        "</svg>\n"))


if __name__ == "__main__":
    main()
