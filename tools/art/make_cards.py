#!/usr/bin/env python3
"""Draws the playing cards, resources/sprites/cards/*.svg: faces, backs and the special cards.

    python3 tools/art/make_cards.py

Every card is 160 x 224 with rounded corners. Number cards lay their pips out as real cards do,
aces carry one large ornate pip, the jacks, queens and kings a half-figure in the suit's colours
mirrored about the card's centre, the joker a jester. Corner indices are outlines of the game's own
font (glyphs.py), so no card holds a word or a <text> element. Colours and shapes live in the
tables below; the figures' small variations are seeded by the card, so a run draws the same files.
"""
import math
import random

import glyphs
from svgtools import f, save

W, H = 160, 224
CX, CY = W / 2, H / 2

RED, BLACK = "#c8283c", "#23262e"
GOLD, GOLD_DARK, GOLD_LIGHT = "#e7b73c", "#9a6a12", "#fbe39a"
PAPER, PAPER_EDGE, FRAME = "#fffdf6", "#efe6d2", "#8a8170"
SKIN, SKIN_SHADE = "#f4d4b6", "#dcae8c"

# Suit outlines in a box of -50..50, point of the suit upwards.
SUIT_PATHS = {
    "hearts": "M0 44C-18 28-50 8-50-16C-50-34-38-46-24-46C-12-46-4-38 0-28C4-38 12-46 24-46C38-46 50-34 50-16C50 8 18 28 0 44Z",
    "diamonds": "M0-50C10-32 24-14 40 0C24 14 10 32 0 50C-10 32-24 14-40 0C-24-14-10-32 0-50Z",
    "clubs": "M0-48C13-48 22-38 22-26C22-19 19-14 15-10C19-12 22-13 26-13C38-13 48-4 48 9C48 22 38 31 26 31C16 31 8 25 4 17"
             "C5 29 9 39 17 48H-17C-9 39-5 29-4 17C-8 25-16 31-26 31C-38 31-48 22-48 9C-48-4-38-13-26-13"
             "C-22-13-19-12-15-10C-19-14-22-19-22-26C-22-38-13-48 0-48Z",
    "spades": "M0-50C12-30 48-12 48 12C48 26 38 34 27 34C18 34 10 29 5 22C6 33 10 42 18 50H-18C-10 42-6 33-5 22"
              "C-10 29-18 34-27 34C-38 34-48 26-48 12C-48-12-12-30 0-50Z",
}
SUIT_COLOUR = {"hearts": RED, "diamonds": RED, "clubs": BLACK, "spades": BLACK}
# A court figure's robe, its trim and its hair, by suit.
COURT_COLOURS = {
    "hearts": ("#c8283c", "#f0c64a", "#8a4b22"),
    "diamonds": ("#d9602c", "#3d6fb6", "#e0b050"),
    "clubs": ("#2f7a45", "#e7b73c", "#3b2a1e"),
    "spades": ("#2f4f96", "#d8d2c2", "#5a3d2a"),
}
RANK_INDEX = {"ace": "A", "jack": "J", "queen": "Q", "king": "K"}



def svg(body, defs=""):
    return ('<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="0 0 %d %d">' % (W, H, W, H)
            + ("<defs>%s</defs>" % defs if defs else "") + body + "</svg>")


def pip(suit, x, y, scale, flip=False, fill=None, extra=""):
    rot = " rotate(180)" if flip else ""
    return '<path transform="translate(%s %s)%s scale(%s)" d="%s" fill="%s"%s/>' % (
        f(x), f(y), rot, f(scale) if scale >= 0.1 else "%.3f" % scale, SUIT_PATHS[suit], fill or SUIT_COLOUR[suit], extra)


def face_base(defs_id, tint=PAPER_EDGE):
    """The paper of a face: a soft gradient, a fine edge and a thin inner line."""
    defs = ('<linearGradient id="%s" x1="0" y1="0" x2="0.3" y2="1"><stop offset="0" stop-color="#ffffff"/>'
            '<stop offset="1" stop-color="%s"/></linearGradient>' % (defs_id, tint))
    body = ('<rect x="2" y="2" width="156" height="220" rx="14" fill="url(#%s)" stroke="%s" stroke-width="3"/>' % (defs_id, FRAME)
            + '<rect x="6.5" y="6.5" width="147" height="211" rx="10" fill="none" stroke="%s" stroke-width="1"/>' % PAPER_EDGE)
    return defs, body


def corner(index, suit, colour):
    """The rank and suit in the top left corner and, turned, in the bottom right."""
    size = 44
    squeeze = 0.72 if len(index) > 1 else 1.0
    if suit:
        one = glyphs.text_svg(index, 22, 46, size, colour, anchor="middle", squeeze=squeeze, tracking=-0.04) + pip(suit, 22, 66, 0.22)
    else:
        # The joker's corner: a star where the rank would be.
        one = star_path(22, 34, 15, colour) + star_path(22, 64, 8, GOLD, extra='stroke="%s" stroke-width="1"' % GOLD_DARK)
    return one + '<g transform="rotate(180 %s %s)">%s</g>' % (f(CX), f(CY), one)


def star_path(x, y, r, fill, points=5, inner=0.45, extra=""):
    pts = []
    for i in range(points * 2):
        a = math.pi * i / points - math.pi / 2
        rr = r if i % 2 == 0 else r * inner
        pts.append("%s,%s" % (f(x + math.cos(a) * rr), f(y + math.sin(a) * rr)))
    return '<polygon points="%s" fill="%s"%s/>' % (" ".join(pts), fill, (" " + extra) if extra else "")


# ---------------------------------------------------------------- number cards

# Where the pips of each count lie: columns -1, 0, 1 and rows from 0 (top) to 1 (bottom).
PIP_LAYOUT = {
    2: [(0, 0), (0, 1)],
    3: [(0, 0), (0, 0.5), (0, 1)],
    4: [(-1, 0), (1, 0), (-1, 1), (1, 1)],
    5: [(-1, 0), (1, 0), (0, 0.5), (-1, 1), (1, 1)],
    6: [(-1, 0), (1, 0), (-1, 0.5), (1, 0.5), (-1, 1), (1, 1)],
    7: [(-1, 0), (1, 0), (0, 0.25), (-1, 0.5), (1, 0.5), (-1, 1), (1, 1)],
    8: [(-1, 0), (1, 0), (0, 0.25), (-1, 0.5), (1, 0.5), (0, 0.75), (-1, 1), (1, 1)],
    9: [(-1, 0), (1, 0), (-1, 1 / 3), (1, 1 / 3), (0, 0.5), (-1, 2 / 3), (1, 2 / 3), (-1, 1), (1, 1)],
    10: [(-1, 0), (1, 0), (0, 1 / 6), (-1, 1 / 3), (1, 1 / 3), (-1, 2 / 3), (1, 2 / 3), (0, 5 / 6), (-1, 1), (1, 1)],
}


def number_card(rank, suit):
    defs, body = face_base("paper")
    body += corner(str(rank), suit, SUIT_COLOUR[suit])
    scale = 0.27 if rank >= 9 else 0.3
    top, bottom = 44, 180
    for col, row in PIP_LAYOUT[rank]:
        x = CX + col * 25
        y = top + row * (bottom - top)
        body += pip(suit, x, y, scale, flip=row > 0.5)
    return svg(body, defs)


# ---------------------------------------------------------------- aces

def ace_card(suit):
    defs, body = face_base("paper")
    colour = SUIT_COLOUR[suit]
    body += corner("A", suit, colour)
    defs += ('<radialGradient id="glow" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="%s" stop-opacity="0.55"/>'
             '<stop offset="1" stop-color="%s" stop-opacity="0"/></radialGradient>' % (GOLD_LIGHT, GOLD_LIGHT))
    body += '<circle cx="80" cy="112" r="62" fill="url(#glow)"/>'
    # A ring of small scrolls around the pip.
    body += '<circle cx="80" cy="112" r="50" fill="none" stroke="%s" stroke-width="2"/>' % GOLD
    body += '<circle cx="80" cy="112" r="45" fill="none" stroke="%s" stroke-width="1" stroke-dasharray="2 3"/>' % GOLD_DARK
    for k in range(8):
        a = math.pi * k / 4 + math.pi / 8
        x, y = 80 + math.cos(a) * 50, 112 + math.sin(a) * 50
        body += '<circle cx="%s" cy="%s" r="3.2" fill="%s" stroke="%s" stroke-width="1"/>' % (f(x), f(y), GOLD, GOLD_DARK)
    for sx in (-1, 1):
        for sy in (-1, 1):
            x0, y0 = 80 + sx * 22, 112 + sy * 58
            body += ('<path d="M%s %s q%s %s %s %s q%s %s %s %s" fill="none" stroke="%s" stroke-width="2.2" stroke-linecap="round"/>'
                     % (f(80), f(112 + sy * 58), f(sx * 10), f(-sy * 4), f(sx * 22), f(sy * 0), f(sx * 8), f(sy * 4), f(sx * 4), f(sy * 12), GOLD_DARK))
            body += '<circle cx="%s" cy="%s" r="2.2" fill="%s"/>' % (f(x0 + sx * 4), f(y0 + sy * 12), GOLD_DARK)
    # The pip itself: a dark rim, the colour and a soft highlight on its upper left.
    body += pip(suit, 81.5, 113.5, 0.78, fill="#000000", extra=' opacity="0.18"')
    body += pip(suit, 80, 110, 0.76, extra=' stroke="%s" stroke-width="2.5"' % ("#7a1020" if colour == RED else "#000000"))
    body += ('<path transform="translate(80 110) scale(0.76)" d="%s" fill="#ffffff" opacity="0.22" clip-path="url(#hl)"/>' % SUIT_PATHS[suit])
    defs += '<clipPath id="hl"><ellipse cx="60" cy="90" rx="22" ry="18"/></clipPath>'
    body += pip(suit, 80, 108, 0.2, fill=GOLD_LIGHT, extra=' opacity="0.9"')
    return svg(body, defs)


# ---------------------------------------------------------------- court cards

def crown(kind, trim, dark):
    if kind == "king":
        return ('<path d="M64 46 L66 30 L72 38 L80 26 L88 38 L94 30 L96 46 Z" fill="%s" stroke="%s" stroke-width="1.5" stroke-linejoin="round"/>' % (GOLD, GOLD_DARK)
                + '<rect x="63" y="44" width="34" height="6" rx="2" fill="%s" stroke="%s" stroke-width="1"/>' % (GOLD, GOLD_DARK)
                + '<circle cx="80" cy="35" r="2.6" fill="%s"/><circle cx="71" cy="47" r="1.8" fill="%s"/><circle cx="89" cy="47" r="1.8" fill="%s"/>' % (dark, dark, dark))
    if kind == "queen":
        return ('<path d="M66 47 Q68 36 72 40 Q76 30 80 36 Q84 30 88 40 Q92 36 94 47 Z" fill="%s" stroke="%s" stroke-width="1.5" stroke-linejoin="round"/>' % (GOLD, GOLD_DARK)
                + '<circle cx="80" cy="34" r="2.4" fill="#ffffff" stroke="%s" stroke-width="0.8"/>' % GOLD_DARK
                + '<circle cx="72" cy="39" r="1.6" fill="#ffffff"/><circle cx="88" cy="39" r="1.6" fill="#ffffff"/>')
    # The jack's cap with a feather.
    return ('<path d="M63 50 Q62 36 80 34 Q98 34 98 50 Z" fill="%s" stroke="%s" stroke-width="1.5"/>' % (trim, dark)
            + '<rect x="62" y="46" width="36" height="6" rx="3" fill="%s" stroke="%s" stroke-width="1"/>' % (GOLD, GOLD_DARK)
            + '<path d="M92 40 Q108 22 112 28 Q104 32 96 44 Z" fill="#ffffff" stroke="%s" stroke-width="1"/>' % dark)


def held(kind, robe, trim, rng):
    if kind == "king":
        # A sword on the figure's right, hilt up.
        return ('<rect x="104" y="30" width="5" height="70" rx="1.5" fill="#dfe5ee" stroke="#6b7383" stroke-width="1"/>'
                + '<rect x="98" y="58" width="17" height="5" rx="2" fill="%s" stroke="%s" stroke-width="1"/>' % (GOLD, GOLD_DARK)
                + '<circle cx="106.5" cy="66" r="3" fill="%s"/>' % GOLD)
    if kind == "queen":
        # A flower held on her left.
        out = '<path d="M56 100 Q54 80 58 66" fill="none" stroke="#3f8a3a" stroke-width="2"/>'
        for k in range(5):
            a = math.pi * 2 * k / 5 + rng.uniform(-0.1, 0.1)
            out += '<circle cx="%s" cy="%s" r="4.2" fill="%s" stroke="#7a1020" stroke-width="0.6"/>' % (
                f(58 + math.cos(a) * 4.5), f(63 + math.sin(a) * 4.5), trim if trim != GOLD else "#e85a6a")
        return out + '<circle cx="58" cy="63" r="2.6" fill="%s"/>' % GOLD
    # The jack's halberd.
    return ('<rect x="106" y="34" width="3.5" height="70" fill="#8a5a32" stroke="#4a2e18" stroke-width="0.8"/>'
            + '<path d="M107.7 26 L113 40 L107.7 37 L102.4 40 Z" fill="#dfe5ee" stroke="#6b7383" stroke-width="1"/>'
            + '<path d="M109.5 42 Q120 44 118 54 Q114 48 109.5 50 Z" fill="#dfe5ee" stroke="#6b7383" stroke-width="1"/>')


def half_figure(kind, suit, rng):
    """The upper half of a court figure, drawn in the top half of the frame."""
    robe, trim, hair = COURT_COLOURS[suit]
    colour = SUIT_COLOUR[suit]
    out = ""
    # Shoulders and robe down to the centre line, with a trimmed collar and a fold of shade.
    out += '<path d="M46 112 L46 96 Q48 78 66 74 L94 74 Q112 78 114 96 L114 112 Z" fill="%s" stroke="%s" stroke-width="1.5"/>' % (robe, colour)
    out += '<path d="M96 76 Q112 80 114 96 L114 112 L100 112 Z" fill="#000000" opacity="0.16"/>'
    out += '<path d="M66 74 L80 96 L94 74 Z" fill="%s" stroke="%s" stroke-width="1"/>' % (trim, colour)
    out += '<path d="M72 74 L80 88 L88 74 Z" fill="#ffffff" opacity="0.5"/>'
    out += '<path d="M80 96 L80 112" stroke="%s" stroke-width="3"/>' % trim
    for y in (100, 106):
        out += '<circle cx="80" cy="%d" r="1.8" fill="%s"/>' % (y, GOLD_DARK)
    out += '<path d="M48 96 Q52 82 64 78" fill="none" stroke="#ffffff" stroke-width="2" opacity="0.35"/>'
    # Hair behind the head; a queen's falls to her shoulders.
    if kind == "queen":
        out += '<path d="M64 58 Q62 78 68 84 L92 84 Q98 78 96 58 Z" fill="%s"/>' % hair
    # Neck, head, face.
    out += '<rect x="75" y="66" width="10" height="10" fill="%s"/>' % SKIN_SHADE
    out += '<ellipse cx="80" cy="58" rx="13" ry="14" fill="%s" stroke="%s" stroke-width="1"/>' % (SKIN, SKIN_SHADE)
    out += '<path d="M68 54 Q70 44 80 44 Q90 44 92 54 Q86 49 80 50 Q74 49 68 54 Z" fill="%s"/>' % hair
    out += '<circle cx="75" cy="57" r="1.6" fill="#2a1e16"/><circle cx="85" cy="57" r="1.6" fill="#2a1e16"/>'
    out += '<path d="M74 53.5 q1.5 -1.2 3 0 M83 53.5 q1.5 -1.2 3 0" fill="none" stroke="#2a1e16" stroke-width="0.9"/>'
    out += '<circle cx="73" cy="62" r="2.4" fill="#e88a80" opacity="0.45"/><circle cx="87" cy="62" r="2.4" fill="#e88a80" opacity="0.45"/>'
    if kind == "king":
        out += '<path d="M68 60 Q70 76 80 78 Q90 76 92 60 Q88 66 80 66 Q72 66 68 60 Z" fill="%s" stroke="#000000" stroke-opacity="0.2" stroke-width="0.8"/>' % hair
        out += '<path d="M76 64 q4 -2 8 0" fill="none" stroke="#2a1e16" stroke-width="1"/>'
    else:
        out += '<path d="M76.5 63.5 q3.5 2.5 7 0" fill="none" stroke="#9a3a32" stroke-width="1.2" stroke-linecap="round"/>'
    out += crown(kind, trim, colour)
    out += held(kind, robe, trim, rng)
    # The suit's pip beside the head, as real court cards carry it.
    out += pip(suit, 56, 38, 0.13)
    return out


def court_card(kind, suit):
    rng = random.Random("%s-%s" % (kind, suit))
    defs, body = face_base("paper")
    robe, trim, _ = COURT_COLOURS[suit]
    colour = SUIT_COLOUR[suit]
    body += corner(RANK_INDEX[kind], suit, colour)
    defs += ('<linearGradient id="court" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="%s" stop-opacity="0.16"/>'
             '<stop offset="0.5" stop-color="%s" stop-opacity="0.04"/><stop offset="1" stop-color="%s" stop-opacity="0.16"/></linearGradient>'
             % (trim, trim, trim))
    defs += '<clipPath id="frame"><rect x="42" y="22" width="76" height="180" rx="6"/></clipPath>'
    body += '<rect x="42" y="22" width="76" height="180" rx="6" fill="url(#court)"/>'
    half = half_figure(kind, suit, rng)
    body += '<g clip-path="url(#frame)">%s<g transform="rotate(180 %s %s)">%s</g></g>' % (half, f(CX), f(CY), half)
    body += '<path d="M42 112 L118 112" stroke="%s" stroke-width="1.5"/>' % GOLD_DARK
    body += '<rect x="42" y="22" width="76" height="180" rx="6" fill="none" stroke="%s" stroke-width="2"/>' % colour
    body += '<rect x="45" y="25" width="70" height="174" rx="4" fill="none" stroke="%s" stroke-width="0.8"/>' % GOLD
    return svg(body, defs)


# ---------------------------------------------------------------- joker

def jester_half():
    purple, green, yellow = "#6a2c91", "#2f9a5a", "#f0b400"
    out = '<path d="M44 112 L44 98 Q48 80 66 76 L94 76 Q112 80 116 98 L116 112 Z" fill="%s" stroke="#3a1552" stroke-width="1.5"/>' % purple
    out += '<path d="M80 76 L94 76 Q112 80 116 98 L116 112 L80 112 Z" fill="%s" stroke="#1c5a34" stroke-width="1.5"/>' % green
    # The ruff of points round the neck.
    pts = []
    for k in range(9):
        a = math.pi * (k / 8.0)
        pts.append((80 - math.cos(a) * 24, 76 + math.sin(a) * 6))
        if k < 8:
            b = math.pi * ((k + 0.5) / 8.0)
            pts.append((80 - math.cos(b) * 30, 76 + math.sin(b) * 14))
    out += '<polygon points="%s" fill="%s" stroke="%s" stroke-width="1"/>' % (" ".join("%s,%s" % (f(x), f(y)) for x, y in pts), yellow, "#8a5a00")
    out += '<ellipse cx="80" cy="60" rx="13" ry="14" fill="%s" stroke="%s" stroke-width="1"/>' % (SKIN, SKIN_SHADE)
    out += '<circle cx="75" cy="58" r="1.7" fill="#2a1e16"/><circle cx="85" cy="58" r="1.7" fill="#2a1e16"/>'
    out += '<path d="M72 64 Q80 72 88 64" fill="#ffffff" stroke="#9a3a32" stroke-width="1.3" stroke-linejoin="round"/>'
    out += '<circle cx="72" cy="63" r="2.6" fill="#e85a6a" opacity="0.5"/><circle cx="88" cy="63" r="2.6" fill="#e85a6a" opacity="0.5"/>'
    # A three-horned cap with bells.
    out += '<path d="M66 52 Q60 36 46 34 Q58 44 62 54 Z" fill="%s" stroke="#3a1552" stroke-width="1"/>' % purple
    out += '<path d="M94 52 Q100 36 114 34 Q102 44 98 54 Z" fill="%s" stroke="#1c5a34" stroke-width="1"/>' % green
    out += '<path d="M68 50 Q74 30 80 24 Q86 30 92 50 Z" fill="%s" stroke="#8a5a00" stroke-width="1"/>' % yellow
    out += '<path d="M64 52 Q80 44 96 52 L96 56 Q80 48 64 56 Z" fill="%s" stroke="#8a5a00" stroke-width="1"/>' % yellow
    for x, y in ((46, 34), (80, 24), (114, 34)):
        out += '<circle cx="%s" cy="%s" r="3.6" fill="%s" stroke="#8a5a00" stroke-width="1"/><circle cx="%s" cy="%s" r="1.2" fill="#ffffff"/>' % (
            f(x), f(y), GOLD, f(x - 1), f(y - 1))
    # A bauble on a stick.
    out += '<rect x="104" y="64" width="3" height="44" fill="#8a5a32"/>'
    out += '<circle cx="105.5" cy="62" r="6" fill="%s" stroke="#3a1552" stroke-width="1"/>' % purple
    out += star_path(105.5, 62, 4, yellow)
    return out


def joker_card():
    defs, body = face_base("paper")
    body += corner("", None, "#6a2c91")
    defs += '<clipPath id="frame"><rect x="38" y="18" width="84" height="188" rx="8"/></clipPath>'
    defs += ('<radialGradient id="jglow" cx="0.5" cy="0.5" r="0.6"><stop offset="0" stop-color="%s"/>'
             '<stop offset="1" stop-color="#f4e6ff"/></radialGradient>' % GOLD_LIGHT)
    body += '<rect x="38" y="18" width="84" height="188" rx="8" fill="url(#jglow)"/>'
    half = jester_half()
    body += '<g clip-path="url(#frame)">%s<g transform="rotate(180 %s %s)">%s</g></g>' % (half, f(CX), f(CY), half)
    body += star_path(80, 112, 12, GOLD, extra='stroke="#8a5a00" stroke-width="1.5"')
    body += '<rect x="38" y="18" width="84" height="188" rx="8" fill="none" stroke="#6a2c91" stroke-width="2"/>'
    return svg(body, defs)


# ---------------------------------------------------------------- backs

def back(base, light, dark, medallion):
    defs = ('<pattern id="lattice" width="16" height="16" patternUnits="userSpaceOnUse" patternTransform="rotate(45 80 112)">'
            '<rect width="16" height="16" fill="%s"/><path d="M0 0H16M0 0V16" stroke="%s" stroke-width="2" opacity="0.55"/>'
            '<circle cx="8" cy="8" r="2" fill="%s" opacity="0.6"/></pattern>' % (base, light, light)
            + '<radialGradient id="shade" cx="0.5" cy="0.45" r="0.7"><stop offset="0" stop-color="#ffffff" stop-opacity="0.18"/>'
            '<stop offset="1" stop-color="#000000" stop-opacity="0.25"/></radialGradient>')
    body = '<rect x="2" y="2" width="156" height="220" rx="14" fill="%s" stroke="#f6efe0" stroke-width="5"/>' % dark
    body += '<rect x="14" y="14" width="132" height="196" rx="9" fill="url(#lattice)"/>'
    body += '<rect x="14" y="14" width="132" height="196" rx="9" fill="url(#shade)"/>'
    body += '<rect x="14" y="14" width="132" height="196" rx="9" fill="none" stroke="#f6efe0" stroke-width="3"/>'
    body += '<rect x="19" y="19" width="122" height="186" rx="6" fill="none" stroke="%s" stroke-width="1.2"/>' % GOLD
    for x, y in ((14, 14), (146, 14), (14, 210), (146, 210)):
        body += '<circle cx="%d" cy="%d" r="5" fill="%s" stroke="#f6efe0" stroke-width="1.5"/>' % (x, y, GOLD)
    body += medallion
    return svg(body, defs)


def rosette(base, light):
    out = '<circle cx="80" cy="112" r="34" fill="%s" stroke="#f6efe0" stroke-width="3"/>' % base
    for k in range(8):
        a = math.pi * k / 4
        out += '<ellipse cx="%s" cy="%s" rx="7" ry="15" transform="rotate(%s %s %s)" fill="%s" opacity="0.8"/>' % (
            f(80 + math.cos(a) * 16), f(112 + math.sin(a) * 16), f(math.degrees(a) + 90), f(80 + math.cos(a) * 16), f(112 + math.sin(a) * 16), light)
    out += '<circle cx="80" cy="112" r="9" fill="%s" stroke="#f6efe0" stroke-width="2"/>' % GOLD
    return out


def key_medallion():
    out = '<circle cx="80" cy="112" r="36" fill="#4a311e" stroke="%s" stroke-width="3"/>' % GOLD
    out += '<circle cx="80" cy="112" r="30" fill="none" stroke="%s" stroke-width="1" stroke-dasharray="3 3"/>' % GOLD_LIGHT
    key = ('<circle cx="64" cy="112" r="13" fill="none" stroke="%s" stroke-width="7"/>'
           '<path d="M76 112 H106 M98 112 V124 M106 112 V121" fill="none" stroke="%s" stroke-width="7" stroke-linecap="round"/>')
    out += '<g transform="translate(1.5 2)" opacity="0.45">%s</g>' % (key % ("#000000", "#000000"))
    out += key % (GOLD, GOLD)
    out += '<path d="M56 104 A11 11 0 0 1 66 100" fill="none" stroke="%s" stroke-width="2" stroke-linecap="round"/>' % GOLD_LIGHT
    return out


# ---------------------------------------------------------------- special cards

def bomb_picture():
    """The bomb with its lit fuse, in the card's own coordinates; also drawn on the booster medallion."""
    out = ('<defs><radialGradient id="iron" cx="0.35" cy="0.3" r="0.75"><stop offset="0" stop-color="#6b6f78"/>'
           '<stop offset="0.6" stop-color="#2b2b2f"/><stop offset="1" stop-color="#111114"/></radialGradient></defs>')
    out += '<ellipse cx="80" cy="176" rx="44" ry="8" fill="#000000" opacity="0.15"/>'
    out += '<rect x="88" y="66" width="22" height="16" rx="3" transform="rotate(35 99 74)" fill="#44464d" stroke="#111114" stroke-width="2"/>'
    out += '<circle cx="80" cy="124" r="48" fill="url(#iron)" stroke="#111114" stroke-width="3"/>'
    out += '<ellipse cx="62" cy="104" rx="14" ry="9" transform="rotate(-35 62 104)" fill="#ffffff" opacity="0.35"/>'
    out += '<path d="M104 66 Q116 44 134 50" fill="none" stroke="#8a5a32" stroke-width="5" stroke-linecap="round"/>'
    out += star_path(136, 48, 14, "#ff9800", points=8, inner=0.4)
    return out + star_path(136, 48, 7, "#ffe27a", points=8, inner=0.45)


def rocket_picture():
    """The rocket with its flame, in the card's own coordinates; also drawn on the booster medallion."""
    out = ('<defs><linearGradient id="hull" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="#ff7a5a"/>'
           '<stop offset="0.55" stop-color="#e04b3a"/><stop offset="1" stop-color="#9a2a1e"/></linearGradient></defs>')
    out += '<path d="M80 174 Q66 196 80 212 Q94 196 80 174 Z" fill="#ff9800"/><path d="M80 178 Q73 194 80 204 Q87 194 80 178 Z" fill="#ffe27a"/>'
    out += '<path d="M62 150 L42 184 L64 172 Z M98 150 L118 184 L96 172 Z" fill="#f0b400" stroke="#8a5a00" stroke-width="2" stroke-linejoin="round"/>'
    out += '<path d="M80 30 C112 62 112 140 98 176 L62 176 C48 140 48 62 80 30 Z" fill="url(#hull)" stroke="#7a1e14" stroke-width="3"/>'
    out += '<path d="M80 30 C92 42 100 56 103 70 L57 70 C60 56 68 42 80 30 Z" fill="#f6efe0" stroke="#7a1e14" stroke-width="2"/>'
    out += '<circle cx="80" cy="106" r="15" fill="#bfe6ff" stroke="#f6efe0" stroke-width="5"/>'
    out += '<circle cx="74" cy="100" r="5" fill="#ffffff" opacity="0.7"/>'
    return out + '<path d="M66 84 Q64 120 68 160" fill="none" stroke="#ffffff" stroke-width="3" opacity="0.3" stroke-linecap="round"/>'


def picture_card(picture):
    defs, body = face_base("paper")
    return svg(body + picture, defs)


def two_suit_card(first, second, tint):
    """The butterfly's cards: any card of the two suits of a colour."""
    defs, body = face_base("paper", tint)
    colour = SUIT_COLOUR[first]
    for suit, x, y in ((first, 22, 30), (second, 22, 58)):
        body += pip(suit, x, y, 0.22)
        body += '<g transform="rotate(180 80 112)">%s</g>' % pip(suit, x, y, 0.22)
    body += '<circle cx="80" cy="112" r="52" fill="none" stroke="%s" stroke-width="2" stroke-dasharray="4 4" opacity="0.5"/>' % colour
    body += pip(first, 62, 92, 0.5)
    body += pip(second, 98, 132, 0.5)
    return svg(body, defs)


def cards():
    out = {}
    for suit in SUIT_PATHS:
        for rank in range(2, 11):
            out["%d_%s" % (rank, suit)] = number_card(rank, suit)
        out["ace_" + suit] = ace_card(suit)
        for kind in ("jack", "queen", "king"):
            out["%s_%s" % (kind, suit)] = court_card(kind, suit)
    out["joker"] = joker_card()
    out["card_closed"] = back("#2f6f9f", "#8cc0e8", "#24577e", rosette("#24577e", "#8cc0e8"))
    out["card_closed_key"] = back("#6b4a2f", "#d9a860", "#4f3520", key_medallion())
    out["card_shadow"] = svg('<rect x="2" y="2" width="156" height="220" rx="14" fill="#000000" opacity="0.28"/>')
    out["bomb"] = picture_card(bomb_picture())
    out["rocket"] = picture_card(rocket_picture())
    out["clubs_spades"] = two_suit_card("clubs", "spades", "#dfe3ee")
    out["diamonds_hearts"] = two_suit_card("diamonds", "hearts", "#f6dfe0")
    return out


def main():
    save(cards(), "cards")


if __name__ == "__main__":
    main()
