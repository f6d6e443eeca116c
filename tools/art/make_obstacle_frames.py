#!/usr/bin/env python3
"""Draws the obstacles' animation frames from their pictures, resources/sprites/board/obstacle_*.

    python3 tools/art/make_obstacle_frames.py

For each obstacle picture obstacle_<kind>.svg it writes:
  obstacle_<kind>_damage_<n>.svg   for a kind that takes several hits, the look after n of them:
                                   cracks with a lit edge, chipped-off corners, a little darker;
  obstacle_<kind>_remove_<n>.svg   three frames of its removal: the picture broken into shards
                                   that fly apart, turn and fade, with dust at the end.
The frames keep the picture's size, so a template can show one in place of the other. The
picture itself is left as it is. Cracks and shards are seeded by the kind and the frame, so a run
draws the same files; run it again after changing an obstacle's picture.
"""
import math
import os
import random

from svgtools import SPRITES, f, save
import re

BOARD = os.path.join(SPRITES, "board")

# The kinds that take more than one hit, and how many they take in all.
HITS = {
    "cards_tree": 3, "swamp_slug": 2, "wineskin": 3, "liana": 3, "lizzard": 2, "flower": 2, "crab": 2,
    "spices_card": 2, "exploding_barrel": 5, "up_down_card": 2, "geyser": 4, "coral": 2, "ice_card": 3,
}
REMOVE_FRAMES = 3
# Pictures that are effects or parts rather than obstacles.
SKIP = re.compile(r"_fx$|_damage_\d+$|_remove_\d+$")



def read(kind):
    with open(os.path.join(BOARD, "obstacle_%s.svg" % kind), encoding="utf-8") as fh:
        text = fh.read()
    tag = re.match(r"\s*<svg[^>]*>", text).group(0)
    w = float(re.search(r'\swidth="([0-9.]+)"', tag).group(1))
    h = float(re.search(r'\sheight="([0-9.]+)"', tag).group(1))
    view = re.search(r'viewBox="([^"]+)"', tag)
    vb = [float(v) for v in view.group(1).replace(",", " ").split()] if view else [0, 0, w, h]
    body = text[len(tag):text.rindex("</svg>")]
    # Ids of the picture are kept apart from the frame's own.
    body = re.sub(r'id="([^"]+)"', r'id="o-\1"', body)
    body = re.sub(r'url\(#([^)]+)\)', r'url(#o-\1)', body)
    body = re.sub(r'href="#([^"]+)"', r'href="#o-\1"', body)
    return w, h, vb, body


def frame(w, h, vb, defs, body):
    return ('<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="%s" height="%s" viewBox="%s">'
            '<defs>%s</defs>%s</svg>' % (f(w), f(h), " ".join(f(v) for v in vb), defs, body))


def crack(rng, x, y, length, angle, width):
    """A branching crack from x, y: a dark line with a lit edge beside it."""
    paths = []
    todo = [(x, y, length, angle, 0)]
    while todo:
        px, py, left, a, depth = todo.pop()
        pts = [(px, py)]
        while left > 0:
            step = min(left, length * rng.uniform(0.12, 0.22))
            a += rng.uniform(-0.6, 0.6)
            px, py = px + math.cos(a) * step, py + math.sin(a) * step
            pts.append((px, py))
            left -= step
            if depth < 2 and rng.random() < 0.3:
                todo.append((px, py, left * 0.6, a + rng.choice((-1, 1)) * rng.uniform(0.5, 1.1), depth + 1))
        paths.append(("M" + " L".join("%s %s" % (f(p[0]), f(p[1])) for p in pts), width * (0.7 ** depth)))
    out = ""
    for d, wd in paths:
        out += '<path d="%s" fill="none" stroke="#ffffff" stroke-width="%s" stroke-opacity="0.55" stroke-linecap="round" stroke-linejoin="round" transform="translate(%s %s)"/>' % (
            d, f(wd * 0.8), f(wd * 0.6), f(wd * 0.6))
        out += '<path d="%s" fill="none" stroke="#241a12" stroke-width="%s" stroke-opacity="0.8" stroke-linecap="round" stroke-linejoin="round"/>' % (d, f(wd))
    return out


def damage(kind, stage, hits):
    w, h, vb, body = read(kind)
    x0, y0, vw, vh = vb
    rng = random.Random("%s-damage-%d" % (kind, stage))
    size = min(vw, vh)
    share = stage / float(hits - 1)
    defs = '<g id="pic">%s</g>' % body
    defs += '<mask id="shape" mask-type="alpha"><use href="#pic" xlink:href="#pic"/></mask>'
    # Chips: bits of the outline bitten away, more with each hit.
    chips = ""
    for _ in range(stage * 2):
        side = rng.randrange(4)
        t = rng.uniform(0.15, 0.85)
        cx = x0 + (t * vw if side in (0, 2) else (0 if side == 3 else vw))
        cy = y0 + (t * vh if side in (1, 3) else (0 if side == 0 else vh))
        r = size * rng.uniform(0.05, 0.09)
        pts = []
        for k in range(5):
            a = 2 * math.pi * k / 5 + rng.uniform(-0.3, 0.3)
            pts.append("%s,%s" % (f(cx + math.cos(a) * r * rng.uniform(0.6, 1.2)), f(cy + math.sin(a) * r * rng.uniform(0.6, 1.2))))
        chips += '<polygon points="%s" fill="#000000"/>' % " ".join(pts)
    defs += ('<mask id="chips"><rect x="%s" y="%s" width="%s" height="%s" fill="#ffffff"/>%s</mask>'
             % (f(x0 - 10), f(y0 - 10), f(vw + 20), f(vh + 20), chips))
    cracks = ""
    for _ in range(1 + stage):
        cx, cy = x0 + vw * rng.uniform(0.3, 0.7), y0 + vh * rng.uniform(0.3, 0.7)
        cracks += crack(rng, cx, cy, size * rng.uniform(0.3, 0.45) * (0.8 + share * 0.4), rng.uniform(0, 2 * math.pi), size * 0.022)
    out = '<g mask="url(#chips)"><use href="#pic" xlink:href="#pic"/>'
    out += '<g mask="url(#shape)"><rect x="%s" y="%s" width="%s" height="%s" fill="#1a1008" opacity="%s"/>%s</g></g>' % (
        f(x0), f(y0), f(vw), f(vh), f(0.05 + 0.1 * share), cracks)
    return frame(w, h, vb, defs, out)


def removal(kind, step):
    w, h, vb, body = read(kind)
    x0, y0, vw, vh = vb
    rng = random.Random("%s-remove" % kind)
    cx, cy = x0 + vw * rng.uniform(0.42, 0.58), y0 + vh * rng.uniform(0.42, 0.58)
    far = (vw + vh) * 2
    count = 5
    bounds = sorted(rng.uniform(0, 2 * math.pi) for _ in range(count))
    defs = '<g id="pic">%s</g>' % body
    out = ""
    t = step / float(REMOVE_FRAMES)
    for i in range(count):
        a0, a1 = bounds[i], bounds[(i + 1) % count] + (2 * math.pi if i == count - 1 else 0)
        mid = (a0 + a1) / 2
        pts = [(cx, cy)]
        for k in range(5):
            a = a0 + (a1 - a0) * k / 4
            pts.append((cx + math.cos(a) * far, cy + math.sin(a) * far))
        defs += '<clipPath id="s%d"><polygon points="%s"/></clipPath>' % (i, " ".join("%s,%s" % (f(x), f(y)) for x, y in pts))
        # Each shard flies out along its middle, falls a little, turns and fades.
        dist = min(vw, vh) * (0.12 + rng.uniform(0, 0.08)) * t
        dx, dy = math.cos(mid) * dist, math.sin(mid) * dist + min(vw, vh) * 0.12 * t * t
        turn = rng.uniform(-25, 25) * t
        out += '<g transform="translate(%s %s) rotate(%s %s %s)" opacity="%s"><g clip-path="url(#s%d)"><use href="#pic" xlink:href="#pic"/></g></g>' % (
            f(dx), f(dy), f(turn), f(cx), f(cy), f(max(0.0, 1 - t * 0.85)), i)
    # The whole burst shrinks towards the middle, so no shard leaves the picture's box.
    shrink = 1 - 0.3 * t
    out = '<g transform="translate(%s %s) scale(%s) translate(%s %s)">%s</g>' % (f(cx), f(cy), f(shrink), f(-cx), f(-cy), out)
    if step >= 2:
        for _ in range(10):
            a = rng.uniform(0, 2 * math.pi)
            r = min(vw, vh) * rng.uniform(0.2, 0.5) * t
            out += '<circle cx="%s" cy="%s" r="%s" fill="#ffffff" opacity="%s"/>' % (
                f(cx + math.cos(a) * r), f(cy + math.sin(a) * r), f(min(vw, vh) * rng.uniform(0.015, 0.035)), f(0.5 * (1.2 - t)))
    return frame(w, h, vb, defs, out)


def kinds():
    out = []
    for name in sorted(os.listdir(BOARD)):
        m = re.match(r"obstacle_(.+)\.svg$", name)
        if m and not SKIP.search(m.group(1)):
            out.append(m.group(1))
    return out


def main():
    for kind in kinds():
        files = {}
        for stage in range(1, HITS.get(kind, 1)):
            files["obstacle_%s_damage_%d" % (kind, stage)] = damage(kind, stage, HITS[kind])
        for step in range(1, REMOVE_FRAMES + 1):
            files["obstacle_%s_remove_%d" % (kind, step)] = removal(kind, step)
        save(files, "board")


if __name__ == "__main__":
    main()
