#!/usr/bin/env bash
# Remakes the two fallback fonts from Debian's packages: a CJK subset of Noto Sans CJK SC (fonts-noto-cjk) and the
# pictographs of Symbola (fonts-symbola) that DejaVu Sans lacks. Only a maintainer runs it; the game ships its output.
# Needs: apt-get install fonttools, and network access to Debian's packages.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
cd "$work"
apt-get download fonts-noto-cjk fonts-symbola >/dev/null
for deb in ./*.deb; do dpkg -x "$deb" x; done
cjk=x/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
symbola=x/usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf

# The ideographs of the everyday national sets (GB 2312, Big5 level 1, JIS X 0208, KS X 1001) with every other
# character those sets hold, all Hangul syllables and jamo, kana, CJK punctuation and the full-width forms.
/usr/bin/python3 - "$here/DejaVuSans.ttf" "$symbola" <<'PY'
import sys
from fontTools.ttLib import TTFont

def two_byte(codec, lead, trail):
    found = set()
    for a in lead:
        for b in trail:
            try:
                found.update(ord(c) for c in bytes([a, b]).decode(codec))
            except UnicodeDecodeError:
                pass
    return found

sets = (two_byte('gb2312', range(0xA1, 0xFF), range(0xA1, 0xFF))
        | two_byte('big5', range(0xA4, 0xC7), list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)))
        | two_byte('euc_jp', range(0xA1, 0xFF), range(0xA1, 0xFF))
        | two_byte('euc_kr', range(0xA1, 0xFF), range(0xA1, 0xFF)))
cjk = {c for c in sets if c >= 0x2E80}
for a, b in [(0x3000, 0x303F), (0x3040, 0x30FF), (0x3100, 0x312F), (0x3130, 0x318F), (0x31F0, 0x31FF),
             (0x1100, 0x11FF), (0xAC00, 0xD7A3), (0xFF00, 0xFFEF)]:
    cjk.update(range(a, b + 1))
open('cjk.txt', 'w').write('\n'.join('U+%04X' % c for c in sorted(cjk)))

# Pictographs, dingbats and technical symbols, where DejaVu Sans has none of its own.
dejavu = TTFont(sys.argv[1]).getBestCmap()
symbols = TTFont(sys.argv[2]).getBestCmap()
blocks = [(0x2300, 0x23FF), (0x2600, 0x27BF), (0x2B00, 0x2BFF), (0x1F000, 0x1F0FF), (0x1F1E6, 0x1F1FF),
          (0x1F300, 0x1F5FF), (0x1F600, 0x1F64F), (0x1F680, 0x1F6FF), (0x1F780, 0x1F7FF), (0x1F900, 0x1F9FF)]
picto = [c for a, b in blocks for c in range(a, b + 1) if c in symbols and c not in dejavu]
open('picto.txt', 'w').write('\n'.join('U+%04X' % c for c in picto))
PY

# No layout tables: the game lays glyphs out one after another, as the atlas draws them.
pyftsubset "$cjk" --font-number=2 --unicodes-file=cjk.txt --layout-features='' --no-hinting --name-IDs='*' \
  --output-file="$here/NotoSansCJKsc-Regular-subset.otf"
pyftsubset "$symbola" --unicodes-file=picto.txt --layout-features='' --no-hinting --name-IDs='*' \
  --output-file="$here/Symbola-subset.ttf"
ls -l "$here"/*-subset.*
