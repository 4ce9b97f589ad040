#!/usr/bin/python3
"""Builds assets/fonts/NotoSansCJKsc-Subset.ttf, the font the game ships.

Source: Noto Sans CJK SC Regular from Debian's fonts-noto-cjk (SIL Open Font License 1.1).
Kept: ASCII, the punctuation and game text of charset.txt, and every CJK or Hangul character found in
the text files under assets/ and src/. The CFF outlines are converted to quadratic TrueType
outlines so that the window backend's loader reads the file. Glyphs outside the subset are
loaded at run time from a full font when one is present (see README, "Text and fonts").

Needs Debian's fonttools package (apt-get install fonttools); the output is committed, so
running the game needs no tool.

Usage: tools/fonts/subset.py [--source FILE.ttc] [--font-number N]
"""

import argparse
import os
import re
import sys

from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTCollection, TTFont, newTable

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
OUTPUT = os.path.join(ROOT, "assets", "fonts", "NotoSansCJKsc-Subset.ttf")
LICENCE = os.path.join(ROOT, "assets", "fonts", "OFL.txt")
SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"
SCANNED = (".json", ".csv", ".txt", ".mjs", ".js", ".cs", ".bytes", "")
CJK = re.compile("[\u1100-\u11ff\u3130-\u318f\uac00-\ud7af\u2e80-\u9fff\uf900-\ufaff\ufe30-\ufe4f\uff00-\uffef\u3000-\u303f\u2010-\u2027]")
MAX_ERROR = 1.0  # font units; the em is 1000


def characters():
    chars = set(chr(c) for c in range(0x20, 0x7F))
    with open(os.path.join(HERE, "charset.txt"), encoding="utf-8") as f:
        for line in f:
            if not line.startswith("#"):
                chars.update(line.strip())
    for folder in ("assets", "src"):
        for dirpath, _, files in os.walk(os.path.join(ROOT, folder)):
            if "/bin" in dirpath or "/obj" in dirpath or dirpath.endswith("fonts"):
                continue
            for name in files:
                if os.path.splitext(name)[1] not in SCANNED:
                    continue
                try:
                    with open(os.path.join(dirpath, name), encoding="utf-8") as f:
                        chars.update(CJK.findall(f.read()))
                except (UnicodeDecodeError, OSError):
                    pass
    chars.discard("\n")
    return sorted(chars)


def to_truetype(font):
    """Replaces the CFF table by glyf/loca with quadratic outlines."""
    glyph_order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyf = newTable("glyf")
    glyf.glyphOrder = glyph_order
    glyf.glyphs = {}
    for name in glyph_order:
        pen = TTGlyphPen(glyph_set)
        glyph_set[name].draw(Cu2QuPen(pen, MAX_ERROR, reverse_direction=True))
        glyf.glyphs[name] = pen.glyph()
    font["glyf"] = glyf
    font["loca"] = newTable("loca")
    del font["CFF "]
    if "VORG" in font:
        del font["VORG"]
    maxp = font["maxp"]
    maxp.tableVersion = 0x00010000
    for field in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs",
                  "maxInstructionDefs", "maxStackElements", "maxSizeOfInstructions",
                  "maxComponentElements", "maxPoints", "maxContours",
                  "maxCompositePoints", "maxCompositeContours", "maxComponentDepth"):
        setattr(maxp, field, 0)
    maxp.maxZones = 1
    font["head"].indexToLocFormat = 0
    font["head"].glyphDataFormat = 0
    post = font["post"]
    post.formatType = 2.0
    post.extraNames = []
    post.mapping = {}
    post.glyphOrder = glyph_order
    font.sfntVersion = "\x00\x01\x00\x00"
    font.recalcBBoxes = True
    font.recalcTimestamp = False  # same input, same bytes


def write_licence():
    with open(COPYRIGHT, encoding="utf-8") as f:
        text = f.read()
    block = text.split("License: SIL-1.1\n", 2)[-1].split("\nLicense: ", 1)[0]
    lines = [line[1:] if line.startswith(" ") else line for line in block.splitlines()]
    lines = ["" if line == "." else line for line in lines]
    with open(LICENCE, "w", encoding="utf-8") as f:
        f.write("NotoSansCJKsc-Subset.ttf is a subset of Noto Sans CJK SC Regular,\n")
        f.write("Copyright 2014-2021 Adobe (http://www.adobe.com/), converted to TrueType outlines.\n")
        f.write("It is licensed under the SIL Open Font License, Version 1.1:\n\n")
        f.write("\n".join(lines).strip() + "\n")


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--source", default=SOURCE)
    parser.add_argument("--font-number", type=int, default=2, help="index of SC in the collection")
    args = parser.parse_args()
    if not os.path.exists(args.source):
        sys.exit(f"subset: source font {args.source} not found (apt-get install fonts-noto-cjk)")

    font = TTCollection(args.source).fonts[args.font_number] if args.source.endswith(".ttc") \
        else TTFont(args.source)
    chars = characters()
    options = subset.Options()
    options.layout_features = ["kern", "liga", "vert", "halt", "palt"]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    options.hinting = False
    options.desubroutinize = True
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[ord(c) for c in chars])
    subsetter.subset(font)
    to_truetype(font)
    os.makedirs(os.path.dirname(OUTPUT), exist_ok=True)
    font.save(OUTPUT)
    write_licence()
    missing = [c for c in chars if ord(c) not in TTFont(OUTPUT).getBestCmap()]
    print(f"subset: {len(chars)} characters, {os.path.getsize(OUTPUT)} bytes -> {OUTPUT}")
    if missing:
        print("subset: not in the source font: " + "".join(missing))


if __name__ == "__main__":
    main()
