#!/usr/bin/env bash
# Builds content/fonts/GameSans.ttf: a single-face TrueType subset of
# WenQuanYi Micro Hei (Debian package fonts-wqy-microhei, Apache-2.0), which
# carries the Droid Sans Fallback CJK glyphs together with Droid Sans Latin.
# Raylib reads single-face .ttf/.otf only, so the first face of the .ttc
# collection is taken out and cut down to the characters the game draws.
#
# The glyph set is content/fonts/charset.txt (always plus printable ASCII).
# Before subsetting, every non-ASCII character found in src/**/*.cs and
# content/**/*.json is merged into charset.txt, so rerunning this script after
# adding a new text keeps the font covering it.
#
# Needs: apt-get install fonts-wqy-microhei python3-fonttools
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
src_font="${SRC_FONT:-/usr/share/fonts/truetype/wqy/wqy-microhei.ttc}"
face="${SRC_FACE:-0}"
out="$root/content/fonts/GameSans.ttf"
charset="$root/content/fonts/charset.txt"

if [[ ! -f "$src_font" ]]; then
  echo "make-font: $src_font not found (apt-get install fonts-wqy-microhei)" >&2
  exit 1
fi

# Debian's fonttools lives in the system interpreter; a pyenv or venv python3
# earlier on PATH usually lacks it.
py=""
for cand in /usr/bin/python3 python3; do
  if command -v "$cand" >/dev/null 2>&1 && "$cand" -c "import fontTools.subset" 2>/dev/null; then
    py="$cand"; break
  fi
done
if [[ -z "$py" ]]; then
  echo "make-font: no python3 with fontTools (apt-get install python3-fonttools)" >&2
  exit 1
fi

"$py" - "$root" "$src_font" "$face" "$charset" "$out" <<'PY'
import pathlib, sys, unicodedata
from fontTools import subset
from fontTools.ttLib import TTFont

root, src_font, face, charset_path, out = sys.argv[1:6]
root = pathlib.Path(root)
charset_path = pathlib.Path(charset_path)

def printable(ch):
    return unicodedata.category(ch)[0] != "C"

chars = set(chr(c) for c in range(32, 127))
if charset_path.exists():
    chars |= {c for c in charset_path.read_text(encoding="utf-8") if printable(c)}

# Pick up texts added to code or content since charset.txt was last written.
scanned = list((root / "src").rglob("*.cs")) + [
    p for p in (root / "content").rglob("*.json") if "fonts" not in p.parts]
for p in scanned:
    if any(part in ("bin", "obj") for part in p.parts):
        continue
    try:
        text = p.read_text(encoding="utf-8")
    except (UnicodeDecodeError, OSError):
        continue
    chars |= {c for c in text if ord(c) > 126 and printable(c) and not 0xD800 <= ord(c) <= 0xDFFF}

font = TTFont(src_font, fontNumber=int(face), lazy=False, recalcTimestamp=False)
cmap = font.getBestCmap()
missing = sorted(c for c in chars if ord(c) not in cmap)
if missing:
    print("make-font: source font lacks: " + " ".join("U+%04X" % ord(c) for c in missing), file=sys.stderr)

# Only what the font can draw goes into the charset; the rest was reported above and is left to
# the coverage test, which fails when a game text needs it.
chars -= set(missing)
charset_path.write_text("".join(sorted(chars)) + "\n", encoding="utf-8")

opts = subset.Options()
opts.layout_features = []          # Raylib does no shaping: no GSUB/GPOS needed
opts.hinting = False               # stb_truetype ignores TrueType hinting
opts.drop_tables += ["FFTM", "GDEF", "GSUB", "GPOS", "vhea", "vmtx", "gasp"]
opts.notdef_outline = True         # a visible box for anything we missed
opts.name_IDs = [0, 1, 2, 3, 4, 5, 6]
opts.glyph_names = False
sub = subset.Subsetter(opts)
sub.populate(unicodes=[ord(c) for c in chars if ord(c) in cmap])
sub.subset(font)
# Keep the source timestamp so a rebuild with the same inputs is byte-identical.
font.save(out, reorderTables=True)
print("make-font: wrote %s (%d characters, %d bytes)" % (
    out, len(TTFont(out).getBestCmap()), pathlib.Path(out).stat().st_size))
PY
