#!/usr/bin/env python3
"""Draws the effect pieces: fades, the glints that sweep over a button or a card, sparks and
sparkles, the swept leaf, the lighthouse's beam, the prize wheel's winning sector and the wait spinner.
resources/sprites/{core,board,dialogs,map}/.

    python3 tools/art/make_effects.py

These are light and shadow laid over other pictures, so they carry no outline; each keeps its
file's size and viewBox. The fades are plain fills the dialogs stretch over the screen.
"""
from make_obstacles import draw
from svgtools import save


def fill(colour):
    return lambda a: a.rect(0, 0, a.w, a.h, 0, colour, 0)


def up_down_blik(a):
    a.rect(0, 0, 24, 150, 12, a.fall("#ffffff", "#ffffff"), 0, opacity="0.55")
    a.rect(7, 8, 6, 134, 3, "#ffffff", 0, opacity="0.6")


def lighthouse_light(a):
    beam = a._grad("linearGradient", ' x1="0" y1="1" x2="0" y2="0"', [(0, "#fff6b0", 0.9), (0.5, "#fff6b0", 0.4), (1, "#fff6b0", 0)])
    a.path("M52 320 L68 320 L120 0 L0 0 Z", beam, 0)
    core = a._grad("linearGradient", ' x1="0" y1="1" x2="0" y2="0"', [(0, "#ffffff", 0.8), (1, "#ffffff", 0)])
    a.path("M56 320 L64 320 L84 0 L36 0 Z", core, 0)


def blink_image(a):
    streak = a._grad("linearGradient", ' x1="0" y1="0" x2="1" y2="0"', [(0, "#ffffff", 0), (0.5, "#ffffff", 0.6), (1, "#ffffff", 0)])
    a.rect(30, 0, 60, 300, 0, streak, 0, transform="rotate(20 60 150)")
    a.rect(52, 0, 14, 300, 0, "#ffffff", 0, opacity="0.35", transform="rotate(20 60 150)")


def spark(a):
    a.circle(12, 12, 11, a.glow("#ffffff", 1), 0)
    a.circle(12, 12, 6, "#ffffff", 0)


def sparkle(a):
    a.circle(16, 16, 10, a.glow("#fff6c2", 0.8), 0)
    a.add('<polygon points="16,1 18.8,13.2 31,16 18.8,18.8 16,31 13.2,18.8 1,16 13.2,13.2" fill="#fff6c2"/>')
    a.circle(16, 16, 3, "#ffffff", 0)


def roulette_win_sector(a):
    glow = a._grad("radialGradient", ' cx="0.5" cy="1" r="1"', [(0, "#ffffff", 0.9), (0.6, "#fffbe0", 0.75), (1, "#ffe27a", 0.6)])
    a.path("M120 290 L227.2 31.3 A280 280 0 0 0 12.8 31.3 Z", glow, 8, stroke="#ffffff")


def dialog_wait_spinner(a):
    for k, (x, y, r, op) in enumerate(((80, 16, 14, 1), (125, 35, 12, 0.85), (144, 80, 11, 0.7), (125, 125, 10, 0.55),
                                        (80, 144, 9, 0.45), (35, 125, 8, 0.35), (16, 80, 7, 0.25), (35, 35, 6, 0.15))):
        a.circle(x, y, r, a.ball("#8a5a2b", lit=0.4), 0, opacity=str(op))


def leaf(a):
    a.path("M6 54 Q10 6 84 6 Q76 54 6 54 Z", a.fall("#a6dc7a", "#4e9a34", x2=1, y2=1), 4, stroke="#3f7a24")
    a.line("M12 48 Q40 26 76 12", "#3f7a24", 3)
    a.line("M30 38 L28 24 M46 28 L46 14 M30 38 L42 46 M50 26 L62 34", "#3f7a24", 2, 0.7)
    a.line("M16 40 Q22 16 60 12", "#ffffff", 3, 0.45)


SPRITES = {
    "dialogs/leaf": (90, 60, leaf),
    "core/white_pixel": (4, 4, fill("#ffffff")),
    "board/fade": (16, 16, fill("#000000")),
    "dialogs/dialogs_dark_fade": (4, 4, fill("#140c1e")),
    "board/up_down_blik": (24, 150, up_down_blik),
    "board/lighthouse_light": (120, 320, lighthouse_light),
    "dialogs/blink_image": (120, 300, blink_image),
    "dialogs/spark": (24, 24, spark),
    "map/sparkle": (32, 32, sparkle),
    "dialogs/roulette_win_sector": (240, 290, roulette_win_sector),
    "dialogs/dialog_wait_spinner": (160, 160, dialog_wait_spinner),
}


def sprites():
    return draw(SPRITES)


def main():
    save(sprites())


if __name__ == "__main__":
    main()
