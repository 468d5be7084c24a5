#!/usr/bin/env bash
# Draws the interface pictures (panels, rows, buttons, bars, badge) into
# src/EmberHollow.Game/content/ui/. They are drawn once and committed; the colours are the
# ones in content/ui/palette.json, and content/ui/README.md gives each picture's 9-slice inset.
#
# Needs ImageMagick 6 or 7 (Debian: apt-get install -y imagemagick). Set IM to the convert
# command if the one on PATH is not ImageMagick's.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
out="$here/../src/EmberHollow.Game/content/ui"
icons="$here/../src/EmberHollow.Game/content/icons"

if [[ -z "${IM:-}" ]]; then
  for candidate in magick convert-im6.q16 /usr/bin/convert convert; do
    if command -v "$candidate" >/dev/null; then IM="$candidate"; break; fi
  done
fi
if [[ -z "${IM:-}" ]]; then
  echo "missing ImageMagick: apt-get install -y imagemagick" >&2
  exit 1
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# A rounded rectangle of size WxH filled with a vertical gradient, as a transparent PNG.
#   rounded W H R TOP BOTTOM OUT [X0 Y0]  (drawn at X0,Y0 inside a WxH canvas when given)
rounded() {
  local w=$1 h=$2 r=$3 top=$4 bottom=$5 dst=$6
  "$IM" -size "${w}x${h}" "gradient:${top}-${bottom}" \
    \( -size "${w}x${h}" xc:black -fill white -draw "roundrectangle 0,0 $((w - 1)),$((h - 1)) $r,$r" \) \
    -alpha off -compose CopyOpacity -composite "$dst"
}

# A framed face: an edge colour ring of width B around a gradient face, a soft light line along
# the top inside edge, and (for buttons) a darker lip of L pixels under the face for depth.
#   face NAME W H R B EDGE TOP BOTTOM [LIP LIPCOLOUR]
face() {
  local name=$1 w=$2 h=$3 r=$4 b=$5 edge=$6 top=$7 bottom=$8 lip=${9:-0} lipc=${10:-none}
  local fh=$((h - lip))
  "$IM" -size "${w}x${h}" xc:none "$work/base.png"
  if ((lip > 0)); then
    rounded "$w" "$h" "$r" "$edge" "$edge" "$work/lipedge.png"
    rounded "$((w - 2 * b))" "$((h - 2 * b))" "$((r - b))" "$lipc" "$lipc" "$work/lip.png"
    "$IM" "$work/base.png" "$work/lipedge.png" -composite \
      "$work/lip.png" -geometry "+$b+$b" -composite "$work/base.png"
  fi
  rounded "$w" "$fh" "$r" "$edge" "$edge" "$work/edge.png"
  rounded "$((w - 2 * b))" "$((fh - 2 * b))" "$((r - b))" "$top" "$bottom" "$work/inner.png"
  # The light line: a thin ring just inside the edge, strongest at the top, gone by the bottom.
  local iw=$((w - 2 * b)) ih=$((fh - 2 * b))
  "$IM" -size "${iw}x${ih}" xc:none -fill none -stroke white -strokewidth 2 \
    -draw "roundrectangle 1,1 $((iw - 2)),$((ih - 2)) $((r - b - 1)),$((r - b - 1))" "$work/ring.png"
  "$IM" "$work/ring.png" -alpha extract \
    \( -size "${iw}x${ih}" gradient:'gray(60%)'-black \) -compose Multiply -composite "$work/ringa.png"
  "$IM" "$work/ring.png" "$work/ringa.png" -alpha off -compose CopyOpacity -composite "$work/shine.png"
  "$IM" "$work/base.png" "$work/edge.png" -compose Over -composite \
    "$work/inner.png" -geometry "+$b+$b" -composite \
    "$work/shine.png" -geometry "+$b+$b" -composite \
    -define png:color-type=6 "$out/$name.png"
}

# Panels and rows: large radius, thin edge, no lip.
face panel        128 128 28 5 '#8b5a2b' '#f8ecd0' '#e6cf9c'
face panel_dark   128 128 28 5 '#24150b' '#7a4c2b' '#4e2f19'
face row          128 128 22 4 '#b08a5a' '#fbf1dc' '#efdcb2'
face row_locked   128 128 22 4 '#6d665d' '#c9bfae' '#a99f8e'
face slot          96  96 18 4 '#3b2314' '#5a3820' '#3b2314'
# Buttons: a lip under the face reads as a raised, pressable plate.
face button_yellow  96  96 22 4 '#7a4a12' '#ffe08a' '#f2b93b' 8 '#b97a16'
face button_gray    96  96 22 4 '#48423b' '#d4cec4' '#9c958a' 8 '#6d665d'
face button_green   96  96 22 4 '#2a4d12' '#b5e07a' '#6fb03a' 8 '#447a1f'
face button_blue    96  96 22 4 '#1b3a61' '#9ed0f5' '#4a8fd1' 8 '#2c5f99'
# Unlock plates: wider radius and a deeper lip, so a locked row's call to action stands apart.
face unlock_yellow 128  96 30 5 '#7a4a12' '#ffe08a' '#e9a92c' 10 '#a86a10'
face unlock_gray   128  96 30 5 '#48423b' '#d4cec4' '#8e877d' 10 '#5f584f'

# Engraved double line on the unlock plates.
for u in unlock_yellow:'#7a4a12' unlock_gray:'#48423b'; do
  n=${u%%:*} c=${u#*:}
  "$IM" "$out/$n.png" -fill none -stroke "$c" -strokewidth 2 \
    -draw "roundrectangle 11,11 116,74 21,21" -define png:color-type=6 "$out/$n.png"
done

# Bars: a sunken dark track and a bright fill with a glossy upper half, both pill-shaped.
rounded 64 32 14 '#24150b' '#24150b' "$work/bb_edge.png"
rounded 60 28 12 '#1a0f07' '#4a2c17' "$work/bb_in.png"
"$IM" "$work/bb_edge.png" "$work/bb_in.png" -geometry +2+2 -composite -define png:color-type=6 "$out/bar_back.png"
rounded 64 32 14 '#2a4d12' '#2a4d12' "$work/bf_edge.png"
rounded 60 28 12 '#c8ee8a' '#5e9e2e' "$work/bf_in.png"
"$IM" "$work/bf_edge.png" "$work/bf_in.png" -geometry +2+2 -composite -define png:color-type=6 "$out/bar_fill.png"
rounded 64 32 14 '#7a4a12' '#7a4a12' "$work/bg_edge.png"
rounded 60 28 12 '#ffe9a6' '#e0a02a' "$work/bg_in.png"
"$IM" "$work/bg_edge.png" "$work/bg_in.png" -geometry +2+2 -composite -define png:color-type=6 "$out/bar_fill_gold.png"

# Badge: a small red dot with a light rim and a highlight, drawn whole (not stretched).
"$IM" -size 48x48 xc:none -fill '#fff4dc' -draw 'circle 24,24 24,1' \
  -fill '#8e1f14' -draw 'circle 24,24 24,5' \
  -fill '#d0392b' -draw 'circle 24,23 24,6' \
  -fill 'rgba(255,255,255,0.45)' -draw 'ellipse 19,15 8,5 0,360' \
  -define png:color-type=6 "$out/badge.png"

# The coin that rises from a row is the coins icon at a size that suits the effect.
if [[ -f "$icons/two-coins.png" ]]; then
  "$IM" "$icons/two-coins.png" -resize 96x96 -define png:color-type=6 "$out/coin.png"
else
  echo "run tools/rasterize-icons.sh first for ui/coin.png" >&2
  exit 1
fi
# ---- The looks of the settings' Accessibility section ----
# Colour-blind friendly (colourblind/): green becomes sky blue and red vermillion, which the common colour-vision
# deficiencies tell apart from gray and from each other, and what colour alone said gets a mark: a badge carries
# "!", the milestone bar is striped (and the game hatches the gray faces as it draws them, at one spacing
# whatever their size).
# High contrast (contrast/): flat faces in strong colours with a hard edge, so text sits on one solid colour.
# Both (contrast-colourblind/): the high-contrast faces in the colour-blind colours, with the same marks.
cb="$out/colourblind" hc="$out/contrast" both="$out/contrast-colourblind"
mkdir -p "$cb" "$hc" "$both"

# A flat face: an edge ring of width B around one colour, and (for buttons) a lip of L pixels under it.
#   solid FILE W H R B EDGE FILL [LIP LIPCOLOUR]
solid() {
  local dst=$1 w=$2 h=$3 r=$4 b=$5 edge=$6 fill=$7 lip=${8:-0} lipc=${9:-none}
  local fh=$((h - lip))
  "$IM" -size "${w}x${h}" xc:none "$work/sbase.png"
  if ((lip > 0)); then
    rounded "$w" "$h" "$r" "$edge" "$edge" "$work/slipedge.png"
    rounded "$((w - 2 * b))" "$((h - 2 * b))" "$((r - b))" "$lipc" "$lipc" "$work/slip.png"
    "$IM" "$work/sbase.png" "$work/slipedge.png" -composite "$work/slip.png" -geometry "+$b+$b" -composite "$work/sbase.png"
  fi
  rounded "$w" "$fh" "$r" "$edge" "$edge" "$work/sedge.png"
  rounded "$((w - 2 * b))" "$((fh - 2 * b))" "$((r - b))" "$fill" "$fill" "$work/sinner.png"
  "$IM" "$work/sbase.png" "$work/sedge.png" -composite "$work/sinner.png" -geometry "+$b+$b" -composite \
    -define png:color-type=6 "$dst"
}

# Stripes across a bar's fill.
#   stripes SRC DST COLOUR
stripes() {
  local src=$1 dst=$2 colour=$3 lines="" x
  for ((x = -32; x < 96; x += 12)); do lines+="line $x,32 $((x + 32)),0 "; done
  "$IM" -size 64x32 xc:none -stroke "$colour" -strokewidth 4 -draw "$lines" "$work/slines.png"
  "$IM" "$src" -alpha extract "$work/salpha.png"
  "$IM" "$work/slines.png" \( "$work/salpha.png" -morphology Erode Disk:2 \) -alpha off -compose CopyOpacity -composite "$work/sl.png"
  "$IM" "$work/slines.png" -alpha extract "$work/sla.png"
  "$IM" "$work/sla.png" \( "$work/salpha.png" -morphology Erode Disk:2 \) -compose Multiply -composite "$work/slm.png"
  "$IM" "$work/slines.png" "$work/slm.png" -alpha off -compose CopyOpacity -composite "$work/sl.png"
  "$IM" "$src" "$work/sl.png" -compose Over -composite -define png:color-type=6 "$dst"
}

# A badge: a dot of FILL with a rim of RIM and an exclamation mark in MARK.
#   badge DST RIM FILL MARK
badge() {
  "$IM" -size 48x48 xc:none -fill "$2" -draw 'circle 24,24 24,1' -fill "$3" -draw 'circle 24,24 24,5' \
    -fill "$4" -draw 'roundrectangle 21,10 27,29 3,3' -draw 'circle 24,35 24,31.5' \
    -define png:color-type=6 "$1"
}

# Colour-blind friendly: the plain looks recoloured and marked.
face button_green 96 96 22 4 '#15395a' '#bfe4f8' '#56b4e9' 8 '#2a79a8'
mv "$out/button_green.png" "$cb/button_green.png"
rounded 64 32 14 '#15395a' '#15395a' "$work/cbf_edge.png"
rounded 60 28 12 '#bfe4f8' '#2f86c8' "$work/cbf_in.png"
"$IM" "$work/cbf_edge.png" "$work/cbf_in.png" -geometry +2+2 -composite -define png:color-type=6 "$cb/bar_fill.png"
stripes "$out/bar_fill_gold.png" "$cb/bar_fill_gold.png" 'rgba(122,74,18,0.55)'
badge "$cb/badge.png" '#fff4dc' '#b84a00' '#ffffff'
face button_green 96 96 22 4 '#2a4d12' '#b5e07a' '#6fb03a' 8 '#447a1f' # the plain one again

# High contrast: flat faces, hard edges.
solid "$hc/panel.png"         128 128 28 4 '#000000' '#fffaf0'
solid "$hc/panel_dark.png"    128 128 28 3 '#ffe08a' '#0a0603'
solid "$hc/row.png"           128 128 22 4 '#000000' '#ffffff'
solid "$hc/row_locked.png"    128 128 22 4 '#000000' '#d0d0d0'
solid "$hc/slot.png"           96  96 18 3 '#a0a0a0' '#4d4d4d'
solid "$hc/button_yellow.png"  96  96 22 4 '#000000' '#ffd23f' 8 '#8a6800'
solid "$hc/button_gray.png"    96  96 22 4 '#000000' '#c4c4c4' 8 '#606060'
solid "$hc/button_green.png"   96  96 22 4 '#000000' '#8fe08f' 8 '#2e7d32'
solid "$hc/button_blue.png"    96  96 22 4 '#ffffff' '#0b3d91' 8 '#061f4a'
solid "$hc/unlock_yellow.png" 128  96 30 5 '#000000' '#ffd23f' 10 '#8a6800'
solid "$hc/unlock_gray.png"   128  96 30 5 '#000000' '#c4c4c4' 10 '#606060'
solid "$hc/bar_back.png"       64  32 14 2 '#8c8c8c' '#000000'
solid "$hc/bar_fill.png"       64  32 14 2 '#000000' '#1e6b1e'
solid "$hc/bar_fill_gold.png"  64  32 14 2 '#000000' '#ffc400'
badge "$hc/badge.png" '#ffffff' '#d00000' '#d00000'

# Both: the high-contrast faces in the colour-blind colours, marked.
solid "$both/button_green.png"  96  96 22 4 '#000000' '#8ccff5' 8 '#1f5f8a'
solid "$both/bar_fill.png"      64  32 14 2 '#000000' '#0b4f8a'
stripes "$hc/bar_fill_gold.png" "$both/bar_fill_gold.png" 'rgba(0,0,0,0.6)'
badge "$both/badge.png" '#ffffff' '#d55e00' '#ffffff'

# No timestamps or profiles in the files, so drawing again changes nothing that did not change.
for png in "$out"/*.png "$cb"/*.png "$hc"/*.png "$both"/*.png; do
  "$IM" "$png" -strip -depth 8 -define png:exclude-chunk=date,time -define png:color-type=6 "$png"
done
echo "drew $(ls "$out"/*.png | wc -l) pictures into src/EmberHollow.Game/content/ui"
