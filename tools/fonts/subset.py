#!/usr/bin/python3
"""Makes the game's fallback fonts: Noto Sans (Latin, Cyrillic, Greek, Vietnamese), Noto Sans Arabic and
Noto Sans CJK (one face per CJK language, so each language gets its own glyph forms), each cut down to the
characters the translation tables, the UI packages and the game's code use, plus the basic blocks of each
script. Run it again after adding texts:

    apt-get install python3-fonttools fonts-noto-core fonts-noto-cjk
    /usr/bin/python3 tools/fonts/subset.py
"""
import glob
import os
import re
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "assets", "fonts")
CORE = "/usr/share/fonts/truetype/noto"
CJK = "/usr/share/fonts/opentype/noto"


def text_of(paths):
    chars = set()
    for p in paths:
        with open(p, encoding="utf-8") as f:
            chars |= set(f.read())
    return chars


def blocks(*ranges):
    return {chr(c) for lo, hi in ranges for c in range(lo, hi + 1)}


def locale(code):
    return text_of([os.path.join(ROOT, "assets", "cfg", "locales", code + ".txt")])


def string_literals():
    # Texts the code draws itself (wordmarks, keys shown while a table lacks them).
    chars = set()
    for p in glob.glob(os.path.join(ROOT, "src", "**", "*.cs"), recursive=True):
        with open(p, encoding="utf-8") as f:
            for lit in re.findall(r'"((?:[^"\\\n]|\\.)*)"', f.read()):
                chars |= set(lit)
    return chars


BASIC = blocks((0x20, 0x7E), (0xA0, 0xFF), (0x2010, 0x2027), (0x2030, 0x203A), (0x20AC, 0x20AC))
CJK_PUNCT = blocks((0x3000, 0x303F), (0xFF01, 0xFF5E), (0x2018, 0x201D), (0x2026, 0x2026), (0x00B7, 0x00B7))
shared = text_of(glob.glob(os.path.join(ROOT, "assets", "UI", "**", "*.xml"), recursive=True)) | string_literals()
every_key = set()
for p in glob.glob(os.path.join(ROOT, "assets", "cfg", "locales", "*.txt")):
    with open(p, encoding="utf-8") as f:
        for line in f:
            every_key |= set(line.split("\t", 1)[0])


def is_cjk(ch):
    o = ord(ch)
    return 0x2E80 <= o <= 0x9FFF or 0xAC00 <= o <= 0xD7AF or 0x1100 <= o <= 0x11FF or 0xF900 <= o <= 0xFAFF or 0xFF00 <= o <= 0xFFEF


def match_metrics(target, reference):
    # Noto Sans Arabic reserves room for stacked marks above and below; with the Latin face's line
    # metrics an Arabic line takes the same height as any other (the marks still draw, unclipped).
    ref = TTFont(reference)
    font = TTFont(target)
    for table, fields in (("hhea", ("ascent", "descent", "lineGap")),
                          ("OS/2", ("sTypoAscender", "sTypoDescender", "sTypoLineGap", "usWinAscent", "usWinDescent"))):
        for f in fields:
            setattr(font[table], f, getattr(ref[table], f))
    font.save(target)


def cut(source, target, chars, font_number=0):
    opts = subset.Options()
    opts.layout_features = ["*"]
    opts.name_IDs = ["*"]
    opts.name_languages = ["*"]
    opts.notdef_outline = True
    opts.font_number = font_number
    opts.hinting = False
    opts.desubroutinize = False
    font = subset.load_font(source, opts)
    s = subset.Subsetter(opts)
    s.populate(unicodes=sorted({ord(c) for c in chars}))
    s.subset(font)
    subset.save_font(font, target, opts)
    font.close()
    print(f"{os.path.relpath(target, ROOT)}: {os.path.getsize(target) // 1024} KiB, {len(chars)} characters")


def main():
    latin = BASIC | blocks((0x100, 0x24F), (0x300, 0x36F), (0x370, 0x3FF), (0x400, 0x4FF), (0x1E00, 0x1EFF))
    arabic = BASIC | blocks((0x600, 0x6FF), (0x200C, 0x200F)) | locale("ar")
    latin |= {c for c in set().union(*(locale(c) for c in ("en", "fr", "de", "es", "pt", "id", "vi", "ru"))) if not is_cjk(c)}
    for weight in ("Regular", "Bold"):
        cut(os.path.join(CORE, f"NotoSans-{weight}.ttf"), os.path.join(OUT, f"NotoSans-{weight}.ttf"), latin)
        cut(os.path.join(CORE, f"NotoSansArabic-{weight}.ttf"), os.path.join(OUT, f"NotoSansArabic-{weight}.ttf"), arabic)
        match_metrics(os.path.join(OUT, f"NotoSansArabic-{weight}.ttf"), os.path.join(OUT, f"NotoSans-{weight}.ttf"))

    # Index of each language's face in the Noto Sans CJK collection, and the texts it draws.
    names = [f["name"].getDebugName(1) for f in TTCollection(os.path.join(CJK, "NotoSansCJK-Regular.ttc")).fonts]
    faces = {
        "SC": (names.index("Noto Sans CJK SC"), locale("zh-CHS") | every_key | shared),
        "TC": (names.index("Noto Sans CJK TC"), locale("zh-TW")),
        "JP": (names.index("Noto Sans CJK JP"), locale("ja")),
        "KR": (names.index("Noto Sans CJK KR"), locale("ko")),
    }
    for tag, (index, chars) in faces.items():
        chars = {c for c in chars if is_cjk(c)} | CJK_PUNCT
        for weight in ("Regular", "Bold"):
            cut(os.path.join(CJK, f"NotoSansCJK-{weight}.ttc"), os.path.join(OUT, f"NotoSansCJK{tag}-{weight}.otf"), chars, index)


if __name__ == "__main__":
    sys.exit(main())
