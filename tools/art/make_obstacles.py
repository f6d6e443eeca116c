#!/usr/bin/env python3
"""Draws the obstacles' pictures, resources/sprites/board/obstacle_<kind>.svg, one recipe per kind.

    python3 tools/art/make_obstacles.py && python3 tools/art/make_obstacle_frames.py

The style is the interface's (make_ui.py): a warm ink outline, bodies shaded by gradients made from
one colour (light from the upper left, a darker rim), a white glint, a soft shadow where a thing
stands. Each picture keeps its file's size and viewBox and the place of its subject in the box,
because the templates size and place an obstacle by its picture. The damage and removal frames are
drawn from these pictures by make_obstacle_frames.py, so run that one afterwards. Whatever varies
(bubbles, spots, stars) is seeded by the kind, so a run writes the same files.
"""
import math
import random

import make_ui
from svgtools import f, save

INK = make_ui.INK


def _rgb(c):
    c = c.lstrip("#")
    return [int(c[i:i + 2], 16) for i in (0, 2, 4)]


def mix(a, b, t):
    """The colour t of the way from a to b."""
    return "#%02x%02x%02x" % tuple(round(x + (y - x) * t) for x, y in zip(_rgb(a), _rgb(b)))


def light(c, t=0.45):
    return mix(c, "#ffffff", t)


def dark(c, t=0.35):
    return mix(c, "#000000", t)


def _attrs(kw):
    out = ""
    for k, v in kw.items():
        if v is None:
            continue
        out += ' %s="%s"' % (k.rstrip("_").replace("_", "-"), f(v) if isinstance(v, float) else v)
    return out


def el(tag, **kw):
    return "<%s%s/>" % (tag, _attrs(kw))


class Art:
    """One picture: its gradients (ids named by the kind) and its body. The other sprite scripts draw with it too."""

    def __init__(self, kind, w, h, ink_width=4.0, view=None, stretch=False):
        self.kind, self.w, self.h, self.iw = kind, w, h, ink_width
        self.view, self.stretch = view or "0 0 %d %d" % (w, h), stretch
        self.defs, self.body, self.n = [], [], 0
        self.rng = random.Random("obstacle-" + kind)

    def _id(self):
        self.n += 1
        return "%s-g%d" % (self.kind, self.n)

    def _grad(self, tag, geometry, stops):
        gid = self._id()
        self.defs.append('<%s id="%s"%s>%s</%s>' % (tag, gid, geometry, "".join(
            '<stop offset="%s" stop-color="%s"%s/>' % (f(o), c, ' stop-opacity="%s"' % f(a) if a < 1 else "")
            for o, c, a in ((s + (1,))[:3] for s in stops)), tag))
        return "url(#%s)" % gid

    def ball(self, c, cx=0.36, cy=0.3, r=0.78, lit=0.5, shade=0.32):
        """A round body: lit near the upper left, darker towards its rim."""
        return self._grad("radialGradient", ' cx="%s" cy="%s" r="%s"' % (f(cx), f(cy), f(r)),
                          [(0, light(c, lit)), (0.55, c), (1, dark(c, shade))])

    def tube(self, c, x2=1, y2=0, lit=0.45, shade=0.4):
        """A long round body lit from one side: a bright band a third of the way across."""
        return self._grad("linearGradient", ' x1="0" y1="0" x2="%s" y2="%s"' % (f(x2), f(y2)),
                          [(0, c), (0.3, light(c, lit)), (0.6, c), (1, dark(c, shade))])

    def fall(self, top, bottom, x2=0, y2=1, mid=None):
        """A plain gradient from one colour to another, top to bottom unless told."""
        stops = [(0, top)] + ([(0.5, mid)] if mid else []) + [(1, bottom)]
        return self._grad("linearGradient", ' x1="0" y1="0" x2="%s" y2="%s"' % (f(x2), f(y2)), stops)

    def glow(self, c, opacity=0.7):
        return self._grad("radialGradient", ' cx="0.5" cy="0.5" r="0.5"', [(0, c, opacity), (1, c, 0)])

    def add(self, *parts):
        self.body.extend(parts)
        return self

    # Shapes outlined in ink; w is the outline's width (the picture's own unless told).
    def _ink(self, w):
        return {"stroke": INK, "stroke_width": f(self.iw if w is None else w), "stroke_linejoin": "round"} if w != 0 else {}

    def path(self, d, fill, w=None, **kw):
        return self.add(el("path", d=d, fill=fill, **{**self._ink(w), **kw}))

    def circle(self, cx, cy, r, fill, w=None, **kw):
        return self.add(el("circle", cx=f(cx), cy=f(cy), r=f(r), fill=fill, **{**self._ink(w), **kw}))

    def ellipse(self, cx, cy, rx, ry, fill, w=None, rot=0, **kw):
        if rot:
            kw["transform"] = "rotate(%s %s %s)" % (f(rot), f(cx), f(cy))
        return self.add(el("ellipse", cx=f(cx), cy=f(cy), rx=f(rx), ry=f(ry), fill=fill, **{**self._ink(w), **kw}))

    def rect(self, x, y, w_, h_, r, fill, w=None, **kw):
        return self.add(el("rect", x=f(x), y=f(y), width=f(w_), height=f(h_), rx=f(r), fill=fill, **{**self._ink(w), **kw}))

    def line(self, d, colour, width, opacity=1.0, cap="round"):
        """Unfilled strokes: seams, veins, wrinkles."""
        return self.add(el("path", d=d, fill="none", stroke=colour, stroke_width=f(width), stroke_linecap=cap,
                           stroke_linejoin="round", opacity=f(opacity) if opacity < 1 else None))

    def stroke2(self, d, colour, width):
        """A thick unfilled stroke with an ink edge: a stem, a handle's bend, a rope."""
        self.line(d, INK, width + self.iw * 1.6)
        self.line(d, colour, width)
        return self.line(d, light(colour, 0.5), width * 0.3, 0.6)

    def glint(self, cx, cy, rx, ry, rot=-30, opacity=0.6):
        return self.ellipse(cx, cy, rx, ry, "#ffffff", 0, rot, opacity=f(opacity))

    def shadow(self, cx, cy, rx, ry, opacity=0.28):
        return self.ellipse(cx, cy, rx, ry, "#1a1008", 0, opacity=f(opacity))

    def sparkle(self, cx, cy, r, fill="#ffffff", w=None):
        k = r * 0.28
        d = "M%s %s L%s %s L%s %s L%s %s L%s %s L%s %s L%s %s L%s %s Z" % tuple(f(v) for v in (
            cx, cy - r, cx + k, cy - k, cx + r, cy, cx + k, cy + k, cx, cy + r, cx - k, cy + k, cx - r, cy, cx - k, cy - k))
        return self.path(d, fill, w if w is not None else self.iw * 0.4)

    def group(self, transform, build):
        """Draws what build(self) adds inside a <g transform>."""
        self.body.append('<g transform="%s">' % transform)
        build(self)
        self.body.append("</g>")
        return self

    def svg(self):
        return ('<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="%s"%s><defs>%s</defs>%s</svg>'
                % (self.w, self.h, self.view, ' preserveAspectRatio="none"' if self.stretch else "",
                   "".join(self.defs), "".join(self.body)))


def draw(table):
    """Draws a table of sprites: name -> (width, height, recipe) or (width, height, recipe, Art options)."""
    out = {}
    for name, row in table.items():
        w, h, recipe = row[:3]
        art = Art(name.split("/")[-1], w, h, 4.0, **(row[3] if len(row) > 3 else {}))
        recipe(art)
        out[name] = art.svg()
    return out


def pts(*xy):
    return " ".join("%s,%s" % (f(xy[i]), f(xy[i + 1])) for i in range(0, len(xy), 2))


def star_d(cx, cy, r, inner=0.45, points=5, turn=-90):
    out = []
    for i in range(points * 2):
        a = math.radians(turn + 180.0 * i / points)
        rr = r if i % 2 == 0 else r * inner
        out.append("%s %s" % (f(cx + math.cos(a) * rr), f(cy + math.sin(a) * rr)))
    return "M" + " L".join(out) + " Z"


# ---- Shared drawings ------------------------------------------------------------------------------

def card_frame(a, fill, inner=True, w=4):
    """The cover of a card-sized obstacle (160 x 224): a rounded card with a lit inner edge. A hint
    of the card beneath shows through."""
    a.rect(2, 2, 156, 220, 14, fill, w, fill_opacity="0.88")
    if inner:
        a.rect(9, 9, 142, 206, 10, "none", 0, stroke="#ffffff", stroke_width="2.5", opacity="0.45")


def hammer(a, head, head_dark=None):
    """A mallet leaning to the right, its head in the given colour (the hammers differ by it)."""
    def build(a):
        a.rect(90, 56, 20, 136, 8, a.tube("#b07844"))
        a.line("M96 64 V150", "#ffffff", 4, 0.35)
        a.rect(88, 160, 24, 30, 6, a.tube("#c0392b"))
        a.rect(24, 26, 12, 48, 5, a.fall(light(head, 0.3), head_dark or dark(head, 0.3)))
        a.rect(164, 26, 12, 48, 5, a.fall(light(head, 0.3), head_dark or dark(head, 0.3)))
        a.rect(30, 20, 140, 60, 10, a.fall(light(head, 0.35), head_dark or dark(head, 0.35), mid=head))
        a.rect(44, 27, 110, 9, 4.5, "#ffffff", 0, opacity="0.45")
        a.line("M40 72 H160", dark(head, 0.45), 3, 0.5)
    a.group("translate(100 102) scale(0.9) translate(-100 -100) rotate(-35 100 100)", build)


def fish(a, body, fin, stripes=None):
    """A fish facing left filling most of a 200 x 200 box."""
    a.path("M144 100 L194 54 Q182 100 194 146 Z", a.fall(light(fin, 0.2), dark(fin, 0.2)))
    a.path("M72 52 Q98 18 126 54 Z", a.fall(light(fin, 0.2), dark(fin, 0.2)))
    a.path("M84 146 Q98 172 112 144 Z", fin)
    a.ellipse(88, 100, 74, 53, a.ball(body, 0.4, 0.25, 0.8), a.iw * 1.2)
    if stripes:
        a.line("M98 50 Q84 100 98 150 M124 54 Q112 100 124 146", stripes, 11, 0.95)
    a.line("M62 64 Q54 100 62 136", dark(body, 0.45), 3)
    a.circle(44, 88, 14, "#ffffff", a.iw)
    a.circle(41, 89, 7, INK, 0)
    a.circle(38, 85, 2.5, "#ffffff", 0)
    a.line("M20 116 q9 7 18 0", INK, 4)
    a.glint(90, 66, 30, 8, -8, 0.45)


def butterfly(a, c):
    wing = a.ball(c, 0.5, 0.5, 0.62, lit=0.5, shade=0.35)
    for d in ("M53 50 C40 20 12 8 8 24 C4 40 22 54 53 56 Z", "M57 50 C70 20 98 8 102 24 C106 40 88 54 57 56 Z",
              "M53 58 C30 60 18 78 28 90 C38 98 50 82 53 64 Z", "M57 58 C80 60 92 78 82 90 C72 98 60 82 57 64 Z"):
        a.path(d, wing, 3.5)
    a.line("M50 48 C38 34 24 24 14 24 M60 48 C72 34 86 24 96 24 M50 60 C40 66 32 76 30 86 M60 60 C70 66 78 76 80 86",
           dark(c, 0.45), 1.8, 0.6)
    for x, y, r in ((26, 30, 6), (84, 30, 6), (35, 80, 4), (75, 80, 4)):
        a.circle(x, y, r, light(c, 0.75), 1.5, stroke=dark(c, 0.3))
    a.line("M52 30 q-6 -14 -14 -18 M58 30 q6 -14 14 -18", INK, 3)
    a.circle(38, 12, 2.5, INK, 0).circle(72, 12, 2.5, INK, 0)
    a.rect(49, 28, 12, 60, 6, a.tube("#6a5444"), 3.5)
    a.circle(55, 30, 6.5, a.ball("#6a5444"), 3)
    a.glint(30, 26, 8, 4, -20, 0.5).glint(80, 26, 8, 4, 20, 0.5)


def iceberg(a, peaks, shade_from, cracks, glints, sea_top=150):
    """An iceberg: the berg's outline (a list of points, left to right along the top) above a strip of sea."""
    a.path("M6 %d Q30 %d 54 %d Q78 %d 100 %d Q124 %d 148 %d Q172 %d 194 %d V178 Q194 194 178 194 H22 Q6 194 6 178 Z" % (
        sea_top, sea_top - 10, sea_top, sea_top + 10, sea_top, sea_top - 10, sea_top, sea_top + 10, sea_top),
        a.fall("#5cc4f2", "#1a6fae"))
    d = "M" + " L".join("%s %s" % p for p in peaks) + " Q100 %d %s %s Z" % (sea_top + 16, peaks[0][0], peaks[0][1])
    a.path(d, a.fall("#ffffff", "#8fd2f4", x2=1, y2=1, mid="#d4f0fc"))
    # The side away from the light.
    a.path(shade_from, "#5fb6e4", 0, opacity="0.45")
    a.line(cracks, "#6cbde8", 3)
    a.line(glints, "#ffffff", 5, 0.9)
    a.line("M24 176 Q40 170 56 176 M130 180 Q148 174 166 180", "#ffffff", 3, 0.7)


def snow_cap(a, y, w=156, x=2):
    """A wavy drift of snow along the top of a card-sized picture."""
    d = "M%s %s" % (f(x), f(y + 14))
    step = w / 8.0
    for i in range(8):
        d += " q%s %s %s 0" % (f(step / 2), f(-12 if i % 2 == 0 else -6), f(step))
    d += " V%s Q%s %s %s %s H%s Q%s %s %s %s Z" % (f(y), f(x + w), f(y - 12), f(x + w - 14), f(y - 12), f(x + 14), f(x), f(y - 12), f(x), f(y))
    return d


# ---- Recipes --------------------------------------------------------------------------------------

def add_cards(a):
    back = a.fall("#7fa2e8", "#34549e")
    for x, y, rot in ((40, 34, -16), (62, 28, 2)):
        a.rect(x, y, 80, 112, 10, back, transform="rotate(%d %d %d)" % (rot, x + 40, y + 56))
        a.rect(x + 8, y + 8, 64, 96, 6, "none", 0, stroke="#c8d8ff", stroke_width="2.5", opacity="0.7",
               transform="rotate(%d %d %d)" % (rot, x + 40, y + 56))
    a.rect(84, 36, 80, 112, 10, a.fall("#ffffff", "#e2e6ec"), transform="rotate(16 124 92)")
    a.path("M112 62 l12 -14 l12 14 l-12 14 z", a.fall("#ff6a5a", "#c02a1e"), 0, transform="rotate(16 124 92)")
    a.shadow(150, 186, 34, 6)
    a.circle(146, 148, 40, a.ball("#44b04e"))
    a.line("M146 126 v44 M124 148 h44", dark("#2e8b3a", 0.3), 15)
    a.line("M146 126 v44 M124 148 h44", "#ffffff", 11)
    a.glint(130, 126, 14, 7, -20, 0.45)


def bear(a):
    fur = a.ball("#8e5c36", 0.42, 0.3, 0.75)
    for x in (44, 156):
        a.circle(x, 50, 28, fur)
        a.circle(x, 50, 13, a.ball("#e7b7a0"), 3)
    a.ellipse(100, 110, 84, 78, fur)
    a.ellipse(100, 138, 44, 34, a.ball("#ecc9a0", 0.45, 0.35), 3.5)
    a.glint(70, 60, 26, 11, -15, 0.25)
    for x in (68, 132):
        a.circle(x, 98, 10, INK, 0)
        a.circle(x + 3, 95, 3.5, "#ffffff", 0)
    a.ellipse(100, 124, 15, 10, a.ball("#4a2e14", lit=0.35), 0)
    a.glint(96, 121, 5, 2.5, 0, 0.6)
    a.line("M100 134 v10 M84 146 q16 12 32 0", INK, 4)
    a.ellipse(50, 124, 12, 7, "#ef8f8f", 0, opacity="0.5").ellipse(150, 124, 12, 7, "#ef8f8f", 0, opacity="0.5")


def booster_bomb_fx(a):
    star = pts(55, 3, 64, 32, 90, 12, 80, 42, 107, 44, 82, 60, 102, 84, 72, 76, 70, 106, 55, 82, 40, 106, 38, 76, 8, 84,
               28, 60, 3, 44, 30, 42, 20, 12, 46, 32)
    grad = a._grad("radialGradient", ' cx="0.5" cy="0.5" r="0.5"', [(0, "#fffbe0"), (0.4, "#ffd04a"), (1, "#ee5a22")])
    a.add(el("polygon", points=star, fill=grad, stroke=INK, stroke_width="3.5", stroke_linejoin="round"))
    a.circle(55, 55, 18, "#fffbe6", 0, opacity="0.85")
    a.circle(55, 55, 30, a.glow("#ffffff", 0.6), 0)
    for x, y, r in ((22, 24, 4), (92, 96, 3.5), (96, 22, 3)):
        a.circle(x, y, r, a.ball("#5a5a5a"), 2)


def booster_rocket_fx(a):
    def build(a):
        a.path("M45 80 Q55 112 65 80 Z", a._grad("radialGradient", ' cx="0.5" cy="0.1" r="0.9"',
                                                 [(0, "#fffbd0"), (0.5, "#ffb02a"), (1, "#e8501e")]), 3)
        a.path("M43 60 L30 80 L44 78 Z", a.fall("#ff6a5a", "#b8281c"), 3.5)
        a.path("M67 60 L80 80 L66 78 Z", a.fall("#ff6a5a", "#b8281c"), 3.5)
        a.path("M55 4 C72 18 70 50 66 80 L44 80 C40 50 38 18 55 4 Z", a.tube("#dfe5ec"), 3.5)
        a.path("M55 4 C62 10 65 18 66 26 L44 26 C45 18 48 10 55 4 Z", a.fall("#ff6a5a", "#c02a1e"), 3.5)
        a.circle(55, 46, 8, a.ball("#5cc0f0"), 3)
        a.glint(52, 43, 2.5, 2, 0, 0.8)
        a.glint(48, 40, 2.5, 10, 0, 0.6)
    a.group("translate(55 55) scale(1.15) translate(-55 -55) rotate(45 55 55)", build)


def broom_leaf_remover(a):
    def build(a):
        a.rect(92, 4, 16, 110, 8, a.tube("#b47a42"))
        a.path("M78 108 L122 108 L150 190 Q100 200 50 190 Z", a.fall("#f6da86", "#b8862a"))
        a.line("M90 128 L80 186 M100 128 V190 M110 128 L120 186 M82 130 L64 184 M118 130 L136 184", "#9a6c1a", 3)
        a.line("M86 128 L72 186", "#ffffff", 2.5, 0.4)
        a.rect(74, 104, 52, 18, 6, a.fall("#f06a58", "#b02e20"))
        a.line("M80 109 H120", "#ffffff", 3, 0.4)
    a.group("rotate(-30 100 100)", build)
    a.path("M150 150 q18 -14 34 -2 q-14 18 -34 2 z", a.fall("#a6d86a", "#5a9a2a"), 3)
    a.line("M152 150 q14 -4 30 -2", "#3a6a1a", 1.8)
    a.path("M30 160 q8 -20 28 -18 q-6 22 -28 18 z", a.fall("#f6c050", "#c07a18"), 3)
    a.line("M32 158 q10 -8 24 -14", "#8a5010", 1.8)


def butterfly_blue(a):
    butterfly(a, "#2e8ee0")


def butterfly_red(a):
    butterfly(a, "#e04440")


def candle_card(a):
    a.circle(55, 30, 32, a.glow("#ffe680", 0.75), 0)
    a.ellipse(55, 96, 36, 9, a.fall("#f0cc50", "#a88414"), 3.5)
    a.ellipse(55, 93, 26, 5, "#ffffff", 0, opacity="0.25")
    a.path("M38 46 H72 V92 H38 Z", a.tube("#f4e4bc", lit=0.6, shade=0.15), 3.5)
    a.path("M38 46 q6 10 10 0 q4 14 10 0 q6 8 14 0", "#fff8e4", 3.5)
    a.line("M55 40 V46", INK, 3)
    a.path("M55 8 C66 22 64 38 55 40 C46 38 44 22 55 8 Z",
           a._grad("radialGradient", ' cx="0.5" cy="0.72" r="0.62"', [(0, "#ffffff"), (0.35, "#ffe45a"), (1, "#ff7a22")]), 3)
    a.path("M55 22 C59 28 59 35 55 36 C51 35 51 28 55 22 Z", "#fffbe0", 0)
    a.rect(42, 56, 5, 30, 2.5, "#ffffff", 0, opacity="0.7")


def cards_tree(a):
    a.shadow(210, 404, 120, 12, 0.32)
    a.path("M180 404 C190 340 192 280 186 220 L234 220 C228 280 230 340 240 404 Q260 408 268 414 H152 Q160 408 180 404 Z",
           a.tube("#8a5a32", lit=0.3))
    a.line("M196 250 C176 236 150 232 130 240 M226 262 C246 246 272 240 292 248", INK, 14)
    a.line("M196 250 C176 236 150 232 130 240 M226 262 C246 246 272 240 292 248", "#8a5a32", 7)
    a.line("M200 300 q8 8 16 0 M206 340 q6 6 12 0 M198 380 q6 5 12 0", "#4e3019", 3)
    leaves = a.ball("#4e9e44", 0.38, 0.25, 0.8, lit=0.45, shade=0.3)
    for cx, cy, r in ((100, 190, 78), (320, 190, 78), (150, 110, 88), (270, 110, 88), (210, 180, 100)):
        a.circle(cx, cy, r, leaves)
    top = a.ball("#7cc868", 0.4, 0.3, 0.7, lit=0.35, shade=0.2)
    for cx, cy, r in ((150, 96, 50), (262, 92, 46), (210, 160, 56), (98, 176, 40), (318, 176, 40)):
        a.circle(cx, cy, r, top, 0)
    for x, y in ((80, 222), (150, 200), (250, 215), (330, 230), (200, 240)):
        a.line("M%d %d q10 6 20 0" % (x, y), "#2e6a2a", 3, 0.6)
    a.glint(130, 62, 30, 12, -20, 0.3).glint(252, 56, 26, 10, -12, 0.3)
    for cx, cy, r, c in ((120, 140, 11, "#ef5350"), (300, 130, 11, "#ef5350"), (214, 70, 11, "#ef5350"),
                         (60, 210, 10, "#ffca28"), (360, 212, 10, "#ffca28")):
        a.circle(cx, cy, r, a.ball(c), 3)
        a.circle(cx - 3, cy - 4, 3, "#ffffff", 0, opacity="0.7")


def coral(a):
    a.path("M60 190 C70 150 40 130 30 90 C26 74 42 70 46 86 C52 108 62 118 72 120 C70 96 56 66 60 40 C62 24 80 24 80 42 "
           "C80 70 88 96 96 110 C100 80 104 50 116 30 C124 18 140 24 134 42 C124 70 116 100 118 122 C130 110 140 88 150 72 "
           "C158 58 176 68 168 82 C154 108 138 140 140 190 Z", a.fall("#ffae96", "#d84a30", mid="#f47a5a"))
    a.line("M70 180 C76 150 60 120 50 96 M100 180 C98 150 104 100 118 44 M126 180 C126 150 140 110 158 78", "#b83a24", 3, 0.5)
    pink = a.fall("#fac4e0", "#c65a98")
    a.path("M18 192 C24 168 10 150 16 138 C22 128 34 136 32 150 C30 164 40 176 46 192 Z", pink)
    a.path("M154 192 C158 170 176 164 178 148 C180 136 194 140 192 154 C190 172 176 182 176 192 Z", pink)
    for x, y, r in ((68, 50, 4), (122, 40, 4), (38, 90, 3.5), (160, 76, 3.5), (84, 140, 3), (112, 150, 3), (22, 146, 2.5), (184, 152, 2.5)):
        a.circle(x, y, r, "#ffffff", 0, opacity="0.55")
    a.glint(66, 36, 4, 9, -10, 0.5).glint(126, 30, 4, 9, 20, 0.5)
    a.ellipse(100, 192, 96, 6, a.fall("#f4e4b6", "#c8b27a"), 3)


def coral_fish(a):
    a.path("M140 100 L192 50 Q178 100 192 150 Z", a.fall("#ffd080", "#f08a20"), 6)
    a.path("M80 52 Q100 18 126 50 Z", a.fall("#ffd080", "#f08a20"), 6)
    a.ellipse(88, 100, 74, 54, a.ball("#3cb2ec", 0.4, 0.25, 0.8), 6)
    a.add('<clipPath id="coral_fish-body"><ellipse cx="88" cy="100" rx="71" ry="51"/></clipPath>')
    a.add('<g clip-path="url(#coral_fish-body)">')
    a.line("M96 40 Q80 100 96 160 M124 44 Q112 100 124 156", INK, 16)
    a.line("M96 40 Q80 100 96 160 M124 44 Q112 100 124 156", "#fff7e0", 11)
    a.add("</g>")
    a.circle(50, 88, 16, "#ffffff", 5)
    a.circle(46, 89, 8, INK, 0).circle(43, 85, 2.5, "#ffffff", 0)
    a.line("M20 116 q10 8 20 2", INK, 5)
    a.glint(78, 64, 26, 8, -6, 0.45)


def crab(a):
    a.line("M26 66 l-16 8 M24 76 l-14 14 M84 66 l16 8 M86 76 l14 14 M36 50 l-10 -16 M74 50 l10 -16", INK, 5)
    a.line("M26 66 l-16 8 M24 76 l-14 14 M84 66 l16 8 M86 76 l14 14 M36 50 l-10 -16 M74 50 l10 -16", "#d8503c", 2)
    shell = a.ball("#e4553e", 0.42, 0.28, 0.78)
    a.path("M26 34 c-18 -4 -22 -22 -12 -28 c4 8 10 10 16 6 c6 6 4 18 -4 22 z", shell, 3.5)
    a.path("M84 34 c18 -4 22 -22 12 -28 c-4 8 -10 10 -16 6 c-6 6 -4 18 4 22 z", shell, 3.5)
    a.shadow(55, 96, 32, 5, 0.25)
    a.ellipse(55, 70, 36, 25, shell, 3.5)
    a.line("M45 46 L43 32 M65 46 L67 32", INK, 3)
    a.circle(43, 28, 7, "#ffffff", 3).circle(67, 28, 7, "#ffffff", 3)
    a.circle(44, 29, 3.2, INK, 0).circle(66, 29, 3.2, INK, 0)
    a.line("M45 76 q10 8 20 0", INK, 3)
    for x in (30, 80):
        a.circle(x, 72, 2.5, "#a82a1c", 0, opacity="0.6")
    a.glint(44, 58, 12, 5, -10, 0.4)
    a.glint(16, 14, 3, 5, -30, 0.5).glint(94, 14, 3, 5, 30, 0.5)


def crystal_cluster(a, main, side):
    """Three crystals on a grey foot: the tall one in front in the main colour, two smaller beside it."""
    a.ellipse(100, 186, 80, 10, a.fall("#a4aab4", "#6a707a"))
    beside = a.fall(light(side, 0.75), dark(side, 0.15), x2=1, y2=1)
    a.path("M34 186 L24 120 L44 92 L66 120 L64 186 Z", beside)
    a.path("M136 186 L140 110 L162 84 L180 112 L168 186 Z", beside)
    a.line("M44 92 L46 184 M162 84 L158 184", dark(side, 0.4), 2, 0.4)
    a.path("M62 186 L58 60 L100 8 L142 60 L138 186 Z", a.fall(light(main, 0.8), dark(main, 0.1), x2=1, y2=1, mid=light(main, 0.35)))
    a.path("M100 8 L142 60 L138 186 L100 186 Z", dark(main, 0.45), 0, opacity="0.25")
    a.line("M100 8 L100 186 M58 60 L100 80 L142 60", INK, 2.5, 0.5)
    a.path("M70 66 L96 22 L94 70 L72 170 Z", "#ffffff", 0, opacity="0.45")
    a.sparkle(152, 42, 14)
    a.sparkle(40, 76, 8)


def crystal(a):
    crystal_cluster(a, "#1fb4cc", "#7a5cd6")


def crystal_hammer(a):
    hammer(a, "#3ccad8", "#0c7e8c")
    a.group("translate(100 102) scale(0.9) translate(-100 -100) rotate(-35 100 100)", lambda a: (
        a.path("M104 54 l6 -14 l6 14 l-6 10 z M56 88 l5 -12 l5 12 l-5 8 z", "#e6fdff", 2.5),
        a.path("M136 54 l5 -12 l5 12 l-5 8 z", "#e6fdff", 2.5)))
    a.sparkle(160, 164, 14)


def exploding_barrel(a):
    a.line("M55 22 Q60 10 70 8", INK, 4)
    a.path("M72 1 l3 5 l6 -1 l-3 5 l4 4 l-6 0 l-2 6 l-3 -5 l-6 1 l3 -5 l-4 -4 l6 0 z",
           a._grad("radialGradient", ' cx="0.5" cy="0.6" r="0.6"', [(0, "#fffbd0"), (1, "#ff7a1f")]), 2)
    a.shadow(55, 102, 30, 4)
    a.path("M24 28 Q55 18 86 28 Q96 63 86 98 Q55 108 24 98 Q14 63 24 28 Z", a.tube("#a8642e", lit=0.35), 3.5)
    a.line("M36 30 Q30 63 36 100 M74 30 Q80 63 74 100", "#5a3214", 2, 0.5)
    for d in ("M19 44 Q55 36 91 44", "M19 82 Q55 90 91 82"):
        a.line(d, INK, 8)
        a.line(d, "#9aa3ad", 4)
        a.line(d, "#e4eaf0", 1.5, 0.7)
    a.ellipse(55, 27, 31, 6, a.fall("#c08050", "#8a5028"), 3)
    a.circle(55, 63, 13, a.ball("#e53935"), 3)
    a.path("M55 54 C61 60 61 68 55 70 C49 68 49 60 55 54 Z", "#ffd54a", 1.5)
    a.rect(29, 48, 5, 30, 2.5, "#ffffff", 0, opacity="0.35")


def file(a):
    def build(a):
        a.path("M84 8 Q100 0 116 8 L118 124 H82 Z", a.tube("#aeb8c2", lit=0.6))
        a.line("M88 22 l24 8 M88 34 l24 8 M88 46 l24 8 M88 58 l24 8 M88 70 l24 8 M88 82 l24 8 M88 94 l24 8 M88 106 l24 8",
               "#56626e", 2.5)
        a.line("M90 14 V118", "#ffffff", 2.5, 0.6)
        a.rect(76, 122, 48, 12, 4, a.fall("#f0cc50", "#a88414"))
        a.path("M84 134 H116 Q122 164 112 196 H88 Q78 164 84 134 Z", a.tube("#c8582c"))
        a.line("M86 150 H114 M86 170 H114", "#7a2e10", 2, 0.5)
    a.group("rotate(40 100 100)", build)
    a.sparkle(40, 54, 14, "#ffffff", 1.5)


def fish_fishing(a):
    fish(a, "#fa9e26", "#f28a1a")
    a.line("M104 80 q8 6 0 12 M120 74 q8 6 0 12 M120 110 q8 6 0 12 M104 104 q8 6 0 12 M136 92 q8 6 0 12", "#c85a08", 3, 0.8)
    a.circle(170, 30, 7, a.ball("#bfe8ff"), 3).circle(156, 48, 4, a.ball("#bfe8ff"), 2.5)


def flashlight_card(a):
    card_frame(a, a.ball("#34444c", 0.5, 0.45, 0.75, lit=0.1, shade=0.5), False)
    for _ in range(9):
        a.circle(a.rng.uniform(16, 144), a.rng.uniform(16, 208), a.rng.uniform(1.2, 2.6), "#ffffff", 0,
                 opacity=f(a.rng.uniform(0.35, 0.7)))
    a.path("M126 22 a16 16 0 1 0 12 28 a12 12 0 1 1 -12 -28 z", "#fff3c0", 0, opacity="0.7")

    def build(a):
        a.path("M66 96 L30 20 H130 L94 96 Z", a.fall("#fff6c8", "#fff6c8"), 0, opacity="0.3")
        a.path("M70 96 L50 30 H110 L90 96 Z", "#fffbe0", 0, opacity="0.2")
        a.path("M64 96 H96 L92 120 H68 Z", a.tube("#9aa6b0"), 3.5)
        a.rect(68, 118, 24, 64, 6, a.tube("#f0c040"), 3.5)
        a.rect(74, 132, 12, 12, 3, a.ball("#e04b3a"), 2.5)
        a.ellipse(80, 96, 16, 4, "#fffbe6", 3)
        a.rect(71, 150, 4, 26, 2, "#ffffff", 0, opacity="0.5")
    a.group("rotate(-20 80 130)", build)


def float_fishing(a):
    a.line("M100 4 V40", INK, 3)
    a.ellipse(100, 156, 92, 26, a.fall("#96dcf8", "#3494cc"), opacity="0.95")
    a.ellipse(100, 150, 60, 12, "#ffffff", 0, opacity="0.2")
    a.rect(92, 24, 16, 30, 5, a.tube("#ffd54a"))
    a.path("M36 110 A64 64 0 0 1 164 110 Z", a.ball("#e0403a", 0.36, 0.25, 0.85))
    a.path("M36 110 A64 56 0 0 0 164 110 Z", a.ball("#e6ecf0", 0.4, 0.1, 0.9, lit=0.8, shade=0.2))
    a.line("M36 110 H164", INK, a.iw)
    a.glint(74, 72, 16, 9, -30, 0.55)
    a.line("M30 160 q14 -8 28 0 M142 162 q14 -8 28 0", "#ffffff", 4, 0.7)


def flower(a):
    a.stroke2("M100 120 Q96 160 100 196", "#5fae4a", 5)
    leaf = a.fall("#a6dc7a", "#4e9a34")
    a.path("M100 170 q-40 -6 -52 -30 q34 -2 52 30 z", leaf)
    a.path("M101 160 q36 -10 52 -32 q-34 0 -52 32 z", leaf)
    a.line("M98 168 q-22 -8 -42 -24 M103 158 q22 -10 42 -26", "#3a7a24", 2, 0.6)
    petal = a._grad("radialGradient", ' cx="0.5" cy="0.9" r="1"', [(0, "#c8305e"), (0.45, "#ec6a96"), (1, "#ffd0e2")])
    for rot in (0, 72, 144, 216, 288):
        a.ellipse(100, 40, 24, 34, petal, transform="rotate(%d 100 80)" % rot)
    for rot in (0, 72, 144, 216, 288):
        a.add(el("path", d="M100 58 Q98 34 100 16", fill="none", stroke="#ffffff", stroke_width="3",
                 stroke_linecap="round", opacity="0.45", transform="rotate(%d 100 80)" % rot))
    a.circle(100, 80, 24, a.ball("#f6c02a"))
    for k in range(8):
        ang = 2 * math.pi * k / 8
        a.circle(100 + math.cos(ang) * 13, 80 + math.sin(ang) * 13, 2.4, "#b87a10", 0, opacity="0.7")
    a.circle(92, 73, 6, "#ffffff", 0, opacity="0.6")


def flower_bee_card(a):
    wing = a.fall("#ffffff", "#bfe4fa")
    a.ellipse(40, 30, 15, 22, wing, 3, -25, opacity="0.95")
    a.ellipse(66, 28, 15, 22, wing, 3, 25, opacity="0.95")
    a.line("M40 44 L38 16 M66 42 L68 14", "#8ab8d8", 1.5, 0.7)
    a.path("M92 64 l14 4 l-14 6 z", INK, 3.5)
    body = a.ball("#f4c02a", 0.4, 0.3, 0.78)
    a.ellipse(60, 66, 34, 27, body, 3.5)
    a.line("M52 40 q-8 26 0 52 M72 42 q-8 24 0 48", INK, 8)
    a.circle(30, 64, 20, body, 3.5)
    a.circle(24, 60, 4, INK, 0).circle(25, 58.5, 1.5, "#ffffff", 0)
    a.line("M20 72 q6 5 12 0", INK, 2.5)
    a.ellipse(18, 68, 4, 2.5, "#f08a6a", 0, opacity="0.6")
    a.line("M28 46 q-4 -12 -12 -14 M36 46 q2 -12 8 -16", INK, 2.5)
    a.circle(16, 32, 2.5, INK, 0).circle(44, 30, 2.5, INK, 0)
    a.glint(66, 50, 14, 5, 0, 0.45)


def forge_card(a):
    a.rect(6, 6, 148, 212, 14, "none", 0, stroke=INK, stroke_width="16")
    a.rect(6, 6, 148, 212, 14, "none", 0, stroke=a.fall("#ffc070", "#c83a10"), stroke_width="9")
    a.rect(9, 9, 142, 206, 11, "none", 0, stroke="#ffffff", stroke_width="1.5", opacity="0.45")
    for x, y in ((18, 18), (142, 18), (18, 150), (142, 150)):
        a.circle(x, y, 4, a.ball("#8a6040"), 2)
    a.path("M6 170 H154 V204 Q154 218 140 218 H20 Q6 218 6 204 Z", a.fall("#5a3420", "#2e180c"))
    fire = a._grad("radialGradient", ' cx="0.5" cy="1" r="0.9"', [(0, "#fff6b0"), (0.5, "#ffa726"), (1, "#e04a16")])
    a.path("M22 174 q8 -20 16 -6 q6 -22 16 -4 q8 -14 12 4 Z M96 174 q8 -20 16 -6 q6 -22 16 -4 q8 -14 12 4 Z", fire, 2.5)
    a.circle(80, 196, 44, a.glow("#ff8a30", 0.35), 0)
    a.path("M44 176 H116 Q114 188 100 190 V198 H112 V210 H48 V198 H60 V190 Q36 188 30 176 Z", a.fall("#8c949e", "#363c44"), 3.5)
    a.rect(46, 179, 60, 4, 2, "#ffffff", 0, opacity="0.45")
    a.line("M62 200 V208 M98 200 V208", "#22262c", 2, 0.6)


def fruit_basket(a):
    a.stroke2("M40 110 C40 30 160 30 160 110", "#c98a44", 7)
    a.path("M110 92 C124 60 160 60 172 84 C150 78 130 84 116 100 Z", a.fall("#fff08a", "#e8b824"))
    a.line("M118 90 C132 72 152 70 166 80", "#b88a10", 2, 0.6)
    grape = a.ball("#8a4ec8")
    for x, y, r in ((150, 98, 11), (136, 104, 11), (160, 110, 10)):
        a.circle(x, y, r, grape)
        a.circle(x - 3, y - 4, 2.5, "#ffffff", 0, opacity="0.6")
    a.circle(64, 98, 26, a.ball("#e53a36"))
    a.circle(108, 96, 26, a.ball("#f59a22"))
    for x, y in ((100, 96), (112, 104), (104, 108)):
        a.circle(x, y, 1.2, "#c86a10", 0, opacity="0.7")
    a.line("M64 72 q2 -10 10 -14", INK, 4)
    a.path("M70 64 q12 -10 20 -2 q-10 8 -20 2 z", a.fall("#9ad86a", "#4e9a2a"), 3)
    a.glint(56, 86, 6, 8, -30, 0.55).glint(100, 84, 6, 8, -30, 0.55)
    a.shadow(100, 192, 70, 6)
    a.path("M18 108 H182 L164 186 Q100 198 36 186 Z", a.fall("#e8b06a", "#9a5e24"))
    a.line("M24 134 Q100 146 176 134 M30 160 Q100 172 170 160", "#6a3e14", 3)
    a.line("M60 112 L64 188 M100 112 V194 M140 112 L136 188", "#6a3e14", 3)
    a.line("M26 138 Q100 150 174 138", "#ffffff", 1.5, 0.3)
    a.rect(14, 104, 172, 14, 7, a.tube("#c98a44", x2=0, y2=1))


def geyser(a):
    a.path("M78 160 C70 110 84 70 70 40 C60 20 76 6 92 14 C98 4 114 4 118 16 C134 8 146 24 132 40 C118 70 130 110 122 160 Z",
           a.fall("#f0faff", "#4aa0d8", mid="#a8dcf6"))
    a.path("M106 30 C112 70 104 110 112 156 L122 160 C130 110 118 70 132 40 Z", "#2a80c0", 0, opacity="0.25")
    for x, y, r in ((50, 40, 10), (156, 54, 8), (40, 84, 6), (164, 96, 6), (146, 26, 4)):
        a.circle(x, y, r, a.ball("#bfe6ff", lit=0.7), 3)
        a.circle(x - r * 0.3, y - r * 0.35, r * 0.3, "#ffffff", 0)
    a.line("M92 40 C88 70 98 110 92 150", "#ffffff", 6, 0.75)
    a.path("M10 194 C10 160 40 144 70 150 C90 138 112 138 130 150 C160 144 190 160 190 194 Z", a.ball("#8e949e", 0.4, 0.2, 0.9))
    a.ellipse(100, 156, 34, 8, a.fall("#1e5e94", "#4a9ad0"), 3)
    a.line("M30 170 q14 -10 30 -8 M140 164 q16 -2 28 8", "#ffffff", 4, 0.4)
    a.line("M44 184 q8 -6 18 -4 M150 186 q6 -4 14 -2", "#4a4f58", 3, 0.5)


def geyser_stone(a):
    a.shadow(102, 190, 80, 8)
    a.path("M40 40 Q70 8 120 14 Q176 22 188 80 Q198 140 160 176 Q120 198 70 186 Q16 172 10 118 Q6 70 40 40 Z",
           a.ball("#9aa0aa", 0.36, 0.28, 0.8, lit=0.5, shade=0.4), 8)
    a.line("M60 52 Q90 30 124 38", "#ffffff", 12, 0.45)
    a.line("M120 110 l24 14 l8 26 M124 124 l-22 18", "#3e434c", 6)
    a.line("M122 106 l24 14", "#ffffff", 2, 0.35)
    a.circle(66, 128, 12, "#6e747e", 0, opacity="0.8")
    a.circle(150, 70, 6, "#6e747e", 0, opacity="0.6")
    a.circle(90, 158, 5, "#6e747e", 0, opacity="0.6")


def hammer_(a):
    hammer(a, "#a8b4be", "#5e6a76")


def holder_card(a):
    a.rect(10, 10, 180, 180, 16, a.fall("#deae76", "#946236"))
    a.line("M10 70 H190 M10 130 H190", "#7a4a22", 3)
    a.line("M10 72 H190 M10 132 H190", "#ffffff", 1.5, 0.25)
    plank = a.fall("#c08a54", "#744a26")
    a.rect(10, 10, 180, 26, 12, plank)
    a.rect(10, 164, 180, 26, 12, plank)
    a.path("M30 36 L46 36 L170 164 L154 164 Z", plank)
    for x, y in ((26, 23), (174, 23), (26, 177), (174, 177), (100, 23), (100, 177)):
        a.circle(x, y, 5, a.ball("#c9d0d6"), 2.5)
    a.rect(18, 40, 164, 6, 3, "#ffffff", 0, opacity="0.3")
    a.rect(18, 14, 164, 5, 2.5, "#ffffff", 0, opacity="0.3")
    a.line("M50 88 q10 -4 20 0 M120 112 q12 -4 24 0 M60 150 q10 -4 18 0 M130 52 q10 -4 20 0", "#6a4020", 3)


def horn(a):
    a.path("M24 150 C40 170 70 164 96 140 C120 118 136 96 144 70 L178 104 C150 118 130 140 112 160 C84 190 34 192 14 166 Z",
           a.fall("#fff4c0", "#a87a10", x2=1, y2=1, mid="#eac040"))
    a.ellipse(162, 86, 34, 20, a._grad("radialGradient", ' cx="0.5" cy="0.5" r="0.5"', [(0, "#5a3c08"), (0.7, "#a8841e"), (1, "#e4c050")]), rot=45)
    a.line("M18 158 l-8 8", INK, 10)
    a.line("M98 128 l16 16 M70 150 l10 14", "#8a6510", 5)
    a.line("M98 126 l16 16", "#fff4c0", 1.5, 0.6)
    a.line("M40 156 C66 158 96 130 126 92", "#ffffff", 5, 0.6)
    a.line("M150 40 q10 -10 24 -8 M164 56 q14 -4 24 4 M140 28 q6 -12 18 -16", INK, 4)


def ice_card(a):
    card_frame(a, a.fall("#eef8ff", "#64ace2", x2=1, y2=1, mid="#a6d6f7"))
    a.line("M22 30 L60 18 M18 52 L88 20 M100 200 L142 182 M70 206 L140 160", "#ffffff", 7, 0.55)
    a.line("M80 2 L72 40 L92 66 L78 100 M92 66 L124 78 M72 40 L42 52 M78 100 L60 136 L74 170 L62 222 M60 136 L24 150 M74 170 L112 186",
           "#ffffff", 3, 0.85)
    a.add('<g transform="translate(2 1)">')
    a.line("M80 2 L72 40 L92 66 L78 100 L60 136 L74 170 L62 222", "#3e80b4", 1.5, 0.6)
    a.add("</g>")
    a.sparkle(134, 38, 9, "#ffffff", 0)
    a.sparkle(30, 192, 7, "#ffffff", 0)


def iceberg_1(a):
    iceberg(a, [(40, 152), (62, 92), (84, 104), (104, 60), (124, 84), (140, 74), (164, 152)],
            "M104 60 L124 84 L140 74 L164 152 H120 Z", "M104 60 L96 112 L84 104 M124 84 L120 128 M62 92 L70 140",
            "M66 98 L78 106", sea_top=152)


def iceberg_2(a):
    iceberg(a, [(22, 152), (44, 70), (70, 82), (92, 22), (118, 54), (138, 36), (160, 96), (178, 152)],
            "M92 22 L118 54 L138 36 L160 96 L178 152 H112 Z",
            "M92 22 L86 88 L70 82 M118 54 L112 110 M138 36 L140 120 M44 70 L54 136", "M50 78 L62 84 M92 32 L84 54", sea_top=152)


def iceberg_3(a):
    iceberg(a, [(22, 156), (46, 80), (70, 98), (96, 16), (124, 70), (140, 56), (180, 156)],
            "M104 86 L124 70 L140 56 L180 156 Q140 162 96 158 Z",
            "M96 16 L104 86 L124 70 M104 86 L96 156 M46 80 L58 130 M140 56 L150 120", "M88 40 L74 88 M40 104 L32 132")


def iceberg_remover(a):
    a.circle(100, 110, 90, a.glow("#ffb020", 0.4), 0)
    a.path("M100 8 Q122 44 140 58 Q170 88 160 130 Q152 168 100 172 Q48 168 40 130 Q32 92 62 66 Q62 92 76 98 Q70 56 100 8 Z",
           a._grad("radialGradient", ' cx="0.5" cy="0.78" r="0.72"', [(0, "#fff060"), (0.5, "#ff9800"), (1, "#d84a00")]))
    a.path("M100 70 Q112 96 126 108 Q140 126 128 148 Q118 162 100 162 Q82 162 72 148 Q62 128 80 110 Q86 126 94 126 Q88 100 100 70 Z",
           a._grad("radialGradient", ' cx="0.5" cy="0.7" r="0.6"', [(0, "#ffffff"), (1, "#ffe082")]), 3)
    log = a.tube("#8a6a5a", x2=0, y2=1)
    a.rect(40, 168, 120, 16, 8, log, transform="rotate(-8 100 176)")
    a.rect(40, 168, 120, 16, 8, log, transform="rotate(8 100 176)")
    a.circle(46, 184, 5, "#c8a888", 2)
    a.line("M70 80 Q58 96 56 116", "#fff59d", 5, 0.8)


def iron_grid(a):
    bar_v, bar_h = a.tube("#8ea2ac", lit=0.5), a.tube("#8ea2ac", x2=0, y2=1, lit=0.5)
    for i in range(10):
        a.rect(10 + 34 * i, 4, 12, 252, 5, bar_v, 3)
    for i in range(8):
        a.rect(4, 10 + 34 * i, 332, 12, 5, bar_h, 3)
    # Where the bars cross, the vertical one passes over every other time: a woven look.
    for i in range(10):
        for j in range(8):
            if (i + j) % 2 == 0:
                a.rect(10 + 34 * i, 8 + 34 * j, 12, 16, 3, bar_v, 0)
                a.line("M%d %d V%d M%d %d V%d" % (10 + 34 * i, 8 + 34 * j, 24 + 34 * j, 22 + 34 * i, 8 + 34 * j, 24 + 34 * j), INK, 3)
    for cx in (16, 118, 220, 322):
        for cy in (16, 118, 220):
            a.circle(cx, cy, 4.5, a.ball("#d4dce0"), 2)


def key_card(a):
    a.circle(55, 55, 50, a.ball("#f0c040", lit=0.6))
    a.circle(55, 55, 42, "none", 0, stroke="#b8860e", stroke_width="2.5", opacity="0.6")

    def build(a):
        key = a.fall("#ffe78a", "#b87a0a", x2=1, y2=1)
        a.path("M46 51 H92 V59 H86 V70 H78 V59 H72 V66 H64 V59 H46 Z", key, 3.5)
        a.circle(34, 55, 16, key, 3.5)
        a.circle(34, 55, 6, "#fff3c4", 3.5)
        a.line("M50 53 H88", "#ffffff", 1.5, 0.6)
    a.group("rotate(-40 55 55) translate(6 0)", build)
    a.line("M24 36 Q34 24 50 22", "#ffffff", 4, 0.7)


def lava_card(a):
    card_frame(a, a.fall("#ffbc58", "#a81a18", mid="#f04e1e"))
    a.line("M16 40 Q40 64 30 98 Q22 130 52 150 Q76 166 70 206", "#8a1a10", 12, 0.4)
    a.line("M16 40 Q40 64 30 98 Q22 130 52 150 Q76 166 70 206", "#ffe082", 8, 0.9)
    a.line("M130 20 Q110 54 124 86 Q140 120 110 146 Q92 164 110 204", "#ffe082", 6, 0.8)
    a.line("M30 98 Q60 104 84 92 Q104 84 124 86", "#fff3b0", 4, 0.8)
    bubble = a._grad("radialGradient", ' cx="0.4" cy="0.35" r="0.65"', [(0, "#fffbc0"), (1, "#ff9a20")])
    for x, y, r in ((80, 56, 12), (44, 180, 9), (124, 172, 10), (92, 128, 7)):
        a.circle(x, y, r, bubble, 3)
        a.circle(x - r * 0.3, y - r * 0.35, r * 0.32, "#ffffff", 0, opacity="0.75")
    a.line("M16 12 H60", "#ffffff", 5, 0.45)


def leaf_card(a):
    card_frame(a, a.fall("#a4d46c", "#4e8228"))
    green, orange = a.fall("#d2eab0", "#6aa436", x2=1, y2=1), a.fall("#ffd290", "#e07a2c", x2=1, y2=1)
    for x, y, rot, sc, fill in ((42, 48, -35, 1, green), (116, 56, 40, 1, orange), (80, 112, 10, 1.2, green),
                                (38, 166, 60, 1, orange), (120, 172, -25, 1, green)):
        def build(a, fill=fill):
            a.path("M0 -34 Q28 -10 0 34 Q-28 -10 0 -34 Z", fill, 3)
            a.line("M0 -26 V30 M0 -6 L9 -14 M0 8 L-9 0 M0 20 L8 12", "#3a6a1e", 2.5)
            a.line("M-4 -24 Q-14 -8 -6 14", "#ffffff", 2, 0.45)
        a.group("translate(%d %d) rotate(%d) scale(%s)" % (x, y, rot, f(sc)), build)
    a.line("M16 14 H56", "#ffffff", 5, 0.45)


def liana(a):
    a.rect(6, 6, 328, 248, 20, a.fall("#4caf50", "#184e1c"))
    for d, c, wd in (("M10 40 Q90 120 170 60 Q250 0 330 80", "#8d6e63", 10), ("M10 190 Q100 110 180 180 Q260 250 330 170", "#8d6e63", 10),
                     ("M60 10 Q40 130 90 250", "#a1887f", 8), ("M270 10 Q300 130 250 250", "#a1887f", 8)):
        a.line(d, INK, wd + 6)
        a.line(d, c, wd)
        a.line(d, "#d7ccc8", wd * 0.3, 0.7)
    for x, y, rot in ((100, 86, 20), (200, 46, -30), (300, 60, 40), (130, 150, 160), (230, 206, -20), (48, 120, 100),
                      (286, 140, -110), (170, 110, 60), (80, 226, -60), (320, 200, 150)):
        def build(a):
            a.path("M0 0 Q14 -16 30 -4 Q16 12 0 0 Z", a.fall("#bce08e", "#4e8a2a", x2=1, y2=1), 3)
            a.line("M2 0 Q14 -4 26 -4", "#2e5a1a", 2)
        a.group("translate(%d %d) rotate(%d)" % (x, y, rot), build)
    a.line("M24 20 H120", "#ffffff", 5, 0.35)


def liana_sword(a):
    def build(a):
        a.path("M88 132 V34 L100 6 L112 34 V132 Z", a.tube("#dfe6ea", lit=0.7))
        a.line("M100 14 V128", "#8a9aa4", 3)
        a.rect(66, 130, 68, 14, 7, a.fall("#ffe78a", "#b87a0a"))
        a.rect(91, 144, 18, 36, 4, a.tube("#7a5a48"))
        a.line("M92 152 H108 M92 162 H108 M92 172 H108", "#3e2a1e", 2, 0.6)
        a.circle(100, 186, 9, a.ball("#f0c040"))
        a.line("M92 40 V124", "#ffffff", 3, 0.9)
    a.group("translate(100 100) scale(1.08) rotate(40) translate(-100 -100)", build)
    leaf = a.fall("#9ad86a", "#3e8a2a")
    a.path("M40 60 q14 -18 30 -6 q-14 16 -30 6z", leaf, 3)
    a.path("M150 140 q14 -18 30 -6 q-14 16 -30 6z", leaf, 3)
    a.line("M42 60 q12 -6 26 -6 M152 140 q12 -6 26 -6", "#2e6a1a", 1.5)


def lighthouse(a):
    a.path("M40 194 Q42 178 62 176 H138 Q158 178 160 194 Z", a.fall("#a8907e", "#5e4034"))
    a.line("M60 186 h12 M100 184 h14 M130 188 h10", "#3e2a1e", 2, 0.5)
    a.path("M72 188 L128 188 L118 62 L82 62 Z", a.tube("#f2f5f8", lit=0.8))
    a.add('<clipPath id="lighthouse-tower"><path d="M72 190 L128 190 L118 62 L82 62 Z"/></clipPath><g clip-path="url(#lighthouse-tower)">')
    red = a.tube("#e0403c")
    for y in (84, 128, 172):
        a.rect(60, y, 80, 22, 0, red, 0)
    a.add("</g>")
    a.path("M72 188 L128 188 L118 62 L82 62 Z", "none")
    a.rect(92, 152, 16, 22, 8, a.fall("#6d4c41", "#3e2a20"), 3)
    a.rect(94, 110, 12, 14, 6, a.ball("#4fc3f7"), 3)
    a.circle(100, 40, 40, a.glow("#fff59d", 0.6), 0)
    a.rect(74, 54, 52, 10, 3, a.fall("#62747e", "#34424a"))
    a.rect(84, 28, 32, 26, 4, a._grad("radialGradient", ' cx="0.5" cy="0.5" r="0.5"', [(0, "#ffffff"), (0.5, "#fff59d"), (1, "#f4b82a")]))
    a.line("M100 28 V54", INK, 2.5)
    a.path("M78 30 L100 8 L122 30 Z", a.tube("#e0403c"))
    a.circle(100, 8, 4, "#fbc02d", 2.5)
    a.line("M86 70 L80 180", "#ffffff", 4, 0.6)


def lighthouse_fog(a):
    a.rect(6, 6, 148, 212, 14, "none", 0, stroke="#c9ced4", stroke_width="12", opacity="0.85")
    cloud = a.fall("#ffffff", "#aab2bc")
    a.path("M2 30 Q6 8 26 12 Q40 0 58 8 Q76 -2 92 8 Q110 0 124 10 Q146 4 158 28 Q138 22 120 26 Q100 18 80 24 Q60 16 40 24 Q20 20 2 30 Z",
           cloud, 3, opacity="0.95")
    a.path("M2 166 Q22 154 44 164 Q64 150 86 162 Q108 150 128 162 Q148 156 158 168 V206 Q158 222 142 222 H18 Q2 222 2 206 Z", cloud, 3)
    a.line("M30 14 Q40 10 52 12 M100 10 Q112 6 124 12 M20 186 Q40 178 62 184 M90 196 Q110 188 132 194", "#ffffff", 4, 0.85)
    a.line("M30 206 Q56 198 82 206 Q108 214 132 206", "#8a939e", 3)
    for x, y, r in ((30, 96, 14), (122, 120, 18), (76, 70, 10)):
        a.circle(x, y, r, "#ffffff", 0, opacity="0.18")


def lizzard(a):
    skin = a.fall("#cce8aa", "#5e9430", x2=1, y2=1)
    a.path("M88 150 Q80 192 124 188 Q170 182 180 146 Q186 120 164 110 Q174 136 156 156 Q134 174 112 150 Z", skin)
    for d in ("M72 134 Q48 144 40 166 L54 168 Q60 152 80 146 Z", "M124 134 Q146 146 150 168 L136 168 Q132 152 116 146 Z",
              "M72 90 Q48 80 36 62 L48 56 Q60 72 80 78 Z", "M126 92 Q150 84 160 66 L148 60 Q138 76 118 80 Z"):
        a.path(d, skin)
    for x, y in ((40, 166), (54, 168), (150, 168), (136, 168), (36, 62), (48, 56), (160, 66), (148, 60)):
        a.circle(x, y, 4, a.ball("#9ccc65"), 2)
    body = a.ball("#8bc34a", 0.4, 0.3, 0.75, lit=0.55)
    a.ellipse(98, 118, 32, 42, body)
    a.ellipse(98, 126, 18, 28, "#e8f4c8", 0, opacity="0.55")
    a.ellipse(98, 62, 36, 28, body)
    for x, y, r in ((86, 106, 6), (108, 118, 5), (96, 132, 4), (76, 124, 3.5)):
        a.circle(x, y, r, "#a8d470", 2, stroke="#4e8a2a")
    a.circle(78, 52, 13, "#ffffff", 3).circle(118, 52, 13, "#ffffff", 3)
    a.circle(80, 54, 6, INK, 0).circle(116, 54, 6, INK, 0)
    a.circle(82, 51, 2, "#ffffff", 0).circle(118, 51, 2, "#ffffff", 0)
    a.line("M76 78 Q98 92 120 78", INK, 4)
    a.circle(66, 74, 5, "#f48fb1", 0, opacity="0.7").circle(130, 74, 5, "#f48fb1", 0, opacity="0.7")
    a.line("M72 38 Q84 30 96 32", "#ffffff", 4, 0.7)


def mirror(a):
    a.circle(55, 55, 50, a.fall("#ffe78a", "#b07a1a", x2=1, y2=1))
    a.circle(55, 55, 44, "none", 0, stroke="#fff4c0", stroke_width="2", opacity="0.6")
    a.circle(55, 55, 38, a.fall("#eef8fd", "#5e90b4", x2=1, y2=1, mid="#a9cfe6"), 3.5)
    a.line("M30 62 L62 30 M38 74 L74 38", "#ffffff", 6, 0.75)
    a.line("M46 80 L80 46", "#ffffff", 3, 0.5)
    for x, y in ((55, 11), (55, 99), (11, 55), (99, 55)):
        a.circle(x, y, 4.5, a.ball("#fff3c4"), 2)


def peacock_eye(a, rx, ry):
    return a._grad("radialGradient", ' cx="0.5" cy="0.5" r="0.5"',
                   [(0, "#141c6a"), (0.4, "#1e88e5"), (0.62, "#ffd54f"), (0.8, "#43a047"), (1, "#1e6a30")])


def peacock(a):
    a.circle(100, 100, 86, "none", 0, stroke=a._grad("radialGradient", ' cx="0.5" cy="0.5" r="0.5"',
             [(0.7, "#40c0b0"), (0.86, "#1a9a8a"), (1, "#00584c")]), stroke_width="22")
    a.circle(100, 100, 97, "none", 3)
    a.circle(100, 100, 75, a.glow("#ffffff", 0.45), 3, opacity="0.8")
    eye = peacock_eye(a, 11, 14)
    for ang in range(0, 360, 45):
        if ang == 180:
            continue
        a.group("translate(%s %s) rotate(%d)" % (f(100 + 86 * math.sin(math.radians(ang))), f(100 - 86 * math.cos(math.radians(ang))), ang),
                lambda a: (a.ellipse(0, 0, 11, 14, eye, 2.5), a.ellipse(-3, -5, 2.5, 3.5, "#ffffff", 0, opacity="0.6")))
    blue = a.fall("#6ad0f8", "#1456b0", x2=1, y2=1)
    a.path("M84 186 Q84 160 100 156 Q116 160 116 186 Z", blue, 3.5)
    a.stroke2("M100 158 Q94 144 100 134", "#1a6ac8", 6)
    a.circle(100, 132, 9, blue, 3)
    a.path("M108 132 L116 135 L108 137 Z", "#ffb300", 2)
    a.circle(102, 130, 2.2, INK, 0)
    a.line("M98 123 L94 114 M100 123 L100 113 M102 123 L106 114", "#1565c0", 2.5)
    a.circle(94, 113, 2, "#ffd54f", 0).circle(100, 112, 2, "#ffd54f", 0).circle(106, 113, 2, "#ffd54f", 0)


def peacock_hammer(a):
    def build(a):
        a.rect(91, 70, 18, 120, 6, a.tube("#8a6a5a"))
        a.rect(88, 150, 24, 10, 3, a.fall("#ffe78a", "#b87a0a"), 3)
        a.rect(30, 14, 140, 60, 12, a.fall("#58c4b8", "#00483e", mid="#1a9a8a"))
        gold = a.fall("#ffe78a", "#b87a0a")
        a.rect(22, 18, 16, 52, 5, gold, 3.5)
        a.rect(162, 18, 16, 52, 5, gold, 3.5)
        a.ellipse(100, 44, 16, 20, peacock_eye(a, 16, 20), 3)
        a.ellipse(96, 38, 3.5, 5, "#ffffff", 0, opacity="0.6")
        a.line("M48 26 H150", "#ffffff", 5, 0.5)
    a.group("translate(100 104) scale(0.84) rotate(-20) translate(-100 -100)", build)


def phoenix_snowcard_remover(a):
    a.circle(100, 100, 92, a.glow("#ffb020", 0.35), 0)
    flame = a.fall("#fff060", "#e0461a", mid="#ff9800")
    a.path("M100 140 Q90 176 66 192 Q86 192 100 178 Q114 192 134 192 Q110 176 100 140 Z", flame)
    a.path("M86 96 Q50 92 30 60 Q20 44 8 40 Q22 70 14 84 Q34 84 40 100 Q28 104 24 116 Q52 124 84 118 Z", flame)
    a.path("M114 96 Q150 92 170 60 Q180 44 192 40 Q178 70 186 84 Q166 84 160 100 Q172 104 176 116 Q148 124 116 118 Z", flame)
    a.line("M36 62 Q54 84 80 96 M164 62 Q146 84 120 96 M30 100 Q56 108 82 110 M170 100 Q144 108 118 110", "#fff59d", 3, 0.9)
    body = a.ball("#f86a2a", lit=0.55)
    a.ellipse(100, 112, 24, 34, body)
    a.path("M94 40 Q84 20 96 8 Q96 22 104 26 Q106 14 116 10 Q110 24 112 36 Z", flame, 3)
    a.circle(104, 60, 22, body)
    a.path("M124 56 L142 64 L124 70 Z", a.fall("#ffe070", "#e0a010"), 3)
    a.circle(110, 56, 6, "#ffffff", 2.5).circle(111, 57, 3, INK, 0)
    a.line("M90 96 Q86 110 90 126", "#ffe0b2", 4, 0.8)
    a.glint(94, 48, 6, 4, -30, 0.5)


def portal(a):
    a.circle(100, 100, 86, "none", 0, stroke=a._grad("radialGradient", ' cx="0.5" cy="0.5" r="0.5"',
             [(0.7, "#c8b4ec"), (0.86, "#8a64cc"), (1, "#4a2496")]), stroke_width="22")
    a.circle(100, 100, 97, "none", 3)
    a.circle(100, 100, 75, a._grad("radialGradient", ' cx="0.5" cy="0.5" r="0.5"',
             [(0, "#ffffff", 0.1), (0.8, "#d1c4e9", 0.5), (1, "#8a64cc", 0.85)]), 3)
    a.line("M100 20 A80 80 0 0 1 172 60 M180 108 A80 80 0 0 1 130 174 M72 176 A80 80 0 0 1 22 116 M24 80 A80 80 0 0 1 60 30",
           "#f4eefc", 4, 0.85)
    a.line("M100 36 Q150 40 150 90 M100 164 Q50 160 50 110 M70 60 Q100 50 124 70 M130 140 Q100 150 76 130", "#a88ad8", 3, 0.7)
    a.sparkle(160, 34, 10, "#fff59d", 2)
    a.sparkle(34, 166, 8, "#fff59d", 2)


def rose_card(a):
    card_frame(a, a.fall("#86bc4c", "#2e5e1a"))
    a.line("M10 30 Q80 70 40 120 Q10 170 90 214 M150 20 Q90 80 130 130 Q160 170 70 210", "#26401a", 7)
    a.line("M10 30 Q80 70 40 120 Q10 170 90 214 M150 20 Q90 80 130 130 Q160 170 70 210", "#4a6a2a", 3)
    a.path("M46 56 l8 -10 l2 12 z M118 82 l-10 -6 l12 -4 z M28 150 l-8 -8 l12 0 z M124 150 l10 -4 l-4 12 z", "#26401a", 0)
    leaf = a.fall("#c2e296", "#6aa436")
    a.path("M60 90 q14 -14 24 0 q-12 12 -24 0z", leaf, 2.5)
    a.path("M96 176 q14 -14 24 0 q-12 12 -24 0z", leaf, 2.5)
    petals = a.ball("#d8306a", 0.45, 0.4, 0.62, lit=0.5)
    for x, y, sc in ((40, 40, 1), (118, 112, 1), (48, 184, 1), (92, 60, 0.7)):
        def build(a):
            a.circle(0, 0, 20, petals, 3)
            a.line("M-10 -4 Q0 -16 10 -4 Q6 8 -4 6 Q-8 0 0 -4 M-16 4 Q-10 16 4 16", "#880e4f", 2.5)
            a.line("M-12 -10 Q-8 -16 -2 -16", "#ffffff", 3, 0.6)
        a.group("translate(%d %d) scale(%s)" % (x, y, f(sc)), build)


def runa(a):
    a.shadow(102, 192, 84, 6)
    a.path("M56 12 L144 16 Q166 18 172 40 L188 150 Q190 176 166 184 L40 190 Q14 188 14 162 L24 40 Q28 14 56 12 Z",
           a.fall("#a88ae0", "#3a1e8e", x2=1, y2=1))
    a.path("M166 184 Q190 176 188 150 L172 40 Q182 110 150 170 Q110 184 40 190 Z", "#241066", 0, opacity="0.35")
    a.circle(100, 100, 66, a.glow("#e1f5fe", 0.5), 0)
    rune = "M82 50 V150 M82 70 L122 50 M82 96 L122 76 M122 76 L110 150"
    a.line(rune, "#1a1040", 14)
    a.line(rune, "#80deea", 8)
    a.line("M82 50 V150", "#e0f7fa", 3)
    a.line("M44 30 L130 28", "#ffffff", 5, 0.4)
    a.circle(40, 160, 5, "#4527a0", 2).circle(162, 44, 4, "#4527a0", 2)


def scarab_lava_card_remover(a):
    a.line("M64 90 L34 76 L20 86 M62 120 L30 124 L18 140 M70 148 L46 168 L46 186 M136 90 L166 76 L180 86 "
           "M138 120 L170 124 L182 140 M130 148 L154 168 L154 186 M86 32 Q74 14 58 12 M114 32 Q126 14 142 12", INK, 6)
    a.shadow(100, 188, 50, 6)
    a.ellipse(100, 50, 26, 18, a.ball("#f0c040"))
    shell = a._grad("radialGradient", ' cx="0.35" cy="0.3" r="0.8"', [(0, "#8ad4c8"), (0.5, "#2e7d32"), (1, "#14301a")])
    a.path("M56 80 Q58 60 100 60 Q142 60 144 80 Z", shell)
    a.path("M100 80 L100 184 Q56 180 52 130 Q50 92 62 80 Z", shell)
    a.path("M100 80 L100 184 Q144 180 148 130 Q150 92 138 80 Z", shell)
    a.circle(90, 46, 5, "#ffffff", 2.5).circle(110, 46, 5, "#ffffff", 2.5)
    a.circle(90, 47, 2.5, INK, 0).circle(110, 47, 2.5, INK, 0)
    a.line("M72 100 Q70 130 80 156 M128 100 Q130 130 120 156", "#b2dfdb", 4, 0.7)
    a.line("M74 70 Q90 64 110 66", "#ffffff", 4, 0.6)
    a.glint(88, 44, 6, 3, -20, 0.4)


def snow_card(a):
    card_frame(a, a.fall("#ffffff", "#c4dff4"))
    a.path("M4 40 Q20 18 44 30 Q60 10 84 26 Q106 8 124 28 Q146 16 156 36 V16 Q156 4 144 4 H16 Q4 4 4 16 Z", a.fall("#ffffff", "#e4f0fa"), 3)
    a.path("M4 200 Q30 180 56 194 Q80 176 104 192 Q130 178 156 196 V208 Q156 220 144 220 H16 Q4 220 4 208 Z",
           a.ball("#e4f0fa", lit=0.8, shade=0.1), 3)
    for cx, cy, r in ((80, 112, 18), (36, 79, 10), (124, 159, 10)):
        d = ""
        for k in range(3):
            ang = math.radians(90 + 60 * k)
            dx, dy = math.cos(ang) * r, math.sin(ang) * r
            d += "M%s %s L%s %s " % (f(cx - dx), f(cy - dy), f(cx + dx), f(cy + dy))
        a.line(d, "#6aa8d8", 3)
    for x, y, r in ((120, 70, 5), (40, 150, 6), (100, 166, 4), (56, 118, 3), (130, 110, 3)):
        a.circle(x, y, r, "#ffffff", 1, stroke="#b8d4ea")
    a.line("M20 52 Q40 44 60 48", "#ffffff", 5)


def spices_card(a):
    a.circle(55, 55, 50, a.ball("#f0b07a", lit=0.6))
    a.path("M20 66 Q20 84 55 84 Q90 84 90 66 Z", a.fall("#a8907e", "#5e4034"), 3)
    a.path("M24 66 Q30 46 42 56 Q48 38 58 52 Q68 40 74 56 Q84 48 86 66 Z", a.fall("#ffc060", "#d84a00"), 3)
    red = a.fall("#f86060", "#a81818")
    a.path("M48 66 Q52 54 60 58 Q66 56 70 66 Z", red, 3)
    a.path("M64 34 Q80 22 86 36 Q78 34 70 44 Z", red, 3)
    a.line("M76 26 Q78 20 84 20", "#558b2f", 3)
    for x, y, r in ((36, 40, 2.5), (44, 30, 2), (30, 50, 2), (50, 44, 1.6)):
        a.circle(x, y, r, "#5d4037", 0)
    a.line("M28 74 Q40 78 52 76", "#ffffff", 3, 0.5)
    a.glint(34, 24, 10, 4, -35, 0.35)


def frame_card(a, colour, inner_light=True):
    """An open frame around a card: a band of colour with an ink edge, the card itself showing inside."""
    a.rect(6, 6, 148, 212, 14, "none", 0, stroke=INK, stroke_width="15", opacity="0.9")
    a.rect(6, 6, 148, 212, 14, "none", 0, stroke=a.fall(light(colour, 0.35), dark(colour, 0.35)), stroke_width="10")
    if inner_light:
        a.rect(3, 3, 154, 218, 16, "none", 0, stroke="#ffffff", stroke_width="1.5", opacity="0.45")


def stone_card(a):
    card_frame(a, a.fall("#b8bbc2", "#62656c", x2=1, y2=1))
    slab = a.fall("#ced1d7", "#82858c")
    for d, op in (("M14 14 H80 L72 60 L14 70 Z", 0.95), ("M86 14 H146 V84 L100 92 L78 64 Z", 0.9),
                  ("M14 78 L72 68 L96 100 L84 150 L14 156 Z", 0.92), ("M104 100 L146 92 V170 L92 160 Z", 0.9),
                  ("M14 164 L88 158 L146 178 V210 H14 Z", 0.95)):
        a.path(d, slab, 3, opacity=f(op))
    a.line("M22 22 H64 M94 22 H136 M22 88 L56 82 M112 104 L136 100 M22 172 L70 168", "#ffffff", 4, 0.55)
    a.line("M72 60 L80 14 M146 84 L100 92 M84 150 L96 100 M146 170 L92 160 M146 210 V178", "#4a4d54", 2.5, 0.5)
    a.line("M40 120 l8 -6 M120 134 l-6 8 M56 194 l10 -2 M110 40 l6 8", "#4a4d54", 3)


def swamp_card(a):
    a.circle(55, 55, 50, a.ball("#6e8a3a", 0.45, 0.4, 0.72, lit=0.3, shade=0.4))
    a.line("M22 70 Q36 64 50 70 M60 82 Q74 76 88 82 M30 44 Q40 40 48 44", "#c4d69a", 3, 0.7)
    pad = a.ball("#8cc04e", lit=0.55)
    a.path("M52 54 L60 39 A24 16 0 1 0 74.5 48.5 Z", pad, 3)
    a.line("M60 50 L74 42 M60 50 L80 54 M60 50 L66 62", "#4e7a22", 1.8, 0.7)
    a.circle(78, 30, 7, pad, 3).circle(34, 80, 5, pad, 3)
    a.circle(76, 28, 2.5, "#ffffff", 0, opacity="0.75").circle(40, 38, 3, "#ffffff", 0, opacity="0.7")
    a.glint(36, 28, 10, 4, -35, 0.3)


def swamp_mushroom(a):
    a.ellipse(100, 180, 80, 14, a.fall("#98b456", "#445a20"))
    a.path("M80 110 Q74 150 70 178 Q100 188 130 178 Q126 150 120 110 Z", a.tube("#f4eedc", lit=0.6, shade=0.2))
    a.path("M14 110 Q14 20 100 16 Q186 20 186 110 Q150 124 100 122 Q50 124 14 110 Z", a.ball("#e0502a", 0.4, 0.25, 0.85))
    a.path("M22 112 Q60 120 100 118 Q140 120 178 112 Q150 126 100 126 Q50 126 22 112 Z", "#7a1e08", 0, opacity="0.4")
    for cx, cy, rx, ry in ((62, 62, 14, 11), (116, 44, 12, 9), (148, 84, 11, 9), (92, 94, 9, 7), (36, 96, 7, 6), (166, 56, 6, 5)):
        a.ellipse(cx, cy, rx, ry, a.ball("#fff8e1", lit=0.6, shade=0.15), 3)
    a.circle(90, 146, 5, "#ffffff", 2.5).circle(110, 146, 5, "#ffffff", 2.5)
    a.circle(90, 147, 2.5, INK, 0).circle(110, 147, 2.5, INK, 0)
    a.line("M92 160 Q100 166 108 160", INK, 3)
    a.ellipse(80, 156, 5, 3, "#f4a0a0", 0, opacity="0.6").ellipse(120, 156, 5, 3, "#f4a0a0", 0, opacity="0.6")
    a.line("M36 64 Q48 34 80 26", "#ffffff", 5, 0.5)
    a.line("M40 176 l-4 -12 M48 178 l2 -12 M156 176 l4 -12 M150 178 l-2 -10", "#3e5a1a", 3)


def swamp_slug(a):
    a.shadow(98, 182, 86, 6)
    a.path("M14 170 Q20 146 60 144 L150 136 Q168 110 160 70 L176 70 Q188 120 178 160 Q170 180 140 180 H30 Q12 180 14 170 Z",
           a.fall("#d2eab4", "#6aa436"))
    a.path("M44 150 Q46 100 96 96 Q146 96 152 140 Z", a.ball("#8cbc50", lit=0.6))
    a.line("M60 146 Q62 116 96 112 Q130 114 136 140 M80 146 Q84 128 100 126 Q116 128 118 142", "#4e7a22", 2.5, 0.55)
    for x, y, r in ((80, 124, 7), (106, 114, 6), (126, 130, 5), (100, 136, 4)):
        a.circle(x, y, r, a.ball("#a8d470"), 2, stroke="#4e8a2a")
    a.line("M156 76 L148 40 M170 72 L180 38", INK, 4)
    a.circle(148, 38, 8, "#ffffff", 3).circle(181, 36, 8, "#ffffff", 3)
    a.circle(149, 39, 3.5, INK, 0).circle(180, 37, 3.5, INK, 0)
    a.line("M160 104 Q168 112 176 104", INK, 3)
    a.line("M66 112 Q76 104 92 102", "#ffffff", 4, 0.6)
    a.line("M30 166 H130", "#ffffff", 3, 0.5)


def up_down_card(a):
    a.circle(55, 55, 50, a.ball("#3e4eb0", lit=0.45))
    a.circle(55, 55, 43, "none", 0, stroke="#9aa8ec", stroke_width="2", opacity="0.5")
    a.path("M40 20 L62 44 H50 V66 H30 V44 H18 Z", a.fall("#fff8b0", "#f0a818"), 3.5)
    a.path("M70 90 L48 66 H60 V44 H80 V66 H92 Z", a.fall("#c8f2f8", "#2eb8d0"), 3.5)
    a.line("M34 30 L40 24 M66 50 V62", "#ffffff", 2.5, 0.7)
    a.line("M28 30 Q30 26 36 24", "#ffffff", 3, 0.8)


def waterfall_card(a):
    frame_card(a, "#4a9ef0")
    a.line("M6 30 V70 M154 50 V100 M6 110 V140 M154 130 V150", "#ffffff", 3, 0.8)
    a.path("M2 176 Q14 162 28 172 Q40 156 56 170 Q70 154 84 168 Q100 154 112 170 Q128 156 140 172 Q152 164 158 176 V206 "
           "Q158 222 142 222 H18 Q2 222 2 206 Z", a.fall("#f4faff", "#7ab8ec"), 3)
    for x, y, r in ((34, 152, 6), (80, 146, 5), (124, 152, 6), (56, 140, 3.5), (104, 138, 3.5)):
        a.circle(x, y, r, a.ball("#ffffff", lit=0, shade=0.12), 2)
    a.line("M24 196 Q44 188 64 196 Q84 204 104 196 Q122 188 138 196", "#3a94e8", 3)
    a.line("M20 182 Q40 174 58 180", "#ffffff", 3, 0.8)


def waterfall_card_locker(a):
    a.add('<clipPath id="waterfall_card_locker-box"><rect x="6" y="6" width="328" height="248" rx="20"/></clipPath>')
    a.rect(6, 6, 328, 248, 20, a.fall("#6ab8f8", "#1258b0"), 0)
    a.add('<g clip-path="url(#waterfall_card_locker-box)">')
    for x, top, bottom, wd in ((40, 40, 200, 8), (90, 50, 190, 5), (150, 36, 210, 9), (210, 50, 196, 5), (260, 40, 204, 8), (306, 54, 186, 5),
                               (120, 60, 180, 3), (236, 60, 180, 3)):
        a.line("M%d %d V%d" % (x, top, bottom), "#e8f4fe", wd, 0.75)
    a.path("M0 6 H340 V40 Q320 30 300 40 Q270 50 240 38 Q210 28 180 40 Q150 50 120 38 Q90 28 60 40 Q30 50 0 38 Z",
           a.fall("#b09282", "#5a3c30"))
    a.line("M0 16 H340", "#ffffff", 2, 0.25)
    a.path("M0 214 Q20 196 44 208 Q64 190 90 206 Q112 192 136 208 Q160 192 184 206 Q208 190 232 206 Q256 192 280 208 Q304 194 340 210 V260 H0 Z",
           a.fall("#ffffff", "#a8d2f6"))
    a.add("</g>")
    for x, y, r in ((60, 190, 7), (170, 186, 8), (280, 190, 7), (116, 184, 4), (226, 182, 4)):
        a.circle(x, y, r, a.ball("#ffffff", lit=0, shade=0.12), 2)
    a.rect(6, 6, 328, 248, 20, "none")


def waterplant_fishing_card(a):
    frame_card(a, "#1e9488")
    weed = a.fall("#7ccc6e", "#26702c", x2=1, y2=0)
    for d in ("M8 210 Q-4 150 18 100 Q10 150 26 200 Z", "M152 210 Q164 150 142 90 Q150 150 134 200 Z",
              "M20 214 Q10 170 34 140 Q28 176 42 210 Z", "M140 214 Q150 168 126 136 Q132 176 118 210 Z"):
        a.path(d, weed, 3)
    a.line("M12 196 Q8 150 18 108 M148 196 Q152 150 142 98", "#c8f0b0", 2, 0.5)
    a.path("M2 186 Q40 176 80 186 Q120 196 158 184 V206 Q158 222 142 222 H18 Q2 222 2 206 Z", a.fall("#4ab8ac", "#005a4c"), 3)
    a.ellipse(60, 200, 12, 5, a.ball("#b0e0b2"), 2).ellipse(104, 204, 10, 4, a.ball("#b0e0b2"), 2)
    for x, y, r in ((30, 70, 4), (136, 50, 3), (24, 40, 2.5), (130, 80, 2)):
        a.circle(x, y, r, "#ffffff", 0, opacity="0.8")


def wineskin(a):
    hide = a.ball("#b27a48", 0.4, 0.4, 0.72, lit=0.45)
    a.shadow(176, 250, 110, 8)
    a.path("M150 52 Q60 70 46 150 Q36 230 150 250 H210 Q310 236 300 160 Q292 84 214 58 Z", hide)
    a.path("M150 56 Q156 40 150 26 H212 Q206 40 214 58 Z", hide)
    a.rect(142, 36, 78, 14, 7, a.tube("#f0c040"), 3.5)
    a.rect(158, 6, 46, 24, 6, a.tube("#8d6e63", x2=0, y2=1), 3.5)
    a.stroke2("M60 120 Q20 70 54 34 Q100 6 156 20 M290 130 Q326 76 292 38 Q252 8 206 20", "#6d4c41", 5)
    a.add(el("path", d="M70 200 Q170 230 280 190", fill="none", stroke="#5a3c2c", stroke_width="4", stroke_linecap="round",
             stroke_dasharray="2 10"))
    a.path("M96 150 Q170 110 250 150 Q240 196 170 200 Q104 196 96 150 Z", a.fall("#d02e6a", "#5a1440"), 3.5, opacity="0.92")
    grape = a.ball("#f6b4cc", lit=0.5)
    for x, y in ((146, 160), (166, 152), (186, 160), (156, 174), (176, 174), (166, 188)):
        a.circle(x, y, 8, grape, 2)
        a.circle(x - 2.5, y - 3, 2, "#ffffff", 0, opacity="0.7")
    a.line("M168 144 Q176 132 190 134", "#558b2f", 3.5)
    a.line("M90 110 Q110 80 150 72", "#ffffff", 6, 0.45)


def wineskin_card(a):
    frame_card(a, "#9a2e6a")
    wine = a.fall("#d02e6a", "#5a1440")
    a.path("M62 2 Q68 22 62 34 Q56 46 64 56 Q70 46 68 34 Q74 18 82 2 Z", wine, 3)
    a.path("M104 2 Q110 16 106 26 Q102 36 108 42 Q114 34 112 24 Q116 12 122 2 Z", wine, 3)
    a.path("M2 176 Q26 164 50 174 Q80 160 110 174 Q136 164 158 176 V206 Q158 222 142 222 H18 Q2 222 2 206 Z", wine, 3)
    a.line("M18 190 Q40 182 62 188 M96 196 Q118 188 140 194 M66 10 Q70 24 66 34", "#f4a0c4", 3, 0.8)
    a.circle(80, 150, 5, a.ball("#f06292"), 2).circle(64, 66, 4, a.ball("#f06292"), 2)


def lizzard_food(a):
    a.path("M22 150 Q30 190 100 190 Q170 190 178 150 Z", a.fall("#a8907e", "#5e4034"))
    a.ellipse(100, 150, 78, 14, a.fall("#7a5a4a", "#a8887a"))
    wing = a.ball("#c8e6fa", lit=0.8, shade=0.15)
    a.ellipse(70, 66, 22, 30, wing, rot=-30, opacity="0.92")
    a.ellipse(130, 66, 22, 30, wing, rot=30, opacity="0.92")
    a.line("M78 88 L62 44 M122 88 L138 44", "#8ab8d8", 1.5, 0.7)
    a.ellipse(100, 108, 30, 36, a.ball("#f6c02a", lit=0.6))
    a.line("M74 104 H126 M76 122 H124", INK, 5)
    a.circle(90, 86, 8, "#ffffff", 3).circle(110, 86, 8, "#ffffff", 3)
    a.circle(91, 87, 4, INK, 0).circle(109, 87, 4, INK, 0)
    a.line("M90 62 Q84 46 76 42 M110 62 Q116 46 124 42", INK, 3.5)
    a.line("M80 92 Q80 80 88 76", "#ffffff", 3, 0.7)
    a.line("M50 160 Q100 172 150 160", "#3e2a20", 2, 0.5)


RECIPES = {
    "add_cards": (200, 200, add_cards), "bear": (200, 200, bear), "booster_bomb_fx": (110, 110, booster_bomb_fx),
    "booster_rocket_fx": (110, 110, booster_rocket_fx), "broom_leaf_remover": (200, 200, broom_leaf_remover),
    "butterfly_blue": (110, 110, butterfly_blue), "butterfly_red": (110, 110, butterfly_red),
    "candle_card": (110, 110, candle_card), "cards_tree": (420, 420, cards_tree), "coral": (200, 200, coral),
    "coral_fish": (200, 200, coral_fish), "crab": (110, 110, crab), "crystal": (200, 200, crystal),
    "crystal_hammer": (200, 200, crystal_hammer), "exploding_barrel": (110, 110, exploding_barrel),
    "file": (200, 200, file), "fish_fishing": (200, 200, fish_fishing), "flashlight_card": (160, 224, flashlight_card),
    "float_fishing": (200, 200, float_fishing), "flower": (200, 200, flower), "flower_bee_card": (110, 110, flower_bee_card),
    "forge_card": (160, 224, forge_card), "fruit_basket": (200, 200, fruit_basket), "geyser": (200, 200, geyser),
    "geyser_stone": (200, 200, geyser_stone), "hammer": (200, 200, hammer_), "holder_card": (200, 200, holder_card),
    "horn": (200, 200, horn), "ice_card": (160, 224, ice_card), "iceberg_1": (200, 200, iceberg_1),
    "iceberg_2": (200, 200, iceberg_2), "iceberg_3": (200, 200, iceberg_3), "iceberg_remover": (200, 200, iceberg_remover),
    "iron_grid": (340, 260, iron_grid), "key_card": (110, 110, key_card), "lava_card": (160, 224, lava_card),
    "leaf_card": (160, 224, leaf_card), "liana": (340, 260, liana), "liana_sword": (200, 200, liana_sword),
    "lighthouse": (200, 200, lighthouse), "lighthouse_fog": (160, 224, lighthouse_fog), "lizzard": (200, 200, lizzard),
    "lizzard_food": (200, 200, lizzard_food),
    "mirror": (110, 110, mirror), "peacock": (200, 200, peacock), "peacock_hammer": (200, 200, peacock_hammer),
    "phoenix_snowcard_remover": (200, 200, phoenix_snowcard_remover), "portal": (200, 200, portal),
    "rose_card": (160, 224, rose_card), "runa": (200, 200, runa), "scarab_lava_card_remover": (200, 200, scarab_lava_card_remover),
    "snow_card": (160, 224, snow_card), "spices_card": (110, 110, spices_card), "stone_card": (160, 224, stone_card),
    "swamp_card": (110, 110, swamp_card), "swamp_mushroom": (200, 200, swamp_mushroom), "swamp_slug": (200, 200, swamp_slug),
    "up_down_card": (110, 110, up_down_card), "waterfall_card": (160, 224, waterfall_card),
    "waterfall_card_locker": (340, 260, waterfall_card_locker), "waterplant_fishing_card": (160, 224, waterplant_fishing_card),
    "wineskin": (340, 260, wineskin), "wineskin_card": (160, 224, wineskin_card),
}


def sprites(only=None):
    out = {}
    for kind, (w, h, recipe) in RECIPES.items():
        if only and kind not in only:
            continue
        art = Art(kind, w, h, 3.5 if w <= 110 else 4.0)
        recipe(art)
        out["obstacle_" + kind] = art.svg()
    return out


def main():
    save(sprites(), "board")


if __name__ == "__main__":
    main()
