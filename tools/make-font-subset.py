#!/usr/bin/python3
"""Rebuilds the UI font in content/fonts from a full CJK font.

Keeps printable ASCII, Latin-1, a little general punctuation, every non-ASCII character found in the
text files under content/ and src/, and the characters listed in content/fonts/extra-glyphs.txt (texts the
game will show before the code that shows them exists). Run it again after adding texts.

Needs fontTools (Debian: python3-fonttools) and the Noto Sans CJK collection (Debian: fonts-noto-cjk).
Usage: tools/make-font-subset.py [--source FONT.ttc] [--font-number N]
"""
import argparse
import os
import pathlib
import sys

from fontTools import subset
from fontTools.ttLib import TTFont

ROOT = pathlib.Path(__file__).resolve().parent.parent
OUTPUT = ROOT / "content" / "fonts" / "NotoSansSC-Subset.otf"
EXTRA = ROOT / "content" / "fonts" / "extra-glyphs.txt"
DEFAULT_SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
# Index of "Noto Sans CJK SC" in the Debian collection.
DEFAULT_FONT_NUMBER = 2
TEXT_SUFFIXES = {".json", ".cs", ".txt", ".md", ".csv", ".map"}


def gather_text_characters():
    chars = set()
    for top in ("content", "src"):
        for path in (ROOT / top).rglob("*"):
            if path.suffix.lower() not in TEXT_SUFFIXES or not path.is_file():
                continue
            if any(part in ("bin", "obj") for part in path.parts):
                continue
            try:
                text = path.read_text(encoding="utf-8")
            except UnicodeDecodeError:
                continue
            chars.update(c for c in text if ord(c) > 0x7E)
    if EXTRA.exists():
        chars.update(c for c in EXTRA.read_text(encoding="utf-8") if ord(c) > 0x7E)
    return chars


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--source", default=DEFAULT_SOURCE)
    parser.add_argument("--font-number", type=int, default=DEFAULT_FONT_NUMBER)
    args = parser.parse_args()
    if not os.path.exists(args.source):
        sys.exit(f"{args.source} not found: install fonts-noto-cjk or pass --source")

    wanted = set(range(0x20, 0x7F)) | set(range(0xA0, 0x100))
    wanted |= {0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2212, 0x3000, 0x3001, 0x3002, 0xFF01, 0xFF08, 0xFF09, 0xFF0C, 0xFF1A, 0xFF1F}
    wanted |= {ord(c) for c in gather_text_characters() if not c.isspace() or c == "\u3000"}

    font = TTFont(args.source, fontNumber=args.font_number)
    cmap = font.getBestCmap()
    missing = sorted(cp for cp in wanted if cp not in cmap)
    present = sorted(cp for cp in wanted if cp in cmap)

    options = subset.Options()
    options.layout_features = ["kern", "liga"]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    options.hinting = False
    options.desubroutinize = True
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=present)
    subsetter.subset(font)
    OUTPUT.parent.mkdir(parents=True, exist_ok=True)
    font.save(str(OUTPUT))

    print(f"{OUTPUT.relative_to(ROOT)}: {len(present)} characters, {OUTPUT.stat().st_size} bytes")
    if missing:
        print("not in the source font: " + " ".join(f"U+{cp:04X}" for cp in missing), file=sys.stderr)


if __name__ == "__main__":
    main()
