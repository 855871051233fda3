#!/usr/bin/env bash
# Cuts the game's font from Debian's Noto Sans CJK SC: GB2312 level 1, ASCII, Latin-1, punctuation and
# common symbols, plus every character used by the text files under content/ and the layouts under
# assets/Prefabs/. Re-run it whenever texts change; the font test lists any character still missing.
#
# Output: assets/Font/NotoSansCJKsc-Regular.otf, assets/Font/NotoSansCJKsc-Bold.otf (when the bold
# collection is installed) and assets/Font/OFL.txt.
set -euo pipefail

repo=$(cd "$(dirname "$0")/../.." && pwd)
out="$repo/assets/Font"
fonts=/usr/share/fonts/opentype/noto
face=2                      # Noto Sans CJK SC inside the collections
python=/usr/bin/python3     # Debian's python, which has fontTools; a pyenv python first on PATH does not

if [ ! -f "$fonts/NotoSansCJK-Regular.ttc" ] || ! "$python" -c "import fontTools.subset" 2>/dev/null; then
  echo "installing fonts-noto-cjk and fonttools"
  apt-get install -y -qq fonts-noto-cjk fonttools >/dev/null
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

"$python" "$repo/tools/font/charset.py" "$repo/content" "$repo/assets/Prefabs" >"$work/unicodes.txt"
mkdir -p "$out"

cut_face() {
  local collection=$1 weight=$2
  local family
  family=$("$python" -c "
import sys
from fontTools.ttLib import TTFont
print(TTFont(sys.argv[1], fontNumber=int(sys.argv[2]), lazy=True)['name'].getDebugName(6))
" "$collection" "$face")
  if [ "$family" != "NotoSansCJKsc-$weight" ]; then
    echo "face $face of $collection is $family, not NotoSansCJKsc-$weight" >&2
    exit 1
  fi
  "$python" -m fontTools.subset "$collection" \
    --font-number="$face" \
    --unicodes-file="$work/unicodes.txt" \
    --name-IDs='*' --name-languages='*' \
    --layout-features='' --no-hinting \
    --output-file="$out/NotoSansCJKsc-$weight.otf"
  echo "$out/NotoSansCJKsc-$weight.otf: $(stat -c %s "$out/NotoSansCJKsc-$weight.otf") bytes"
  "$python" - "$out/NotoSansCJKsc-$weight.otf" "$work/unicodes.txt" <<'PY'
import sys
from fontTools.ttLib import TTFont
cmap = TTFont(sys.argv[1]).getBestCmap()
wanted = [int(line[2:], 16) for line in open(sys.argv[2]) if line.startswith("U+")]
missing = [p for p in wanted if p not in cmap and p not in (0xA0, 0xAD, 0x3000) and not 0x3099 <= p <= 0x309A]
if missing:
    print("  not in the source font: " + " ".join(f"U+{p:04X}" for p in missing), file=sys.stderr)
PY
}

cut_face "$fonts/NotoSansCJK-Regular.ttc" Regular
if [ -f "$fonts/NotoSansCJK-Bold.ttc" ]; then
  cut_face "$fonts/NotoSansCJK-Bold.ttc" Bold
fi

# The licence: the font's copyright and trademark lines, then the OFL text from the Debian package's copyright file.
"$python" - "$out/NotoSansCJKsc-Regular.otf" /usr/share/doc/fonts-noto-cjk/copyright >"$out/OFL.txt" <<'PY'
import sys
from fontTools.ttLib import TTFont
names = TTFont(sys.argv[1])["name"]
print(names.getDebugName(0))
if names.getDebugName(7):
    print(names.getDebugName(7))
print()
# Debian's copyright file holds the licence as an indented paragraph under "License: SIL-1.1"; "." marks a blank line.
lines = open(sys.argv[2], encoding="utf-8").read().split("\n")
for i, line in enumerate(lines):
    if line == "License: SIL-1.1" and i + 1 < len(lines) and lines[i + 1].startswith(" "):
        for body in lines[i + 1:]:
            if not body.startswith(" "):
                break
            body = body[1:]
            print("" if body == "." else body)
        break
else:
    sys.exit("licence text not found in " + sys.argv[2])
PY
grep -q "SIL OPEN FONT LICENSE Version 1.1" "$out/OFL.txt" || { echo "licence text not found" >&2; exit 1; }
echo "$out/OFL.txt written"
