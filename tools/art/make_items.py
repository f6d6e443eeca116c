#!/usr/bin/env python3
"""Draws the things the player earns and uses: stars, coins, hearts, chests (the map's chest-level
icons too) and the board's four
card tool buttons, in the interface's style (make_ui.py): an ink outline, light from the upper
left, a glint. resources/sprites/{dialogs,board,map,shop,picker}/.

    python3 tools/art/make_items.py

Each file keeps its size and viewBox, since the templates size and place it by them.
"""
import math
import random

import make_cards
import make_ui
from svgtools import f, save

INK = make_ui.INK
GOLD_LIGHT, GOLD, GOLD_DARK, GOLD_INK = "#fff0a0", "#ffc933", "#e09a12", "#8a5a00"
RED_LIGHT, RED, RED_DARK, RED_INK = "#ff9aa0", "#e8364a", "#a8182c", "#5a0a14"


def svg(w, h, body, view=None):
    return '<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="%s">%s</svg>' % (
        w, h, view or "0 0 %d %d" % (w, h), body)


def star_points(cx, cy, r, inner=0.47, turn=0.0):
    pts = []
    for i in range(10):
        a = math.pi * i / 5 - math.pi / 2 + math.radians(turn)
        rr = r if i % 2 == 0 else r * inner
        pts.append((cx + math.cos(a) * rr, cy + math.sin(a) * rr))
    return pts


def star(cx, cy, r, turn=0.0, empty=False, dark_slot=False):
    """A faceted star: each point lit on one side and shaded on the other."""
    pts = star_points(cx, cy, r, turn=turn)
    outline = " ".join("%s,%s" % (f(x), f(y)) for x, y in pts)
    width = max(1.5, r / 14)
    if empty:
        fill, ink = ("#5d4a36", "#f6e3b4") if dark_slot else ("#ece2c8", "#b8a27a")
        out = '<polygon points="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (outline, fill, ink, f(width))
        inner = " ".join("%s,%s" % (f(x), f(y)) for x, y in star_points(cx, cy + r * 0.06, r * 0.7, turn=turn))
        return out + '<polygon points="%s" fill="#000000" opacity="0.1"/>' % inner
    out = '<polygon points="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (outline, GOLD, GOLD_INK, f(width * 1.6))
    for i in range(10):
        a, b = pts[i], pts[(i + 1) % 10]
        # The facets facing up and left catch the light.
        mx, my = (a[0] + b[0]) / 2 - cx, (a[1] + b[1]) / 2 - cy
        lit = (mx * -0.6 + my * -0.8) > 0
        out += '<polygon points="%s,%s %s,%s %s,%s" fill="%s"/>' % (
            f(cx), f(cy), f(a[0]), f(a[1]), f(b[0]), f(b[1]), GOLD_LIGHT if lit else GOLD_DARK)
    out += '<polygon points="%s" fill="none" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (outline, GOLD_INK, f(width))
    out += '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="#ffffff" opacity="0.8" transform="rotate(-30 %s %s)"/>' % (
        f(cx - r * 0.2), f(cy - r * 0.38), f(r * 0.09), f(r * 0.2), f(cx - r * 0.2), f(cy - r * 0.38))
    return out


def coin(cx, cy, r):
    out = '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (
        f(cx), f(cy + r * 0.1), f(r), f(r), GOLD_DARK, GOLD_INK, f(r / 12))
    out += '<circle cx="%s" cy="%s" r="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (f(cx), f(cy), f(r), GOLD, GOLD_INK, f(r / 12))
    out += '<circle cx="%s" cy="%s" r="%s" fill="none" stroke="%s" stroke-width="%s"/>' % (f(cx), f(cy), f(r * 0.72), GOLD_DARK, f(r / 10))
    out += star(cx, cy, r * 0.45)
    out += '<path d="M%s %s A%s %s 0 0 1 %s %s" fill="none" stroke="#ffffff" stroke-width="%s" opacity="0.6" stroke-linecap="round"/>' % (
        f(cx - r * 0.7), f(cy - r * 0.2), f(r * 0.75), f(r * 0.75), f(cx - r * 0.05), f(cy - r * 0.74), f(r / 8))
    return out


def heart(cx, cy, s, light=RED_LIGHT, body=RED, dark=RED_DARK, ink=RED_INK):
    d = ("M{0} {1} C{2} {3} {4} {5} {4} {6} C{4} {7} {8} {9} {10} {9} C{11} {9} {0} {12} {0} {13} "
         "C{0} {12} {14} {9} {15} {9} C{16} {9} {17} {7} {17} {6} C{17} {5} {18} {3} {0} {1} Z").format(*(f(v) for v in (
             cx, cy + 36 * s, cx - 20 * s, cy + 22 * s, cx - 44 * s, cy + 4 * s, cy - 12 * s, cy - 30 * s,
             cx - 30 * s, cy - 40 * s, cx - 20 * s, cx - 8 * s, cy - 34 * s, cy - 24 * s, cx + 8 * s, cx + 20 * s,
             cx + 30 * s, cx + 44 * s, cx + 20 * s)))
    gid = "h%d" % round(cx * 7 + cy)
    out = ('<defs><radialGradient id="%s" cx="0.35" cy="0.3" r="0.8"><stop offset="0" stop-color="%s"/>'
           '<stop offset="0.5" stop-color="%s"/><stop offset="1" stop-color="%s"/></radialGradient></defs>' % (gid, light, body, dark))
    out += '<path d="%s" fill="url(#%s)" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (d, gid, ink, f(4 * s))
    out += '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="#ffffff" opacity="0.7" transform="rotate(-35 %s %s)"/>' % (
        f(cx - 24 * s), f(cy - 20 * s), f(6 * s), f(11 * s), f(cx - 24 * s), f(cy - 20 * s))
    return out


def chest(w, h, wood, wood_dark, metal, metal_dark, emblem=""):
    """A rounded chest filling w x h, its lock in the middle and an emblem on the lid."""
    gid = "lid%s" % wood.strip("#")
    out = ('<defs><linearGradient id="%s" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="%s"/>'
           '<stop offset="1" stop-color="%s"/></linearGradient></defs>' % (gid, wood, wood_dark))
    out += '<g transform="scale(%s %s)">' % ("%.4f" % (w / 210.0), "%.4f" % (h / 190.0))
    out += '<ellipse cx="105" cy="176" rx="92" ry="10" fill="#000000" opacity="0.2"/>'
    out += '<rect x="18" y="84" width="174" height="88" rx="12" fill="url(#%s)" stroke="%s" stroke-width="5"/>' % (gid, INK)
    out += '<path d="M18 98 Q18 26 105 26 Q192 26 192 98 Z" fill="url(#%s)" stroke="%s" stroke-width="5" stroke-linejoin="round"/>' % (gid, INK)
    for x in (48, 162):
        out += '<path d="M%d 36 V172" stroke="%s" stroke-width="16"/><path d="M%d 36 V172" stroke="%s" stroke-width="5" opacity="0.7"/>' % (x, metal_dark, x - 3, metal)
    out += '<rect x="14" y="88" width="182" height="16" rx="4" fill="%s" stroke="%s" stroke-width="3"/>' % (metal, metal_dark)
    out += '<rect x="88" y="92" width="34" height="42" rx="7" fill="%s" stroke="%s" stroke-width="3"/>' % (metal, metal_dark)
    out += '<circle cx="105" cy="110" r="5.5" fill="%s"/><rect x="102" y="112" width="6" height="13" fill="%s"/>' % (INK, INK)
    out += '<path d="M40 62 Q70 36 112 34" fill="none" stroke="#ffffff" stroke-width="7" opacity="0.3" stroke-linecap="round"/>'
    out += emblem + "</g>"
    return out


CHEST_BLUE = ("#6f9ad0", "#34577e", "#ffd54f", "#a86a00")
CHEST_WOOD = ("#c47a34", "#7a4418", "#ffd54f", "#a86a00")
CHEST_GREY = ("#7a8594", "#4a5462", "#b8c2ce", "#6a7482")


def tool_button(icon):
    return make_ui.round_button(170, ("#fff2b0", "#ffd36b", "#d8a030", INK), icon, ring=make_ui.WOOD_DARK)


CARD = '<rect x="%s" y="%s" width="38" height="54" rx="6" fill="%s" stroke="#5a3a1a" stroke-width="4" transform="rotate(%s %s %s)"/>'
ICON_SHOW = ('<path d="M6 50 Q50 8 94 50 Q50 92 6 50 Z" fill="#ffffff" stroke="#5a3a1a" stroke-width="6" stroke-linejoin="round"/>'
             '<circle cx="50" cy="50" r="19" fill="#3b7dd8" stroke="#5a3a1a" stroke-width="4"/><circle cx="50" cy="50" r="8" fill="#1a2a4a"/>'
             '<circle cx="43" cy="43" r="5" fill="#ffffff"/>')
ICON_REMOVE = (CARD % (31, 18, "#ffffff", 0, 50, 45)
               + '<path d="M28 24 L72 76 M72 24 L28 76" stroke="#d8343c" stroke-width="10" stroke-linecap="round"/>')
ICON_REPLACE = (CARD % (12, 12, "#2f6f9f", -10, 31, 39) + CARD % (50, 34, "#ffffff", 10, 69, 61)
                + '<path d="M30 80 Q18 62 28 50" fill="none" stroke="#4c9a1e" stroke-width="7" stroke-linecap="round"/>'
                  '<path d="M20 52 L29 44 L36 55 Z" fill="#4c9a1e"/>'
                  '<path d="M70 20 Q82 38 72 50" fill="none" stroke="#4c9a1e" stroke-width="7" stroke-linecap="round"/>'
                  '<path d="M80 48 L71 56 L64 45 Z" fill="#4c9a1e"/>')
ICON_MIX = ('<path d="M50 50 m-4 0 a4 4 0 1 1 8 0 a12 12 0 1 1 -24 0 a20 20 0 1 1 40 0 a28 28 0 1 1 -56 0 a36 36 0 1 1 72 0" '
            'fill="none" stroke="#7a3bc2" stroke-width="9" stroke-linecap="round"/>')


ICON_MUSIC = ('<path d="M36 74 V22 L82 12 V64" fill="none" stroke="#fff" stroke-width="9" stroke-linejoin="round"/>'
              '<ellipse cx="26" cy="76" rx="14" ry="11" fill="#fff"/><ellipse cx="72" cy="66" rx="14" ry="11" fill="#fff"/>')
ICON_SOUND = ('<path d="M10 36 H30 L56 14 V86 L30 64 H10 Z" fill="#fff" stroke-linejoin="round"/>'
              '<path d="M68 34 Q78 50 68 66 M78 24 Q94 50 78 76" fill="none" stroke="#fff" stroke-width="8" stroke-linecap="round"/>')
CROSS_OUT = '<path d="M70 34 L94 66 M94 34 L70 66" stroke="#e0483a" stroke-width="10" stroke-linecap="round"/>'
GREY = ("#d8dce2", "#9ea4ac", "#6e747c", "#3e4248")


def option_button(icon, on):
    if on:
        return make_ui.round_button(200, "green", icon)
    # Switched off: grey, the sign crossed out.
    if icon is ICON_MUSIC:
        icon += '<path d="M14 12 L88 88" stroke="#e0483a" stroke-width="10" stroke-linecap="round"/>'
    else:
        icon = icon.split("<path d=\"M68")[0] + CROSS_OUT
    return make_ui.round_button(200, GREY, icon, ring=None)


def medallion(picture):
    """A cream medallion in a wooden rim holding a picture drawn in 0..200."""
    body = ('<circle cx="100" cy="104" r="92" fill="#000000" opacity="0.18"/>'
            '<circle cx="100" cy="100" r="92" fill="%s" stroke="%s" stroke-width="8"/>' % (make_ui.PARCH, make_ui.WOOD)
            + '<circle cx="100" cy="100" r="76" fill="#f4dca8" stroke="%s" stroke-width="2" opacity="0.9"/>' % make_ui.GOLD)
    return svg(200, 200, body + picture)


def on_medallion(picture, turn=0):
    """A card's picture (160 x 224) set in the medallion's middle."""
    return '<g transform="translate(100 104) rotate(%d) scale(0.72) translate(-80 -118)">%s</g>' % (turn, picture)


def crown(w, h, view_w, view_h, gems=True, empty=False):
    body_c, ink, light = ("#ece2c8", "#b8a27a", "#ffffff") if empty else (GOLD, GOLD_INK, GOLD_LIGHT)
    d = "M10 96 L16 28 L46 62 L70 14 L94 62 L124 28 L130 96 Z"
    out = '<path d="%s" fill="%s" stroke="%s" stroke-width="6" stroke-linejoin="round"/>' % (d, body_c, ink)
    out += '<path d="M20 84 L24 44 L46 70 L70 30 L70 84 Z" fill="%s" opacity="0.5"/>' % light
    out += '<rect x="10" y="86" width="120" height="18" rx="6" fill="%s" stroke="%s" stroke-width="5"/>' % (body_c, ink)
    for x, y in ((16, 28), (70, 14), (124, 28)):
        out += '<circle cx="%d" cy="%d" r="6" fill="%s" stroke="%s" stroke-width="3"/>' % (x, y, body_c, ink)
    if gems and not empty:
        for x, y, r, c in ((70, 70, 10, "#e74c3c"), (38, 78, 7, "#3498db"), (102, 78, 7, "#2ecc71")):
            out += '<circle cx="%d" cy="%d" r="%d" fill="%s" stroke="%s" stroke-width="2"/><circle cx="%s" cy="%s" r="%s" fill="#ffffff" opacity="0.7"/>' % (
                x, y, r, c, ink, f(x - r * 0.35), f(y - r * 0.35), f(r * 0.3))
    return svg(w, h, out, view="0 0 %d %d" % (view_w, view_h))


def chest_room():
    """The chest level's board: a warm treasure room, gold glinting in the dark, coins scattered."""
    rng = random.Random("chest-room")
    body = ('<defs><linearGradient id="room" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#2e1e12"/>'
            '<stop offset="0.55" stop-color="#6a4420"/><stop offset="1" stop-color="#a8782e"/></linearGradient>'
            '<radialGradient id="shine" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#ffe08a" stop-opacity="0.55"/>'
            '<stop offset="1" stop-color="#ffe08a" stop-opacity="0"/></radialGradient>'
            '<radialGradient id="dark" cx="0.5" cy="0.45" r="0.75"><stop offset="0.6" stop-color="#000000" stop-opacity="0"/>'
            '<stop offset="1" stop-color="#000000" stop-opacity="0.45"/></radialGradient></defs>'
            '<rect width="1080" height="1920" fill="url(#room)"/>')
    # Planks of the walls, lit a little more towards the middle.
    for i in range(9):
        x = i * 120
        body += '<rect x="%d" y="0" width="118" height="1920" fill="#000000" opacity="%s"/>' % (x, f(0.04 + 0.05 * abs(i - 4) / 4))
        body += '<path d="M%d 0 V1920" stroke="#1e120a" stroke-width="4" opacity="0.5"/>' % x
    body += '<ellipse cx="540" cy="1000" rx="620" ry="700" fill="url(#shine)"/>'
    for _ in range(60):
        x, y, r = rng.uniform(0, 1080), rng.uniform(0, 1920), rng.uniform(4, 11)
        body += '<circle cx="%s" cy="%s" r="%s" fill="#ffd54f" opacity="%s"/>' % (f(x), f(y), f(r), f(rng.uniform(0.25, 0.6)))
    for _ in range(14):
        x, y = rng.uniform(60, 1020), rng.uniform(100, 1820)
        body += star(x, y, rng.uniform(10, 22), rng.uniform(-20, 20))
    for _ in range(10):
        body += coin(rng.uniform(80, 1000), rng.uniform(1560, 1860), rng.uniform(26, 40))
    body += '<rect width="1080" height="1920" fill="url(#dark)"/>'
    return svg(1080, 1920, body)


WHEEL = ["#e2403a", "#ffd23f", "#3f8f4a", "#2f6f9f"] * 2


def wheel(c, r, start, rim=True):
    """The prize wheel: eight sectors shaded towards the rim, white spokes, lamps on a wooden rim and a
    gold hub. start is the first sector's first edge, in degrees clockwise from the right."""
    out = ('<defs><radialGradient id="shade" cx="0.5" cy="0.5" r="0.5"><stop offset="0.2" stop-color="#ffffff" stop-opacity="0.3"/>'
           '<stop offset="1" stop-color="#000000" stop-opacity="0.22"/></radialGradient>'
           '<radialGradient id="hub" cx="0.35" cy="0.3" r="0.8"><stop offset="0" stop-color="%s"/><stop offset="0.6" stop-color="%s"/>'
           '<stop offset="1" stop-color="%s"/></radialGradient></defs>' % (GOLD_LIGHT, GOLD, GOLD_DARK))
    inner = r * 0.9 if rim else r
    out += '<circle cx="%s" cy="%s" r="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (f(c), f(c), f(r), make_ui.WOOD, INK, f(r / 60))
    for i, colour in enumerate(WHEEL):
        a0, a1 = math.radians(start + 45 * i), math.radians(start + 45 * (i + 1))
        out += '<path d="M%s %s L%s %s A%s %s 0 0 1 %s %s Z" fill="%s"/>' % (
            f(c), f(c), f(c + math.cos(a0) * inner), f(c + math.sin(a0) * inner), f(inner), f(inner),
            f(c + math.cos(a1) * inner), f(c + math.sin(a1) * inner), colour)
    out += '<circle cx="%s" cy="%s" r="%s" fill="url(#shade)"/>' % (f(c), f(c), f(inner))
    for i in range(8):
        a = math.radians(start + 45 * i)
        out += '<path d="M%s %s L%s %s" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
            f(c), f(c), f(c + math.cos(a) * inner), f(c + math.sin(a) * inner), make_ui.PARCH, f(r / 50))
        if rim:
            lx, ly = c + math.cos(a) * (r + inner) / 2, c + math.sin(a) * (r + inner) / 2
            out += '<circle cx="%s" cy="%s" r="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (f(lx), f(ly), f(r * 0.03), GOLD_LIGHT, GOLD_INK, f(r / 150))
    out += '<circle cx="%s" cy="%s" r="%s" fill="none" stroke="%s" stroke-width="%s"/>' % (f(c), f(c), f(inner), INK, f(r / 80))
    hub = r * 0.17
    out += '<circle cx="%s" cy="%s" r="%s" fill="url(#hub)" stroke="%s" stroke-width="%s"/>' % (f(c), f(c), f(hub), GOLD_INK, f(r / 60))
    return out + '<circle cx="%s" cy="%s" r="%s" fill="#ffffff" opacity="0.6"/>' % (f(c - hub * 0.35), f(c - hub * 0.35), f(hub * 0.25))


def pointer():
    d = "M45 106 L8 30 A40 40 0 1 1 82 30 Z"
    out = ('<defs><radialGradient id="pin" cx="0.35" cy="0.25" r="0.8"><stop offset="0" stop-color="%s"/>'
           '<stop offset="0.5" stop-color="%s"/><stop offset="1" stop-color="%s"/></radialGradient></defs>' % (RED_LIGHT, RED, RED_DARK))
    out += '<path d="%s" transform="translate(0 3)" fill="#000000" opacity="0.2"/>' % d
    out += '<path d="%s" fill="url(#pin)" stroke="%s" stroke-width="5" stroke-linejoin="round"/>' % (d, RED_INK)
    out += '<circle cx="45" cy="36" r="14" fill="%s" stroke="%s" stroke-width="3"/>' % (GOLD, GOLD_INK)
    return svg(90, 110, out + '<circle cx="40" cy="31" r="4" fill="#ffffff" opacity="0.8"/>')


def sprites():
    out = {}
    for name, turn in (("dialogs/star", 0), ("dialogs/star_left", -18), ("dialogs/star_right", 18)):
        out[name] = svg(240, 240, star(120, 124, 112, turn))
    out["dialogs/dialog_star_empty"] = svg(240, 240, star(120, 124, 112, empty=True))
    out["board/star_full"] = svg(80, 80, star(40, 42, 35))
    out["board/star_empty"] = svg(80, 80, star(40, 42, 35, empty=True, dark_slot=True))
    out["map/map_level_star"] = svg(84, 84, star(120, 124, 112), view="0 0 240 240")
    out["map/achievement_star_small"] = svg(56, 56, star(28, 29, 24))
    out["picker/ribbon_star"] = svg(110, 110, star(55, 57, 50))
    out["dialogs/coin"] = svg(70, 70, coin(35, 33, 30))
    out["map/hud_coin"] = svg(80, 80, coin(40, 38, 34))
    out["shop/booster_coins"] = svg(100, 100, coin(34, 64, 26) + coin(66, 64, 26) + coin(50, 38, 28))
    out["shop/store_coins_pile"] = svg(150, 110, "".join(coin(x, y, 24) for x, y in ((34, 78), (74, 82), (114, 78), (54, 52), (96, 52), (76, 28))))
    out["map/hud_heart"] = svg(90, 80, heart(45, 42, 0.92))
    out["shop/booster_hearts"] = svg(110, 100, heart(42, 56, 0.8) + heart(66, 48, 0.9))
    out["shop/chest_closed_location"] = svg(420, 340, chest(420, 340, *CHEST_BLUE))
    out["shop/chest_closed_stars"] = svg(420, 340, chest(420, 340, *CHEST_WOOD, emblem=star(105, 62, 22)))
    out["map/chest_stars"] = svg(200, 170, chest(200, 170, *CHEST_WOOD, emblem=star(105, 62, 22)))
    # The map's icon of a location's chest level, not yet won and won.
    out["map/level_new_icon_chest"] = svg(210, 190, chest(210, 190, *CHEST_GREY))
    out["map/level_passed_icon_chest"] = svg(210, 190, chest(210, 190, *CHEST_WOOD))
    out["map/achievement_chest"] = svg(150, 130, chest(150, 130, *CHEST_WOOD))
    out["board/booster_show_cards"] = tool_button(ICON_SHOW)
    out["board/booster_remove_cards"] = tool_button(ICON_REMOVE)
    out["board/booster_replace_cards"] = tool_button(ICON_REPLACE)
    out["board/booster_mix_cards"] = tool_button(ICON_MIX)
    out["board/booster_add"] = make_ui.round_button(64, "green", make_ui.ICON_PLUS, ring=None)
    out["dialogs/option_music"] = option_button(ICON_MUSIC, True)
    out["dialogs/option_music_disabled"] = option_button(ICON_MUSIC, False)
    out["dialogs/option_sound"] = option_button(ICON_SOUND, True)
    out["dialogs/option_sound_disabled"] = option_button(ICON_SOUND, False)
    out["dialogs/booster_bomb"] = medallion(on_medallion(make_cards.bomb_picture()))
    out["dialogs/booster_rocket"] = medallion(on_medallion(make_cards.rocket_picture(), 35))
    out["dialogs/booster_checker"] = make_ui.round_button(90, "green", '<path d="M18 52 L42 76 L84 26" fill="none" stroke="#fff" stroke-width="16" stroke-linecap="round" stroke-linejoin="round"/>', ring=None)
    out["dialogs/crown_full"] = crown(140, 110, 140, 110)
    out["dialogs/crown_empty"] = crown(140, 110, 140, 110, empty=True)
    out["map/crown"] = crown(90, 60, 140, 110, gems=False)
    out["dialogs/roulette_circle"] = svg(600, 600, wheel(300, 296, -112.5))
    out["map/roulette_wheel"] = svg(150, 150, wheel(75, 70, 0))
    out["dialogs/roulette_pointer"] = pointer()
    lock = make_ui.padlock()
    out["board/booster_lock"] = lock.replace('width="170" height="200"', 'width="80" height="90"', 1)
    out["board/back_chest"] = chest_room()
    out["dialogs/dialog_booster_lock"] = lock.replace('width="170" height="200"', 'width="90" height="100"', 1)
    return out


def main():
    save(sprites())


if __name__ == "__main__":
    main()
