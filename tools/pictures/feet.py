"""The catalogue's six pairs of shoes. Each pair is drawn once for the left foot and mirrored for the right."""

from svgkit import Svg, dark, light, pts, mirror_d, picture, SHOES_FRAME
from tops import heart_d

# The left foot: about 181..247 wide and 924..970 high; the leg enters it at 204..248.


def low_shoe_d(top=916, sole=974, out=174, inn=254):
    """A shoe seen from the front, round over the toes, with the ankle opening at `top`."""
    return ("M %s Q %s %s C %s %s %s Q %s %s L %s Q %s %s C %s %s %s Q %s %s Z" % (
        pts(204, top), pts(226, top - 5), pts(249, top),
        pts(inn - 1, top + 14), pts(inn + 2, sole - 26), pts(inn, sole - 8),
        pts(inn, sole), pts(inn - 10, sole),
        pts(out + 12, sole),
        pts(out - 2, sole), pts(out - 1, sole - 10),
        pts(out, sole - 34), pts(out + 10, top + 6), pts(204, top + 2),
        pts(204, top), pts(204, top)))


class Side:
    """One foot: paths, x positions and turns as drawn for the left foot, mirrored for the right."""

    def __init__(self, right):
        self.right = right

    def __call__(self, d):
        return mirror_d(d) if self.right else d

    def x(self, x):
        return 520 - x if self.right else x

    def turn(self, degrees):
        return -degrees if self.right else degrees


def both(s, draw):
    """Draws the left shoe with `draw(s, side)` and the right one mirrored."""
    draw(s, Side(False))
    draw(s, Side(True))


def sole_d(y0=960, y1=978, out=172, inn=256):
    return "M %s L %s Q %s %s Q %s %s L %s Q %s %s Q %s %s Z" % (
        pts(out + 4, y0), pts(inn - 4, y0), pts(inn + 1, y0), pts(inn + 1, (y0 + y1) / 2),
        pts(inn + 1, y1), pts(inn - 8, y1), pts(out + 8, y1), pts(out - 1, y1), pts(out - 1, (y0 + y1) / 2),
        pts(out - 1, y0), pts(out + 4, y0))


@picture("Shoes/0")
def sneakers():
    """Red trainers with white soles, toe caps and laces."""
    c = "#f0414e"

    def draw(s, m):
        s.part(m(low_shoe_d()), c)
        s.part(m("M 182 962 Q 182 940 212 938 Q 244 938 250 962 Z"), "#ffffff", sw=3.5, outline="#b8b8c4")
        s.part(m("M 214 914 L 238 914 L 240 940 Q 226 944 212 940 Z"), light(c, 0.2), sw=3)
        for y in (921, 930):
            s.line(m("M %s L %s M %s L %s" % (pts(212, y), pts(240, y + 5), pts(240, y), pts(212, y + 5))), "#ffffff", 3.2)
        s.part(m(sole_d()), "#ffffff", sw=3.5, outline="#a9a9b6")
        s.line(m("M 178 969 L 250 969"), "#c4c4ce", 2.5)
        s.line(m("M 186 926 Q 184 938 188 950"), "#ffffff", 5, 0.5)

    s = Svg(SHOES_FRAME)
    both(s, draw)
    return s


@picture("Shoes/1")
def rain_boots():
    """Yellow rain boots up to the shins."""
    c = "#ffcf2e"

    def draw(s, m):
        d = ("M 195 852 Q 225 845 255 852 Q 258 900 254 930 C 256 944 256 962 254 968 Q 254 976 244 976 "
             "L 184 976 Q 172 976 172 966 C 170 944 182 934 196 928 Q 192 890 195 852 Z")
        s.part(m(d), c)
        s.part(m("M 191 850 Q 225 841 257 850 L 257 868 Q 225 860 191 868 Z"), dark(c, 0.9), sw=4)
        s.part(m(sole_d(962, 980, 170, 256)), "#7a5a3a", sw=3.5)
        s.line(m("M 204 878 Q 200 906 204 926"), "#ffffff", 7, 0.6)
        s.fill(m("M 232 886 Q 248 884 250 900 Q 240 904 232 886 Z"), "#ffffff", 0.35)
        s.part(m("M 188 938 Q 196 930 206 938 Q 200 950 188 946 Z"), "#ffffff", sw=2, outline=dark(c, 0.75))

    s = Svg(SHOES_FRAME)
    both(s, draw)
    return s


@picture("Shoes/2")
def sandals():
    """Blue sandals: a sole under the foot and straps over it, toes showing."""
    c = "#2f9df4"

    def draw(s, m):
        s.part(m(sole_d(958, 978, 172, 256)), light(c, 0.1), sw=4)
        s.part(m("M 190 934 Q 220 926 248 932 L 250 946 Q 220 940 186 948 Z"), c, sw=3.5)
        s.part(m("M 200 914 Q 226 908 252 914 L 252 926 Q 226 920 200 926 Z"), c, sw=3.5)
        s.part(m("M 222 920 L 232 920 L 230 938 L 220 938 Z"), c, sw=3)
        s.circle(m.x(246), 920, 4.5, "#ffd23f", stroke="#c99a1a", sw=2)
        s.line(m("M 194 964 L 252 964"), "#ffffff", 3, 0.7, dash="6 5")

    s = Svg(SHOES_FRAME)
    both(s, draw)
    return s


@picture("Shoes/3")
def mary_janes():
    """Pink party shoes with a strap and a white bow."""
    c = "#ff6fb0"

    def draw(s, m):
        d = ("M 178 946 Q 214 936 252 944 C 256 954 256 966 254 970 Q 254 976 244 976 L 186 976 "
             "Q 174 976 174 966 C 174 956 175 950 178 946 Z")
        s.part(m(d), c)
        s.part(m("M 194 934 Q 222 926 250 930 L 251 941 Q 222 937 192 945 Z"), c, sw=3.5)
        s.circle(m.x(244), 936, 4, "#ffffff", stroke=dark(c, 0.7), sw=2)
        s.part(m(heart_d(212, 952, 9)), "#ffffff", sw=2.5, outline=dark(c, 0.75))
        s.line(m("M 184 956 Q 186 950 194 948"), "#ffffff", 4, 0.6)
        s.part(m(sole_d(968, 980, 173, 256)), dark(c, 0.72), sw=3)

    s = Svg(SHOES_FRAME)
    both(s, draw)
    return s


@picture("Shoes/4")
def hiking_boots():
    """Brown ankle boots with red laces and a chunky sole."""
    c = "#b0743f"

    def draw(s, m):
        d = ("M 200 882 Q 228 876 254 882 Q 258 912 256 940 C 258 952 258 962 256 968 L 174 968 "
             "C 172 950 182 936 198 930 Q 196 906 200 882 Z")
        s.part(m(d), c)
        s.part(m("M 198 880 Q 228 872 256 880 L 256 896 Q 228 888 198 896 Z"), "#e8d2b0", sw=3.5, outline="#a0865e")
        s.part(m("M 216 898 L 242 898 L 244 940 Q 230 946 214 940 Z"), dark(c, 0.9), sw=3)
        for y in (906, 918, 930):
            s.line(m("M %s L %s M %s L %s" % (pts(214, y), pts(244, y + 6), pts(244, y), pts(214, y + 6))), "#ff4d4d", 3)
        s.line(m("M 204 900 Q 202 916 204 930"), "#ffffff", 5, 0.4)
        s.part(m(sole_d(962, 982, 170, 260)), "#5a3a22", sw=3.5)
        for x in range(180, 256, 12):
            s.line(m("M %s L %s" % (pts(x, 972), pts(x, 980))), "#3a2414", 3)

    s = Svg(SHOES_FRAME)
    both(s, draw)
    return s


@picture("Shoes/5")
def bunny_slippers():
    """Fluffy white bunny slippers with pink ears and a nose."""
    c = "#fbf4f8"

    def draw(s, m):
        for ex, rot in ((200, -18), (226, 12)):
            s.ellipse(m.x(ex), 920, 11, 28, c, stroke="#c7b0bd", sw=4, rot=m.turn(rot))
            s.ellipse(m.x(ex), 922, 5, 18, "#ffa8c8", rot=m.turn(rot))
        d = ("M 176 950 C 176 930 196 924 214 924 C 236 924 254 932 255 950 C 256 964 254 976 240 977 "
             "L 190 977 C 178 976 176 964 176 950 Z")
        s.part(m(d), c, outline="#c7b0bd")
        s.line(m("M 186 944 Q 190 934 200 930"), "#ffffff", 5, 0.9)
        s.circle(m.x(206), 946, 4, "#3a2a30")
        s.circle(m.x(226), 946, 4, "#3a2a30")
        s.part(m(heart_d(216, 956, 5)), "#ff7aa8", sw=1.5, outline="#d95f8a")
        s.part(m(sole_d(970, 982, 175, 256)), "#ffa8c8", sw=3, outline="#d98aa8")

    s = Svg(SHOES_FRAME)
    both(s, draw)
    return s
