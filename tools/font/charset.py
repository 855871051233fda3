"""Writes the code points the game's font subset must hold, one "U+XXXX" a line, to stdout.

Usage: charset.py [DIR ...]  -- every text file (*.txt *.tsv *.csv *.yaml *.yml *.json) under the
given folders adds the characters it uses to the fixed base set below.
"""
import pathlib
import sys

TEXT_SUFFIXES = {".txt", ".tsv", ".csv", ".yaml", ".yml", ".json"}


def gb2312_level1():
    """The 3,755 common hanzi: GB2312 rows 0xB0..0xD7 (row 0xD7 ends at 0xF9)."""
    chars = []
    for row in range(0xB0, 0xD8):
        last = 0xF9 if row == 0xD7 else 0xFE
        for col in range(0xA1, last + 1):
            chars.append(bytes([row, col]).decode("gb2312"))
    assert len(chars) == 3755, len(chars)
    return chars


def gb2312_symbols():
    """GB2312 row 0xA1 (Chinese punctuation and common symbols) and row 0xA3 (full-width ASCII)."""
    chars = []
    for row in (0xA1, 0xA3):
        for col in range(0xA1, 0xFF):
            try:
                chars.append(bytes([row, col]).decode("gb2312"))
            except UnicodeDecodeError:
                pass
    return chars


def base_set():
    points = set(range(0x20, 0x7F))           # ASCII
    points |= set(range(0xA0, 0x100))         # Latin-1 supplement: äöüß, ©, ×, ·, ¥ ...
    points |= set(range(0x3000, 0x3040))      # CJK punctuation
    points |= set(range(0xFF01, 0xFF5F))      # full-width forms
    points |= {0x2010, 0x2013, 0x2014, 0x2015, 0x2016, 0x2018, 0x2019, 0x201C, 0x201D,  # dashes, quotes
               0x2020, 0x2021, 0x2022, 0x2025, 0x2026, 0x2027,                      # daggers, bullet, ellipsis
               0x2030, 0x2032, 0x2033, 0x203B, 0x20AC, 0x2103, 0x2116, 0x2122,
               0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2606, 0x25CB, 0x25CF,
               0xFFE0, 0xFFE1, 0xFFE5}
    points |= {ord(c) for c in gb2312_level1()}
    points |= {ord(c) for c in gb2312_symbols()}
    return points


def text_characters(folders):
    points = set()
    for folder in folders:
        root = pathlib.Path(folder)
        if not root.is_dir():
            continue
        for path in sorted(root.rglob("*")):
            if path.is_file() and path.suffix.lower() in TEXT_SUFFIXES:
                try:
                    text = path.read_text(encoding="utf-8-sig")
                except UnicodeDecodeError as error:
                    sys.exit(f"{path}: not UTF-8 ({error})")
                points |= {ord(c) for c in text if ord(c) >= 0x20 and not 0xD800 <= ord(c) <= 0xDFFF}
    return points


def main():
    base = base_set()
    found = text_characters(sys.argv[1:])
    extra = found - base
    print(f"charset: {len(base)} base characters, {len(found)} in the texts, {len(extra)} of them added",
          file=sys.stderr)
    for point in sorted(base | found):
        print(f"U+{point:04X}")


if __name__ == "__main__":
    main()
