"""Draws the water-caustic frames caustic_01 .. caustic_16 that the caustic overlays of the water
obstacles play in a loop, and the atlas template that lists them.

    python3 tools/art/make_caustics.py

Each frame is a net of bright wavy lines on a clear ground; the lines' phases go once around the
circle over the frames, so the last frame runs on into the first.
"""
import math
import os

from svgtools import ROOT, f, save

FRAMES = 16
W, H = 200, 224
ATLAS = os.path.join(ROOT, "resources", "prefabs", "caustic_atlase_images.tree")


def wave(points):
    d = "M" + f(points[0][0]) + " " + f(points[0][1])
    for x, y in points[1:]:
        d += " L" + f(x) + " " + f(y)
    return d


def frame(i):
    t = 2 * math.pi * i / FRAMES
    paths = []
    # Lines across and lines down, each a sum of two sines drifting against each other.
    for k in range(7):
        base = (k + 0.5) * H / 7
        pts = [(x, base + 9 * math.sin(x / 23 + t + k * 1.7) + 5 * math.sin(x / 11 - 2 * t + k)) for x in range(-4, W + 5, 6)]
        paths.append((wave(pts), 2.2 + 1.4 * (0.5 + 0.5 * math.sin(t + k))))
    for k in range(6):
        base = (k + 0.5) * W / 6
        pts = [(base + 8 * math.sin(y / 21 - t + k * 2.3) + 4 * math.sin(y / 9 + 2 * t + k * 0.7), y) for y in range(-4, H + 5, 6)]
        paths.append((wave(pts), 1.8 + 1.2 * (0.5 + 0.5 * math.cos(t + k))))
    body = "".join(
        '<path d="%s" fill="none" stroke="#ffffff" stroke-opacity="0.55" stroke-width="%s" stroke-linecap="round" stroke-linejoin="round"/>' % (d, f(w))
        for d, w in paths)
    return ('<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="0 0 %d %d">' % (W, H, W, H)
            + '<g opacity="0.8">' + body + "</g></svg>\n")


def main():
    names = ["caustic_%02d" % (i + 1) for i in range(FRAMES)]
    save({n: frame(i) for i, n in enumerate(names)}, "board")
    with open(ATLAS, "w", encoding="utf-8", newline="\n") as fh:
        fh.write("# The water-caustic frames the caustic overlays play; drawn by tools/art/make_caustics.py.\n")
        fh.write("object caustic_atlase_images\n  component AtlasedImagesSet\n")
        fh.write("    m_spritesList: [" + ", ".join(names) + "]\n")


if __name__ == "__main__":
    main()
