"""What the art scripts share: short numbers in SVG and writing a set of sprites."""
import os

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SPRITES = os.path.join(ROOT, "resources", "sprites")


def f(v):
    """A number with one decimal at most and no trailing zeros."""
    return ("%.1f" % v).rstrip("0").rstrip(".")


def save(sprites, folder=""):
    """Writes each sprite, named by its path under resources/sprites/folder without .svg."""
    for name, text in sprites.items():
        with open(os.path.join(SPRITES, folder, name + ".svg"), "w", encoding="utf-8", newline="\n") as fh:
            fh.write(text)
