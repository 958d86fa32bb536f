#!/usr/bin/env python3
"""Regenerates the game's Chinese font subset: content/fonts/NotoSansSC-Regular.otf.

The subset holds ASCII, Latin-1, general and CJK punctuation, full-width forms, a few symbols, the
3,755 common Hanzi of GB2312 level 1 (gb2312-level1.txt, so that player names render) and every
character of the shipped texts: all files under content/ (fonts excepted) and the C# sources of the
game, its launcher and the plan model (app/, Quorel/, Quorel.*/), read whole
so that every string literal is covered. Characters the engine inserts itself ("…") lie in the
punctuation ranges below. Run it again whenever a shipped text gains a character; the
Desktop.Tests font test fails until then.

usage: subset.py [--source FONT.ttc] [--face NAME] [--check]
  --check  only report which shipped characters the committed font lacks (exit 1 if any)
"""
import argparse
import pathlib
import sys
import unicodedata

ROOT = pathlib.Path(__file__).resolve().parents[2]
OUT = ROOT / "content" / "fonts" / "NotoSansSC-Regular.otf"
SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
FACE = "Noto Sans CJK SC"
CODE_DIRS = ["app", "Quorel"]
SKIP_DIRS = {"bin", "obj", ".git", "TestResults"}

FIXED_RANGES = [
    (0x20, 0x7E),      # ASCII
    (0xA0, 0xFF),      # Latin-1 (player names)
    (0x2010, 0x205E),  # general punctuation: dashes, quotes, ellipsis
    (0x2190, 0x2199),  # arrows
    (0x2260, 0x2265),  # not equal, less or greater than or equal
    (0x339C, 0x33A1),  # square and length units (mm … m²)
    (0x2460, 0x2473),  # circled numbers
    (0x25A0, 0x25FF),  # geometric shapes
    (0x2605, 0x2606),  # stars
    (0x2713, 0x2718),  # check and cross marks
    (0x3000, 0x303F),  # CJK symbols and punctuation
    (0xFF01, 0xFF5E),  # full-width forms
    (0xFFE0, 0xFFE6),
]


def drawable(cp: int) -> bool:
    """Characters that need a glyph: not controls, format characters or line separators."""
    if cp < 0x20 or 0x7F <= cp <= 0x9F or 0xFE00 <= cp <= 0xFE0F:
        return False
    return unicodedata.category(chr(cp)) not in ("Cc", "Cf", "Zl", "Zp", "Cs")


def shipped_files():
    """The files whose characters must be in the font (the font test scans the same set)."""
    content = ROOT / "content"
    if content.is_dir():
        for p in sorted(content.rglob("*")):
            if p.is_file() and "fonts" not in p.relative_to(content).parts[:1]:
                yield p
    dirs = [ROOT / d for d in CODE_DIRS] + sorted(ROOT.glob("Quorel.*"))
    for d in dirs:
        if not d.is_dir():
            continue
        for p in sorted(d.rglob("*.cs")):
            if not SKIP_DIRS.intersection(p.relative_to(ROOT).parts):
                yield p


def shipped_characters():
    chars = {}
    for p in shipped_files():
        try:
            text = p.read_text(encoding="utf-8")
        except (UnicodeDecodeError, OSError):
            continue  # binary content (sounds, pictures)
        for ch in text:
            if drawable(ord(ch)):
                chars.setdefault(ord(ch), p.relative_to(ROOT))
    return chars


def wanted_codepoints():
    wanted = set()
    for lo, hi in FIXED_RANGES:
        wanted.update(cp for cp in range(lo, hi + 1) if drawable(cp))
    gb = pathlib.Path(__file__).with_name("gb2312-level1.txt").read_text(encoding="utf-8").split()
    assert len(gb) == 3755, "gb2312-level1.txt must list 3755 characters"
    wanted.update(ord(c) for c in gb)
    shipped = shipped_characters()
    wanted.update(shipped)
    return wanted, shipped


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--source", default=SOURCE)
    ap.add_argument("--face", default=FACE)
    ap.add_argument("--check", action="store_true")
    args = ap.parse_args()

    from fontTools.ttLib import TTFont, TTCollection
    from fontTools import subset

    wanted, shipped = wanted_codepoints()
    if args.check:
        cmap = TTFont(str(OUT))["cmap"].getBestCmap()
        missing = {cp: f for cp, f in shipped.items() if cp not in cmap}
        for cp, f in sorted(missing.items()):
            print(f"U+{cp:04X} {chr(cp)} (first in {f})")
        return 1 if missing else 0

    if args.source.lower().endswith((".ttc", ".otc")):
        collection = TTCollection(args.source)
        faces = [f for f in collection.fonts if f["name"].getDebugName(4) == args.face]
        if not faces:
            sys.exit(f"no face named {args.face!r} in {args.source}")
        font = faces[0]
    else:
        font = TTFont(args.source)

    cmap = font["cmap"].getBestCmap()
    absent = sorted(cp for cp in shipped if cp not in cmap)
    if absent:
        print("warning: the source font lacks shipped characters: " + " ".join(f"U+{cp:04X}" for cp in absent), file=sys.stderr)
    codepoints = sorted(cp for cp in wanted if cp in cmap)

    options = subset.Options()
    options.layout_features = []       # raylib does no shaping; kerning stays out of the subset too
    options.hinting = False
    options.desubroutinize = True
    options.notdef_outline = True      # .notdef is a visible box
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.glyph_names = False
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=codepoints)
    subsetter.subset(font)
    OUT.parent.mkdir(parents=True, exist_ok=True)
    font.save(str(OUT))
    print(f"{OUT.relative_to(ROOT)}: {len(codepoints)} characters, {OUT.stat().st_size // 1024} KiB")
    return 0


if __name__ == "__main__":
    sys.exit(main())
