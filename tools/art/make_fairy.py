#!/usr/bin/env python3
"""Draws the fairy who talks in the dialogs and tutorials, resources/sprites/dialogs/fairy_*.svg.

    python3 tools/art/make_fairy.py

fairy_happy and fairy_sad are the two moods of her whole figure (360 x 480); fairy_wand is her wand
(80 x 200), which the dialog templates hold beside her right hand and turn to point. Her hand is
drawn where the templates put the wand's foot, so the two meet in every mood. The sparkles are
seeded, so a run draws the same files.
"""
import math
import random

from svgtools import f, save

W, H = 360, 480

INK = "#5a3a1a"
SKIN, SKIN_SHADE, BLUSH = "#ffe3cc", "#f2bf9a", "#f7a1a0"
HAIR, HAIR_SHADE, HAIR_LIGHT = "#f2b33d", "#c9861e", "#ffe08a"
DRESS, DRESS_DARK, DRESS_LIGHT = "#f48fb1", "#c94f7c", "#ffd0e0"
LEAF, LEAF_DARK = "#7cc35a", "#3f8a3a"
WING, WING_EDGE = "#dff4ff", "#7cc8f4"
STAR, STAR_DARK, STAR_LIGHT = "#ffd54f", "#c8921a", "#fff6c0"
# The wand's foot sits here in the sprite (the templates place the wand at 130, 20 from her centre).
HAND = (318, 292)



def star(x, y, r, fill, stroke=None, width=0, inner=0.45, points=5, turn=0.0):
    pts = []
    for i in range(points * 2):
        a = math.pi * i / points - math.pi / 2 + turn
        rr = r if i % 2 == 0 else r * inner
        pts.append("%s,%s" % (f(x + math.cos(a) * rr), f(y + math.sin(a) * rr)))
    extra = ' stroke="%s" stroke-width="%s" stroke-linejoin="round"' % (stroke, f(width)) if stroke else ""
    return '<polygon points="%s" fill="%s"%s/>' % (" ".join(pts), fill, extra)


def defs():
    return ('<defs>'
            '<linearGradient id="wing" x1="0" y1="0" x2="1" y2="1"><stop offset="0" stop-color="#ffffff" stop-opacity="0.95"/>'
            '<stop offset="0.6" stop-color="%s" stop-opacity="0.85"/><stop offset="1" stop-color="#c9b8f2" stop-opacity="0.8"/></linearGradient>'
            '<linearGradient id="dress" x1="0" y1="0" x2="0.4" y2="1"><stop offset="0" stop-color="%s"/>'
            '<stop offset="1" stop-color="%s"/></linearGradient>'
            '<radialGradient id="face" cx="0.42" cy="0.38" r="0.7"><stop offset="0" stop-color="#fff3e6"/>'
            '<stop offset="1" stop-color="%s"/></radialGradient>'
            '<linearGradient id="hair" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="%s"/>'
            '<stop offset="1" stop-color="%s"/></linearGradient>'
            '<radialGradient id="glow"><stop offset="0" stop-color="#fff6c0" stop-opacity="0.9"/>'
            '<stop offset="1" stop-color="#fff6c0" stop-opacity="0"/></radialGradient>'
            '</defs>' % (WING, DRESS_LIGHT, DRESS, SKIN, HAIR, HAIR_SHADE))


def wings(droop):
    out = ""
    for side in (-1, 1):
        cx = 180 + side * 8
        turn = side * (22 - droop)
        # The upper wing, larger, and the lower one below it.
        for dx, dy, rx, ry, extra in ((70, -50, 78, 112, 0), (52, 52, 46, 70, 18)):
            ex, ey = cx + side * dx, 250 + dy + droop
            out += '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" transform="rotate(%s %s %s)" fill="url(#wing)" stroke="%s" stroke-width="4"/>' % (
                f(ex), f(ey), f(rx), f(ry), f(turn + side * extra), f(ex), f(ey), WING_EDGE)
            out += '<path d="M%s %s Q%s %s %s %s M%s %s Q%s %s %s %s" fill="none" stroke="%s" stroke-width="2" opacity="0.7"/>' % (
                f(cx), f(250 + droop), f(ex), f(ey - ry * 0.2), f(ex + side * rx * 0.5), f(ey - ry * 0.6),
                f(cx), f(250 + droop), f(ex + side * 6), f(ey + ry * 0.2), f(ex + side * rx * 0.4), f(ey + ry * 0.5), WING_EDGE)
            out += '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="#ffffff" opacity="0.55"/>' % (
                f(ex - side * rx * 0.25), f(ey - ry * 0.45), f(rx * 0.18), f(ry * 0.12))
    return out


def legs():
    out = ""
    for x in (164, 196):
        out += '<path d="M%d 395 L%d 448" stroke="%s" stroke-width="15" stroke-linecap="round"/>' % (x, x - (4 if x < 180 else -4), INK)
        out += '<path d="M%d 395 L%d 448" stroke="%s" stroke-width="9" stroke-linecap="round"/>' % (x, x - (4 if x < 180 else -4), SKIN)
        sx = x - (4 if x < 180 else -4)
        out += '<path d="M%s 446 q%s -10 %s 2 q-2 10 -14 8 z" fill="%s" stroke="%s" stroke-width="3" stroke-linejoin="round"/>' % (
            f(sx - 8), f(10), f(18), LEAF, INK)
    return out


def dress():
    # A bodice and a skirt of petals.
    out = '<path d="M150 232 Q180 222 210 232 L218 300 Q180 310 142 300 Z" fill="url(#dress)" stroke="%s" stroke-width="4" stroke-linejoin="round"/>' % INK
    # Petals fanned from the waist, the outer ones behind.
    for angle in (-40, 40, -20, 20, 0):
        tr = 'transform="rotate(%d 180 292)"' % angle
        out += '<path %s d="M180 286 Q140 330 180 %d Q220 330 180 286 Z" fill="url(#dress)" stroke="%s" stroke-width="4" stroke-linejoin="round"/>' % (
            tr, 392 - abs(angle) // 2, INK)
        out += '<path %s d="M180 304 Q168 336 180 %d" fill="none" stroke="%s" stroke-width="3" opacity="0.8" stroke-linecap="round"/>' % (
            tr, 372 - abs(angle) // 2, DRESS_LIGHT)
    # A leaf sash at the waist.
    out += '<path d="M142 296 Q180 312 218 296 L220 308 Q180 324 140 308 Z" fill="%s" stroke="%s" stroke-width="3" stroke-linejoin="round"/>' % (LEAF, INK)
    out += '<path d="M180 306 q-18 -12 -26 4 q14 8 26 -4 z M180 306 q18 -12 26 4 q-14 8 -26 -4 z" fill="%s" stroke="%s" stroke-width="2.5"/>' % (LEAF, LEAF_DARK)
    out += '<circle cx="180" cy="307" r="6" fill="%s" stroke="%s" stroke-width="2"/>' % (STAR, STAR_DARK)
    out += '<path d="M160 240 Q166 270 162 296" fill="none" stroke="#ffffff" stroke-width="5" opacity="0.35" stroke-linecap="round"/>'
    return out


def arm(points, sleeve=True):
    """An arm from the shoulder along the points, with a round hand at the end."""
    d = "M" + " Q".join(" ".join(f(v) for v in p) for p in points)
    out = '<path d="%s" fill="none" stroke="%s" stroke-width="19" stroke-linecap="round" stroke-linejoin="round"/>' % (d, INK)
    out += '<path d="%s" fill="none" stroke="%s" stroke-width="12" stroke-linecap="round" stroke-linejoin="round"/>' % (d, SKIN)
    hx, hy = points[-1][-2], points[-1][-1]
    out += '<circle cx="%s" cy="%s" r="11" fill="%s" stroke="%s" stroke-width="4"/>' % (f(hx), f(hy), SKIN, INK)
    if sleeve:
        sx, sy = points[0][0], points[0][1]
        out += '<circle cx="%s" cy="%s" r="17" fill="%s" stroke="%s" stroke-width="4"/>' % (f(sx), f(sy + 4), DRESS_LIGHT, INK)
    return out


def head(mood, tilt):
    out = '<g transform="rotate(%s 180 150)">' % f(tilt)
    # Hair behind the head, falling to the shoulders.
    out += '<path d="M100 140 Q96 230 128 250 Q150 236 150 210 L210 210 Q210 236 232 250 Q264 230 260 140 Q250 60 180 56 Q110 60 100 140 Z" fill="url(#hair)" stroke="%s" stroke-width="4" stroke-linejoin="round"/>' % INK
    out += '<rect x="168" y="196" width="24" height="34" rx="8" fill="%s" stroke="%s" stroke-width="3"/>' % (SKIN_SHADE, INK)
    out += '<ellipse cx="180" cy="140" rx="70" ry="68" fill="url(#face)" stroke="%s" stroke-width="4"/>' % INK
    # The fringe.
    out += '<path d="M108 140 Q104 70 180 66 Q256 70 252 140 Q236 104 212 98 Q204 116 184 120 Q190 104 188 96 Q160 118 132 112 Q116 122 108 140 Z" fill="url(#hair)" stroke="%s" stroke-width="4" stroke-linejoin="round"/>' % INK
    out += '<path d="M140 84 Q170 70 206 80" fill="none" stroke="%s" stroke-width="6" opacity="0.8" stroke-linecap="round"/>' % HAIR_LIGHT
    # A crown of little flowers.
    for k, x in enumerate((126, 152, 180, 208, 234)):
        y = 84 - 16 * math.sin(math.pi * (k + 0.5) / 5.0) + (6 if k in (0, 4) else 0)
        colour = ("#ffffff", DRESS, STAR, DRESS, "#ffffff")[k]
        for p in range(5):
            a = 2 * math.pi * p / 5
            out += '<circle cx="%s" cy="%s" r="5.5" fill="%s" stroke="%s" stroke-width="1.5"/>' % (
                f(x + math.cos(a) * 5.5), f(y + math.sin(a) * 5.5), colour, DRESS_DARK)
        out += '<circle cx="%s" cy="%s" r="3.5" fill="%s"/>' % (f(x), f(y), STAR_DARK if colour != STAR else "#ffffff")
    # Eyes, brows, cheeks, mouth.
    for side in (-1, 1):
        ex = 180 + side * 26
        out += '<ellipse cx="%s" cy="148" rx="11" ry="14" fill="#3a2a1a"/>' % f(ex)
        out += '<ellipse cx="%s" cy="152" rx="7" ry="8" fill="#6a4a9a" opacity="0.8"/>' % f(ex)
        out += '<circle cx="%s" cy="142" r="4.5" fill="#ffffff"/><circle cx="%s" cy="155" r="2" fill="#ffffff" opacity="0.8"/>' % (f(ex - side * 3 - 2), f(ex + 3))
        out += '<circle cx="%s" cy="170" r="11" fill="%s" opacity="0.55"/>' % (f(180 + side * 46), BLUSH)
        if mood == "sad":
            out += '<path d="M%s 118 L%s 127" stroke="%s" stroke-width="4" stroke-linecap="round"/>' % (f(ex - side * 12), f(ex + side * 10), HAIR_SHADE)
        else:
            out += '<path d="M%s 126 Q%s 116 %s 124" fill="none" stroke="%s" stroke-width="4" stroke-linecap="round"/>' % (
                f(ex - 12), f(ex), f(ex + 12), HAIR_SHADE)
    out += '<path d="M176 166 q4 3 8 0" fill="none" stroke="%s" stroke-width="2.5" stroke-linecap="round"/>' % SKIN_SHADE
    if mood == "sad":
        out += '<path d="M164 190 Q180 178 196 190" fill="none" stroke="#a8382a" stroke-width="5" stroke-linecap="round"/>'
        out += '<path d="M150 160 q-6 12 0 18 q6 -6 0 -18 z" fill="#8fd0ff" stroke="#4a9ad0" stroke-width="1.5"/>'
    else:
        out += '<path d="M158 180 Q180 204 202 180 Q180 190 158 180 Z" fill="#c94f5a" stroke="#a8382a" stroke-width="3" stroke-linejoin="round"/>'
        out += '<path d="M170 190 Q180 196 190 190" fill="none" stroke="#ff9aa2" stroke-width="3" stroke-linecap="round"/>'
    return out + "</g>"


def sparkles(rng, count):
    out = ""
    for _ in range(count):
        x, y = rng.uniform(20, 340), rng.uniform(30, 440)
        if 120 < x < 240 and 60 < y < 420:
            continue
        r = rng.uniform(5, 10)
        out += star(x, y, r, "#ffffff", inner=0.3, points=4) if rng.random() < 0.5 else star(x, y, r, STAR_LIGHT, inner=0.3, points=4)
    return out


def fairy(mood):
    rng = random.Random("fairy-" + mood)
    sad = mood == "sad"
    body = defs()
    body += '<ellipse cx="180" cy="462" rx="70" ry="10" fill="#000000" opacity="0.12"/>'
    body += wings(droop=18 if sad else 0)
    body += legs()
    # Her left arm: on the hip when happy, hanging when sad.
    left = [(150, 246), (112, 280, 132, 310)] if not sad else [(150, 246), (132, 290, 140, 318)]
    body += arm(left)
    body += dress()
    # Her right arm reaches to the wand's foot.
    right = [(210, 246), (268, 250, HAND[0], HAND[1])] if not sad else [(210, 246), (270, 300, HAND[0], HAND[1])]
    body += arm(right)
    body += head(mood, tilt=6 if sad else -4)
    body += sparkles(rng, 4 if sad else 10)
    return '<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="0 0 %d %d">%s</svg>' % (W, H, W, H, body)


def wand():
    body = ('<defs><radialGradient id="glow"><stop offset="0" stop-color="%s" stop-opacity="0.9"/>'
            '<stop offset="1" stop-color="%s" stop-opacity="0"/></radialGradient>'
            '<linearGradient id="stick" x1="0" x2="1"><stop offset="0" stop-color="#c98a52"/><stop offset="1" stop-color="#7a4a22"/></linearGradient></defs>'
            % (STAR_LIGHT, STAR_LIGHT))
    body += '<circle cx="40" cy="42" r="40" fill="url(#glow)"/>'
    body += '<rect x="35" y="62" width="10" height="134" rx="5" fill="url(#stick)" stroke="%s" stroke-width="3"/>' % INK
    for y in (80, 150):
        body += '<rect x="32" y="%d" width="16" height="7" rx="3" fill="%s" stroke="%s" stroke-width="2"/>' % (y, STAR, STAR_DARK)
    body += star(40, 42, 34, STAR, STAR_DARK, 4)
    body += star(40, 44, 16, STAR_LIGHT)
    body += '<circle cx="30" cy="32" r="4" fill="#ffffff"/>'
    for x, y, r in ((8, 10, 6), (72, 14, 5), (70, 76, 4), (10, 74, 4)):
        body += star(x, y, r, "#ffffff", inner=0.3, points=4)
    return '<svg xmlns="http://www.w3.org/2000/svg" width="80" height="200" viewBox="0 0 80 200">%s</svg>' % body


def main():
    save({"fairy_happy": fairy("happy"), "fairy_sad": fairy("sad"), "fairy_wand": wand()}, "dialogs")


if __name__ == "__main__":
    main()
