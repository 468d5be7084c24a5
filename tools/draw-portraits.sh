#!/usr/bin/env bash
# Draws the ten managers' portraits (the game's own art, see tools/portrait-svgs.mjs) into
# src/EmberHollow.Game/content/portraits/ as 256x256 transparent PNGs. They are drawn once and
# committed, so the build never needs this.
#
# Needs: node and rsvg-convert (Debian: apt-get install -y librsvg2-bin nodejs).
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
out="$here/../src/EmberHollow.Game/content/portraits"
size="${PORTRAIT_SIZE:-256}"

for tool in node rsvg-convert; do
  if ! command -v "$tool" >/dev/null; then
    echo "missing $tool: apt-get install -y librsvg2-bin nodejs" >&2
    exit 1
  fi
done

svgs="$(mktemp -d)"
trap 'rm -rf "$svgs"' EXIT
node "$here/portrait-svgs.mjs" "$svgs"

mkdir -p "$out"
for svg in "$svgs"/*.svg; do
  name="$(basename "$svg" .svg)"
  rsvg-convert --width "$size" --height "$size" --keep-aspect-ratio --background-color none \
    --output "$out/$name.png" "$svg"
done
