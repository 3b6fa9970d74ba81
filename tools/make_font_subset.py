#!/usr/bin/env python3
"""Builds the game's font: a subset of Noto Sans CJK SC Regular.

Kept code points: printable ASCII, CJK and full-width punctuation, a few UI symbols, the
3,755 level-1 hanzi of GB2312, and every non-ASCII character written in the sources
(src/**/*.cs and src/**/Resources/*.json), so the game's own texts are always covered.

Writes assets/fonts/NotoSansSC-Subset.otf and assets/fonts/OFL.txt (licence with the
copyright notice read from the font). Needs fontTools (Debian: python3-fonttools) and the
Noto CJK collection (Debian: fonts-noto-cjk).

    python3 tools/make_font_subset.py [--source FILE.ttc] [--out DIR]
"""
import argparse
import pathlib
import sys

try:
    from fontTools.ttLib import TTCollection, TTFont
    from fontTools import subset
except ImportError:
    sys.exit("fontTools is missing: apt-get install python3-fonttools "
             "(with pyenv, run /usr/bin/python3 tools/make_font_subset.py)")

REPO = pathlib.Path(__file__).resolve().parent.parent
DEFAULT_SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
DEBIAN_COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"
FACE_FAMILY = "Noto Sans CJK SC"
OUT_NAME = "NotoSansSC-Subset.otf"

UI_SYMBOLS = "×·…¥$%←→↑↓✓✔★☆♥●○■□▲▼◆◇—–‘’“”€£°±÷"


def gb2312_level1():
    """The 3,755 most common hanzi: rows 16..55 of GB2312 (bytes 0xB0A1..0xD7F9)."""
    chars = []
    for hi in range(0xB0, 0xD8):
        for lo in range(0xA1, 0xFF):
            try:
                chars.append(bytes([hi, lo]).decode("gb2312"))
            except UnicodeDecodeError:
                pass
    return chars


def source_characters():
    """Every non-ASCII character in the game's sources and built-in texts."""
    found = set()
    src = REPO / "src"
    files = list(src.rglob("*.cs")) + [p for p in src.rglob("*.json") if "Resources" in p.parts]
    for path in files:
        if "bin" in path.parts or "obj" in path.parts:
            continue
        try:
            text = path.read_text(encoding="utf-8")
        except (OSError, UnicodeDecodeError) as e:
            print(f"skipping {path}: {e}", file=sys.stderr)
            continue
        found.update(ch for ch in text if ord(ch) > 0x7F)
    return found


def wanted_codepoints():
    cps = set(range(0x20, 0x7F))
    cps.update(range(0x3000, 0x3040))   # CJK symbols and punctuation
    cps.update(range(0xFF00, 0xFFF0))   # full-width forms
    cps.update(ord(c) for c in UI_SYMBOLS)
    cps.update(ord(c) for c in gb2312_level1())
    cps.update(ord(c) for c in source_characters())
    return cps


def pick_sc_face(source):
    collection = TTCollection(source)
    for font in collection.fonts:
        name = font["name"]
        family = name.getDebugName(1) or ""
        style = name.getDebugName(2) or ""
        if family == FACE_FAMILY and style == "Regular":
            return font
    names = [f["name"].getDebugName(1) for f in collection.fonts]
    sys.exit(f"no '{FACE_FAMILY}' Regular face in {source}; faces: {names}")


def write_licence(font, out_dir):
    name = font["name"]
    notice = "\n".join(n for n in (name.getDebugName(0), name.getDebugName(7)) if n) \
        or "Copyright 2014-2021 Adobe (http://www.adobe.com/)."
    lines = []
    try:
        text = pathlib.Path(DEBIAN_COPYRIGHT).read_text(encoding="utf-8").splitlines()
        start = text.index("License: SIL-1.1")
        for line in text[start + 1:]:
            if line and not line.startswith(" "):
                break
            line = line[1:] if line.startswith(" ") else line
            lines.append("" if line == "." else line)
    except (OSError, ValueError):
        sys.exit(f"cannot read the SIL Open Font License from {DEBIAN_COPYRIGHT}")
    while lines and not lines[-1]:
        lines.pop()
    body = "\n".join(lines)
    (out_dir / "OFL.txt").write_text(
        f"{notice}\n\nThis font is a subset of Noto Sans CJK SC Regular, licensed under the\n"
        f"SIL Open Font License, Version 1.1, reproduced below.\n\n{body}\n",
        encoding="utf-8")


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--source", default=DEFAULT_SOURCE)
    parser.add_argument("--out", default=str(REPO / "assets" / "fonts"))
    args = parser.parse_args()
    out_dir = pathlib.Path(args.out)
    out_dir.mkdir(parents=True, exist_ok=True)

    font = pick_sc_face(args.source)
    cmap = font.getBestCmap()
    wanted = wanted_codepoints()
    present = sorted(cp for cp in wanted if cp in cmap)
    # Gaps in the punctuation blocks are expected; anything else missing is worth a line.
    missing = sorted(cp for cp in wanted
                     if cp not in cmap and not (0x3000 <= cp < 0x3040 or 0xFF00 <= cp < 0xFFF0))
    if missing:
        print("not in the font: " + " ".join(f"U+{cp:04X}" for cp in missing), file=sys.stderr)

    options = subset.Options()
    options.layout_features = []          # the renderer does no shaping
    options.hinting = False               # glyphs are rasterised unhinted
    options.drop_tables += ["GSUB", "GPOS", "GDEF", "BASE", "VORG", "vhea", "vmtx", "DSIG"]
    options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 7, 13, 14]
    options.notdef_outline = True
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=present)
    subsetter.subset(font)
    out_path = out_dir / OUT_NAME
    font.recalcTimestamp = False          # same input, same bytes: keeps the diff clean
    font.save(str(out_path))
    write_licence(font, out_dir)
    print(f"{out_path}: {len(present)} code points, {out_path.stat().st_size // 1024} KiB")


if __name__ == "__main__":
    main()
