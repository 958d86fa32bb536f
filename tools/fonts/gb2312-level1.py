#!/usr/bin/env python3
"""Writes gb2312-level1.txt: the 3,755 common Hanzi of GB2312 level 1 (rows 16-55, 0xB0A1..0xD7F9),
one per line, by decoding the GB2312 byte pairs. Row 55 ends at 0xD7F9; the pairs after it are unassigned."""
import pathlib

chars = []
for lead in range(0xB0, 0xD8):
    for trail in range(0xA1, 0xFF):
        if lead == 0xD7 and trail > 0xF9:
            break
        chars.append(bytes([lead, trail]).decode("gb2312"))
assert len(chars) == 3755, len(chars)
out = pathlib.Path(__file__).with_name("gb2312-level1.txt")
out.write_text("".join(c + "\n" for c in chars), encoding="utf-8")
print(f"{out}: {len(chars)} characters")
