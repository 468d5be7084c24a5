#!/usr/bin/env bash
# Rasterises the game-icons listed in tools/icons.tsv into 256x256 transparent PNGs under
# src/EmberHollow.Game/content/icons/, recoloured to the game's palette. Run it again after
# changing the table; the PNGs it writes are committed, so the build never needs it.
#
# Needs: node + npm, and rsvg-convert (Debian: apt-get install -y librsvg2-bin nodejs npm).
# The icon data comes from the npm package @iconify-json/game-icons, installed into a scratch
# folder outside the repo (ICONS_SCRATCH, default /tmp/emberhollow-icons), never into the tree.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/.." && pwd)"
out="$repo/src/EmberHollow.Game/content/icons"
scratch="${ICONS_SCRATCH:-/tmp/emberhollow-icons}"
size="${ICON_SIZE:-256}"

for tool in node npm rsvg-convert; do
  if ! command -v "$tool" >/dev/null; then
    echo "missing $tool: apt-get install -y librsvg2-bin nodejs npm" >&2
    exit 1
  fi
done

data="$scratch/node_modules/@iconify-json/game-icons/icons.json"
if [[ ! -f "$data" ]]; then
  mkdir -p "$scratch"
  npm install --prefix "$scratch" --no-save --silent @iconify-json/game-icons
fi

svgs="$(mktemp -d)"
trap 'rm -rf "$svgs"' EXIT
node "$here/icon-svgs.mjs" "$data" "$here/icons.tsv" "$svgs"

mkdir -p "$out"
for svg in "$svgs"/*.svg; do
  name="$(basename "$svg" .svg)"
  rsvg-convert --width "$size" --height "$size" --keep-aspect-ratio --background-color none \
    --output "$out/$name.png" "$svg"
done
cp "$svgs/icons.json" "$out/icons.json"
echo "rasterised $(ls "$svgs"/*.svg | wc -l) icons into ${out#$repo/}"
