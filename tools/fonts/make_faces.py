#!/usr/bin/env python3
"""Makes the TrueType faces the page draws with and the engine measures with.

The faces come from npm's @fontsource Noto packages (fetched with `npm pack`), turned from woff2
into TrueType and cut down to what the game shows: all of Latin and Cyrillic, the Arabic block,
and for Japanese the kana, the punctuation and the kanji the text tables hold. Run it again after
the Japanese table gains new kanji; a game test names any character of a table no face has.

Needs Debian's python3-fonttools and python3-brotli, and npm. Run from the repository root:
    python3 tools/fonts/make_faces.py
"""
import glob
import os
import shutil
import subprocess
import sys
import tempfile

from fontTools import subset
from fontTools.merge import Merger
from fontTools.ttLib import TTFont

VERSION = "5.3.0"
OUT = os.path.join("resources", "fonts", "faces")
WEIGHTS = (400, 700)


def table_chars():
    chars = set()
    for path in glob.glob(os.path.join("resources", "data", "game_texts*.txt")):
        with open(path, encoding="utf-8") as f:
            chars.update(ord(c) for c in f.read() if c not in "\r\n")
    return chars


def fetch(package, into):
    subprocess.run(["npm", "pack", f"@fontsource/{package}@{VERSION}", "--silent"], cwd=into, check=True,
                   stdout=subprocess.DEVNULL)
    tgz = glob.glob(os.path.join(into, f"fontsource-{package}-{VERSION}.tgz"))[0]
    dest = os.path.join(into, package)
    os.makedirs(dest, exist_ok=True)
    subprocess.run(["tar", "xzf", tgz, "-C", dest], check=True)
    return os.path.join(dest, "package")


def cut(source, keep, out, whole=False):
    """Writes `source` as TrueType with only the glyphs of `keep` (all of them when `whole`)."""
    options = subset.Options()
    options.flavor = None
    options.layout_features = ["*"]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    options.hinting = False
    font = subset.load_font(source, options)
    cmap = set(font.getBestCmap())
    wanted = cmap if whole else cmap & keep
    if not wanted:
        return False
    s = subset.Subsetter(options)
    s.populate(unicodes=wanted)
    s.subset(font)
    font.flavor = None
    font.save(out)
    return True


def main():
    keep = table_chars()
    kana_and_signs = set(range(0x3000, 0x3100)) | set(range(0xFF01, 0xFF66)) | set(range(0x20, 0x7F))
    os.makedirs(OUT, exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        sans = fetch("noto-sans", tmp)
        arabic = fetch("noto-sans-arabic", tmp)
        jp = fetch("noto-sans-jp", tmp)
        for w in WEIGHTS:
            for script in ("latin", "cyrillic"):
                cut(os.path.join(sans, "files", f"noto-sans-{script}-{w}-normal.woff2"), keep,
                    os.path.join(OUT, f"noto-sans-{script}-{w}.ttf"), whole=True)
            cut(os.path.join(arabic, "files", f"noto-sans-arabic-arabic-{w}-normal.woff2"), keep,
                os.path.join(OUT, f"noto-sans-arabic-{w}.ttf"), whole=True)
            # Japanese comes in many small pieces by code point: cut each to what is used, then join them.
            pieces = []
            for i, piece in enumerate(sorted(glob.glob(os.path.join(jp, "files", f"noto-sans-jp-*-{w}-normal.woff2")))):
                out = os.path.join(tmp, f"jp-{w}-{i}.ttf")
                if cut(piece, keep | kana_and_signs, out):
                    pieces.append(out)
            merged = Merger().merge(pieces)
            merged.save(os.path.join(OUT, f"noto-sans-jp-{w}.ttf"))
        shutil.copy(os.path.join(sans, "LICENSE"), os.path.join(OUT, "LICENSE-noto-sans.txt"))
        shutil.copy(os.path.join(arabic, "LICENSE"), os.path.join(OUT, "LICENSE-noto-sans-arabic.txt"))
        shutil.copy(os.path.join(jp, "LICENSE"), os.path.join(OUT, "LICENSE-noto-sans-jp.txt"))
    for f in sorted(os.listdir(OUT)):
        print(f, os.path.getsize(os.path.join(OUT, f)))


if __name__ == "__main__":
    sys.exit(main())
