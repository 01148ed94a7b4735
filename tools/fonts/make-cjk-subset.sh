#!/usr/bin/env bash
# Writes content/Fonts/WenQuanYiMicroHei-Subset.ttf: the first face of Debian's WenQuanYi Micro Hei cut down to
# Latin, common punctuation, the GB2312 character set and every other character that the shipped texts under
# content/Resources use. Run it again whenever a text adds a character outside GB2312; the font coverage test says so.
# Needs the Debian packages fonts-wqy-microhei and fonttools.
set -euo pipefail
cd "$(dirname "$0")/../.."

source_font=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc
out=content/Fonts/WenQuanYiMicroHei-Subset.ttf
if [ ! -f "$source_font" ] || ! command -v pyftsubset >/dev/null 2>&1; then
  echo "needs: apt-get install fonts-wqy-microhei fonttools" >&2
  exit 1
fi

list=$(mktemp)
trap 'rm -f "$list"' EXIT
python3 - "$list" <<'PY'
import pathlib, sys
points = set()
for lo, hi in [(0x20, 0x7E), (0xA0, 0xFF), (0x2000, 0x206F), (0x2190, 0x21FF), (0x3000, 0x303F), (0xFF00, 0xFFEF)]:
    points.update(range(lo, hi + 1))
# Every character of GB2312 (rows 0xA1-0xF7, cells 0xA1-0xFE).
for row in range(0xA1, 0xF8):
    for cell in range(0xA1, 0xFF):
        try:
            points.add(ord(bytes([row, cell]).decode("gb2312")))
        except UnicodeDecodeError:
            pass
for path in pathlib.Path("content/Resources").rglob("*"):
    if path.suffix.lower() in {".json", ".txt", ".blueprint"} and path.is_file():
        points.update(ord(c) for c in path.read_text(encoding="utf-8", errors="ignore") if ord(c) >= 0x80)
with open(sys.argv[1], "w") as f:
    f.write("\n".join(f"U+{p:04X}" for p in sorted(points)))
PY

pyftsubset "$source_font" --font-number=0 --unicodes-file="$list" --output-file="$out" \
  --no-hinting --desubroutinize --name-IDs='*' --name-languages='*' --notdef-outline
echo "wrote $out ($(stat -c %s "$out") bytes)"
