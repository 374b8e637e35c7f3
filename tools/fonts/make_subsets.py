#!/usr/bin/python3
"""Regenerates the font subsets under content/fonts from the texts the game ships.

Every character of every YAML file under content/ (strings, and for simplicity the rest of the text too)
goes into the faces that have it, plus fixed ranges so that typed-in names and later texts in the same
scripts keep working. Needs Debian's python3-fonttools, python3-yaml, fonts-noto-core and fonts-noto-cjk:

    apt-get install python3-fonttools python3-yaml fonts-noto-core fonts-noto-cjk
    /usr/bin/python3 tools/fonts/make_subsets.py
"""
import os
import shutil
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

try:
    import yaml
except ImportError:  # the plain text of the files is a superset of their strings
    yaml = None

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
CONTENT = os.path.join(ROOT, "content")
OUT = os.path.join(CONTENT, "fonts")

LATIN_SOURCE = "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf"
CJK_SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
# Arabic is drawn without a shaping engine: texts are written in visual order with the presentation forms,
# so the subset carries those forms.
ARABIC_SOURCE = "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf"
# Face index inside the collection, and the file each becomes.
CJK_FACES = {0: "NotoSansCJKjp-Regular.otf", 1: "NotoSansCJKkr-Regular.otf",
             2: "NotoSansCJKsc-Regular.otf", 3: "NotoSansCJKtc-Regular.otf"}
LICENCES = {"/usr/share/doc/fonts-noto-core/copyright": "LICENSE-NotoSans.txt",
            "/usr/share/doc/fonts-noto-cjk/copyright": "LICENSE-NotoSansCJK.txt"}


def ranges(*pairs):
    out = set()
    for a, b in pairs:
        out.update(range(a, b + 1))
    return out


# Latin with accents (incl. Vietnamese), Greek, Cyrillic, punctuation, currency, arrows.
LATIN_FIXED = ranges((0x20, 0x7E), (0xA0, 0x24F), (0x300, 0x36F), (0x370, 0x3FF), (0x400, 0x52F),
                     (0x1E00, 0x1EFF), (0x2000, 0x206F), (0x20A0, 0x20CF), (0x2100, 0x214F), (0x2190, 0x21FF))
# ASCII, CJK punctuation, both kana, full-width forms.
CJK_FIXED = ranges((0x20, 0x7E), (0x3000, 0x303F), (0x3040, 0x30FF), (0x31F0, 0x31FF), (0xFF00, 0xFFEF))
# Digits and punctuation, Arabic, and its presentation forms A and B.
ARABIC_FIXED = ranges((0x20, 0x40), (0x600, 0x6FF), (0xFB50, 0xFDFF), (0xFE70, 0xFEFF))


def strings(node):
    if isinstance(node, str):
        yield node
    elif isinstance(node, dict):
        for k, v in node.items():
            yield from strings(k)
            yield from strings(v)
    elif isinstance(node, list):
        for v in node:
            yield from strings(v)


def shipped_characters():
    chars = set()
    for folder, _, files in os.walk(CONTENT):
        for name in files:
            if not name.endswith((".yaml", ".yml")):
                continue
            with open(os.path.join(folder, name), encoding="utf-8") as f:
                text = f.read()
            if yaml is not None:
                for doc in yaml.safe_load_all(text):
                    for s in strings(doc):
                        chars.update(ord(c) for c in s)
            else:
                chars.update(ord(c) for c in text)
    return {c for c in chars if c >= 0x20}


def write_subset(font, codepoints, path):
    have = set(font.getBestCmap())
    wanted = sorted(codepoints & have)
    options = subset.Options()
    options.layout_features = ["*"]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    options.hinting = False
    sub = subset.Subsetter(options)
    sub.populate(unicodes=wanted)
    sub.subset(font)
    # Keep the source's timestamp, so the same texts give the same bytes and the fonts change only with them.
    font.recalcTimestamp = False
    font.save(path)
    return len(wanted)


def main():
    os.makedirs(OUT, exist_ok=True)
    shipped = shipped_characters()
    covered = set()

    latin = TTFont(LATIN_SOURCE)
    n = write_subset(latin, LATIN_FIXED | shipped, os.path.join(OUT, "NotoSans-Regular.ttf"))
    covered |= set(TTFont(os.path.join(OUT, "NotoSans-Regular.ttf")).getBestCmap())
    print(f"NotoSans-Regular.ttf: {n} characters")

    for index, name in CJK_FACES.items():
        face = TTCollection(CJK_SOURCE).fonts[index]
        path = os.path.join(OUT, name)
        n = write_subset(face, CJK_FIXED | shipped, path)
        covered |= set(TTFont(path).getBestCmap())
        print(f"{name}: {n} characters")

    path = os.path.join(OUT, "NotoSansArabic-Regular.ttf")
    n = write_subset(TTFont(ARABIC_SOURCE), ARABIC_FIXED | shipped, path)
    covered |= set(TTFont(path).getBestCmap())
    print(f"NotoSansArabic-Regular.ttf: {n} characters")

    for src, dst in LICENCES.items():
        shutil.copyfile(src, os.path.join(OUT, dst))

    missing = sorted(c for c in shipped if c not in covered and not chr(c).isspace())
    if missing:
        print("not in any font: " + " ".join(f"U+{c:04X}" for c in missing), file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
