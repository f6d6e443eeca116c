#!/usr/bin/env python3
"""Draws the small pieces in the interface's style: the task icons and their slots, the HUD's
bubbles, counters and bands, the combo spiral and its pieces, the tutorial's hand, the crystals, the
tasks' medallions (resources/sprites/tasks/), the top bar's progress pictures, and the badges,
markers and small buttons of the dialogs, the map, the shop and the stock.

    python3 tools/art/make_hud.py

The progress bar pictures stay PNG: the board reads their pixels to build a bar of any width
(its left picture's first column repeated, then the right picture), so they are painted here
pixel by pixel, with edges smoothed by coverage. Every other file keeps its SVG size and viewBox.
"""
import math
import os
import struct
import zlib

import make_cards
import make_obstacles
from make_obstacles import INK, dark, draw, light, star_d
from svgtools import SPRITES, save

PAPER, PAPER_INK = "#fff6e0", "#8a5a2b"
RED, BLACK = "#d8283c", "#2b2b36"


def suit(a, name, cx, cy, scale, colour=None):
    """A suit's pip from the cards, shaded and outlined."""
    colour = colour or (RED if name in ("hearts", "diamonds") else BLACK)
    fill = a.ball(colour, 0.4, 0.3, 0.8, lit=0.45 if colour == RED else 0.3, shade=0.3)
    a.add('<path transform="translate(%s %s) scale(%s)" d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (
        make_obstacles.f(cx), make_obstacles.f(cy), "%.3f" % scale, make_cards.SUIT_PATHS[name], fill,
        dark(colour, 0.5), make_obstacles.f(3.0 / scale)))
    a.glint(cx - 16 * scale * 1.4, cy - 20 * scale * 1.4, 5 * scale * 1.4, 9 * scale * 1.4, -30, 0.45)


def task_suit(name):
    return lambda a: suit(a, name, 50, 50, 0.76)


def medallion(a):
    """The back of a task's icon: a paper disc in a wooden ring."""
    a.circle(60, 62, 56, "#000000", 0, opacity="0.2")
    a.circle(60, 60, 56, a.ball("#c8884a", lit=0.4, shade=0.4), 3, stroke=INK)
    a.circle(60, 60, 49, a.ball(PAPER, 0.4, 0.3, 0.8, lit=0.6, shade=0.1), 2.5, stroke=PAPER_INK)
    a.glint(36, 24, 14, 5, -35, 0.5)


def task(*parts):
    def recipe(a):
        medallion(a)
        for part in parts:
            part(a)
    return recipe


def icon_star(a):
    a.path(star_d(60, 62, 36), a.ball("#ffd23f", lit=0.5), 4, stroke="#a86a00")
    a.path(star_d(60, 62, 18), "#fff0a0", 0, opacity="0.6")


def icon_bomb(a):
    a.circle(56, 70, 30, a.ball("#4a4a5a", lit=0.45), 4)
    a.rect(50, 34, 14, 10, 3, a.tube("#8a8a98"), 3)
    a.line("M58 36 Q66 20 86 26", INK, 5)
    a.line("M58 36 Q66 20 86 26", "#c8a060", 2.5)
    a.path(star_d(92, 24, 11, 0.4, 8), a.ball("#ffb02a", lit=0.6), 2, stroke="#c83a1a")
    a.glint(44, 56, 8, 5, -35, 0.55)


def icon_mix(a):
    a.line("M60 22 A38 38 0 1 1 24 70", "#1e5a2a", 15)
    a.line("M60 22 A38 38 0 1 1 24 70", "#4aa85a", 9)
    a.line("M64 24 A34 34 0 0 1 94 56", "#ffffff", 3, 0.5)
    a.path("M10 62 L26 88 L42 62 Z", a.fall("#6ac87a", "#2e7a3a"), 3, stroke="#1e5a2a")


def icon_rocket(a):
    a.path("M48 86 L38 106 L56 94 Z M72 86 L82 106 L64 94 Z", a.fall("#ffc04a", "#e8601a"), 3)
    a.path("M60 10 C78 30 80 62 72 86 L48 86 C40 62 42 30 60 10 Z", a.tube("#e8463e", lit=0.4), 4)
    a.circle(60, 46, 10, a.ball("#bfe3ff", lit=0.6), 3)
    a.line("M52 24 C48 40 48 60 52 80", "#ffffff", 3, 0.5)


def icon_lightning(a):
    a.path("M66 14 L36 64 L58 64 L50 106 L86 52 L62 52 Z", a.fall("#fff07a", "#f0a010", x2=1, y2=1), 4, stroke="#a86a00")
    a.line("M62 22 L44 58", "#ffffff", 3, 0.7)


def icon_match(a):
    a.line("M54 62 L24 96", INK, 14)
    a.line("M54 62 L24 96", "#e8b070", 9)
    a.circle(62, 54, 9, a.ball("#d8343c"), 3)
    a.path("M70 18 C84 30 92 44 84 60 C78 70 62 70 58 60 C52 46 64 36 70 18 Z",
           a._grad("radialGradient", ' cx="0.5" cy="0.75" r="0.7"', [(0, "#fff6b0"), (0.5, "#ffb02a"), (1, "#e8501a")]), 3)


def icon_eye(a):
    a.path("M16 60 Q60 18 104 60 Q60 102 16 60 Z", a.ball("#ffffff", lit=0, shade=0.1), 5, stroke="#1e4a70")
    a.circle(60, 60, 18, a.ball("#3b7dd8", lit=0.4), 3, stroke="#1e4a70")
    a.circle(60, 60, 8, "#1a2a4a", 0)
    a.circle(54, 54, 5, "#ffffff", 0)


def pair(first, second):
    return lambda a: (suit(a, first, 38, 60, 0.38), suit(a, second, 82, 60, 0.38))


def bear_task_slot(a):
    a.rect(4, 7, 92, 92, 16, "#000000", 0, opacity="0.2")
    a.rect(4, 4, 92, 92, 16, a.fall("#fffaf0", "#efd6a4"), 5, stroke="#7b4a2a")
    a.rect(10, 10, 80, 80, 11, "none", 0, stroke="#ffffff", stroke_width="2", opacity="0.6")


def bear_task_checker(a):
    a.circle(50, 52, 30, "#000000", 0, opacity="0.2")
    a.circle(50, 50, 30, a.ball("#3aa845", lit=0.45), 4, stroke="#1f5f27")
    a.line("M35 51 L46 62 L66 40", "#1f5f27", 13)
    a.line("M35 51 L46 62 L66 40", "#ffffff", 8)
    a.glint(40, 34, 9, 4, -30, 0.5)


def hud_bottom_counter(a):
    a.circle(32, 33.5, 29, "#000000", 0, opacity="0.2")
    a.circle(32, 32, 29, a.ball("#f6e3b4", lit=0.6, shade=0.15), 5, stroke="#5b3a1a")
    a.glint(22, 18, 8, 3, -30, 0.5)


def band(a, d, w, h):
    a.path(d, a.fall("#7a5030", "#4a2c12", mid="#5b3a1a"), 3, stroke="#f6e3b4")
    a.rect(12, 8, w - 24, h * 0.16, h * 0.08, "#ffffff", 0, opacity="0.18")


def hud_bottom_element(a):
    band(a, "M20 4 H220 A16 16 0 0 1 220 36 H20 A16 16 0 0 1 20 4 Z", 240, 40)


def hud_top_element(a):
    band(a, "M0 0 L300 0 L270 40 L30 40 Z", 300, 40)


def hud_bubble(a):
    a.rect(3, 6, 294, 84, 30, "#000000", 0, opacity="0.15")
    a.rect(3, 3, 294, 84, 30, a.fall("#fffaf0", "#efd6a4", mid="#f6e7b8"), 4, stroke="#8a5a2b", fill_opacity="0.96")
    a.rect(20, 9, 260, 8, 4, "#ffffff", 0, opacity="0.5")


def hud_cost_bubble(a):
    a.rect(2, 2, 106, 42, 20, a.fall("#5a4028", "#2a1a0c"), 3, stroke="#f2d49b", fill_opacity="0.88")
    a.rect(14, 6, 82, 5, 2.5, "#ffffff", 0, opacity="0.2")


def info_string_panel(a):
    a.rect(4, 10, 892, 152, 40, "#000000", 0, opacity="0.2")
    a.rect(4, 4, 892, 152, 40, a.fall("#5a4028", "#24160a"), 5, stroke="#f2d49b", fill_opacity="0.9")
    a.rect(14, 14, 872, 132, 32, "none", 0, stroke="#e7b73c", stroke_width="2", opacity="0.5")
    a.rect(40, 18, 820, 14, 7, "#ffffff", 0, opacity="0.12")


def hud_combo_piece(a):
    a.path("M11 1 L20 11 L11 21 L2 11 Z", a.ball("#ffb43c", lit=0.7, shade=0.3), 1.2, stroke="#7a2e08")
    a.path("M11 1 L11 21 L2 11 Z", "#ffffff", 0, opacity="0.25")
    a.glint(8, 8, 1.5, 3, 45, 0.8)


def hud_combo_spiral(a):
    a.circle(48, 48, 46, a._grad("radialGradient", ' cx="0.5" cy="0.5" r="0.5"',
             [(0, "#fff6c8", 0.95), (0.6, "#ffc24a", 0.35), (1, "#ff9a2a", 0)]), 0)
    arms = ("M48 48 m0 -8 a8 8 0 0 1 8 8 a16 16 0 0 1 -16 16 a24 24 0 0 1 -24 -24 a32 32 0 0 1 32 -32",
            "M48 48 m0 8 a8 8 0 0 1 -8 -8 a16 16 0 0 1 16 -16 a24 24 0 0 1 24 24 a32 32 0 0 1 -32 32")
    for d in arms:
        a.line(d, "#c8601a", 7, 0.6)
        a.line(d, "#ffe27a", 4, 0.95)
        a.line(d, "#ffffff", 1.5, 0.8)
    for x, y, r in ((80, 16, 5), (14, 78, 4), (84, 70, 3)):
        a.sparkle(x, y, r, "#ffffff", 0)


def hand(a):
    d = ("M50 10 Q64 4 68 20 V70 L104 74 Q124 78 120 100 L112 136 Q108 146 96 146 H54 Q40 146 34 134 L14 96 "
         "Q8 84 20 80 Q30 78 38 88 L46 98 V22 Q46 12 50 10 Z")
    a.add('<path d="%s" fill="#000000" opacity="0.18" transform="translate(5 4)"/>' % d)
    a.path(d, a.ball("#ffe0c4", 0.35, 0.3, 0.85, lit=0.5, shade=0.18), 6, stroke="#5a3a1a")
    # Knuckles of the folded fingers and the nail of the pointing one.
    a.line("M68 74 V96 M86 76 V98 M104 78 V100", "#c89a7a", 3)
    a.path("M50 16 Q58 10 62 20 V28 Q56 32 50 28 Z", "#fff4ea", 2, stroke="#c89a7a")
    a.line("M52 40 V90", "#ffffff", 4, 0.55)
    a.line("M44 136 Q70 140 100 136", "#c89a7a", 3, 0.6)


def crystal_blue(a):
    make_obstacles.crystal_cluster(a, "#2f6fe0", "#4b5fd0")


def crystal_green(a):
    make_obstacles.crystal_cluster(a, "#2fae5a", "#6aa83a")


# ---- Buttons, badges and markers of the dialogs, the map, the shop and the stock -------------------

def crown_gem(a):
    a.circle(15, 15, 12, a.ball("#e74c3c", lit=0.55), 3, stroke="#ffffff")
    a.path("M15 6 L21 15 L15 24 L9 15 Z", "#ffffff", 0, opacity="0.25")
    a.glint(11, 10, 2.5, 1.5, -30, 0.9)


def dialog_icon_continue(a):
    a.line("M20 50 L40 70 L78 28", "#000000", 18, 0.18)
    a.line("M20 50 L40 70 L78 28", "#ffffff", 14)


def achievement_empty(a):
    a.circle(75, 78, 64, "#000000", 0, opacity="0.12")
    a.circle(75, 75, 64, a.ball("#e8dcc0", lit=0.4, shade=0.12), 0)
    a.circle(75, 75, 64, "none", 0, stroke="#a08a66", stroke_width="7", stroke_dasharray="14 8")
    a.circle(75, 75, 50, "none", 0, stroke="#c8b898", stroke_width="2", opacity="0.7")


def infinity_sign(a):
    d = "M40 20 C30 5 10 5 10 20 C10 35 30 35 40 20 C50 5 70 5 70 20 C70 35 50 35 40 20 Z"
    a.add('<path d="%s" fill="none" stroke="#000000" stroke-width="9" opacity="0.2" transform="translate(0 2)"/>' % d)
    a.add('<path d="%s" fill="none" stroke="#ffffff" stroke-width="7"/>' % d)


def offer_button(a):
    a.shadow(110, 234, 84, 6, 0.25)
    a.path("M30 70 H190 V220 A12 12 0 0 1 178 232 H42 A12 12 0 0 1 30 220 Z", a.fall("#f05a72", "#a81e3a"), 6, stroke="#7e1028")
    a.rect(96, 70, 28, 162, 0, a.tube("#ffcf40"), 0)
    a.line("M40 84 V216", "#ffffff", 5, 0.3)
    a.rect(20, 50, 180, 44, 10, a.fall("#ff8a9c", "#d8405a"), 6, stroke="#7e1028")
    a.rect(96, 50, 28, 44, 0, a.tube("#ffcf40"), 0)
    a.stroke2("M110 50 C80 10 50 20 70 46 M110 50 C140 10 170 20 150 46", "#ffcf40", 8)
    a.circle(110, 50, 9, a.ball("#ffcf40"), 3, stroke="#a86a00")
    a.rect(30, 56, 150, 6, 3, "#ffffff", 0, opacity="0.4")


def prize_count_back_big(a):
    a.rect(4, 7, 162, 62, 31, "#000000", 0, opacity="0.2")
    a.rect(4, 4, 162, 62, 31, a.fall("#e45a4a", "#9a2418"), 5, stroke="#ffffff")
    a.rect(20, 10, 130, 10, 5, "#ffffff", 0, opacity="0.3")


def store_corner(a):
    a.line("M6 54 V16 A10 10 0 0 1 16 6 H54", "#a86a00", 13)
    a.line("M6 54 V16 A10 10 0 0 1 16 6 H54", "#ffcf40", 9)
    a.line("M5 50 V16 A11 11 0 0 1 16 5 H50", "#fff2b0", 3, 0.7)


def store_glow(a):
    a.circle(20, 20, 18, a.glow("#fff4b0", 0.6), 0)
    a.path("M20 2 L24 16 L38 20 L24 24 L20 38 L16 24 L2 20 L16 16 Z", "#fff4b0", 0)
    a.circle(20, 20, 4, "#ffffff", 0)


def store_marker(a):
    a.path("M0 6 H250 L232 30 L250 54 H0 L18 30 Z", a.fall("#f05a72", "#a81e3a"), 4, stroke="#7e1028")
    a.line("M20 14 H236", "#ffffff", 3, 0.35)
    a.line("M4 48 H244", "#7e1028", 2, 0.4)


def store_timer_back(a):
    a.rect(3, 3, 234, 54, 27, a.fall("#54406a", "#2a1c3a"), 4, stroke="#ffffff")
    a.rect(20, 9, 200, 8, 4, "#ffffff", 0, opacity="0.2")


def star_card(a):
    a.rect(3, 3, 38, 54, 6, a.fall("#5a8ad0", "#2a5498"), 4, stroke="#ffffff")
    a.path("M22 16l4 9 9 1-7 6 2 9-8-5-8 5 2-9-7-6 9-1z", a.ball("#ffe27a", lit=0.5), 1.5, stroke="#b8860e")
    a.rect(8, 8, 28, 3, 1.5, "#ffffff", 0, opacity="0.35")


def undo_button(a):
    a.circle(60, 64, 54, "#000000", 0, opacity="0.2")
    a.circle(60, 60, 54, a.ball("#f6d27a", lit=0.55), 6, stroke="#7a4d1c")
    a.circle(60, 60, 46, "none", 0, stroke="#fff0b8", stroke_width="2", opacity="0.7")
    a.line("M40 46h34a20 20 0 0 1 0 40H52", "#7a4d1c", 10)
    a.path("M24 46l20-18v36z", "#7a4d1c", 0)
    a.line("M42 43h32a17 17 0 0 1 14 8", "#ffffff", 2.5, 0.35)
    a.glint(38, 26, 14, 6, -30, 0.5)


SPRITES_SVG = {
    "board/task_clubs": (100, 100, task_suit("clubs"), {}),
    "board/task_diamonds": (100, 100, task_suit("diamonds"), {}),
    "board/task_hearts": (100, 100, task_suit("hearts"), {}),
    "board/task_spades": (100, 100, task_suit("spades"), {}),
    "board/bear_task_slot": (100, 100, bear_task_slot, {}),
    "board/bear_task_checker": (60, 60, bear_task_checker, {"view": "0 0 100 100"}),
    "board/hud_bottom_counter": (64, 64, hud_bottom_counter, {}),
    "board/hud_bottom_element": (240, 40, hud_bottom_element, {}),
    "board/hud_top_element": (300, 40, hud_top_element, {}),
    "board/hud_bubble": (300, 90, hud_bubble, {}),
    "board/hud_cost_bubble": (110, 46, hud_cost_bubble, {}),
    "board/info_string_panel": (900, 160, info_string_panel, {}),
    "board/hud_combo_piece": (22, 22, hud_combo_piece, {}),
    "board/hud_combo_spiral": (96, 96, hud_combo_spiral, {}),
    "board/crystal_blue": (200, 200, crystal_blue, {}),
    "board/crystal_green": (200, 200, crystal_green, {}),
    "dialogs/hand": (130, 150, hand, {}),
    "tasks/cs": (120, 120, task(icon_star), {}),
    "tasks/csc": (120, 120, task(lambda a: suit(a, "clubs", 60, 62, 0.62)), {}),
    "tasks/csd": (120, 120, task(lambda a: suit(a, "diamonds", 60, 62, 0.62)), {}),
    "tasks/csh": (120, 120, task(lambda a: suit(a, "hearts", 60, 62, 0.62)), {}),
    "tasks/css": (120, 120, task(lambda a: suit(a, "spades", 60, 62, 0.62)), {}),
    "tasks/cshd": (120, 120, task(pair("hearts", "diamonds")), {}),
    "tasks/cssc": (120, 120, task(pair("spades", "clubs")), {}),
    "tasks/ub": (120, 120, task(icon_bomb), {}),
    "tasks/um": (120, 120, task(icon_mix), {}),
    "tasks/ur": (120, 120, task(icon_rocket), {}),
    "tasks/ure": (120, 120, task(icon_lightning), {}),
    "tasks/urm": (120, 120, task(icon_match), {}),
    "tasks/us": (120, 120, task(icon_eye), {}),
    "dialogs/crown_gem": (30, 30, crown_gem, {}),
    "dialogs/dialog_icon_continue": (96, 96, dialog_icon_continue, {}),
    "map/achievement_empty": (150, 150, achievement_empty, {}),
    "map/infinity_sign": (80, 40, infinity_sign, {}),
    "shop/offer_button": (220, 240, offer_button, {}),
    "shop/prize_count_back_big": (170, 70, prize_count_back_big, {}),
    "shop/store_corner": (60, 60, store_corner, {}),
    "shop/store_glow": (40, 40, store_glow, {}),
    "shop/store_marker": (250, 60, store_marker, {}),
    "shop/store_timer_back": (240, 60, store_timer_back, {}),
    "stock/star_card": (44, 60, star_card, {}),
    "stock/undo_button": (120, 120, undo_button, {}),
}


# ---- The progress bar's PNG pictures ---------------------------------------------------------------

BAR_H = 30
BAR_COLOURS = {"": ((0xff, 0xd6, 0x78), (0xf2, 0xa6, 0x31), (0xb0, 0x5c, 0x10)),
               "_full": ((0xff, 0xfa, 0xc8), (0xff, 0xe1, 0x66), (0xea, 0x98, 0x20))}


def _bar_colour(y, colours):
    """The bar's colour at row y: light on top, its colour, darker below; a shine band near the top."""
    top, mid, bottom = colours
    t = (y + 0.5) / BAR_H
    if t < 0.35:
        c = [a + (b - a) * t / 0.35 for a, b in zip(top, mid)]
    else:
        c = [a + (b - a) * (t - 0.35) / 0.65 for a, b in zip(mid, bottom)]
    if 0.12 < t < 0.3:
        c = [v + (255 - v) * 0.35 for v in c]
    if t > 0.9:
        c = [v * 0.82 for v in c]
    return [int(round(max(0, min(255, v)))) for v in c]


def _coverage(x, y, w):
    """How much of pixel (x, y) the right end covers: a half-round cap of the bar's height."""
    r = BAR_H / 2.0
    cx = w - r
    inside = 0
    for sy in range(4):
        for sx in range(4):
            px, py = x + (sx + 0.5) / 4, y + (sy + 0.5) / 4
            if px <= cx or (px - cx) ** 2 + (py - r) ** 2 <= r * r:
                inside += 1
    return inside / 16.0


def _png(w, h, rows):
    raw = b"".join(b"\x00" + bytes(row) for row in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def bar_pngs():
    out = {}
    for key, colours in BAR_COLOURS.items():
        for part, w in (("", 4), ("_right", 18)):
            rows = []
            for y in range(BAR_H):
                c = _bar_colour(y, colours)
                row = []
                for x in range(w):
                    alpha = 1.0 if part == "" else _coverage(x, y, w)
                    row += c + [int(round(255 * alpha))]
                rows.append(row)
            out["board/hud_top_progress_bar%s%s.png" % (key, part)] = _png(w, BAR_H, rows)
    return out


def sprites():
    return draw(SPRITES_SVG)


def main():
    save(sprites())
    for name, data in bar_pngs().items():
        with open(os.path.join(SPRITES, name), "wb") as fh:
            fh.write(data)


if __name__ == "__main__":
    main()
