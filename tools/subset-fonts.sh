#!/usr/bin/env bash
# Rebuilds the bundled interface fonts under content/fonts from the system's Noto fonts, keeping
# only the characters the translations (content/assets/LocalizationData.json) use plus a fixed
# base set (ASCII, Latin-1, Latin Extended-A, Cyrillic, common punctuation). Rerun it after
# editing the translations and commit the changed fonts.
#
#   tools/subset-fonts.sh [OUTPUT_DIR]     (default: content/fonts)
#
# Needs: python3 with fontTools (Debian: python3-fonttools), fonts-noto-core, fonts-noto-cjk.
# The output is byte-for-byte repeatable: the font timestamps come from SOURCE_DATE_EPOCH.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-content/fonts}"
mkdir -p "$out"
python="${PYTHON:-}"
if [ -z "$python" ]; then
  for candidate in /usr/bin/python3 python3; do
    if "$candidate" -c 'import fontTools' >/dev/null 2>&1; then python="$candidate"; break; fi
  done
fi
if [ -z "$python" ]; then
  echo "subset-fonts: no python3 with fontTools (apt-get install python3-fonttools)" >&2
  exit 1
fi
latin_src="${NOTO_SANS:-/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf}"
cjk_src="${NOTO_SANS_CJK:-/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc}"
for f in "$latin_src" "$cjk_src"; do
  [ -f "$f" ] || { echo "subset-fonts: $f not found (apt-get install fonts-noto-core fonts-noto-cjk)" >&2; exit 1; }
done

export SOURCE_DATE_EPOCH=1767225600 # 2026-01-01: fixed, so reruns give identical files
"$python" - "$out" "$latin_src" "$cjk_src" <<'PY'
import json, sys
from fontTools import subset
from fontTools.ttLib import TTFont

out, latin_src, cjk_src = sys.argv[1:4]
table = json.load(open("content/assets/LocalizationData.json", encoding="utf-8"))
columns = {}
for row in table["ExcelDataList"]:
    for i, text in enumerate(row["DataList"][1:], start=1):
        columns.setdefault(i, set()).update(text)

# Language columns: 1-6 and 10-12 use the Latin/Cyrillic face; 7 Chinese, 8 Japanese, 9 Korean.
base = set(chr(c) for c in range(0x20, 0x7F)) | set(chr(c) for c in range(0xA0, 0x100))
latin = base | set(chr(c) for c in range(0x100, 0x180)) | set(chr(c) for c in range(0x400, 0x460))
latin |= set("ҐґЎў–—‘’‚“”„•…‰€№×÷")
for i in (1, 2, 3, 4, 5, 6, 10, 11, 12):
    latin |= columns.get(i, set())
faces = [
    ("NotoSans-Regular.ttf", latin_src, 0, latin),
    ("NotoSansSC-Regular.otf", cjk_src, 2, base | columns.get(7, set())),
    ("NotoSansJP-Regular.otf", cjk_src, 0, base | columns.get(8, set())),
    ("NotoSansKR-Regular.otf", cjk_src, 1, base | columns.get(9, set())),
]
for name, src, number, chars in faces:
    chars = {c for c in chars if c not in "\n\r\t"}
    options = subset.Options()
    options.font_number = number
    options.name_IDs = ["*"]          # keep the copyright and licence records
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.hinting = False
    options.desubroutinize = True
    options.layout_features = []      # the window library shapes nothing
    options.drop_tables += ["GSUB", "GPOS", "GDEF", "BASE", "JSTF", "DSIG", "VORG", "vhea", "vmtx"]
    font = subset.load_font(src, options, dontLoadGlyphNames=True)
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[ord(c) for c in chars])
    subsetter.subset(font)
    missing = sorted(c for c in chars if ord(c) not in font.getBestCmap() and ord(c) >= 0x20 and c not in "\u00ad\u00a0")
    subset.save_font(font, f"{out}/{name}", options)
    print(f"{name}: {len(chars)} characters" + (f", missing {''.join(missing)}" if missing else ""))
PY
