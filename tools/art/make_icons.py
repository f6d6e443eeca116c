#!/usr/bin/env python3
"""Draws the small pictures that carry digits or signs: achievement badges, the location picker's
cards and icons, the tips' pictures, the task icons, a few dialog pictures, the splash screen.

    python3 tools/art/make_icons.py

Digits and letters are outlines of the game's own font (glyphs.py), never <text>. The picker's
cards show the location's own background (make_backgrounds.py), and the tips show real card
faces (make_cards.py), so a change there reaches these pictures on the next run.
"""
import colorsys
import math
import re

import glyphs
from svgtools import f, save
import make_backgrounds
import make_cards
import make_items
import make_obstacles
import make_ui

LOCATIONS = 37

GOLD, GOLD_DARK, GOLD_LIGHT = "#e7b73c", "#9a6a12", "#fbe39a"
WOOD, WOOD_DARK, CREAM = "#8a5a2b", "#5a3a1a", "#fff6e0"



def svg(w, h, body, view=None):
    return '<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="%s">%s</svg>' % (
        w, h, view or "0 0 %d %d" % (w, h), body)


def inner(svg_text, prefix):
    """The content of another sprite's <svg>, its ids prefixed so two of them can share one file."""
    body = re.sub(r"^<svg[^>]*>|</svg>\s*$", "", svg_text.strip())
    body = re.sub(r"<title>.*?</title>", "", body)
    body = re.sub(r'id="([^"]+)"', r'id="%s\1"' % prefix, body)
    return re.sub(r"url\(#([^)]+)\)", r"url(#%s\1)" % prefix, body)


def label(text, x, y, size, fill, outline=None, width=0, anchor="middle", squeeze=1.0):
    """Text outlined from the font; with an outline colour, drawn over a stroke of it."""
    d = glyphs.text_path(text, x, y, size, anchor=anchor, squeeze=squeeze)
    out = ""
    if outline:
        out += '<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (d, outline, outline, f(width))
    return out + '<path d="%s" fill="%s"/>' % (d, fill)


def centred_label(text, cx, cy, size, fill, **kw):
    """Text whose capitals are centred on cx, cy."""
    return label(text, cx, cy + glyphs.cap_height(size) / 2, size, fill, **kw)


def star(x, y, r, fill, stroke=None, width=0, inner_ratio=0.45):
    pts = []
    for i in range(10):
        a = math.pi * i / 5 - math.pi / 2
        rr = r if i % 2 == 0 else r * inner_ratio
        pts.append("%s,%s" % (f(x + math.cos(a) * rr), f(y + math.sin(a) * rr)))
    extra = ' stroke="%s" stroke-width="%s" stroke-linejoin="round"' % (stroke, f(width)) if stroke else ""
    return '<polygon points="%s" fill="%s"%s/>' % (" ".join(pts), fill, extra)


def hsl(h, s, l):
    r, g, b = colorsys.hls_to_rgb(h / 360.0, l, s)
    return "#%02x%02x%02x" % (round(r * 255), round(g * 255), round(b * 255))


def heart_path(cx, cy, s):
    return ("M%s %s C%s %s %s %s %s %s C%s %s %s %s %s %s C%s %s %s %s %s %s C%s %s %s %s %s %s Z" % tuple(
        f(v) for v in (cx, cy + 40 * s, cx - 40 * s, cy + 12 * s, cx - 48 * s, cy - 8 * s, cx - 38 * s, cy - 24 * s,
                       cx - 28 * s, cy - 40 * s, cx - 8 * s, cy - 38 * s, cx, cy - 22 * s,
                       cx + 8 * s, cy - 38 * s, cx + 28 * s, cy - 40 * s, cx + 38 * s, cy - 24 * s,
                       cx + 48 * s, cy - 8 * s, cx + 40 * s, cy + 12 * s, cx, cy + 40 * s)))


def infinity_path(cx, cy, w, h):
    """A lemniscate drawn as a closed band: the sign for unlimited hearts."""
    pts = []
    for i in range(73):
        t = 2 * math.pi * i / 72
        d = 1 + math.sin(t) ** 2
        pts.append((cx + w / 2 * math.cos(t) / d, cy + h * math.sin(t) * math.cos(t) / d))
    return "M" + " L".join("%s %s" % (f(x), f(y)) for x, y in pts) + " Z"


# ---------------------------------------------------------------- achievements

TIER_METAL = {1: ("#d08a4e", "#8a4a1e"), 2: ("#e4e6ee", "#8a8c98"), 3: ("#ffd23f", "#b07800")}


def achievement(location, tier):
    light, dark = TIER_METAL[tier]
    hue = (location * 37 + 10) % 360
    body = ('<defs><radialGradient id="rim" cx="0.35" cy="0.3" r="0.8"><stop offset="0" stop-color="#ffffff" stop-opacity="0.9"/>'
            '<stop offset="0.35" stop-color="%s"/><stop offset="1" stop-color="%s"/></radialGradient>'
            '<radialGradient id="face" cx="0.4" cy="0.3" r="0.8"><stop offset="0" stop-color="%s"/><stop offset="1" stop-color="%s"/></radialGradient></defs>'
            % (light, dark, hsl(hue, 0.55, 0.55), hsl(hue, 0.6, 0.32)))
    # Ribbon tails behind the medal.
    ribbon = hsl(hue, 0.6, 0.42)
    body += '<path d="M50 100 L34 146 L50 136 L62 148 L70 108 Z M100 100 L116 146 L100 136 L88 148 L80 108 Z" fill="%s" stroke="%s" stroke-width="2"/>' % (
        ribbon, hsl(hue, 0.6, 0.25))
    body += make_ui.medal(75, 71, 64, 52, dark, dark, 24, 3, 4)
    size = 48 if location < 10 else 44
    body += label(str(location), 75, 72, size, "#ffffff", outline=hsl(hue, 0.6, 0.2), width=6)
    xs = {1: [75], 2: [58, 92], 3: [41, 75, 109]}[tier]
    for x in xs:
        body += star(x, 97, 15, "#ffd23f", "#a86a00", 3)
    return svg(150, 150, body)


# ---------------------------------------------------------------- location picker

MINI_W, MINI_H = 595, 977


def miniature(location):
    scale = MINI_W / make_backgrounds.W
    scene = inner(make_backgrounds.scene(location), "s")
    plaque = '<circle cx="297.5" cy="150" r="86" fill="%s" stroke="%s" stroke-width="10"/>' % (CREAM, WOOD)
    plaque += '<circle cx="297.5" cy="150" r="72" fill="none" stroke="%s" stroke-width="3"/>' % GOLD
    plaque += centred_label(str(location), 297.5, 150, 100, WOOD_DARK)
    body = ('<defs><clipPath id="card"><rect width="%d" height="%d" rx="30"/></clipPath>'
            '<linearGradient id="veil" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#000000" stop-opacity="0.25"/>'
            '<stop offset="0.3" stop-color="#000000" stop-opacity="0"/></linearGradient></defs>' % (MINI_W, MINI_H)
            + '<g clip-path="url(#card)"><g transform="translate(0 %s) scale(%s)">%s</g>'
            % (f(MINI_H - make_backgrounds.H * scale), f(scale), scene)
            + '<rect width="%d" height="%d" fill="url(#veil)"/></g>' % (MINI_W, MINI_H)
            + '<rect x="6" y="6" width="%d" height="%d" rx="26" fill="none" stroke="%s" stroke-width="12"/>' % (MINI_W - 12, MINI_H - 12, CREAM)
            + plaque)
    return svg(MINI_W, MINI_H, body)


def coming_soon():
    body = ('<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#5d6a7e"/>'
            '<stop offset="1" stop-color="#38404e"/></linearGradient></defs>'
            '<rect width="%d" height="%d" rx="30" fill="url(#g)"/>' % (MINI_W, MINI_H))
    for k, (x, y, r) in enumerate(((120, 780, 260), (480, 860, 240), (300, 300, 160))):
        body += '<ellipse cx="%d" cy="%d" rx="%d" ry="%d" fill="#ffffff" opacity="%s"/>' % (x, y, r, r // 2, "0.06" if k < 2 else "0.04")
    body += '<rect x="6" y="6" width="%d" height="%d" rx="26" fill="none" stroke="#cfd6e0" stroke-width="12" opacity="0.6"/>' % (MINI_W - 12, MINI_H - 12)
    body += centred_label("?", 297.5, 488, 320, "#ffffff", outline="#2a303a", width=14)
    return svg(MINI_W, MINI_H, body)


def miniature_icon(location):
    sky = make_backgrounds.LOCATIONS[location][1]["sky"]
    body = ('<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="%s"/>'
            '<stop offset="1" stop-color="%s"/></linearGradient></defs>' % sky)
    body += '<circle cx="65" cy="65" r="58" fill="url(#g)" stroke="%s" stroke-width="8"/>' % "#6b431b"
    body += '<circle cx="65" cy="65" r="50" fill="none" stroke="%s" stroke-width="2.5"/>' % GOLD
    body += '<path d="M28 50 A40 40 0 0 1 78 26" fill="none" stroke="#ffffff" stroke-width="4" opacity="0.45" stroke-linecap="round"/>'
    body += centred_label(str(location), 65, 66, 56 if location < 10 else 50, "#ffffff", outline="#4a2e12", width=7)
    return svg(130, 130, body)


# ---------------------------------------------------------------- tips

def card_in(name, x, y, w, rotate=0, prefix="c"):
    """A real card face from make_cards, placed with its top left at x, y and w wide."""
    s = w / make_cards.W
    return '<g transform="translate(%s %s) rotate(%s %s %s) scale(%s)">%s</g>' % (
        f(x), f(y), f(rotate), f(w / 2), f(w * make_cards.H / make_cards.W / 2), "%.4f" % s, inner(make_cards.cards()[name], prefix))


def tip_pair(first, second, tick=True):
    body = '<ellipse cx="130" cy="232" rx="100" ry="14" fill="#000000" opacity="0.18"/>'
    body += card_in(first, 36, 32, 118, -6, "a")
    body += card_in(second, 116, 24, 118, 10, "b")
    if tick:
        body += ('<circle cx="206" cy="212" r="30" fill="#4c9a1e" stroke="#ffffff" stroke-width="5"/>'
                 '<path d="M192 212 L202 222 L220 202" fill="none" stroke="#ffffff" stroke-width="8" stroke-linecap="round" stroke-linejoin="round"/>')
    return svg(260, 260, body)


def tip_joker():
    body = '<ellipse cx="130" cy="236" rx="80" ry="12" fill="#000000" opacity="0.18"/>'
    body += card_in("joker", 66, 36, 128, 0, "j")
    return svg(260, 260, body)


def tips_map_title():
    body = ('<defs><linearGradient id="wood" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#8a5a2b"/>'
            '<stop offset="1" stop-color="#5a3a1a"/></linearGradient></defs>'
            '<rect x="6" y="10" width="688" height="108" rx="54" fill="#000000" opacity="0.2"/>'
            '<rect x="6" y="6" width="688" height="108" rx="54" fill="url(#wood)" stroke="#3e2610" stroke-width="4"/>'
            '<rect x="16" y="14" width="668" height="40" rx="20" fill="#ffffff" opacity="0.1"/>')
    body += label("Back to the map", 350, 80, 56, "#fbeed2", outline="#3e2610", width=5)
    return svg(700, 120, body)


def placed(svg_text, x, y, scale, prefix):
    """Another sprite drawn with its top left at x, y, scaled."""
    return '<g transform="translate(%s %s) scale(%s)">%s</g>' % (f(x), f(y), "%.4f" % scale, inner(svg_text, prefix))


def tip_stock():
    body = '<ellipse cx="130" cy="236" rx="96" ry="12" fill="#000000" opacity="0.18"/>'
    for i in range(3):
        body += card_in("card_closed", 56 + i * 8, 44 - i * 6, 118, 0, "s%d" % i)
    body += card_in("9_clubs", 120, 60, 118, 14, "t")
    body += ('<path d="M96 34 Q140 -2 186 40" fill="none" stroke="#3a6a12" stroke-width="14" stroke-linecap="round"/>'
             '<path d="M96 34 Q140 -2 186 40" fill="none" stroke="#7cc83a" stroke-width="8" stroke-linecap="round"/>'
             '<path d="M176 26 L198 50 L170 54 Z" fill="#7cc83a" stroke="#3a6a12" stroke-width="4" stroke-linejoin="round"/>')
    return svg(260, 260, body)


def tip_combo():
    body = '<ellipse cx="130" cy="238" rx="104" ry="12" fill="#000000" opacity="0.18"/>'
    for i, name in enumerate(("5_hearts", "6_spades", "7_diamonds")):
        body += card_in(name, 20 + i * 62, 70 - i * 10, 96, -10 + i * 10, "c%d" % i)
    for i, (x, y, r) in enumerate(((58, 46, 14), (120, 30, 18), (196, 20, 24))):
        body += make_items.star(x, y, r, turn=i * 8)
    return svg(260, 260, body)


def tip_ice():
    body = '<ellipse cx="130" cy="240" rx="80" ry="12" fill="#000000" opacity="0.18"/>'
    body += card_in("8_hearts", 56, 18, 148, 0, "c")
    body += placed(make_obstacles.sprites(["ice_card"])["obstacle_ice_card"], 56, 18, 148 / 160.0, "i")
    return svg(260, 260, body)


def tip_show():
    body = card_in("card_closed", 30, 40, 110, -12, "a") + card_in("card_closed", 120, 40, 110, 12, "b")
    body += placed(make_items.tool_button(make_items.ICON_SHOW), 60, 80, 140 / 170.0, "e")
    return svg(260, 260, body)


def tip_stars():
    body = '<ellipse cx="130" cy="236" rx="100" ry="12" fill="#000000" opacity="0.18"/>'
    body += make_items.star(66, 160, 52, -8) + make_items.star(194, 160, 52, 8) + make_items.star(130, 96, 64)
    return svg(260, 260, body)


def tip_heart():
    body = '<ellipse cx="130" cy="232" rx="80" ry="12" fill="#000000" opacity="0.18"/>'
    return svg(260, 260, body + make_items.heart(130, 130, 2.4))


def tip_crown(gems=False, lost=False):
    body = '<ellipse cx="130" cy="206" rx="96" ry="12" fill="#000000" opacity="0.18"/>'
    body += placed(make_items.crown(140, 110, 140, 110, gems=gems, empty=lost), 25, 50, 1.5, "k")
    if lost:
        body += ('<path d="M60 60 L200 210" stroke="#5a0a14" stroke-width="20" stroke-linecap="round"/>'
                 '<path d="M60 60 L200 210" stroke="#e0443a" stroke-width="12" stroke-linecap="round"/>')
    return svg(260, 260, body)


def tips_map():
    body = ('<defs><linearGradient id="sea" x1="0" y1="0" x2="1" y2="1"><stop offset="0" stop-color="#c8ecf8"/>'
            '<stop offset="1" stop-color="#6cbcdc"/></linearGradient>'
            '<linearGradient id="land" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#a8d878"/>'
            '<stop offset="1" stop-color="#5a9a3a"/></linearGradient></defs>'
            '<rect x="10" y="18" width="500" height="340" rx="30" fill="#000000" opacity="0.2"/>'
            '<rect x="10" y="10" width="500" height="340" rx="30" fill="url(#sea)" stroke="#5a3a1a" stroke-width="8"/>'
            '<path d="M20 250 Q80 180 160 230 Q240 280 300 200 Q360 120 440 150 Q490 170 500 120 V320 Q500 340 480 340 H40 Q20 340 20 320 Z" '
            'fill="url(#land)" stroke="#3a6a22" stroke-width="4"/>'
            '<path d="M330 40 Q380 20 430 50 Q470 70 500 50 V90 Q450 110 400 90 Q350 80 330 40 Z" fill="url(#land)" stroke="#3a6a22" stroke-width="4"/>'
            '<path d="M60 300 C140 180 240 300 300 190 S440 120 460 60" fill="none" stroke="#5a3a1a" stroke-width="18" stroke-dasharray="24 18" opacity="0.35"/>'
            '<path d="M60 300 C140 180 240 300 300 190 S440 120 460 60" fill="none" stroke="#fff" stroke-width="12" stroke-dasharray="24 18"/>')
    for cx, cy, won in ((60, 300, True), (300, 190, True), (460, 60, False)):
        face, rim = ("#f8c44a", "#9a5a08") if won else ("#ff7a6a", "#8a1a14")
        body += ('<circle cx="%d" cy="%d" r="28" fill="%s" stroke="#5a3a1a" stroke-width="6"/>'
                 '<circle cx="%d" cy="%d" r="18" fill="%s" opacity="0.6"/>'
                 '<ellipse cx="%d" cy="%d" rx="8" ry="5" fill="#ffffff" opacity="0.7"/>' % (cx, cy, face, cx, cy + 4, rim, cx - 9, cy - 12))
    body += '<path d="M30 40 Q120 20 220 30" fill="none" stroke="#ffffff" stroke-width="8" stroke-linecap="round" opacity="0.4"/>'
    return svg(520, 360, body)


# ---------------------------------------------------------------- tasks, dialogs, stock

def task_icon(inside):
    body = ('<circle cx="60" cy="60" r="56" fill="%s" stroke="%s" stroke-width="5"/>' % (CREAM, WOOD)
            + '<rect x="33" y="21" width="60" height="84" rx="9" fill="#000000" opacity="0.15"/>'
            + '<rect x="30" y="18" width="60" height="84" rx="9" fill="#ffffff" stroke="%s" stroke-width="4"/>' % WOOD)
    return svg(120, 120, body + inside)


def task_courts():
    return task_icon(label("J", 44, 58, 22, make_cards.RED) + label("Q", 60, 70, 22, make_cards.BLACK)
                     + label("K", 76, 82, 22, make_cards.RED))


def task_numbers():
    return task_icon(centred_label("2-10", 60, 60, 24, "#2b2b36", squeeze=0.9))


def task_joker():
    return task_icon(star(60, 60, 24, "#7a3bc2", "#4a1f7e", 2) + star(60, 60, 9, GOLD))


def five_cards():
    body = ""
    for k, rot in enumerate((-16, -8, 0, 8, 16)):
        cx = 100 + 60 * k
        body += '<g transform="rotate(%d %d 115) translate(%d %d) scale(0.75)">%s</g>' % (
            rot, cx, cx - 60, 30 + abs(rot), inner(make_cards.cards()["card_closed"], "k%d" % k))
    body += label("+5", 414, 236, 78, "#4c9a1e", outline="#ffffff", width=10, anchor="end")
    return svg(420, 250, body)


def roulette_heart():
    body = ('<defs><radialGradient id="h" cx="0.35" cy="0.3" r="0.8"><stop offset="0" stop-color="#ff7a84"/>'
            '<stop offset="1" stop-color="#b01e2a"/></radialGradient></defs>'
            '<path d="%s" fill="url(#h)" stroke="#7a1018" stroke-width="3"/>' % heart_path(60, 62, 1.1)
            + '<path d="%s" fill="#ffffff" stroke="#7a1018" stroke-width="2" fill-rule="evenodd"/>' % infinity_path(60, 56, 60, 24)
            + '<path d="M30 40 Q36 28 50 30" fill="none" stroke="#ffffff" stroke-width="4" opacity="0.5" stroke-linecap="round"/>')
    return svg(90, 90, body, view="0 0 120 120")


def booster_jokers():
    body = ('<circle cx="100" cy="100" r="92" fill="%s" stroke="%s" stroke-width="8"/>' % (CREAM, WOOD)
            + '<circle cx="100" cy="100" r="76" fill="#f4dca8"/>'
            + '<g transform="rotate(-8 100 100)">%s</g>' % card_in("joker", 62, 46, 76, 0, "j"))
    return svg(200, 200, body)


def star_joker_card():
    body = ('<rect x="3" y="3" width="38" height="54" rx="6" fill="#b63d8e" stroke="#ffffff" stroke-width="4"/>'
            '<circle cx="22" cy="30" r="12" fill="#ffe27a"/>' + star(22, 30, 9, "#b63d8e"))
    return svg(44, 60, body)


def facebook_icon():
    body = '<circle cx="24" cy="24" r="22" fill="#3b5bdb"/>' + label("f", 26, 37, 34, "#ffffff")
    return svg(48, 48, body)


def splash():
    body = ('<defs><linearGradient id="sky" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#9fd3f0"/>'
            '<stop offset="0.6" stop-color="#e8f4e0"/><stop offset="1" stop-color="#8cc46a"/></linearGradient></defs>'
            '<rect width="1080" height="1920" fill="url(#sky)"/><ellipse cx="540" cy="1900" rx="900" ry="420" fill="#6fae4f"/>'
            '<ellipse cx="540" cy="860" rx="260" ry="30" fill="#000000" opacity="0.12"/>')
    body += card_in("ace_spades", 300, 470, 230, -12, "a")
    body += card_in("ace_hearts", 530, 460, 230, 10, "b")
    body += label("Meadowglass", 540, 1120, 130, "#5a3a1a", outline="#fff6e0", width=12)
    body += label("a patience journey", 540, 1210, 54, "#5a3a1a", outline="#fff6e0", width=8)
    return svg(1080, 1920, body)


def sprites():
    out = {}
    for n in range(1, LOCATIONS + 1):
        for tier in (1, 2, 3):
            out["achievements/%d_%d" % (n, tier)] = achievement(n, tier)
        out["picker/miniature_%02d" % n] = miniature(n)
        out["picker/miniature_%02d_icon" % n] = miniature_icon(n)
    out["picker/miniature_coming_soon"] = coming_soon()
    out["tips/100"] = tip_pair("7_spades", "8_hearts")
    out["tips/101"] = tip_pair("ace_spades", "king_hearts")
    out["tips/104"] = tip_pair("card_closed", "6_hearts", tick=False)
    out["tips/107"] = tip_joker()
    out["tips/102"] = tip_stock()
    out["tips/103"] = tip_combo()
    out["tips/105"] = tip_ice()
    out["tips/106"] = tip_show()
    out["tips/108"] = tip_stars()
    out["tips/109"] = tip_heart()
    out["tips/110"] = tip_crown()
    out["tips/111"] = tip_crown(gems=True)
    out["tips/112"] = tip_crown(lost=True)
    out["tips/tips_map"] = tips_map()
    out["tips/tips_map_title"] = tips_map_title()
    out["tasks/ch"] = task_courts()
    out["tasks/cl"] = task_numbers()
    out["tasks/uj"] = task_joker()
    out["dialogs/five_cards"] = five_cards()
    out["dialogs/roulette_heart"] = roulette_heart()
    out["dialogs/booster_jokers"] = booster_jokers()
    out["stock/star_jocker_card"] = star_joker_card()
    out["board/facebook_icon"] = facebook_icon()
    out["core/splash"] = splash()
    return out


def main():
    save(sprites())


if __name__ == "__main__":
    main()
