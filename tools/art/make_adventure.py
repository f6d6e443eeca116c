#!/usr/bin/env python3
"""Draws the dragon adventure's sprites: the dragon (board, avatar, map), its meteor and combo
bubble, the fire and compass of the map, the adventure button, the dragon's band and its progress
bars, and the adventure map's three layers. resources/sprites/{board,map,dialogs}/.

    python3 tools/art/make_adventure.py

One dragon in every size: a green body lit from the upper left, a pale belly with plates, violet
wings with ribs, cream horns, big eyes with a glint. Every file keeps its size, viewBox and
stretching, because the templates place and stretch them by those.
"""
from make_obstacles import INK, dark, draw, light
from svgtools import f, save

GREEN, BELLY, WING, HORN = "#47ad52", "#c8e89a", "#8a3aa0", "#f2e3b0"
GREEN_INK = "#1f4d24"
ORANGE = "#ff8a2a"


def eye(a, cx, cy, r, look=(2, 3)):
    a.circle(cx, cy, r, a.ball("#ffffff", lit=0, shade=0.1), max(2.0, r / 5), stroke=GREEN_INK)
    a.circle(cx + look[0] * r / 10, cy + look[1] * r / 10, r * 0.55, "#2a1a10", 0)
    a.circle(cx + look[0] * r / 10 - r * 0.18, cy + look[1] * r / 10 - r * 0.22, r * 0.2, "#ffffff", 0)


def horn(a, d, w):
    a.path(d, a.fall(light(HORN, 0.5), "#c8a860"), w, stroke="#7b5a20")


def dragon_adventure(a):
    a.shadow(260, 398, 150, 14, 0.25)
    wing = a.fall(light(WING, 0.25), dark(WING, 0.3), x2=1, y2=1)
    a.path("M130 176 L20 60 Q90 70 170 116 Z", wing, 6, stroke="#3d1648")
    a.path("M390 176 L500 60 Q430 70 350 116 Z", wing, 6, stroke="#3d1648")
    a.line("M130 170 L50 80 M140 150 L90 78 M390 170 L470 80 M380 150 L430 78", "#c890e0", 4, 0.6)
    # Tail round the right side, its tip a spade.
    a.stroke2("M370 330 Q450 340 452 270", GREEN, 18)
    a.path("M452 272 L430 250 L452 206 L474 250 Z", a.fall("#d0a0e8", WING), 5, stroke="#3d1648")
    body = a.ball(GREEN, 0.4, 0.3, 0.8, lit=0.35, shade=0.4)
    a.ellipse(260, 270, 150, 120, body, 8, stroke=GREEN_INK)
    a.ellipse(260, 300, 90, 70, a.ball(BELLY, 0.45, 0.3, 0.8, lit=0.5, shade=0.15), 0)
    a.line("M196 272 Q260 292 324 272 M186 304 Q260 326 334 304 M200 336 Q260 356 320 336", "#8ab85a", 5)
    for x in (180, 340):
        a.ellipse(x, 376, 38, 22, body, 6, stroke=GREEN_INK)
        a.line("M%d 386 v10 M%d 388 v10 M%d 386 v10" % (x - 18, x, x + 18), GREEN_INK, 4)
    for x, rot in ((140, 30), (380, -30)):
        a.ellipse(x, 260, 22, 40, body, 6, rot=rot, stroke=GREEN_INK)
    horn(a, "M200 64 L214 8 L238 56 Z", 4)
    horn(a, "M282 56 L306 8 L320 64 Z", 4)
    a.path("M244 48 L252 26 L262 46 L270 26 L278 48 Z", a.fall("#d0a0e8", WING), 3, stroke="#3d1648")
    a.circle(260, 140, 95, a.ball(GREEN, 0.38, 0.28, 0.78, lit=0.4, shade=0.35), 8, stroke=GREEN_INK)
    a.ellipse(260, 186, 58, 34, a.ball(BELLY, 0.5, 0.3, 0.8, lit=0.4, shade=0.15), 0)
    eye(a, 225, 128, 22)
    eye(a, 295, 128, 22, (-2, 3))
    a.line("M204 102 Q220 86 240 90 M280 90 Q300 86 316 102", GREEN_INK, 6)
    a.circle(246, 172, 4, GREEN_INK, 0).circle(274, 172, 4, GREEN_INK, 0)
    a.line("M220 190 Q260 220 300 190", GREEN_INK, 8)
    a.ellipse(196, 176, 14, 8, "#ff9aa0", 0, opacity="0.5").ellipse(324, 176, 14, 8, "#ff9aa0", 0, opacity="0.5")
    a.glint(222, 72, 34, 14, -20, 0.3)
    a.glint(180, 200, 30, 12, -40, 0.2)


def dragon_head(a, cx, cy, r):
    """The dragon's face alone, for the avatar and the map: horns behind a round head."""
    horn(a, "M%s %s L%s %s L%s %s Z" % tuple(f(v) for v in (cx - r * 0.62, cy - r * 0.7, cx - r * 0.44, cy - r * 1.45, cx - r * 0.16, cy - r * 0.84)), max(2.5, r / 12))
    horn(a, "M%s %s L%s %s L%s %s Z" % tuple(f(v) for v in (cx + r * 0.16, cy - r * 0.84, cx + r * 0.44, cy - r * 1.45, cx + r * 0.62, cy - r * 0.7)), max(2.5, r / 12))
    a.circle(cx, cy, r, a.ball(GREEN, lit=0.4, shade=0.35), max(3.0, r / 7), stroke=GREEN_INK)
    a.ellipse(cx, cy + r * 0.45, r * 0.6, r * 0.36, a.ball(BELLY, lit=0.4, shade=0.15), 0)
    eye(a, cx - r * 0.34, cy - r * 0.14, r * 0.24)
    eye(a, cx + r * 0.34, cy - r * 0.14, r * 0.24, (-2, 3))
    a.circle(cx - r * 0.14, cy + r * 0.34, r * 0.05, GREEN_INK, 0).circle(cx + r * 0.14, cy + r * 0.34, r * 0.05, GREEN_INK, 0)
    a.line("M%s %s Q%s %s %s %s" % tuple(f(v) for v in (cx - r * 0.38, cy + r * 0.52, cx, cy + r * 0.82, cx + r * 0.38, cy + r * 0.52)),
           GREEN_INK, max(2.5, r / 9))
    a.glint(cx - r * 0.4, cy - r * 0.6, r * 0.3, r * 0.12, -25, 0.35)


def dragon_avatar(a):
    a.circle(60, 60, 54, a.ball("#fbe9c0", lit=0.6, shade=0.15), 6, stroke="#7b4a2a")
    a.circle(60, 60, 47, "none", 0, stroke="#d8b070", stroke_width="2.5", opacity="0.7")
    a.add('<clipPath id="dragon_avatar-in"><circle cx="60" cy="60" r="50"/></clipPath><g clip-path="url(#dragon_avatar-in)">')
    a.ellipse(60, 118, 40, 22, a.ball(GREEN, lit=0.3), 4, stroke=GREEN_INK)
    a.add("</g>")
    dragon_head(a, 60, 66, 34)


def adventure_dragon(a):
    """The map's dragon, flying to the left."""
    a.path("M70 70 Q100 96 124 80 Q112 100 84 100 Q62 100 56 84 Z", a.fall(GREEN, dark(GREEN, 0.3)), 4, stroke=GREEN_INK)
    a.path("M118 78 L128 70 L124 86 Z", a.fall("#d0a0e8", WING), 2.5, stroke="#3d1648")
    a.path("M64 40 L92 12 Q100 34 86 52 Z", a.fall("#c890e0", dark(WING, 0.2), x2=1, y2=1), 4, stroke="#3d1648")
    a.line("M68 40 L88 20 M74 46 L92 30", "#e0b8f0", 2, 0.7)
    a.ellipse(66, 76, 30, 24, a.ball(GREEN, lit=0.4), 4, stroke=GREEN_INK)
    a.ellipse(60, 84, 18, 12, a.ball(BELLY, lit=0.3, shade=0.1), 0)
    a.line("M48 82 Q60 88 74 84 M50 90 Q60 94 70 92", "#8ab85a", 2)
    horn(a, "M34 28 L38 8 L48 26 Z", 3)
    horn(a, "M52 28 L62 10 L64 32 Z", 3)
    a.ellipse(40, 48, 30, 24, a.ball(GREEN, lit=0.4), 4, stroke=GREEN_INK)
    a.ellipse(18, 56, 16, 12, a.ball("#5fbf62", lit=0.4), 4, stroke=GREEN_INK)
    eye(a, 42, 44, 8, (-2, 1))
    a.circle(10, 54, 2.5, GREEN_INK, 0)
    a.line("M8 64 Q20 70 32 62", GREEN_INK, 3.5)
    a.glint(34, 32, 10, 4, -20, 0.4)


def adventure_fire(a):
    a.path("M16 2 C22 10 28 14 26 22 C24 28 20 30 16 30 C12 30 8 28 6 22 C4 14 10 10 16 2 Z",
           a._grad("radialGradient", ' cx="0.5" cy="0.8" r="0.8"', [(0, "#ffb030"), (1, "#e04010")]), 1.8, stroke="#7a2008")
    a.path("M16 12 C19 16 22 18 21 23 C20 26 18 27 16 27 C14 27 12 26 11 23 C10 18 13 16 16 12 Z",
           a._grad("radialGradient", ' cx="0.5" cy="0.8" r="0.7"', [(0, "#ffffff"), (0.4, "#fff07a"), (1, "#ffc23a")]), 0)
    a.glint(11, 15, 1.5, 3.5, -20, 0.5)


def compass_icon(a):
    a.circle(55, 58, 50, "#000000", 0, opacity="0.2")
    a.circle(55, 55, 50, a.ball("#fbe9c0", lit=0.6, shade=0.15), 6, stroke="#7b4a2a")
    a.circle(55, 55, 44, "none", 0, stroke=a.fall("#ffe08a", "#a8740e"), stroke_width="4")
    a.circle(55, 55, 38, "none", 0, stroke="#c9a86a", stroke_width="2")
    for k in range(8):
        a.add('<path d="M55 19 V25" stroke="#7b4a2a" stroke-width="%s" stroke-linecap="round" transform="rotate(%d 55 55)"/>' % (
            "3" if k % 2 == 0 else "1.8", k * 45))
    a.path("M14 55 L55 48 L96 55 L55 62 Z", a.fall("#d8bc88", "#a08048"), 1.5, stroke="#7b4a2a", opacity="0.85")
    a.path("M55 14 L64 55 L46 55 Z", a.fall("#ff6a50", "#b02818"), 2, stroke="#6a1408")
    a.path("M55 96 L64 55 L46 55 Z", a.fall("#e8e0d0", "#8a8070"), 2, stroke="#4a4030")
    a.line("M55 18 L50 50", "#ffffff", 1.5, 0.6)
    a.circle(55, 55, 6, a.ball("#f0c040"), 2, stroke="#7b4a2a")
    a.glint(34, 30, 14, 6, -40, 0.45)


def dragon_meteor(a):
    a.circle(70, 70, 68, a._grad("radialGradient", ' cx="0.5" cy="0.5" r="0.5"',
             [(0, "#ffffff"), (0.3, "#bfe4ff"), (0.55, "#4aa8ff", 0.8), (1, "#1a3a9a", 0)]), 0)
    a.circle(70, 70, 26, a.ball("#f4fbff", lit=0.5, shade=0.12), 0)
    for ang in range(0, 360, 45):
        a.add('<path d="M70 30 L73 46 L70 50 L67 46 Z" fill="#ffffff" opacity="0.7" transform="rotate(%d 70 70)"/>' % (ang + 22))
    a.glint(62, 60, 8, 5, -30, 0.9)


def end_combo_dragon(a):
    a.path("M10 14 H190 V84 H120 L100 108 L80 84 H10 Z", "#000000", 0, opacity="0.18")
    a.path("M10 10 H190 V80 H120 L100 104 L80 80 H10 Z", a.fall("#ffffff", "#bfe0f8"), 6, stroke="#1a3a9a")
    a.line("M20 20 H180", "#ffffff", 4, 0.8)
    a.circle(40, 45, 18, a.ball("#4aa8ff"), 3, stroke="#1a3a9a")
    a.glint(34, 38, 5, 3, -30, 0.8)


def bar_fill(a, w, h, colour, rx=None, stretch=False):
    """A glossy bar: the colour lit along its top, darker below, a shine stripe."""
    rx = h / 2.0 - 1 if rx is None else rx
    a.rect(0, 0, w, h, rx, a.fall(light(colour, 0.35), dark(colour, 0.25), mid=colour), 0)
    a.rect(rx * 0.6, h * 0.14, w - rx * 1.2, h * 0.24, h * 0.12, "#ffffff", 0, opacity="0.45")
    a.rect(0, h - h * 0.16, w, h * 0.16, 0 if stretch else rx * 0.3, dark(colour, 0.3), 0, opacity="0.45")


def progress_bar_dragon_left(a):
    a.rect(0, 0, 40, 36, 0, a.fall("#ffc07a", "#d8561a", mid=ORANGE), 0)
    a.rect(0, 4, 40, 8, 0, "#ffe0b0", 0, opacity="0.7")
    a.rect(0, 30, 40, 6, 0, "#a83a10", 0, opacity="0.5")


def progress_bar_dragon_center(a):
    a.rect(0, 0, 22, 36, 0, a.fall("#ffc07a", "#d8561a", mid=ORANGE), 0)
    a.rect(0, 4, 22, 8, 0, "#ffe0b0", 0, opacity="0.7")
    a.rect(0, 30, 22, 6, 0, "#a83a10", 0, opacity="0.5")
    # The leading edge glows like a flame.
    a.path("M22 0 Q50 18 22 36 Z", a._grad("radialGradient", ' cx="0" cy="0.5" r="1"', [(0, "#fff6c0"), (0.6, "#ffd27a"), (1, "#ff9a3a")]), 0)


def progress_bar_dragon_right(a):
    a.rect(0, 0, 40, 36, 0, "#000000", 0, fill_opacity="0")


def progress_bar_dragon_frame(a):
    a.rect(4, 28, 694, 44, 22, a.fall("#1a0e20", "#3a2448"), 0, opacity="0.5")
    a.rect(4, 28, 694, 44, 22, "none", 6, stroke="#7b4a2a")
    a.rect(8, 31, 686, 38, 19, "none", 0, stroke="#e8b070", stroke_width="2", opacity="0.7")
    a.rect(20, 62, 662, 5, 2.5, "#000000", 0, opacity="0.25")


def adventure_button(a):
    a.rect(8, 16, 224, 264, 34, "#2a1238", 0, opacity="0.4")
    a.rect(8, 8, 224, 264, 34, a.fall("#9a62c8", "#4a2466"), 8, stroke="#3a1a52")
    a.rect(22, 22, 196, 110, 22, a.fall("#c49ae8", "#8a58b8"), 0)
    a.rect(36, 30, 150, 16, 8, "#ffffff", 0, opacity="0.35")
    a.rect(16, 16, 208, 248, 28, "none", 0, stroke="#e7b73c", stroke_width="3", opacity="0.8")


def adventure_coming_soon(a):
    a.rect(8, 8, 224, 264, 34, a.fall("#3a2450", "#1a0e26"), 0, opacity="0.78")
    a.rect(16, 16, 208, 248, 28, "none", 0, stroke="#8a6ab0", stroke_width="3", opacity="0.5")


def adventure_progress_fill(a):
    bar_fill(a, 216, 26, "#ff8a3d", 12)


def task_progress_fill(a):
    bar_fill(a, 216, 26, "#ffd23f", 12)


def task_progress_back(a):
    a.rect(2, 2, 220, 30, 15, a.fall("#173e1e", "#2e6a38"), 2, stroke="#0e2a12")
    a.rect(8, 26, 208, 3, 1.5, "#ffffff", 0, opacity="0.2")


def dragon_band(a):
    wave = "M10 70 Q120 10 240 60 T480 60 T720 60 T890 70 L890 130 L10 130 Z"
    a.add('<path d="%s" fill="#000000" opacity="0.2" transform="translate(0 6)"/>' % wave)
    a.path(wave, a.fall("#e8584a", "#8a1a14"), 4, stroke="#5a0e0a", opacity="0.92")
    a.line("M20 74 Q120 20 240 68 T480 68 T720 68 T880 76", "#ffb0a0", 3, 0.6)
    a.line("M10 118 H890", "#e7b73c", 4, 0.8)
    for x in (60, 760):
        a.line("M%d 90 L%d 60 L%d 90" % (x, x + 30, x + 60), "#7a4a00", 12)
        a.line("M%d 90 L%d 60 L%d 90" % (x, x + 30, x + 60), "#ffd54f", 7)


# The adventure's map: a sky, a far row of autumn trees and a near row of poplars, laid over each
# other by the map's parallax like the locations' own layers.

def map_sky(a):
    a.rect(0, 0, 1260, 1920, 0, a.fall("#5a94cc", "#d2ecf0", mid="#8cc0e4"), 0)
    a.circle(800, 360, 220, a.glow("#fff6c0", 0.6), 0)
    a.circle(800, 360, 90, a.ball("#fff6b0", lit=0.6, shade=0.08), 0)
    for x, y, r in ((92, 680, 132), (347, 696, 122), (644, 716, 110), (923, 733, 100), (1228, 702, 119)):
        for dx, dy, k in ((-0.6, 0.15, 0.6), (0, 0, 1), (0.65, 0.1, 0.7), (0.25, -0.35, 0.55)):
            a.ellipse(x + dx * r, y + dy * r * 0.6, r * k, r * k * 0.42, a.ball("#ffffff", 0.4, 0.2, 0.8, lit=0, shade=0.12), 0,
                      opacity="0.75")


def map_far(a):
    a.path("M0 640 Q300 600 620 630 T1240 620 T1500 630 V900 H0 Z", a.fall("#b06a52", "#7a3e30"), 0)
    for x, top, r in ((80, 479, 32), (243, 463, 35), (379, 468, 34), (581, 470, 33), (786, 454, 36), (891, 481, 31),
                      (1052, 533, 22), (1217, 518, 25), (1378, 466, 34)):
        a.rect(x - 8, top, 16, 660 - top, 6, a.tube("#6b382d"), 0)
        a.circle(x, top - r * 0.35, r, a.ball("#c4704a", lit=0.4, shade=0.35), 3, stroke="#5a2a1e")
        a.circle(x - r * 0.3, top - r * 0.6, r * 0.35, "#ffd0a0", 0, opacity="0.35")
    a.line("M0 646 Q300 606 620 636 T1240 626 T1500 636", "#e8a07a", 4, 0.5)


def map_near(a):
    a.path("M0 260 Q450 140 900 240 T1800 220 V760 H0 Z", a.fall("#b08a3a", "#6a4a18"), 6, stroke="#594216")
    a.line("M0 272 Q450 152 900 252 T1800 232", "#e8c870", 5, 0.5)
    for tip, top, bottom_half in ((83, -20, 29), (304, 85, 20), (483, 62, 22), (713, 78, 21), (910, -41, 30), (1130, 67, 21),
                                  (1297, 33, 24), (1482, 61, 22), (1739, 118, 17)):
        w = bottom_half * 1.6
        ptsl = "%s,%s %s,%s %s,330 %s,330" % (f(tip), f(top), f(tip - w), f(top + (330 - top) * 0.33), f(tip - bottom_half), f(tip))
        ptsr = "%s,%s %s,%s %s,330 %s,330" % (f(tip), f(top), f(tip + w), f(top + (330 - top) * 0.33), f(tip + bottom_half), f(tip))
        a.add('<polygon points="%s" fill="#a8dc4a"/><polygon points="%s" fill="#6ea224"/>' % (ptsl, ptsr))
        a.add('<polygon points="%s,%s %s,%s %s,330 %s,330 %s,%s" fill="none" stroke="#594216" stroke-width="6" stroke-linejoin="round"/>' % (
            f(tip), f(top), f(tip + w), f(top + (330 - top) * 0.33), f(tip + bottom_half), f(tip - bottom_half),
            f(tip - w), f(top + (330 - top) * 0.33)))
        a.line("M%s %s L%s 320" % (f(tip), f(top + 20), f(tip)), "#4e7a18", 3, 0.5)


SPRITES = {
    "board/dragon_adventure": (520, 420, dragon_adventure, {}),
    "board/dragon_avatar": (120, 120, dragon_avatar, {}),
    "board/dragon_meteor": (140, 140, dragon_meteor, {}),
    "board/end_combo_dragon": (200, 110, end_combo_dragon, {}),
    "board/progress_bar_dragon_left": (40, 36, progress_bar_dragon_left, {"stretch": True}),
    "board/progress_bar_dragon_center": (50, 36, progress_bar_dragon_center, {}),
    "board/progress_bar_dragon_right": (40, 36, progress_bar_dragon_right, {"stretch": True}),
    "board/progress_bar_dragon_frame": (702, 100, progress_bar_dragon_frame, {}),
    "map/adventure_dragon": (130, 110, adventure_dragon, {}),
    "map/adventure_fire": (32, 32, adventure_fire, {}),
    "map/compass_icon": (110, 110, compass_icon, {}),
    "map/adventure_button": (240, 280, adventure_button, {}),
    "map/adventure_coming_soon": (240, 280, adventure_coming_soon, {}),
    "map/adventure_progress_fill": (216, 26, adventure_progress_fill, {}),
    "map/task_progress_fill": (216, 26, task_progress_fill, {}),
    "map/task_progress_back": (224, 34, task_progress_back, {}),
    "dialogs/dragon_band": (900, 140, dragon_band, {}),
    "map/backs/map_back_1000_sky": (1260, 1920, map_sky, {}),
    "map/backs/map_back_1000_far": (1500, 900, map_far, {}),
    "map/backs/map_back_1000_near": (1800, 760, map_near, {}),
}


def sprites():
    return draw(SPRITES)


def main():
    save(sprites())


if __name__ == "__main__":
    main()
