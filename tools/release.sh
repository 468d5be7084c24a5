#!/usr/bin/env bash
# Makes the player builds: a self-contained single-file game for each platform, with its content/ folder and
# icon beside it, in dist/EmberHollow-VERSION-RID/ and an archive of that folder. The Linux build also gets a
# .desktop entry (install-desktop-entry.sh puts it in the menu) and is started once under Xvfb as a check.
# Usage: tools/release.sh [RID...]     (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@"); [ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(sed -n 's/.*Version { get; set; } = "\([^"]*\)".*/\1/p' src/EmberHollow.Engine/Input.cs)
mkdir -p dist
made=()
for rid in "${rids[@]}"; do
  out="dist/EmberHollow-$version-$rid"
  rm -rf "$out"
  echo "== $rid"
  if ! dotnet publish src/EmberHollow.Desktop -c Release -r "$rid" --self-contained true -nologo -v q \
      -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:DebugType=none -o "$out"; then
    echo "   $rid could not be built here; skipped" >&2
    continue
  fi
  cp src/EmberHollow.Game/content/icon.png "$out/EmberHollow.png"
  case "$rid" in
    linux-*)
      chmod +x "$out/EmberHollow"
      cp tools/emberhollow.desktop.in "$out/emberhollow.desktop.in"
      cat > "$out/install-desktop-entry.sh" <<'SH'
#!/bin/sh
# Adds Ember Hollow to the desktop's application menu, pointing at this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|@EXEC@|$here/EmberHollow|" -e "s|@DIR@|$here|" -e "s|@ICON@|$here/EmberHollow.png|" \
  "$here/emberhollow.desktop.in" > "$apps/emberhollow.desktop"
chmod +x "$here/EmberHollow"
echo "Added to the menu: $apps/emberhollow.desktop"
SH
      chmod +x "$out/install-desktop-entry.sh"
      tar -C dist -czf "$out.tar.gz" "$(basename "$out")"
      made+=("$out.tar.gz")
      ;;
    *)
      (cd dist && rm -f "$(basename "$out").zip" && python3 -m zipfile -c "$(basename "$out").zip" "$(basename "$out")")
      made+=("$out.zip")
      ;;
  esac
done

# The Linux build must start: a few frames under Xvfb with a fresh data directory, and a screenshot.
linux="dist/EmberHollow-$version-linux-x64"
if [ -x "$linux/EmberHollow" ] && command -v xvfb-run >/dev/null; then
  data=$(mktemp -d)
  if xvfb-run -a "$linux/EmberHollow" --data-dir "$data" --frames 30 --screenshot "$data/check.png" >"$data/out.txt" 2>&1 \
      && [ -s "$data/check.png" ]; then
    echo "Linux build started and drew its first frames."
  else
    echo "The Linux build did not start:" >&2; cat "$data/out.txt" >&2; rm -rf "$data"; exit 1
  fi
  rm -rf "$data"
fi
printf 'Made:\n'; printf '  %s\n' "${made[@]}"
