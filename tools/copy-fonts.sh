#!/usr/bin/env bash
# Copies the game's fonts into src/EmberHollow.Game/content/fonts/ with their OFL licences.
# The copies are committed; run this only to refresh them.
#   Title.ttf / TitleBold.ttf : Cinzel Regular / Bold (npm package @expo-google-fonts/cinzel)
#   Body.ttf                  : Cardo Regular (Debian: apt-get install -y fonts-cardo)
# Cardo Bold is left out on purpose: the packaged file (1.001) still carries an older non-free
# licence in its own name table, while the regular (1.045) carries the OFL.
# Cinzel is a capitals face (lowercase letters are small capitals), so running text uses Cardo.
# Needs: npm (apt-get install -y npm) and fonts-cardo. The npm package goes into a scratch
# folder outside the repo (FONTS_SCRATCH, default /tmp/emberhollow-fonts).
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
out="$here/../src/EmberHollow.Game/content/fonts"
scratch="${FONTS_SCRATCH:-/tmp/emberhollow-fonts}"
cardo=/usr/share/fonts/truetype/cardo
cardo_copyright=/usr/share/doc/fonts-cardo/copyright

if [[ ! -f "$cardo/Cardo104s.ttf" || ! -f "$cardo_copyright" ]]; then
  echo "missing Cardo: apt-get install -y fonts-cardo" >&2
  exit 1
fi
cinzel="$scratch/node_modules/@expo-google-fonts/cinzel"
if [[ ! -f "$cinzel/400Regular/Cinzel_400Regular.ttf" ]]; then
  command -v npm >/dev/null || { echo "missing npm: apt-get install -y npm" >&2; exit 1; }
  mkdir -p "$scratch"
  npm install --prefix "$scratch" --no-save --silent @expo-google-fonts/cinzel
fi

mkdir -p "$out"
cp "$cinzel/400Regular/Cinzel_400Regular.ttf" "$out/Title.ttf"
cp "$cinzel/700Bold/Cinzel_700Bold.ttf" "$out/TitleBold.ttf"
cp "$cinzel/LICENSE_FONT" "$out/Cinzel-OFL.txt"
cp "$cardo/Cardo104s.ttf" "$out/Body.ttf"
# Debian keeps the licence inside its copyright file; take the OFL stanza back to plain text.
{
  echo "Cardo: Copyright 2002-2011 by David J. Perry."
  awk '/^License: SIL-OFL-1.1$/{n++} n==2 && /^[^ ]/ && !/^License:/{exit} n==2 && /^ /{print}' "$cardo_copyright" \
    | sed -e 's/^ //' -e 's/^\.$//'
} > "$out/Cardo-OFL.txt"
echo "fonts copied into src/EmberHollow.Game/content/fonts"
