#!/usr/bin/python3
"""Rebuilds the game's font subsets from the translation table and the advert cards.

Every character of every string in src/Velotrax.Game/locale/AllLanguages.cs and of every text in
src/Velotrax.Game/content/ads/cards.txt, plus printable ASCII (scores,
counters, player names typed in Latin), is kept; for Arabic also the presentation forms the game's shaping
step draws. Han characters go to the face of the language whose texts use them (Chinese first, then Japanese),
Hangul to the Korean face. Needs Debian's fonts-noto-core, fonts-noto-cjk and python3-fonttools:

    apt-get install -y fonts-noto-core fonts-noto-cjk python3-fonttools
    /usr/bin/python3 src/Velotrax.Game/content/fonts/make_subsets.py
"""
import os
import re
import sys
import unicodedata

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

HERE = os.path.dirname(os.path.abspath(__file__))
TABLE = os.path.normpath(os.path.join(HERE, "..", "..", "locale", "AllLanguages.cs"))
CARDS = os.path.normpath(os.path.join(HERE, "..", "ads", "cards.txt"))
NOTO = "/usr/share/fonts/truetype/noto"
CJK = "/usr/share/fonts/opentype/noto"

# language order of the table's lists
LANGS = ["EN", "RU", "FR", "DE", "ES", "PT", "SA", "JP", "KR", "CN", "VN"]


def literal_strings(source):
    """The decoded C# string literals of a source file (regular, verbatim and interpolated)."""
    out = []
    for m in re.finditer(r'(\$?@?|@\$)"((?:[^"\\\n]|\\.|"")*)"', source):
        prefix, body = m.group(1), m.group(2)
        if "@" in prefix:
            out.append(body.replace('""', '"'))
            continue
        out.append(re.sub(r'\\(u[0-9A-Fa-f]{4}|U[0-9A-Fa-f]{8}|x[0-9A-Fa-f]{1,4}|.)', unescape, body))
    return out


def unescape(m):
    e = m.group(1)
    simple = {"n": "\n", "t": "\t", "r": "\r", "0": "\0", "\\": "\\", '"': '"', "'": "'"}
    if e in simple:
        return simple[e]
    if e[0] in "uUx":
        return chr(int(e[1:], 16))
    return e


def table_entries(source):
    """(language index, text) for the per-language entries: strings inside each list, in order."""
    entries = []
    # every literal counts; the language of a literal is only needed to place Han characters, so count the
    # literals of each list in order and wrap at eleven
    for arr in re.finditer(r"string\[\]\s+\w+\s*=\s*(?:new\s*string\[\]\s*)?[\{\[](.*?)[\}\]]\s*;", source, re.S):
        for i, s in enumerate(literal_strings(arr.group(1))):
            entries.append((i % len(LANGS), s))
    # the per-item tables (string[][]): each inner "new[] { ... }" is one item's eleven entries
    for arr in re.finditer(r"new\s*(?:string)?\[\]\s*\{(.*?)\}", source, re.S):
        for i, s in enumerate(literal_strings(arr.group(1))):
            entries.append((i % len(LANGS), s))
    return entries


def card_entries(path):
    """(language index, text) for the advert cards: a card line (7 fields) is English, a translation line
    (LANG | title | text | button) is the language it names."""
    entries = []
    for line in open(path, encoding="utf-8"):
        line = line.strip()
        if not line or line.startswith("#"):
            continue
        f = [x.strip() for x in line.split("|")]
        if len(f) == 7:
            entries += [(0, t) for t in f[4:]]
        elif len(f) == 4 and f[0] in LANGS:
            entries += [(LANGS.index(f[0]), t) for t in f[1:]]
    return entries


def main():
    source = open(TABLE, encoding="utf-8").read()
    cards = card_entries(CARDS)
    every = set()
    for s in literal_strings(source):
        every.update(unicodedata.normalize("NFC", s))
    for _, s in cards:
        every.update(unicodedata.normalize("NFC", s))
    every.update(chr(c) for c in range(0x20, 0x7F))
    every.update("×•…–—’“”«»°")
    per_lang = {l: set() for l in LANGS}
    for lang, s in table_entries(source) + cards:
        per_lang[LANGS[lang]].update(unicodedata.normalize("NFC", s))

    def is_han(c):
        o = ord(c)
        return 0x3400 <= o <= 0x9FFF or 0xF900 <= o <= 0xFAFF or 0x20000 <= o <= 0x2FFFF

    def is_cjk_other(c):
        o = ord(c)
        return 0x3000 <= o <= 0x30FF or 0xFF00 <= o <= 0xFFEF or 0x3130 <= o <= 0x318F

    hangul = {c for c in every if 0xAC00 <= ord(c) <= 0xD7AF or 0x1100 <= ord(c) <= 0x11FF}
    han = {c for c in every if is_han(c)}
    kana_etc = {c for c in every if is_cjk_other(c)}
    han_cn = {c for c in han if c in per_lang["CN"]}
    han_jp = han - han_cn
    arabic = {c for c in every if 0x0600 <= ord(c) <= 0x06FF}
    other = every - hangul - han - kana_etc - arabic

    arabic_forms = set(chr(c) for c in range(0xFE70, 0xFEFD)) | set(chr(c) for c in range(0xFB50, 0xFC00))

    jobs = [
        # (output, source file, face name or None, characters)
        ("VelotraxText", "NotoSans-{w}.ttf", None, other),
        ("VelotraxArabic", "NotoSansArabic-{w}.ttf", None, arabic | arabic_forms | set("0123456789 ")),
        ("VelotraxCJK-SC", "NotoSansCJK-{w}.ttc", "Noto Sans CJK SC", han_cn | kana_etc),
        ("VelotraxCJK-JP", "NotoSansCJK-{w}.ttc", "Noto Sans CJK JP", han_jp | kana_etc),
        ("VelotraxCJK-KR", "NotoSansCJK-{w}.ttc", "Noto Sans CJK KR", hangul | kana_etc),
    ]
    for weight in ("Regular", "Bold"):
        for name, pattern, face, chars in jobs:
            path = os.path.join(CJK if face else NOTO, pattern.format(w=weight))
            if face:
                coll = TTCollection(path)
                font = next(f for f in coll.fonts if f["name"].getDebugName(1) == face)
            else:
                font = TTFont(path)
            cmap = font.getBestCmap()
            wanted = sorted(ord(c) for c in chars if ord(c) in cmap)
            opts = subset.Options()
            opts.layout_features = ["*"]
            opts.name_IDs = ["*"]
            opts.name_languages = ["*"]
            opts.notdef_outline = True
            opts.glyph_names = False
            opts.hinting = False
            sub = subset.Subsetter(opts)
            sub.populate(unicodes=wanted)
            sub.subset(font)
            ext = ".otf" if "CFF " in font else ".ttf"
            out = os.path.join(HERE, f"{name}-{weight}{ext}")
            font.save(out)
            missing = sorted(c for c in chars if ord(c) not in cmap and not c.isspace() and ord(c) >= 0x20)
            print(f"{os.path.basename(out)}: {len(wanted)} characters, {os.path.getsize(out) // 1024} KB"
                  + (f", not in the source font: {''.join(missing)[:40]}" if missing and name != "VelotraxArabic" else ""))


if __name__ == "__main__":
    sys.exit(main())
