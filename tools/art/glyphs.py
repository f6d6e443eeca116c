"""Digits, letters and signs as SVG paths, outlined from the game's own font files.

A sprite never holds a <text> element: the page may not have the font, and a browser without it
would draw another one. The art scripts call text_path() instead, which reads the outlines of the
Noto Sans faces in resources/fonts/faces through fonttools' pen API (Debian's python3-fonttools).
"""
import functools
import os

from fontTools.pens.svgPathPen import SVGPathPen
from fontTools.pens.transformPen import TransformPen
from fontTools.ttLib import TTFont

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
FACES = os.path.join(ROOT, "resources", "fonts", "faces")


def _num(v):
    return ("%.2f" % v).rstrip("0").rstrip(".")


class _RoundPen(SVGPathPen):
    """SVGPathPen writing numbers with two decimals at most, so the files stay small and stable."""

    def __init__(self, glyph_set):
        super().__init__(glyph_set, ntos=_num)


@functools.lru_cache(maxsize=None)
def _font(weight):
    return TTFont(os.path.join(FACES, "noto-sans-latin-%d.ttf" % weight))


def _glyph_name(font, ch):
    name = font.getBestCmap().get(ord(ch))
    if name is None:
        raise KeyError("the face has no glyph for %r" % ch)
    return name


def measure(text, size, weight=700, squeeze=1.0, tracking=0.0):
    """Width of the text's advance at this size, in sprite units."""
    font = _font(weight)
    scale = size / font["head"].unitsPerEm
    hmtx = font["hmtx"]
    advance = sum(hmtx[_glyph_name(font, ch)][0] for ch in text)
    return advance * scale * squeeze + tracking * size * max(0, len(text) - 1)


def cap_height(size, weight=700):
    font = _font(weight)
    return font["OS/2"].sCapHeight * size / font["head"].unitsPerEm


def text_path(text, x, y, size, weight=700, anchor="start", squeeze=1.0, tracking=0.0):
    """The outline of text as one path's d, with its baseline's start (or middle, or end) at x, y."""
    font = _font(weight)
    glyphs = font.getGlyphSet()
    scale = size / font["head"].unitsPerEm
    width = measure(text, size, weight, squeeze, tracking)
    pen_x = x - {"start": 0.0, "middle": width / 2, "end": width}[anchor]
    pen = _RoundPen(glyphs)
    hmtx = font["hmtx"]
    for ch in text:
        name = _glyph_name(font, ch)
        # Font units grow upwards; the sprite's y grows downwards.
        glyphs[name].draw(TransformPen(pen, (scale * squeeze, 0, 0, -scale, pen_x, y)))
        pen_x += hmtx[name][0] * scale * squeeze + tracking * size
    return pen.getCommands()


def text_svg(text, x, y, size, fill, weight=700, anchor="start", squeeze=1.0, tracking=0.0, extra=""):
    """A <path> element drawing the text; extra holds further attributes (a stroke, an opacity)."""
    d = text_path(text, x, y, size, weight, anchor, squeeze, tracking)
    return '<path d="%s" fill="%s"%s/>' % (d, fill, (" " + extra) if extra else "")
