#!/usr/bin/env python3
"""Draws the 37 location backgrounds, resources/sprites/board/back_NN.svg, each a scene of its world.

    python3 tools/art/make_backgrounds.py        # all of them
    python3 tools/art/make_backgrounds.py 3 7    # only locations 3 and 7

A scene is layered: a sky, a sun or moon, far ridges, the world's own things along the horizon,
the ground, framing things in the corners and small drifting bits (snow, fireflies, bubbles,
embers...) over the whole picture. The cards lie over the middle, so the busy parts keep to the
lower third and the edges. Shapes are seeded by the location, so a run draws the same pictures.
"""
import math
import os
import random
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "resources", "sprites", "board")
W, H = 1080, 1920
HORIZON = 1230


def f(v):
    return ("%.1f" % v).rstrip("0").rstrip(".")


def ridge(rng, base, amplitude, step, sharp=False):
    """A closed path of hills or peaks from the left edge to the right, filled down to the bottom."""
    pts = []
    x = -40
    while x < W + 80:
        y = base - rng.uniform(0.35, 1.0) * amplitude
        pts.append((x, y))
        x += rng.uniform(step * 0.6, step * 1.3)
    d = "M-40 %s " % f(H)
    d += "L-40 %s " % f(pts[0][1])
    if sharp:
        for i in range(1, len(pts)):
            mx = (pts[i - 1][0] + pts[i][0]) / 2
            d += "L%s %s L%s %s " % (f(mx), f(max(pts[i - 1][1], pts[i][1]) + amplitude * 0.3), f(pts[i][0]), f(pts[i][1]))
    else:
        for i in range(1, len(pts)):
            cx = (pts[i - 1][0] + pts[i][0]) / 2
            d += "Q%s %s %s %s " % (f(pts[i - 1][0] + 10), f(pts[i - 1][1]), f(cx), f((pts[i - 1][1] + pts[i][1]) / 2))
        d += "L%s %s " % (f(pts[-1][0]), f(pts[-1][1]))
    d += "L%s %s Z" % (f(W + 80), f(H))
    return d


def waves(y, amplitude, length, phase=0.0):
    d = "M-20 %s " % f(H)
    x = -20
    d += "L-20 %s " % f(y)
    while x < W + 40:
        d += "Q%s %s %s %s " % (f(x + length / 4), f(y - amplitude + (phase % 3)), f(x + length / 2), f(y))
        d += "Q%s %s %s %s " % (f(x + 3 * length / 4), f(y + amplitude), f(x + length), f(y))
        x += length
    return d + "L%s %s Z" % (f(W + 40), f(H))


# ---------------------------------------------------------------- things

def pine(x, y, s, color, snow=None):
    out = '<path d="M%s %s l%s %s h%s z M%s %s l%s %s h%s z M%s %s l%s %s h%s z" fill="%s"/>' % (
        f(x), f(y - 150 * s), f(-45 * s), f(70 * s), f(90 * s),
        f(x), f(y - 115 * s), f(-60 * s), f(80 * s), f(120 * s),
        f(x), f(y - 75 * s), f(-75 * s), f(90 * s), f(150 * s), color)
    out += '<rect x="%s" y="%s" width="%s" height="%s" fill="#4a3424"/>' % (f(x - 8 * s), f(y + 15 * s), f(16 * s), f(24 * s))
    if snow:
        out += '<path d="M%s %s l%s %s q%s %s %s 0 z" fill="%s"/>' % (f(x), f(y - 150 * s), f(-24 * s), f(38 * s), f(24 * s), f(-10 * s), f(48 * s), snow)
    return out


def round_tree(x, y, s, leaf, trunk="#5b3d27"):
    return ('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="%s"/>' % (f(x - 9 * s), f(y - 60 * s), f(18 * s), f(62 * s), f(6 * s), trunk)
            + '<circle cx="%s" cy="%s" r="%s" fill="%s"/>' % (f(x), f(y - 95 * s), f(55 * s), leaf)
            + '<circle cx="%s" cy="%s" r="%s" fill="%s" opacity="0.9"/>' % (f(x - 38 * s), f(y - 70 * s), f(38 * s), leaf)
            + '<circle cx="%s" cy="%s" r="%s" fill="%s" opacity="0.9"/>' % (f(x + 40 * s), f(y - 72 * s), f(36 * s), leaf)
            + '<circle cx="%s" cy="%s" r="%s" fill="#ffffff" opacity="0.12"/>' % (f(x - 15 * s), f(y - 115 * s), f(22 * s)))


def palm(x, y, s, leaf):
    out = '<path d="M%s %s q%s %s %s %s" stroke="#7a5532" stroke-width="%s" fill="none" stroke-linecap="round"/>' % (
        f(x), f(y), f(20 * s), f(-80 * s), f(-10 * s), f(-170 * s), f(14 * s))
    tx, ty = x - 10 * s, y - 170 * s
    for a in (-150, -110, -70, -30, 10):
        r = math.radians(a)
        ex, ey = tx + math.cos(r) * 95 * s, ty + math.sin(r) * 50 * s + 30 * s
        out += '<path d="M%s %s Q%s %s %s %s" stroke="%s" stroke-width="%s" fill="none" stroke-linecap="round"/>' % (
            f(tx), f(ty), f((tx + ex) / 2), f(ty - 35 * s), f(ex), f(ey), leaf, f(12 * s))
    return out


def mushroom(x, y, s, cap, dots="#ffffff"):
    out = '<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="#f1e3c8"/>' % (f(x - 12 * s), f(y - 55 * s), f(24 * s), f(57 * s), f(8 * s))
    out += '<path d="M%s %s q%s %s %s 0 z" fill="%s"/>' % (f(x - 50 * s), f(y - 50 * s), f(50 * s), f(-75 * s), f(100 * s), cap)
    for dx, dy, r in ((-22, -70, 8), (8, -82, 7), (28, -62, 6)):
        out += '<circle cx="%s" cy="%s" r="%s" fill="%s" opacity="0.85"/>' % (f(x + dx * s), f(y + dy * s), f(r * s), dots)
    return out


def crystal(x, y, s, color):
    out = ""
    for dx, h, w in ((-28, 90, 26), (0, 140, 34), (30, 100, 26)):
        cx = x + dx * s
        out += '<path d="M%s %s l%s %s l0 %s l%s 0 l0 %s z" fill="%s" opacity="0.9"/>' % (
            f(cx - w / 2 * s), f(y), f(w / 2 * s), f(-h * s), f(0), f(w / 2 * s), f(h * s), color)
        out += '<path d="M%s %s l%s %s l0 %s z" fill="#ffffff" opacity="0.35"/>' % (f(cx), f(y - h * s), f(w / 2 * s), f(h * s), f(0))
    return out


def rock(x, y, s, color):
    return ('<path d="M%s %s q%s %s %s %s q%s %s %s %s z" fill="%s"/>' % (
        f(x - 60 * s), f(y), f(10 * s), f(-70 * s), f(60 * s), f(-62 * s), f(55 * s), f(5 * s), f(62 * s), f(62 * s), color)
        + '<path d="M%s %s q%s %s %s %s" stroke="#ffffff" stroke-width="%s" opacity="0.18" fill="none"/>' % (
            f(x - 35 * s), f(y - 40 * s), f(20 * s), f(-20 * s), f(45 * s), f(-18 * s), f(6 * s)))


def reeds(x, y, s, color):
    out = ""
    for i, dx in enumerate((-18, -6, 6, 18)):
        h = (90 + 25 * (i % 2)) * s
        out += '<path d="M%s %s q%s %s %s %s" stroke="%s" stroke-width="%s" fill="none" stroke-linecap="round"/>' % (
            f(x + dx * s), f(y), f(6 * s), f(-h / 2), f(dx * 0.6 * s), f(-h), color, f(5 * s))
        if i % 2 == 0:
            out += '<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="#6b4a2e"/>' % (
                f(x + dx * 1.6 * s - 5 * s), f(y - h - 8 * s), f(10 * s), f(30 * s), f(5 * s))
    return out


def flower(x, y, s, petal, center="#ffd54a"):
    out = '<path d="M%s %s v%s" stroke="#3f8a3a" stroke-width="%s"/>' % (f(x), f(y), f(-40 * s), f(4 * s))
    for a in range(0, 360, 72):
        r = math.radians(a)
        out += '<circle cx="%s" cy="%s" r="%s" fill="%s"/>' % (f(x + math.cos(r) * 10 * s), f(y - 40 * s + math.sin(r) * 10 * s), f(8 * s), petal)
    return out + '<circle cx="%s" cy="%s" r="%s" fill="%s"/>' % (f(x), f(y - 40 * s), f(6 * s), center)


def house(x, y, s, wall, roof):
    return ('<rect x="%s" y="%s" width="%s" height="%s" fill="%s"/>' % (f(x - 50 * s), f(y - 70 * s), f(100 * s), f(70 * s), wall)
            + '<path d="M%s %s l%s %s l%s %s z" fill="%s"/>' % (f(x - 62 * s), f(y - 68 * s), f(62 * s), f(-55 * s), f(62 * s), f(55 * s), roof)
            + '<rect x="%s" y="%s" width="%s" height="%s" fill="#ffe49a" opacity="0.85"/>' % (f(x - 30 * s), f(y - 50 * s), f(20 * s), f(20 * s))
            + '<rect x="%s" y="%s" width="%s" height="%s" fill="#5b3d27"/>' % (f(x + 10 * s), f(y - 40 * s), f(22 * s), f(40 * s)))


def lighthouse(x, y, s):
    out = '<path d="M%s %s l%s %s h%s l%s %s z" fill="#f4f1ea"/>' % (f(x - 40 * s), f(y), f(14 * s), f(-260 * s), f(52 * s), f(14 * s), f(260 * s))
    for k in (1, 3):
        out += '<path d="M%s %s h%s l%s %s h%s z" fill="#d8413a"/>' % (
            f(x - 40 * s + k * 3.5 * s), f(y - k * 60 * s), f(80 * s - k * 7 * s), f(-2 * s), f(-40 * s), f(-76 * s + k * 7 * s))
    out += '<rect x="%s" y="%s" width="%s" height="%s" fill="#333"/>' % (f(x - 30 * s), f(y - 300 * s), f(60 * s), f(40 * s))
    out += '<circle cx="%s" cy="%s" r="%s" fill="#fff3a8"/>' % (f(x), f(y - 282 * s), f(14 * s))
    out += '<path d="M%s %s l%s %s v%s z M%s %s l%s %s v%s z" fill="#fff3a8" opacity="0.25"/>' % (
        f(x), f(y - 282 * s), f(-420 * s), f(-90 * s), f(180 * s), f(x), f(y - 282 * s), f(420 * s), f(-90 * s), f(180 * s))
    return out


def volcano(x, y, s, body, lava):
    return ('<path d="M%s %s l%s %s h%s l%s %s z" fill="%s"/>' % (f(x - 300 * s), f(y), f(230 * s), f(-330 * s), f(140 * s), f(230 * s), f(330 * s), body)
            + '<path d="M%s %s q%s %s %s %s q%s %s %s %s" stroke="%s" stroke-width="%s" fill="none" stroke-linecap="round"/>' % (
                f(x - 10 * s), f(y - 325 * s), f(-30 * s), f(90 * s), f(-40 * s), f(170 * s), f(-10 * s), f(70 * s), f(-70 * s), f(150 * s), lava, f(18 * s))
            + '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s" opacity="0.5"/>' % (f(x), f(y - 340 * s), f(90 * s), f(30 * s), lava)
            + '<circle cx="%s" cy="%s" r="%s" fill="#6b5b5b" opacity="0.45"/>' % (f(x + 20 * s), f(y - 420 * s), f(50 * s))
            + '<circle cx="%s" cy="%s" r="%s" fill="#6b5b5b" opacity="0.35"/>' % (f(x + 70 * s), f(y - 500 * s), f(65 * s)))


def iceberg(x, y, s, color="#e8f6ff"):
    return ('<path d="M%s %s l%s %s l%s %s l%s %s l%s %s l%s %s z" fill="%s"/>' % (
        f(x - 120 * s), f(y), f(40 * s), f(-120 * s), f(50 * s), f(-40 * s), f(40 * s), f(-90 * s), f(60 * s), f(150 * s), f(50 * s), f(100 * s), color)
        + '<path d="M%s %s l%s %s l%s %s z" fill="#a9d8f2" opacity="0.7"/>' % (f(x + 10 * s), f(y - 250 * s), f(60 * s), f(150 * s), f(-40 * s), f(100 * s)))


def balloon(x, y, s, color):
    return ('<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s"/>' % (f(x), f(y), f(45 * s), f(55 * s), color)
            + '<path d="M%s %s v%s M%s %s v%s" stroke="#5b3d27" stroke-width="%s"/>' % (f(x - 18 * s), f(y + 45 * s), f(35 * s), f(x + 18 * s), f(y + 45 * s), f(35 * s), f(2 * s))
            + '<rect x="%s" y="%s" width="%s" height="%s" fill="#8a5a34"/>' % (f(x - 20 * s), f(y + 80 * s), f(40 * s), f(24 * s))
            + '<path d="M%s %s q%s %s 0 %s" stroke="#ffffff" stroke-width="%s" fill="none" opacity="0.35"/>' % (f(x - 20 * s), f(y - 45 * s), f(-25 * s), f(45 * s), f(90 * s), f(6 * s)))


def coral(x, y, s, color):
    out = ""
    for dx, h, lean in ((-30, 110, -20), (0, 150, 5), (32, 95, 25)):
        out += '<path d="M%s %s q%s %s %s %s" stroke="%s" stroke-width="%s" fill="none" stroke-linecap="round"/>' % (
            f(x + dx * s), f(y), f(lean * s), f(-h / 2 * s), f(lean * 1.5 * s), f(-h * s), color, f(16 * s))
        out += '<path d="M%s %s q%s %s %s %s" stroke="%s" stroke-width="%s" fill="none" stroke-linecap="round"/>' % (
            f(x + dx * s + lean * 0.5 * s), f(y - h * 0.55 * s), f(20 * s), f(-10 * s), f(30 * s), f(-40 * s), color, f(10 * s))
    return out


def fish(x, y, s, color, left=False):
    k = -1 if left else 1
    return ('<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s"/>' % (f(x), f(y), f(26 * s), f(13 * s), color)
            + '<path d="M%s %s l%s %s v%s z" fill="%s"/>' % (f(x - k * 24 * s), f(y), f(-k * 18 * s), f(-12 * s), f(24 * s), color)
            + '<circle cx="%s" cy="%s" r="%s" fill="#1b2433"/>' % (f(x + k * 14 * s), f(y - 3 * s), f(3 * s)))


def candle(x, y, s):
    return ('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="#f3e6c4"/>' % (f(x - 10 * s), f(y - 60 * s), f(20 * s), f(60 * s), f(4 * s))
            + '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="#ffcf5a"/>' % (f(x), f(y - 75 * s), f(7 * s), f(14 * s))
            + '<circle cx="%s" cy="%s" r="%s" fill="#ffcf5a" opacity="0.18"/>' % (f(x), f(y - 75 * s), f(55 * s)))


def barrel(x, y, s):
    return ('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="#8a5a34"/>' % (f(x - 32 * s), f(y - 80 * s), f(64 * s), f(80 * s), f(16 * s))
            + '<path d="M%s %s h%s M%s %s h%s" stroke="#3c3c3c" stroke-width="%s"/>' % (f(x - 32 * s), f(y - 62 * s), f(64 * s), f(x - 32 * s), f(y - 18 * s), f(64 * s), f(6 * s)))


def butterfly(x, y, s, c1, c2):
    return ('<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s" transform="rotate(-25 %s %s)"/>' % (f(x - 14 * s), f(y - 8 * s), f(16 * s), f(11 * s), c1, f(x), f(y))
            + '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s" transform="rotate(25 %s %s)"/>' % (f(x + 14 * s), f(y - 8 * s), f(16 * s), f(11 * s), c1, f(x), f(y))
            + '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s"/>' % (f(x - 10 * s), f(y + 8 * s), f(9 * s), f(7 * s), c2)
            + '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s"/>' % (f(x + 10 * s), f(y + 8 * s), f(9 * s), f(7 * s), c2)
            + '<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="#2b2b2b"/>' % (f(x - 2 * s), f(y - 14 * s), f(4 * s), f(26 * s), f(2 * s)))


def arch(x, y, s, color, glow):
    return ('<path d="M%s %s v%s a%s %s 0 0 1 %s 0 v%s h%s v%s a%s %s 0 0 0 %s 0 v%s z" fill="%s"/>' % (
        f(x - 80 * s), f(y), f(-150 * s), f(80 * s), f(80 * s), f(160 * s), f(150 * s), f(-30 * s), f(-150 * s), f(50 * s), f(50 * s), f(-100 * s), f(150 * s), color)
        + '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s" opacity="0.6"/>' % (f(x), f(y - 120 * s), f(48 * s), f(80 * s), glow))


def standing_stone(x, y, s, color, rune):
    return ('<path d="M%s %s l%s %s q%s %s %s 0 l%s %s z" fill="%s"/>' % (f(x - 30 * s), f(y), f(6 * s), f(-150 * s), f(24 * s), f(-20 * s), f(48 * s), f(6 * s), f(150 * s), color)
            + '<path d="M%s %s l%s %s l%s %s M%s %s v%s" stroke="%s" stroke-width="%s" fill="none" stroke-linecap="round"/>' % (
                f(x - 10 * s), f(y - 100 * s), f(10 * s), f(-20 * s), f(10 * s), f(20 * s), f(x), f(y - 80 * s), f(-40 * s), rune, f(5 * s)))


def vine(x, s, color, length):
    d = "M%s -10 " % f(x)
    y = -10
    while y < length:
        d += "q%s %s 0 %s " % (f(18 * s), f(30 * s), f(60 * s))
        y += 60 * s
    out = '<path d="%s" stroke="%s" stroke-width="%s" fill="none"/>' % (d, color, f(7 * s))
    for k in range(int(length / (70 * s))):
        out += '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s" transform="rotate(%d %s %s)"/>' % (
            f(x + (14 if k % 2 else -14) * s), f(40 * s + k * 70 * s), f(16 * s), f(8 * s), color, 30 if k % 2 else -30,
            f(x), f(40 * s + k * 70 * s))
    return out


def grid(x, y, s, color):
    out = '<rect x="%s" y="%s" width="%s" height="%s" fill="#2a2630" opacity="0.7"/>' % (f(x - 70 * s), f(y - 180 * s), f(140 * s), f(180 * s))
    for i in range(5):
        out += '<rect x="%s" y="%s" width="%s" height="%s" fill="%s"/>' % (f(x - 62 * s + i * 30 * s), f(y - 180 * s), f(8 * s), f(180 * s), color)
    out += '<rect x="%s" y="%s" width="%s" height="%s" fill="%s"/>' % (f(x - 70 * s), f(y - 110 * s), f(140 * s), f(8 * s), color)
    return out


def card_tower(x, y, s):
    out = ""
    for row in range(3):
        for i in range(3 - row):
            cx = x + (i - (2 - row) / 2) * 70 * s
            cy = y - row * 95 * s
            out += '<path d="M%s %s l%s %s l%s %s" stroke="#ffffff" stroke-width="%s" fill="none" stroke-linejoin="round"/>' % (
                f(cx - 30 * s), f(cy), f(30 * s), f(-90 * s), f(30 * s), f(90 * s), f(9 * s))
    return out


THING = {
    "pine": lambda rng, x, y, s, p: pine(x, y, s, p["dark"], p.get("snow")),
    "tree": lambda rng, x, y, s, p: round_tree(x, y, s, rng.choice(p["leaves"])),
    "palm": lambda rng, x, y, s, p: palm(x, y, s, p["dark"]),
    "mushroom": lambda rng, x, y, s, p: mushroom(x, y, s, rng.choice(p["accents"])),
    "crystal": lambda rng, x, y, s, p: crystal(x, y, s, rng.choice(p["accents"])),
    "rock": lambda rng, x, y, s, p: rock(x, y, s, p["dark"]),
    "reeds": lambda rng, x, y, s, p: reeds(x, y, s, p["dark"]),
    "flower": lambda rng, x, y, s, p: flower(x, y, s, rng.choice(p["accents"])),
    "house": lambda rng, x, y, s, p: house(x, y, s, "#efe0c4", rng.choice(p["accents"])),
    "coral": lambda rng, x, y, s, p: coral(x, y, s, rng.choice(p["accents"])),
    "candle": lambda rng, x, y, s, p: candle(x, y, s),
    "barrel": lambda rng, x, y, s, p: barrel(x, y, s),
    "stone": lambda rng, x, y, s, p: standing_stone(x, y, s, p["dark"], rng.choice(p["accents"])),
    "grid": lambda rng, x, y, s, p: grid(x, y, s, "#7d7d8a"),
    "iceberg": lambda rng, x, y, s, p: iceberg(x, y, s),
    "butterfly": lambda rng, x, y, s, p: butterfly(x, y - 200 * s, s, rng.choice(p["accents"]), p["dark"]),
    "balloon": lambda rng, x, y, s, p: balloon(x, y - rng.uniform(300, 700) * s, s, rng.choice(p["accents"])),
    "arch": lambda rng, x, y, s, p: arch(x, y, s, p["dark"], rng.choice(p["accents"])),
    "tower": lambda rng, x, y, s, p: card_tower(x, y, s),
    "fish": lambda rng, x, y, s, p: fish(x, y - rng.uniform(100, 500), s, rng.choice(p["accents"]), rng.random() < 0.5),
}


# ---------------------------------------------------------------- drifting bits

def drift(rng, kind, color, count):
    out = ""
    for _ in range(count):
        x, y = rng.uniform(0, W), rng.uniform(0, H)
        r = rng.uniform(3, 9)
        o = rng.uniform(0.25, 0.7)
        if kind == "snow":
            out += '<circle cx="%s" cy="%s" r="%s" fill="%s" opacity="%s"/>' % (f(x), f(y), f(r), color, f(o))
        elif kind == "glow":
            out += '<circle cx="%s" cy="%s" r="%s" fill="%s" opacity="%s"/><circle cx="%s" cy="%s" r="%s" fill="%s" opacity="0.12"/>' % (
                f(x), f(y), f(r * 0.6), color, f(o), f(x), f(y), f(r * 2.6), color)
        elif kind == "bubble":
            out += '<circle cx="%s" cy="%s" r="%s" fill="none" stroke="%s" stroke-width="2.5" opacity="%s"/>' % (f(x), f(y), f(r * 1.4), color, f(o))
        elif kind == "leaf":
            out += '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s" opacity="%s" transform="rotate(%d %s %s)"/>' % (
                f(x), f(y), f(r * 1.6), f(r * 0.7), color, f(o), rng.randint(0, 180), f(x), f(y))
        elif kind == "star":
            if y > HORIZON - 200:
                continue
            out += '<path d="M%s %s l%s %s l%s %s l%s %s z" fill="%s" opacity="%s"/>' % (
                f(x), f(y - r), f(r * 0.35), f(r * 0.65), f(r * 0.65), f(r * 0.35), f(-r), f(0), color, f(o))
        elif kind == "petal":
            out += '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s" opacity="%s" transform="rotate(%d %s %s)"/>' % (
                f(x), f(y), f(r), f(r * 0.55), color, f(o), rng.randint(0, 180), f(x), f(y))
    return out


# ---------------------------------------------------------------- the locations

def P(sky, far, ground, dark, accents, leaves=None, **extra):
    d = dict(sky=sky, far=far, ground=ground, dark=dark, accents=accents, leaves=leaves or [dark])
    d.update(extra)
    return d


LOCATIONS = {
    1: ("meadow", P(("#8fd3ff", "#e6f7ff"), "#9ccf7a", "#6fb24f", "#3f7f3a", ["#ff8fb1", "#ffd54a", "#ffffff"], ["#4f9a45", "#5fae4d"]),
        dict(things=["tree", "flower", "tree", "flower", "house"], drift=("petal", "#ffffff", 40), sun="#fff3b0")),
    2: ("farm", P(("#9fd8ff", "#fff2d6"), "#b6d27f", "#8dbb5a", "#5a7d34", ["#c9483b", "#b8572c", "#d9a441"], ["#5c9a3e"]),
        dict(things=["house", "tree", "barrel", "house", "tree"], drift=("leaf", "#d9a441", 25), sun="#fff3b0")),
    3: ("swamp", P(("#5d7f6a", "#b9c9a4"), "#55745a", "#3f5f45", "#2c4a34", ["#9fd36b", "#c7e07a"]),
        dict(things=["reeds", "rock", "reeds", "tree", "reeds"], water="#4c6e5e", drift=("glow", "#d9ff8a", 40), sun="#e8f0c8")),
    4: ("quarry", P(("#d7c3a0", "#f3e7cf"), "#b89c76", "#a4875f", "#6f5a44", ["#c9b08a", "#8f7a63"]),
        dict(things=["rock", "rock", "tree", "rock"], ridge_sharp=True, drift=("snow", "#efe2c6", 25), sun="#fff0c0")),
    5: ("waterfall cliffs", P(("#7fc6e8", "#dff3ff"), "#6b9f7a", "#5d9a55", "#35623a", ["#bfe9ff", "#ffffff"], ["#3f8446", "#4b9550"]),
        dict(things=["tree", "rock", "tree", "pine"], waterfall=True, drift=("bubble", "#ffffff", 30), sun="#fff6c8")),
    6: ("snowfields", P(("#9cc8ea", "#eef7ff"), "#cfe2f2", "#f4f9ff", "#2f5a4c", ["#ffffff"], snow="#ffffff"),
        dict(things=["pine", "pine", "pine", "rock", "pine"], ridge_sharp=True, drift=("snow", "#ffffff", 110), sun="#ffffff")),
    7: ("volcano", P(("#3b2230", "#c4583b"), "#5a2e2a", "#3e2422", "#241416", ["#ff7a2a", "#ffb347"]),
        dict(things=["rock", "rock", "rock"], volcano=True, drift=("glow", "#ff9a3c", 60), moon="#ffb070")),
    8: ("rune circle", P(("#2d3466", "#a78fc9"), "#4b4a7a", "#3f5b4e", "#59606b", ["#8ef0ff", "#b48cff"]),
        dict(things=["stone", "stone", "stone", "stone"], drift=("star", "#ffffff", 70), moon="#f2f0ff")),
    9: ("jungle", P(("#6fbf8e", "#d9f2c4"), "#3f8a55", "#2f6e3f", "#1f5a2f", ["#ff6f61", "#ffd54a"], ["#2f8a45", "#3a9a4e"]),
        dict(things=["palm", "tree", "palm", "tree", "palm"], vines=True, drift=("leaf", "#3a9a4e", 30), sun="#fff6b0")),
    10: ("mushroom wood", P(("#6a5a8c", "#d9c7e8"), "#5a4f78", "#4d6b45", "#2f4a30", ["#e0483b", "#ff9a3c", "#b48cff"]),
         dict(things=["mushroom", "pine", "mushroom", "mushroom", "pine"], drift=("glow", "#fff1a8", 45), moon="#fff6dc")),
    11: ("autumn wood", P(("#f2b36b", "#fde7c6"), "#c9784a", "#b3763f", "#6b3f22", ["#e0483b", "#f0a030"], ["#d9652b", "#e89a2c", "#c4442e"]),
         dict(things=["tree", "tree", "house", "tree", "tree"], drift=("leaf", "#e0782b", 60), sun="#fff0c0")),
    12: ("flower fields", P(("#9ad7ff", "#fff5e6"), "#a6d98a", "#83c266", "#3f7f3a", ["#ff6fa8", "#ffd54a", "#b48cff", "#ffffff"], ["#5a9f48"]),
         dict(things=["flower", "flower", "tree", "flower", "flower", "house"], flowers=True, drift=("petal", "#ff9fc4", 45), sun="#fff3b0")),
    13: ("candle cave", P(("#1e1a2b", "#4a3a52"), "#2c2438", "#3a3040", "#15111c", ["#ffcf5a"]),
         dict(things=["candle", "rock", "candle", "candle", "rock"], cave=True, drift=("glow", "#ffcf5a", 35))),
    14: ("spice market", P(("#ffc47a", "#fff0d6"), "#e2a25e", "#d99352", "#7a4a2a", ["#d8413a", "#f0a030", "#8a3fa0"]),
         dict(things=["house", "barrel", "house", "palm"], dunes=True, drift=("snow", "#ffd9a0", 25), sun="#fff0b0")),
    15: ("portal isles", P(("#3a2a6e", "#e08fd0"), "#6a4a9a", "#5a7a6a", "#2b2250", ["#8ef0ff", "#ff8fe0"]),
         dict(things=["arch", "crystal", "arch"], islands=True, drift=("star", "#ffffff", 60), moon="#fdf0ff")),
    16: ("desert", P(("#ffcf8a", "#fff2da"), "#e8b470", "#e0a860", "#8f6a3a", ["#5f9a48", "#7ab356"]),
         dict(things=["rock", "palm", "rock"], dunes=True, cactus=True, drift=("snow", "#ffe3b0", 30), sun="#fff8d0")),
    17: ("vineyard", P(("#a8d8f0", "#fff0dc"), "#9fb86a", "#86a455", "#4a5f2c", ["#7a3a7a", "#5a2a6a"], ["#5e8a3a"]),
         dict(things=["house", "tree", "barrel", "tree"], rows=True, drift=("leaf", "#7a9a4a", 25), sun="#fff0c0")),
    18: ("crystal cave", P(("#1c2a4a", "#4a6a9a"), "#2a3a62", "#2a3550", "#1a2238", ["#8ef0ff", "#c08cff", "#7affc8"]),
         dict(things=["crystal", "crystal", "rock", "crystal", "crystal"], cave=True, drift=("glow", "#a8f0ff", 45))),
    19: ("sandy beach", P(("#7fd0f5", "#eafaff"), "#4fb3d9", "#f3dca6", "#c9a46a", ["#ff8a5c", "#ffffff"]),
         dict(things=["palm", "rock", "palm"], sea=True, drift=("bubble", "#ffffff", 20), sun="#fff6c8")),
    20: ("harbour", P(("#8ccbe8", "#f2f0e0"), "#5a8fb0", "#b48a5a", "#5a3d27", ["#d8413a", "#f0c050"]),
         dict(things=["barrel", "house", "barrel", "barrel"], sea=True, pier=True, drift=("bubble", "#ffffff", 15), sun="#fff2c0")),
    21: ("coral reef", P(("#2f8fc0", "#9fe3f0"), "#2a7aa8", "#e8d39a", "#1e5a80", ["#ff7a7a", "#ffb347", "#ff8fd0", "#8effd0"]),
         dict(things=["coral", "coral", "fish", "coral", "fish", "coral"], underwater=True, drift=("bubble", "#e8ffff", 60))),
    22: ("hot springs", P(("#8fa9c8", "#e8eef5"), "#7a8898", "#8a8f7a", "#4a4f52", ["#9fe8ff", "#ffffff"]),
         dict(things=["rock", "pine", "rock", "rock"], steam=True, drift=("snow", "#ffffff", 40), sun="#ffffff")),
    23: ("palace garden", P(("#8fd0ff", "#fff4e6"), "#8fc27a", "#7ab85e", "#2f6a4a", ["#2a8aa0", "#3fb39a", "#ffd54a"], ["#3f8a55"]),
         dict(things=["tree", "arch", "flower", "tree", "flower"], drift=("petal", "#7fd6c0", 30), sun="#fff3b0")),
    24: ("mountain forge", P(("#4a3a3a", "#c88a5a"), "#5a4a48", "#4a3c36", "#2a2220", ["#ff8a3a", "#ffc45a"]),
         dict(things=["house", "rock", "rock", "house"], ridge_sharp=True, drift=("glow", "#ff9a3c", 50), moon="#ffc890")),
    25: ("rose garden", P(("#ffc4d0", "#fff0f4"), "#d98aa0", "#7ab35e", "#3f6a3a", ["#d8243a", "#2a1a2a", "#ff6f8a"], ["#4f8a45"]),
         dict(things=["flower", "tree", "flower", "arch", "flower"], flowers=True, drift=("petal", "#e0304a", 45), sun="#fff3e0")),
    26: ("old dungeon", P(("#2a2a34", "#5a5a66"), "#3a3a46", "#44444f", "#22222a", ["#ffb347"]),
         dict(things=["grid", "candle", "grid", "candle"], cave=True, bricks=True, drift=("glow", "#ffcf5a", 20))),
    27: ("foggy coast", P(("#3c4a66", "#9aa9c0"), "#4a5a72", "#5a6050", "#2a3038", ["#fff3a8"]),
         dict(things=["rock", "rock"], sea=True, lighthouse=True, fog=True, drift=("star", "#ffffff", 40), moon="#f4f4ff")),
    28: ("windy heights", P(("#6fc0f5", "#eaf7ff"), "#9ac7e0", "#8fc06a", "#4a7a3a", ["#ff6f61", "#ffd54a", "#6fa8ff", "#b48cff"]),
         dict(things=["balloon", "balloon", "balloon", "tree"], clouds=True, drift=("leaf", "#ffffff", 20), sun="#fff6c8")),
    29: ("glacier", P(("#7fb0d9", "#e6f4ff"), "#bcd8ee", "#e8f4fc", "#6a90b0", ["#ffffff", "#bfe6ff"], snow="#ffffff"),
         dict(things=["crystal", "rock", "crystal", "pine"], ridge_sharp=True, drift=("snow", "#ffffff", 80), sun="#ffffff")),
    30: ("orchard", P(("#a0dcff", "#fff5e0"), "#a8d080", "#8cc065", "#3f7a3a", ["#e0483b", "#ffb347", "#ffd54a"], ["#4f9a45", "#5aa550"]),
         dict(things=["tree", "tree", "house", "tree", "tree"], fruit=True, drift=("petal", "#ffffff", 25), sun="#fff3b0")),
    31: ("mirror lake", P(("#1f2a55", "#7a8acb"), "#2f3a6a", "#2a4a5a", "#1a2240", ["#cfe0ff", "#ffffff"]),
         dict(things=["pine", "pine", "rock", "pine"], lake=True, drift=("star", "#ffffff", 80), moon="#f4f6ff")),
    32: ("card fair", P(("#ff9a8a", "#ffe8c8"), "#e08a6a", "#c9a46a", "#6a3a4a", ["#d8413a", "#ffd54a", "#3f6fd8"]),
         dict(things=["tower", "house", "tower", "balloon"], bunting=True, drift=("petal", "#ffd54a", 40), sun="#fff0c0")),
    33: ("polar sea", P(("#8fc0e8", "#f0f8ff"), "#4f8fc0", "#eaf5ff", "#3a6a90", ["#ffffff"]),
         dict(things=["iceberg", "iceberg", "iceberg"], sea=True, drift=("snow", "#ffffff", 90), sun="#ffffff")),
    34: ("fishing lake", P(("#ffb88a", "#fff0dc"), "#6a8fa0", "#6a9a55", "#3a5a3a", ["#ffb347", "#ffffff"], ["#4a8a45"]),
         dict(things=["pine", "reeds", "house", "reeds", "pine"], lake=True, pier=True, drift=("glow", "#ffe08a", 25), sun="#ffd9a0")),
    35: ("enchanted grove", P(("#2a4a3a", "#8ac0a0"), "#2f5a45", "#2f5a3a", "#1a3a2a", ["#ffe08a", "#8effd0"], ["#2f7a4a", "#3a8a55"]),
         dict(things=["tree", "mushroom", "tree", "tree"], big_tree=True, drift=("glow", "#fff1a8", 60), moon="#f8fff0")),
    36: ("deep forest", P(("#6a9aa0", "#d8ece8"), "#3f6a5a", "#3f5a3a", "#1f3a2a", ["#8a5a34", "#c9a46a"]),
         dict(things=["pine", "pine", "rock", "pine", "pine", "pine"], drift=("leaf", "#4a7a4a", 30), sun="#f8f4d8")),
    37: ("butterfly meadow", P(("#ff9fb0", "#ffe8c0"), "#d8a0c0", "#8fc06a", "#4a3a5a", ["#ff6f61", "#6fa8ff", "#ffd54a", "#b48cff"], ["#5a9f48"]),
         dict(things=["butterfly", "flower", "butterfly", "tree", "butterfly", "flower"], flowers=True, drift=("petal", "#ffffff", 35), sun="#ffe0a0")),
}


def scene(number):
    name, p, extra = LOCATIONS[number]
    rng = random.Random(number * 7919)
    parts = ['<defs><linearGradient id="sky" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="%s"/><stop offset="1" stop-color="%s"/></linearGradient>'
             '<radialGradient id="glow"><stop offset="0" stop-color="#ffffff" stop-opacity="0.7"/><stop offset="1" stop-color="#ffffff" stop-opacity="0"/></radialGradient>'
             '<linearGradient id="shade" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#000000" stop-opacity="0"/><stop offset="1" stop-color="#000000" stop-opacity="0.28"/></linearGradient></defs>'
             % p["sky"],
             '<rect width="%d" height="%d" fill="url(#sky)"/>' % (W, H)]
    # The light in the sky.
    if extra.get("sun"):
        parts.append('<circle cx="820" cy="300" r="230" fill="url(#glow)"/><circle cx="820" cy="300" r="90" fill="%s"/>' % extra["sun"])
    if extra.get("moon"):
        parts.append('<circle cx="250" cy="280" r="200" fill="url(#glow)" opacity="0.6"/><circle cx="250" cy="280" r="70" fill="%s"/>'
                     '<circle cx="280" cy="262" r="62" fill="%s" opacity="0.35"/>' % (extra["moon"], p["sky"][0]))
    if extra.get("clouds") or extra.get("sun"):
        for _ in range(4 if extra.get("clouds") else 2):
            cx, cy = rng.uniform(60, W - 60), rng.uniform(150, 700)
            parts.append('<g fill="#ffffff" opacity="%s"><ellipse cx="%s" cy="%s" rx="110" ry="38"/><ellipse cx="%s" cy="%s" rx="70" ry="46"/><ellipse cx="%s" cy="%s" rx="60" ry="34"/></g>'
                         % (f(rng.uniform(0.45, 0.75)), f(cx), f(cy), f(cx - 40), f(cy - 24), f(cx + 55), f(cy - 12)))
    if extra.get("islands"):
        for cx, cy, s in ((220, 650, 1.0), (820, 520, 0.8), (560, 880, 0.6)):
            parts.append('<path d="M%s %s h%s l%s %s q%s %s %s 0 z" fill="%s"/>' % (
                f(cx - 120 * s), f(cy), f(240 * s), f(-60 * s), f(110 * s), f(-60 * s), f(60 * s), f(-120 * s), p["far"]))
            parts.append('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="%s"/>' % (f(cx - 125 * s), f(cy - 18 * s), f(250 * s), f(26 * s), f(12 * s), p["ground"]))
    # Far ridges, then the horizon line of the world.
    parts.append('<path d="%s" fill="%s" opacity="0.55"/>' % (ridge(rng, HORIZON - 120, 330, 190, extra.get("ridge_sharp")), p["far"]))
    parts.append('<path d="%s" fill="%s" opacity="0.85"/>' % (ridge(rng, HORIZON - 30, 190, 150, extra.get("ridge_sharp")), p["far"]))
    if extra.get("ridge_sharp") and p.get("snow"):
        parts.append('<path d="%s" fill="#ffffff" opacity="0.35"/>' % ridge(rng, HORIZON - 280, 120, 170, True))
    if extra.get("volcano"):
        parts.append(volcano(560, HORIZON + 20, 1.25, "#4a2a28", "#ff7a2a"))
    if extra.get("waterfall"):
        parts.append('<path d="M380 %d h320 v%d h-320 z" fill="%s"/>' % (HORIZON - 420, 440, p["dark"]))
        parts.append('<path d="M470 %d h140 v%d h-140 z" fill="#bfe9ff" opacity="0.9"/>' % (HORIZON - 420, 470))
        for i in range(5):
            parts.append('<path d="M%d %d v%d" stroke="#ffffff" stroke-width="6" opacity="0.6"/>' % (485 + i * 28, HORIZON - 400 + i * 30, 300))
        parts.append('<ellipse cx="540" cy="%d" rx="190" ry="40" fill="#ffffff" opacity="0.7"/>' % (HORIZON + 50))
    if extra.get("big_tree"):
        parts.append('<path d="M500 %d q-30 -260 -10 -520 h120 q20 260 -10 520 z" fill="#4a3424"/>' % (HORIZON + 40))
        for cx, cy, r in ((540, HORIZON - 620, 240), (380, HORIZON - 520, 170), (710, HORIZON - 530, 170)):
            parts.append('<circle cx="%d" cy="%d" r="%d" fill="%s" opacity="0.95"/>' % (cx, cy, r, p["leaves"][0]))
        for _ in range(14):
            parts.append('<rect x="%s" y="%s" width="26" height="36" rx="4" fill="#ffffff" opacity="0.85" transform="rotate(%d %s %s)"/>' % (
                f(rng.uniform(330, 760)), f(rng.uniform(HORIZON - 800, HORIZON - 400)), rng.randint(-30, 30), f(540), f(HORIZON - 600)))
    # Water or ground.
    if extra.get("underwater"):
        for i in range(6):
            x = rng.uniform(0, W)
            parts.append('<path d="M%s 0 l%s %d h%s z" fill="#ffffff" opacity="0.07"/>' % (f(x), f(rng.uniform(-200, 200)), HORIZON, f(rng.uniform(60, 140))))
        parts.append('<path d="%s" fill="%s"/>' % (ridge(rng, HORIZON + 120, 90, 160), p["ground"]))
    elif extra.get("sea") or extra.get("lake"):
        water = p["far"] if extra.get("sea") else p["sky"][0]
        parts.append('<path d="%s" fill="%s"/>' % (waves(HORIZON - 10, 10, 180), water))
        parts.append('<path d="%s" fill="#ffffff" opacity="0.12"/>' % waves(HORIZON + 60, 8, 140))
        if extra.get("lake") and (extra.get("moon") or extra.get("sun")):
            for k in range(7):
                parts.append('<rect x="%d" y="%d" width="%d" height="6" rx="3" fill="#ffffff" opacity="0.35"/>' % (
                    (250 if extra.get("moon") else 820) - 60 + k * 6, HORIZON + 40 + k * 38, 120 - k * 12))
        parts.append('<path d="%s" fill="%s"/>' % (ridge(rng, H - 260, 110, 220), p["ground"]))
    elif extra.get("dunes"):
        parts.append('<path d="%s" fill="%s" opacity="0.9"/>' % (ridge(rng, HORIZON + 40, 90, 260), p["far"]))
        parts.append('<path d="%s" fill="%s"/>' % (ridge(rng, HORIZON + 140, 80, 320), p["ground"]))
    else:
        parts.append('<path d="%s" fill="%s"/>' % (ridge(rng, HORIZON + 60, 70, 240), p["ground"]))
    if extra.get("water"):
        parts.append('<path d="%s" fill="%s" opacity="0.9"/>' % (waves(HORIZON + 220, 8, 160), extra["water"]))
        for _ in range(6):
            parts.append('<ellipse cx="%s" cy="%s" rx="46" ry="14" fill="#6f9a4a"/>' % (f(rng.uniform(40, W - 40)), f(rng.uniform(HORIZON + 260, H - 200))))
    if extra.get("rows"):
        for k in range(6):
            y = HORIZON + 120 + k * 90
            parts.append('<path d="M-20 %d q540 -60 1120 0" stroke="%s" stroke-width="18" fill="none" opacity="0.8"/>' % (y, p["dark"]))
            for i in range(9):
                parts.append('<circle cx="%d" cy="%d" r="11" fill="%s"/>' % (60 + i * 120 + (k % 2) * 50, y - 22, rng.choice(p["accents"])))
    if extra.get("bricks"):
        for row in range(0, HORIZON, 70):
            for col in range(-1, 10):
                x = col * 130 + (65 if (row // 70) % 2 else 0)
                parts.append('<rect x="%d" y="%d" width="122" height="62" rx="6" fill="#ffffff" opacity="0.04"/>' % (x, row))
    if extra.get("cave"):
        parts.append('<path d="M0 0 h%d v260 q-120 -40 -200 60 q-80 -110 -180 -30 q-100 -90 -200 10 q-90 -80 -210 0 q-100 -100 -290 -40 z" fill="%s"/>' % (W, p["dark"]))
        for _ in range(7):
            x = rng.uniform(40, W - 40)
            parts.append('<path d="M%s 150 l24 %d l24 -%d z" fill="%s"/>' % (f(x), rng.randint(80, 200), 0, p["dark"]))
    if extra.get("pier"):
        parts.append('<rect x="600" y="%d" width="480" height="26" fill="#7a5532"/>' % (HORIZON + 70))
        for i in range(5):
            parts.append('<rect x="%d" y="%d" width="14" height="110" fill="#5a3d27"/>' % (620 + i * 100, HORIZON + 80))
    if extra.get("lighthouse"):
        parts.append(lighthouse(820, HORIZON + 60, 1.4))
    if extra.get("steam"):
        for _ in range(8):
            x = rng.uniform(60, W - 60)
            parts.append('<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="#ffffff" opacity="0.25"/>' % (
                f(x), f(rng.uniform(HORIZON - 300, HORIZON + 80)), f(rng.uniform(50, 110)), f(rng.uniform(60, 140))))
            parts.append('<ellipse cx="%s" cy="%s" rx="60" ry="16" fill="#9fe8ff" opacity="0.8"/>' % (f(x), f(HORIZON + 150 + rng.uniform(0, 300))))
    # The world's own things along the horizon and in front.
    things = extra["things"]
    for i, kind in enumerate(things):
        x = (i + 0.5) * W / len(things) + rng.uniform(-50, 50)
        y = HORIZON + rng.uniform(50, 120)
        parts.append(THING[kind](rng, x, y, rng.uniform(1.0, 1.35), p))
    for i, kind in enumerate(things[::-1][:3]):
        x = [110, W - 110, W / 2][i] + rng.uniform(-40, 40)
        parts.append(THING[kind](rng, x, H - 150 - rng.uniform(0, 60), rng.uniform(1.3, 1.7), p))
    if extra.get("cactus"):
        for x in (160, 900):
            parts.append('<path d="M%d %d v-180 a22 22 0 0 1 44 0 v180 z M%d %d h-40 v-60 a14 14 0 0 1 28 0 v32 h12 z" fill="#5f9a48"/>' % (
                x, HORIZON + 160, x, HORIZON + 60))
    if extra.get("flowers"):
        for _ in range(26):
            parts.append(flower(rng.uniform(20, W - 20), rng.uniform(HORIZON + 200, H - 40), rng.uniform(0.8, 1.4), rng.choice(p["accents"])))
    if extra.get("fruit"):
        for _ in range(18):
            parts.append('<circle cx="%s" cy="%s" r="9" fill="%s"/>' % (f(rng.uniform(30, W - 30)), f(rng.uniform(HORIZON - 20, HORIZON + 60)), rng.choice(p["accents"])))
    if extra.get("vines"):
        for x in (40, 170, 930, 1040):
            parts.append(vine(x, 1.2, p["dark"], rng.uniform(500, 900)))
    if extra.get("bunting"):
        for k in range(12):
            x = k * 95
            parts.append('<path d="M%d 200 l48 16 l-24 56 z" fill="%s"/>' % (x, p["accents"][k % len(p["accents"])]))
        parts.append('<path d="M0 200 q540 40 1080 0" stroke="#ffffff" stroke-width="4" fill="none"/>')
    if extra.get("fog"):
        for k in range(4):
            parts.append('<rect x="-40" y="%d" width="1160" height="90" rx="45" fill="#ffffff" opacity="0.12"/>' % (HORIZON - 200 + k * 140))
    # A soft shade toward the bottom keeps the HUD readable, and the drifting bits fill the sky.
    parts.append('<rect y="%d" width="%d" height="%d" fill="url(#shade)"/>' % (HORIZON, W, H - HORIZON))
    kind, color, count = extra["drift"]
    parts.append(drift(rng, kind, color, count))
    body = "".join(parts)
    return ('<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="0 0 %d %d">'
            '<title>%s</title>%s</svg>\n' % (W, H, W, H, name, body))


def main(args):
    numbers = [int(a) for a in args] or sorted(LOCATIONS)
    for n in numbers:
        path = os.path.join(OUT, "back_%02d.svg" % n)
        with open(path, "w", encoding="utf-8") as out:
            out.write(scene(n))
        print(path[len(ROOT) + 1:], os.path.getsize(path))


if __name__ == "__main__":
    main(sys.argv[1:])
