#!/usr/bin/env python3
"""Cuts the CJK faces the game ships down to the characters its texts use.

raylib cannot open font collections and silently drops glyphs a font lacks, so every face we
ship is a single face that holds every character of its language; see README.md.
"""
import argparse
import os
import subprocess
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

REPO = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
LANG_DIR = os.path.join(REPO, "assets", "Languages")
SEED = os.path.join(REPO, "tools", "fonts", "seed-text.txt")
OUT_DIR = os.path.join(REPO, "assets", "fonts")

# language code -> (face name inside the collection, output file stem)
CJK = {
    "JA": ("Noto Sans CJK JP", "NotoSansCJKjp-Subset"),
    "KO": ("Noto Sans CJK KR", "NotoSansCJKkr-Subset"),
    "ZH-CN": ("Noto Sans CJK SC", "NotoSansCJKsc-Subset"),
}
WEIGHTS = {"Regular": "NotoSansCJK-Regular.ttc", "Bold": "NotoSansCJK-Bold.ttc"}

ALWAYS = set(range(0x20, 0x7F)) | set(range(0x3000, 0x3040)) | set(range(0xFF01, 0xFF5F)) | {0x2026, 0x2014, 0x30FB, 0x00B7}
KANA = set(range(0x3041, 0x3097)) | set(range(0x30A1, 0x30FB)) | {0x30FC, 0x30FD, 0x30FE}


def language_text(code):
    parts = []
    path = os.path.join(LANG_DIR, code + ".txt")
    if os.path.exists(path):
        with open(path, encoding="utf-8") as f:
            parts.append(f.read())
    else:
        print(f"note: {os.path.relpath(path, REPO)} does not exist yet; using the seed text only")
    with open(SEED, encoding="utf-8") as f:
        for line in f:
            if line.startswith("#") or ":" not in line:
                continue
            lang, text = line.split(":", 1)
            if lang.strip() == code:
                parts.append(text)
    return "".join(parts)


def find_source(name, source_dir):
    if source_dir:
        path = os.path.join(source_dir, name)
        return path if os.path.exists(path) else None
    try:
        listing = subprocess.run(["fc-list", "--format", "%{file}\n"], capture_output=True, text=True, check=True).stdout
    except (OSError, subprocess.CalledProcessError):
        return None
    for line in listing.splitlines():
        if os.path.basename(line) == name:
            return line
    return None


def face_from_collection(path, family):
    for font in TTCollection(path).fonts:
        names = {n.toUnicode() for n in font["name"].names if n.nameID in (1, 4)}
        if any(n == family or n.startswith(family + " ") for n in names) and not any("Mono" in n for n in names):
            return font
    raise SystemExit(f"{os.path.basename(path)} has no face named {family}")


def main():
    parser = argparse.ArgumentParser(description=__doc__)
    parser.add_argument("--source", help="folder holding NotoSansCJK-Regular.ttc and NotoSansCJK-Bold.ttc")
    args = parser.parse_args()
    for code, (family, stem) in CJK.items():
        text = language_text(code)
        wanted = {ord(c) for c in text if ord(c) >= 0x20} | ALWAYS
        if code == "JA":
            wanted |= KANA
        for weight, collection in WEIGHTS.items():
            src = find_source(collection, args.source)
            if src is None:
                sys.exit(f"{collection} not found: install fonts-noto-cjk or pass --source")
            font = face_from_collection(src, family)
            cmap = font.getBestCmap()
            keep = sorted(cp for cp in wanted if cp in cmap)
            options = subset.Options()
            options.layout_features = ["*"]
            options.name_IDs = ["*"]
            options.name_languages = ["*"]
            options.notdef_outline = True
            options.hinting = False
            options.desubroutinize = True
            sub = subset.Subsetter(options)
            sub.populate(unicodes=keep)
            sub.subset(font)
            out = os.path.join(OUT_DIR, f"{stem}-{weight}.otf")
            font.save(out)
            missing = sorted(cp for cp in wanted if cp not in cmap and cp >= 0x3000)
            print(f"{os.path.relpath(out, REPO)}: {len(keep)} characters, {os.path.getsize(out) // 1024} KiB"
                  + (f"; not in the face: {''.join(chr(c) for c in missing)}" if missing else ""))


if __name__ == "__main__":
    main()
