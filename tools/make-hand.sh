#!/usr/bin/env bash
# Draws the tutorial's pointing hand (src/EmberHollow.Game/content/ui/hand.png): a cream glove with a dark
# outline and a gold cuff, the index finger pointing up, its tip at the middle of the top edge. Drawn at four
# times the size and scaled down, so the edges come out smooth. Needs ImageMagick (apt-get install -y imagemagick).
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
out="$here/../src/EmberHollow.Game/content/ui/hand.png"

if [[ -z "${IM:-}" ]]; then
  for candidate in magick convert-im6.q16 /usr/bin/convert convert; do
    if command -v "$candidate" >/dev/null; then IM="$candidate"; break; fi
  done
fi
if [[ -z "${IM:-}" ]]; then
  echo "missing ImageMagick: apt-get install -y imagemagick" >&2
  exit 1
fi

outline='#2b1a0e'
glove='#fff4dc'
shade='#e6cf9c'
cuff='#f2b93b'

# Shapes on a 640x800 canvas (the picture is 160x200). Index finger, palm, thumb, three folded fingers.
finger='roundrectangle 252,24 388,460 68,68'
palm='roundrectangle 176,320 540,684 104,104'
thumb='roundrectangle 120,440 352,564 62,62'
f1='roundrectangle 352,336 572,448 56,56'
f2='roundrectangle 352,440 572,552 56,56'
f3='roundrectangle 352,544 556,656 56,56'
band='roundrectangle 196,660 520,784 28,28'

"$IM" -size 640x800 xc:none \
  -fill "$outline" -stroke "$outline" -strokewidth 44 \
  -draw "$finger" -draw "$palm" -draw "$thumb" -draw "$f1" -draw "$f2" -draw "$f3" -draw "$band" \
  -stroke none -fill "$glove" -draw "$palm" -draw "$finger" \
  -fill "$shade" -draw "roundrectangle 300,60 372,440 36,36" \
  -fill "$glove" -draw "roundrectangle 252,24 352,460 50,50" \
  -stroke "$outline" -strokewidth 14 -fill "$glove" -draw "$f1" -draw "$f2" -draw "$f3" -draw "$thumb" \
  -fill "$cuff" -draw "$band" \
  -stroke none -fill '#ffe08a' -draw "roundrectangle 216,676 500,704 14,14" \
  \( +clone -background '#00000066' -shadow 60x10+0+18 \) +swap -background none -layers merge +repage \
  -gravity north -crop 640x800+0+0 +repage \
  -resize 160x200 -define png:color-type=6 "$out"
echo "drew ${out#$here/../}"
