#!/usr/bin/env python3
"""Draws the interface in one style: dialog panels, ribbons, buttons, the map's level icons and
round side buttons, the board's options button. resources/sprites/{dialogs,map,shop,board}/.

    python3 tools/art/make_ui.py

The style: parchment inside a frame of warm wood with a gold hairline; ribbons with folded tails
and a stitched band; glossy buttons standing on a darker lip, lit from above. Every piece keeps its
file's size, because the templates size and place it by that; panels are stretched by the dialogs,
so their frames stay thin and nothing round sits where a stretch would show it.
"""
import math

import glyphs
from svgtools import f, save


INK = "#4a2e14"
WOOD_LIGHT, WOOD, WOOD_DARK = "#b07a44", "#8a5a2b", "#5e3b1b"
PARCH_LIGHT, PARCH, PARCH_EDGE = "#fffaf0", "#fbeed2", "#efd6a4"
GOLD, GOLD_DARK, GOLD_LIGHT = "#e7b73c", "#9a6a12", "#fbe39a"

# Button colours: light top, body, lip and outline.
BUTTONS = {
    "green": ("#a6e36a", "#5cae2a", "#3a7a16", "#2a5a0e"),
    "red": ("#ff8a78", "#e0483a", "#a02a1e", "#6a140c"),
    "blue": ("#8ccaf4", "#3a8ad0", "#22609a", "#123c66"),
    "orange": ("#ffd278", "#f09a28", "#b8660a", "#704000"),
}



def svg(w, h, body, defs="", stretch=False):
    return '<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="0 0 %d %d"%s>%s%s</svg>' % (
        w, h, w, h, ' preserveAspectRatio="none"' if stretch else "", "<defs>%s</defs>" % defs if defs else "", body)


def wood_defs(frame=(WOOD_LIGHT, WOOD, WOOD_DARK), paper=(PARCH_LIGHT, PARCH, PARCH_EDGE)):
    return ('<linearGradient id="wood" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="%s"/>'
            '<stop offset="0.5" stop-color="%s"/><stop offset="1" stop-color="%s"/></linearGradient>'
            '<radialGradient id="parch" cx="0.5" cy="0.4" r="0.75"><stop offset="0" stop-color="%s"/>'
            '<stop offset="0.7" stop-color="%s"/><stop offset="1" stop-color="%s"/></radialGradient>'
            % (frame + paper))


def grain(x, y, w, h, count):
    """Faint wavy lines along a wooden band."""
    out = ""
    for k in range(count):
        yy = y + h * (k + 0.5) / count
        amp = h / count * 0.25
        out += '<path d="M%s %s Q%s %s %s %s T%s %s" fill="none" stroke="%s" stroke-width="1.5" opacity="0.25"/>' % (
            f(x), f(yy), f(x + w / 4), f(yy - amp), f(x + w / 2), f(yy), f(x + w), f(yy), WOOD_DARK)
    return out


def panel(w, h, r, border, header=0, frame=(WOOD_LIGHT, WOOD, WOOD_DARK), paper=(PARCH_LIGHT, PARCH, PARCH_EDGE), band="#f1d9a8"):
    """Parchment in a wooden frame; with a header, a darker band across its top."""
    defs = wood_defs(frame, paper)
    ir = max(6, r - border * 0.6)
    body = '<rect x="6" y="12" width="%s" height="%s" rx="%s" fill="#000000" opacity="0.25"/>' % (f(w - 12), f(h - 14), f(r))
    body += '<rect x="4" y="4" width="%s" height="%s" rx="%s" fill="url(#wood)" stroke="%s" stroke-width="5"/>' % (f(w - 8), f(h - 12), f(r), INK)
    body += '<rect x="10" y="9" width="%s" height="%s" rx="%s" fill="none" stroke="#ffffff" stroke-width="2.5" opacity="0.25"/>' % (
        f(w - 20), f(h - 24), f(r - 5))
    x0, y0, iw, ih = border, border, w - 2 * border, h - 2 * border - 4
    body += '<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="url(#parch)" stroke="%s" stroke-width="3"/>' % (
        f(x0), f(y0), f(iw), f(ih), f(ir), INK)
    if header:
        body += '<path d="M%s %s V%s Q%s %s %s %s H%s Q%s %s %s %s V%s Z" fill="%s"/>' % (
            f(x0 + 1.5), f(y0 + header), f(y0 + ir), f(x0 + 1.5), f(y0 + 1.5), f(x0 + ir), f(y0 + 1.5),
            f(x0 + iw - ir), f(x0 + iw - 1.5), f(y0 + 1.5), f(x0 + iw - 1.5), f(y0 + ir), f(y0 + header), band)
        body += '<path d="M%s %s H%s" stroke="%s" stroke-width="3"/>' % (f(x0 + 16), f(y0 + header), f(x0 + iw - 16), GOLD)
    # A soft shade inside the frame, then the gold hairline.
    body += '<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="none" stroke="%s" stroke-width="10" opacity="0.08"/>' % (
        f(x0 + 5), f(y0 + 5), f(iw - 10), f(ih - 10), f(max(4, ir - 5)), INK)
    inset = max(10, border * 0.55)
    body += '<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="none" stroke="%s" stroke-width="2.5" opacity="0.8"/>' % (
        f(x0 + inset), f(y0 + inset), f(iw - 2 * inset), f(ih - 2 * inset), f(max(4, ir - inset)), GOLD)
    return svg(w, h, body, defs)


def plain_panel(w, h, r):
    """A parchment tile with a thin wooden rim, for small boxes inside dialogs."""
    defs = wood_defs()
    body = ('<rect x="4" y="7" width="%s" height="%s" rx="%s" fill="#000000" opacity="0.15"/>' % (f(w - 8), f(h - 9), f(r))
            + '<rect x="4" y="4" width="%s" height="%s" rx="%s" fill="url(#parch)" stroke="%s" stroke-width="6"/>' % (f(w - 8), f(h - 10), f(r), WOOD)
            + '<rect x="11" y="11" width="%s" height="%s" rx="%s" fill="none" stroke="%s" stroke-width="2" opacity="0.7"/>' % (
                f(w - 22), f(h - 24), f(max(3, r - 7)), GOLD))
    return svg(w, h, body, defs)


def ribbon(w, h, colour, dark, light, band_top, band_h):
    """A ribbon: folded tails behind, a band in front with a stitch along each edge."""
    tail_w = w * 0.13
    defs = ('<linearGradient id="band" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="%s"/>'
            '<stop offset="0.45" stop-color="%s"/><stop offset="1" stop-color="%s"/></linearGradient>' % (light, colour, dark))
    ty, th = band_top + band_h * 0.22, band_h * 0.9
    body = ""
    for side in (-1, 1):
        x_out = 0 if side < 0 else w
        x_in = tail_w * 1.3 if side < 0 else w - tail_w * 1.3
        notch = tail_w * 0.45 if side < 0 else w - tail_w * 0.45
        body += '<path d="M%s %s H%s V%s H%s L%s %s Z" fill="%s" stroke="%s" stroke-width="3" stroke-linejoin="round"/>' % (
            f(x_out), f(ty), f(x_in), f(ty + th), f(x_out), f(notch), f(ty + th / 2), colour, dark)
        # The fold where the tail goes behind the band.
        fx = tail_w * 1.3 if side < 0 else w - tail_w * 1.3
        ex = tail_w * 0.65 if side < 0 else w - tail_w * 0.65
        body += '<path d="M%s %s L%s %s L%s %s Z" fill="%s"/>' % (
            f(ex), f(band_top + band_h), f(fx), f(band_top + band_h), f(fx), f(ty + th), dark)
    bx0, bx1 = tail_w * 0.65, w - tail_w * 0.65
    body += '<path d="M%s %s Q%s %s %s %s V%s Q%s %s %s %s Z" fill="url(#band)" stroke="%s" stroke-width="4" stroke-linejoin="round"/>' % (
        f(bx0), f(band_top), f(w / 2), f(band_top - band_h * 0.12), f(bx1), f(band_top), f(band_top + band_h),
        f(w / 2), f(band_top + band_h - band_h * 0.12), f(bx0), f(band_top + band_h), dark)
    for yy, shift in ((band_top + band_h * 0.14, -0.1), (band_top + band_h * 0.86, -0.1)):
        body += '<path d="M%s %s Q%s %s %s %s" fill="none" stroke="%s" stroke-width="2.5" stroke-dasharray="8 6" opacity="0.7"/>' % (
            f(bx0 + 12), f(yy), f(w / 2), f(yy + band_h * shift), f(bx1 - 12), f(yy), light)
    body += '<path d="M%s %s Q%s %s %s %s" fill="none" stroke="#ffffff" stroke-width="%s" opacity="0.25" stroke-linecap="round"/>' % (
        f(bx0 + 24), f(band_top + band_h * 0.3), f(w / 2), f(band_top + band_h * 0.18), f(bx1 - 24), f(band_top + band_h * 0.3), f(band_h * 0.12))
    return svg(w, h, body, defs)


def button(w, h, colour, rounded=None):
    light, body_c, lip, ink = BUTTONS[colour]
    r = rounded if rounded is not None else (h - 18) / 2
    defs = ('<linearGradient id="face" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="%s"/>'
            '<stop offset="0.55" stop-color="%s"/><stop offset="1" stop-color="%s"/></linearGradient>' % (light, body_c, lip))
    body = '<rect x="5" y="13" width="%s" height="%s" rx="%s" fill="%s" stroke="%s" stroke-width="5"/>' % (f(w - 10), f(h - 18), f(r), lip, ink)
    body += '<rect x="5" y="5" width="%s" height="%s" rx="%s" fill="url(#face)" stroke="%s" stroke-width="5"/>' % (f(w - 10), f(h - 22), f(r), ink)
    body += '<rect x="%s" y="14" width="%s" height="%s" rx="%s" fill="#ffffff" opacity="0.35"/>' % (
        f(r * 0.6), f(w - r * 1.2), f((h - 22) * 0.28), f((h - 22) * 0.14))
    body += '<circle cx="%s" cy="%s" r="%s" fill="#ffffff" opacity="0.6"/>' % (f(r * 0.75), f(h * 0.24), f(h * 0.04))
    return svg(w, h, body, defs)


def round_button(size, colour, icon, ring=GOLD):
    """A round button on a lip with a gold ring; icon is drawn in a box of 0..100 at its centre."""
    light, body_c, lip, ink = BUTTONS[colour] if colour in BUTTONS else colour
    c, r = size / 2, size / 2 - 6
    defs = ('<radialGradient id="face" cx="0.4" cy="0.3" r="0.8"><stop offset="0" stop-color="%s"/>'
            '<stop offset="0.6" stop-color="%s"/><stop offset="1" stop-color="%s"/></radialGradient>' % (light, body_c, lip))
    body = '<circle cx="%s" cy="%s" r="%s" fill="%s" stroke="%s" stroke-width="4"/>' % (f(c), f(c + 4), f(r - 2), lip, ink)
    body += '<circle cx="%s" cy="%s" r="%s" fill="url(#face)" stroke="%s" stroke-width="4"/>' % (f(c), f(c), f(r - 2), ink)
    if ring:
        body += '<circle cx="%s" cy="%s" r="%s" fill="none" stroke="%s" stroke-width="%s"/>' % (f(c), f(c), f(r - 8), ring, f(max(2, size / 50)))
    body += '<path d="M%s %s A%s %s 0 0 1 %s %s" fill="none" stroke="#ffffff" stroke-width="%s" opacity="0.4" stroke-linecap="round"/>' % (
        f(c - r * 0.62), f(c - r * 0.3), f(r * 0.7), f(r * 0.7), f(c + r * 0.2), f(c - r * 0.66), f(size / 24))
    s = (r - 14) * 2 / 100
    g = '<g transform="translate(%s %s) scale(%s)">%%s</g>' % (f(c - 50 * s), f(c - 50 * s), "%.3f" % s)
    body += '<g transform="translate(0 3)" opacity="0.35">%s</g>' % (g % icon.replace("#fff", "#000"))
    body += g % icon
    return svg(size, size, body, defs)


def gear(fill, hole):
    out = ""
    for k in range(8):
        out += '<rect x="41" y="2" width="18" height="24" rx="4" fill="%s" transform="rotate(%d 50 50)"/>' % (fill, 45 * k)
    return out + '<circle cx="50" cy="50" r="34" fill="%s"/><circle cx="50" cy="50" r="14" fill="%s"/>' % (fill, hole)


ICON_MAP = ('<path d="M6 22 L34 10 L66 22 L94 10 V78 L66 90 L34 78 L6 90 Z" fill="#fff" stroke-linejoin="round"/>'
            '<path d="M34 10 V78 M66 22 V90" stroke="#7aa6c8" stroke-width="5"/>'
            '<path d="M18 60 Q40 36 56 54 T84 34" fill="none" stroke="#e0483a" stroke-width="5" stroke-dasharray="7 6" stroke-linecap="round"/>')
ICON_GRID = "".join('<rect x="%d" y="%d" width="38" height="38" rx="9" fill="#fff"/>' % (x, y) for x in (8, 54) for y in (8, 54))
ICON_PLUS = '<path d="M50 10 V90 M10 50 H90" stroke="#fff" stroke-width="22" stroke-linecap="round"/>'


def medal(cx, cy, r, face_r, ink, dots, count, width, shine_width):
    """A round medal: a rim (filled by the gradient "rim") with a ring of studs, a face (gradient
    "face") and a gleam across its upper left. The caller defines both gradients."""
    body = '<circle cx="%s" cy="%s" r="%s" fill="url(#rim)" stroke="%s" stroke-width="%s"/>' % (f(cx), f(cy), f(r), ink, f(width))
    ring = (r + face_r) / 2
    for k in range(count):
        a = 2 * math.pi * k / count
        body += '<circle cx="%s" cy="%s" r="%s" fill="%s" opacity="0.7"/>' % (
            f(cx + math.cos(a) * ring), f(cy + math.sin(a) * ring), f((r - face_r) / 4.5), dots)
    body += '<circle cx="%s" cy="%s" r="%s" fill="url(#face)" stroke="%s" stroke-width="%s"/>' % (f(cx), f(cy), f(face_r), ink, f(width))
    g = face_r * 0.83
    body += '<path d="M%s %s A%s %s 0 0 1 %s %s" fill="none" stroke="#ffffff" stroke-width="%s" opacity="0.4" stroke-linecap="round"/>' % (
        f(cx - g * 0.91), f(cy - g * 0.29), f(g), f(g), f(cx + g * 0.77), f(cy - g * 0.57), f(shine_width))
    return body


def level_icon(passed):
    if passed:
        rim, face, deep, shine = "#c77d12", "#f8c44a", "#9a5a08", "#fff0b0"
    else:
        rim, face, deep, shine = "#6a7686", "#98a4b4", "#434d5a", "#d6dee8"
    defs = ('<radialGradient id="face" cx="0.4" cy="0.32" r="0.8"><stop offset="0" stop-color="%s"/>'
            '<stop offset="0.55" stop-color="%s"/><stop offset="1" stop-color="%s"/></radialGradient>'
            '<linearGradient id="rim" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="%s"/><stop offset="1" stop-color="%s"/></linearGradient>'
            % (shine, face, rim, face, deep))
    body = '<circle cx="95" cy="100" r="86" fill="#000000" opacity="0.2"/>'
    body += medal(95, 95, 86, 70, deep, shine, 16, 4, 9)
    return svg(190, 190, body, defs)


def next_location_button():
    light, body_c, lip, ink = BUTTONS["green"]
    defs = ('<linearGradient id="face" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="%s"/>'
            '<stop offset="1" stop-color="%s"/></linearGradient>' % (light, lip))
    arrow = "M22 12 Q16 12 16 20 V110 Q16 118 22 118 L98 70 Q104 65 98 60 Z"
    body = '<path d="%s" transform="translate(0 5)" fill="%s" stroke="%s" stroke-width="5" stroke-linejoin="round"/>' % (arrow, lip, ink)
    body += '<path d="%s" fill="url(#face)" stroke="%s" stroke-width="5" stroke-linejoin="round"/>' % (arrow, ink)
    body += '<path d="M28 28 V64 L58 46 Z" fill="#ffffff" opacity="0.3"/>'
    return svg(110, 130, body, defs)


def task_button():
    defs = wood_defs() + ('<linearGradient id="leaf" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#8fd06a"/>'
                          '<stop offset="1" stop-color="#3f8f4a"/></linearGradient>')
    body = '<rect x="8" y="14" width="224" height="262" rx="34" fill="#000000" opacity="0.2"/>'
    body += '<rect x="8" y="8" width="224" height="264" rx="34" fill="url(#wood)" stroke="%s" stroke-width="6"/>' % INK
    body += '<rect x="22" y="22" width="196" height="236" rx="24" fill="url(#leaf)" stroke="%s" stroke-width="3"/>' % INK
    body += '<rect x="32" y="30" width="176" height="60" rx="20" fill="#ffffff" opacity="0.2"/>'
    body += '<rect x="30" y="30" width="180" height="220" rx="18" fill="none" stroke="%s" stroke-width="2.5" opacity="0.8"/>' % GOLD
    return svg(240, 280, body, defs)


def bubble():
    shape = "M60 10 H500 Q550 10 550 60 V190 Q550 240 500 240 H150 L90 276 L104 240 H60 Q10 240 10 190 V60 Q10 10 60 10 Z"
    defs = ('<linearGradient id="paper" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffffff"/>'
            '<stop offset="1" stop-color="#fbf1de"/></linearGradient>')
    body = '<path d="%s" transform="translate(0 4)" fill="#000000" opacity="0.15"/>' % shape
    body += '<path d="%s" fill="url(#paper)" stroke="%s" stroke-width="8" stroke-linejoin="round"/>' % (shape, WOOD)
    body += '<path d="M40 40 Q40 26 60 26 H300" fill="none" stroke="#ffffff" stroke-width="8" stroke-linecap="round" opacity="0.9"/>'
    return svg(560, 280, body, defs)


def options_back(part):
    defs = wood_defs()
    if part == "middle":
        body = ('<rect x="6" y="0" width="788" height="40" fill="%s"/>' % PARCH
                + '<rect x="0" y="0" width="14" height="40" fill="url(#wood)"/><rect x="786" y="0" width="14" height="40" fill="url(#wood)"/>'
                + '<rect x="13" y="0" width="2.5" height="40" fill="%s"/><rect x="784.5" y="0" width="2.5" height="40" fill="%s"/>' % (INK, INK)
                + '<rect x="24" y="0" width="2" height="40" fill="%s" opacity="0.8"/><rect x="774" y="0" width="2" height="40" fill="%s" opacity="0.8"/>' % (GOLD, GOLD))
        return svg(800, 40, body, defs, stretch=True)
    if part == "up":
        frame = "M7 320 V42 Q7 7 42 7 H758 Q793 7 793 42 V320"
        gold = "M25 320 V52 Q25 25 52 25 H748 Q775 25 775 52 V320"
        h = 320
    else:
        frame = "M7 0 V118 Q7 153 42 153 H758 Q793 153 793 118 V0"
        gold = "M25 0 V108 Q25 135 52 135 H748 Q775 135 775 108 V0"
        h = 160
    body = '<path d="%s" fill="%s" stroke="url(#wood)" stroke-width="14"/>' % (frame, PARCH)
    body += '<path d="%s" fill="none" stroke="%s" stroke-width="2.5"/>' % (frame.replace("M7", "M14", 1), INK)
    body += '<path d="%s" fill="none" stroke="%s" stroke-width="2" opacity="0.8"/>' % (gold.replace("M25", "M24", 1), GOLD)
    return svg(800, h, body, defs)


def hud_bar(w, h, side, top):
    """A piece of the wooden bars at the top and bottom of the screen: side is left, middle or right;
    a top bar rounds its lower outer corner, a bottom bar its upper one. Middles are stretched
    sideways, so their grain runs along the bar."""
    defs = ('<linearGradient id="bar" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="%s"/>'
            '<stop offset="1" stop-color="%s"/></linearGradient>' % ((WOOD_LIGHT, WOOD_DARK) if top else (WOOD_DARK, WOOD_LIGHT)))
    r = 30
    if side == "middle":
        shape = "M0 0 H%d V%d H0 Z" % (w, h)
    elif top:
        shape = ("M0 0 H%d V%d H%d Q0 %d 0 %d Z" % (w, h, r, h, h - r)) if side == "left" else ("M%d 0 H0 V%d H%d Q%d %d %d %d Z" % (w, h, w - r, w, h, w, h - r))
    else:
        shape = ("M0 %d Q0 0 %d 0 H%d V%d H0 Z" % (r, r, w, h)) if side == "left" else ("M%d %d Q%d 0 %d 0 H0 V%d H%d Z" % (w, r, w, w - r, h, w))
    body = '<path d="%s" fill="url(#bar)"/>' % shape
    body += grain(0, 8 if top else 12, w, h - 20, 6)
    edge_y = h - 5 if top else 5
    light_y = 4 if top else 10
    body += '<path d="M0 %s H%d" stroke="%s" stroke-width="10" opacity="0.9"/>' % (f(edge_y), w, INK)
    body += '<path d="M0 %s H%d" stroke="#ffffff" stroke-width="2.5" opacity="0.25"/>' % (f(light_y), w)
    if side != "middle":
        # Only the outer edges are outlined: the inner one meets the middle piece.
        if top:
            rim = ("M%d %d H%d Q0 %d 0 %d V0" % (w, h, r, h, h - r)) if side == "left" else ("M0 %d H%d Q%d %d %d %d V0" % (h, w - r, w, h, w, h - r))
        else:
            rim = ("M0 %d V%d Q0 0 %d 0 H%d" % (h, r, r, w)) if side == "left" else ("M%d %d V%d Q%d 0 %d 0 H0" % (w, h, r, w, w - r))
        body += '<path d="%s" fill="none" stroke="%s" stroke-width="6"/>' % (rim, INK)
        bx = 22 if side == "left" else w - 22
        by = h - 30 if top else 30
        body += '<circle cx="%d" cy="%d" r="7" fill="%s" stroke="%s" stroke-width="2.5"/><circle cx="%d" cy="%d" r="2.5" fill="#ffffff" opacity="0.6"/>' % (
            bx, by, GOLD, GOLD_DARK, bx - 2, by - 2)
    return svg(w, h, body, defs)


def map_bar(side):
    """The map's top bar: a light board over a darker lip."""
    w = 40 if side == "middle" else 120
    defs = ('<linearGradient id="face" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#b07a44"/>'
            '<stop offset="1" stop-color="#8a5a2b"/></linearGradient>')
    if side == "middle":
        lip, face = "M0 0 H40 V170 H0 Z", "M0 0 H40 V150 H0 Z"
    elif side == "left":
        lip, face = "M0 0 H120 V170 H40 Q0 170 0 130 Z", "M0 0 H120 V150 H45 Q12 150 12 118 V0 Z"
    else:
        lip, face = "M120 0 H0 V170 H80 Q120 170 120 130 Z", "M120 0 H0 V150 H75 Q108 150 108 118 V0 Z"
    body = '<path d="%s" fill="%s"/>' % (lip, WOOD_DARK)
    body += '<path d="%s" fill="url(#face)"/>' % face
    body += grain(0, 10, w, 130, 5)
    body += '<path d="M0 4 H%d" stroke="#ffffff" stroke-width="2.5" opacity="0.25"/>' % w
    body += '<path d="%s" fill="none" stroke="%s" stroke-width="4"/>' % (
        {"left": "M0 0 V130 Q0 170 40 170 H120", "middle": "M0 170 H40", "right": "M120 0 V130 Q120 170 80 170 H0"}[side], INK)
    return svg(w, 190, body, defs)


def deck_frame():
    defs = wood_defs()
    body = '<rect x="6" y="12" width="588" height="254" rx="26" fill="#000000" opacity="0.25"/>'
    body += '<rect x="6" y="6" width="588" height="254" rx="26" fill="url(#wood)" stroke="%s" stroke-width="5"/>' % INK
    body += '<rect x="20" y="20" width="560" height="226" rx="16" fill="#3a2410" opacity="0.85" stroke="%s" stroke-width="3"/>' % INK
    body += '<rect x="26" y="26" width="548" height="214" rx="12" fill="none" stroke="%s" stroke-width="2" opacity="0.7"/>' % GOLD
    body += '<rect x="12" y="10" width="576" height="6" rx="3" fill="#ffffff" opacity="0.2"/>'
    return svg(600, 270, body, defs)


def band_piece(w, h, top, bottom, fill, rim, side=None, point=None, stretch=False):
    """A piece of a horizontal band from top to bottom: a centre piece (stretched sideways) or, with
    a side, its left end, pointed (point: how far in the notch or tip reaches) or rounded."""
    mid = (top + bottom) / 2
    defs = ('<linearGradient id="band" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="%s"/>'
            '<stop offset="0.5" stop-color="%s"/><stop offset="1" stop-color="%s"/></linearGradient>' % (
                PARCH_LIGHT if fill == PARCH else fill, fill, rim))
    if side is None:
        body = '<rect x="0" y="%s" width="%d" height="%s" fill="url(#band)"/>' % (f(top), w, f(bottom - top))
        body += '<rect x="0" y="%s" width="%d" height="6" fill="%s"/><rect x="0" y="%s" width="%d" height="6" fill="%s"/>' % (
            f(top - 3), w, INK, f(bottom - 3), w, INK)
        body += '<rect x="0" y="%s" width="%d" height="2" fill="%s" opacity="0.8"/><rect x="0" y="%s" width="%d" height="2" fill="%s" opacity="0.8"/>' % (
            f(top + 8), w, GOLD, f(bottom - 10), w, GOLD)
        return svg(w, h, body, defs, stretch=stretch)
    if point is not None:
        shape = "M%d %s H%s L%s %s L%s %s H%d" % (w, f(top), f(point + 32), f(point), f(mid), f(point + 32), f(bottom), w)
    else:
        r = (bottom - top) / 2
        shape = "M%d %s H%s Q%s %s %s %s Q%s %s %s %s H%d" % (w, f(top), f(w / 2), f(8), f(top), f(8), f(mid), f(8), f(bottom), f(w / 2), f(bottom), w)
    body = '<path d="%s Z" fill="url(#band)"/>' % shape
    body += '<path d="%s" fill="none" stroke="%s" stroke-width="6" stroke-linejoin="round"/>' % (shape, INK)
    return svg(w, h, body, defs)


def mirrored(sprite, w):
    """The sprite turned left to right, for the right end of a band."""
    head = sprite.index(">") + 1
    body = sprite[head:-len("</svg>")]
    defs = ""
    if body.startswith("<defs>"):
        end = body.index("</defs>") + len("</defs>")
        defs, body = body[:end], body[end:]
    return sprite[:head] + defs + '<g transform="translate(%d 0) scale(-1 1)">%s</g></svg>' % (w, body)


def rail(w, h):
    """An upright wooden rail of the picker's frame."""
    defs = ('<linearGradient id="rail" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="%s"/>'
            '<stop offset="0.45" stop-color="%s"/><stop offset="1" stop-color="%s"/></linearGradient>' % (WOOD_LIGHT, WOOD, WOOD_DARK))
    body = '<rect x="3" y="0" width="%d" height="%d" rx="10" fill="url(#rail)" stroke="%s" stroke-width="4"/>' % (w - 6, h, INK)
    body += '<rect x="%s" y="6" width="2" height="%d" fill="%s" opacity="0.8"/>' % (f(w / 2 - 1), h - 12, GOLD)
    return svg(w, h, body, defs)


def padlock():
    defs = ('<linearGradient id="steel" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#c8ced6"/>'
            '<stop offset="1" stop-color="#6a727e"/></linearGradient>'
            '<linearGradient id="body" x1="0" y1="0" x2="1" y2="1"><stop offset="0" stop-color="%s"/>'
            '<stop offset="1" stop-color="%s"/></linearGradient>' % (GOLD_LIGHT, GOLD_DARK))
    body = '<path d="M45 92 V60 Q45 18 85 18 Q125 18 125 60 V92" fill="none" stroke="%s" stroke-width="24" stroke-linecap="round"/>' % INK
    body += '<path d="M45 92 V60 Q45 18 85 18 Q125 18 125 60 V92" fill="none" stroke="url(#steel)" stroke-width="16" stroke-linecap="round"/>'
    body += '<rect x="20" y="88" width="130" height="104" rx="20" fill="url(#body)" stroke="%s" stroke-width="6"/>' % INK
    body += '<rect x="30" y="96" width="110" height="20" rx="10" fill="#ffffff" opacity="0.3"/>'
    body += '<circle cx="85" cy="134" r="14" fill="%s"/><path d="M79 138 H91 L94 168 H76 Z" fill="%s"/>' % (INK, INK)
    return svg(170, 200, body, defs)


def picker_back():
    defs = ('<linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#3b5c7a"/><stop offset="1" stop-color="#1f3144"/></linearGradient>'
            '<radialGradient id="light" cx="0.5" cy="0.35" r="0.6"><stop offset="0" stop-color="#ffffff" stop-opacity="0.18"/>'
            '<stop offset="1" stop-color="#ffffff" stop-opacity="0"/></radialGradient>')
    body = '<rect width="1080" height="872" fill="url(#g)"/><rect width="1080" height="872" fill="url(#light)"/>'
    for k in range(40):
        x, y = (k * 263) % 1080, (k * 149) % 872
        body += '<circle cx="%d" cy="%d" r="%s" fill="#ffffff" opacity="%s"/>' % (x, y, f(1.5 + (k % 3)), f(0.08 + 0.04 * (k % 4)))
    return svg(1080, 872, body, defs)


def count_back(add):
    if add:
        return round_button(70, "green", ICON_PLUS, ring=None)
    return round_button(70, "red", "", ring=None)


def sprites():
    out = {
        "dialogs/dlg_panel": panel(900, 1240, 60, 30),
        "dialogs/dlg_panel_small": panel(860, 760, 56, 28),
        "dialogs/dialog_panel": panel(860, 640, 56, 24, header=96),
        "dialogs/dialog_panel_small": panel(520, 360, 40, 18),
        "dialogs/ad_panel": plain_panel(700, 170, 40),
        "dialogs/task_back": plain_panel(130, 130, 24),
        "dialogs/bubble": bubble(),
        "dialogs/options_back_up": options_back("up"),
        "dialogs/options_back_middle": options_back("middle"),
        "dialogs/options_back_down": options_back("down"),
        "dialogs/dialog_ribbon": ribbon(700, 130, "#e2403a", "#8a1f1c", "#ff8a78", 12, 92),
        "shop/chest_ribbon": ribbon(700, 130, "#e2574c", "#7a1f14", "#ff9a8a", 10, 100),
        "map/level_icon_ribbon": ribbon(230, 80, "#d94b3b", "#7a1a14", "#ff8a78", 10, 50),
        "dialogs/dlg_button_close": round_button(110, "red", '<path d="M22 22 L78 78 M78 22 L22 78" stroke="#fff" stroke-width="20" stroke-linecap="round"/>', ring=None),
        "dialogs/count_back": count_back(False),
        "dialogs/count_back_add": count_back(True),
        "map/plus_button": round_button(70, "green", ICON_PLUS, ring=None),
        "map/hud_bottom_map": round_button(150, "blue", ICON_MAP),
        "map/hud_bottom_options": round_button(150, "blue", gear("#fff", "#3a8ad0")),
        "map/hud_bottom_more_games": round_button(150, "blue", ICON_GRID),
        "board/options": round_button(130, ("#fff2b0", "#ffd36b", "#d8a030", INK), gear(WOOD_DARK, "#ffd36b"), ring=None),
        "map/level_new_icon": level_icon(False),
        "map/level_passed_icon": level_icon(True),
        "map/next_location_button": next_location_button(),
        "map/task_button": task_button(),
        "board/deck_frame": deck_frame(),
        "shop/store_tile": panel(330, 470, 34, 14, header=62),
        "shop/store_tile_coins": panel(330, 300, 30, 14),
        "shop/store_tile_offer": panel(330, 470, 34, 14, header=62, frame=("#e87aa0", "#c0466e", "#8a2448"),
                                       paper=("#fffafc", "#fff1f5", "#f7d0de"), band="#f7c1d3"),
        "shop/store_more": round_button(70, "green", '<path d="M14 50 H80 M56 24 L82 50 L56 76" fill="none" stroke="#fff" stroke-width="16" stroke-linecap="round" stroke-linejoin="round"/>', ring=None),
        "picker/banner_center": band_piece(40, 150, 20, 130, "#f3d594", "#d9b068", stretch=True),
        "picker/banner_left": band_piece(120, 150, 20, 130, "#f3d594", "#d9b068", side="left", point=8),
        "picker/item_back_select_level": band_piece(40, 130, 8, 122, PARCH, PARCH_EDGE, stretch=True),
        "picker/item_back_select_level_left": band_piece(80, 130, 8, 122, PARCH, PARCH_EDGE, side="left"),
        "picker/ribbon_achievements_central": band_piece(40, 90, 8, 82, "#f3d28a", "#d9a860"),
        "picker/ribbon_achievements_left": band_piece(60, 90, 8, 82, "#f3d28a", "#d9a860", side="left", point=14),
        "map/title_back_center": band_piece(40, 150, 12, 138, WOOD, WOOD_DARK, stretch=True),
        "map/title_back_left": band_piece(90, 150, 12, 138, WOOD, WOOD_DARK, side="left"),
        "map/title_back_right": mirrored(band_piece(90, 150, 12, 138, WOOD, WOOD_DARK, side="left"), 90),
        "picker/frame_left": rail(30, 1000),
        "picker/frame_right": rail(30, 1000),
        "picker/frame_down": rail(30, 620),
        "picker/map_select_level_lock": padlock(),
        "picker/back": picker_back(),
        "map/picker_frame": plain_panel(300, 420, 24),
    }
    for side in ("left", "middle", "right"):
        w = 40 if side == "middle" else 100
        out["board/hud_top_%s" % side] = hud_bar(w, 252, side, top=True)
        out["board/hud_bottom_%s_part" % side] = hud_bar(w, 220, side, top=False)
        out["map/hud_top_%s_part" % side] = map_bar(side)
    for colour in BUTTONS:
        out["dialogs/dlg_button_" + colour] = button(420, 150, colour)
    for colour in ("green", "red"):
        out["dialogs/dialog_button_" + colour] = button(360, 140, colour)
    return out


def main():
    save(sprites())


if __name__ == "__main__":
    main()
