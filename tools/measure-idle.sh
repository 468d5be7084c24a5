#!/usr/bin/env bash
# Measures the real window's CPU use: a 30 s sample of the game process (and of the X server) with the busy
# main screen (every line managed and running), left alone and with the pointer moving over it all the time.
# Usage: tools/measure-idle.sh [SECONDS] [SIZES...]    e.g. tools/measure-idle.sh 30 540x960 1280x800
# Runs under an Xvfb of its own (the one it started, found by its pid); needs Xvfb and xdotool.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-30}; shift || true
sizes=("$@"); [ ${#sizes[@]} -gt 0 ] || sizes=(540x960 1280x800)

dotnet build -c Release src/EmberHollow.Desktop -v q -nologo >/dev/null
dotnet build -c Release bench/EmberHollow.Bench -v q -nologo >/dev/null
work=$(mktemp -d)
source tools/own-xvfb.sh
measuring_folder

# GAME_DLL measures another build of the game (an older one, to compare) on the same busy save.
game=${GAME_DLL:-src/EmberHollow.Desktop/bin/Release/net10.0/EmberHollow.dll}
start_own_xvfb 1600x1200x24
hz=$(getconf CLK_TCK)
for size in "${sizes[@]}"; do
  w=${size%x*}; h=${size#*x}
  for mode in idle input; do
    rm -rf "$work/run"; cp -r "$work/busy" "$work/run"
    dotnet "$game" --data-dir "$work/run" --width "$w" --height "$h" --report-fps $(verbose_flag "$game") >"$work/log" 2>&1 &
    pid=$!
    sleep 8   # start-up, atlases, and past the few seconds after which a window left alone idles
    if [ "$mode" = input ]; then
      win=$(xdotool search --all --pid "$pid" --name "^Ember Hollow$" | head -1)
      move_pointer "$win"
      sleep 1
    fi
    g0=$(ticks "$pid"); x0=$(ticks "$XVFB_PID")
    sleep "$seconds"
    g1=$(ticks "$pid"); x1=$(ticks "$XVFB_PID")
    if [ -n "$mover" ]; then kill "$mover"; wait "$mover" 2>/dev/null || true; mover=""; fi
    kill -TERM "$pid"; wait "$pid" || true; pid=""
    fps=$(grep -o "Fps: [0-9.]*" "$work/log" | tail -5 | awk '{s+=$2} END {printf "%.1f", s/NR}')
    awk -v s="$size" -v m="$mode" -v g=$((g1-g0)) -v x=$((x1-x0)) -v hz="$hz" -v t="$seconds" -v f="$fps" \
      'BEGIN {printf "%-9s %-6s game %5.1f %%  X server %5.1f %%  of one core, drawing %s fps\n", s, m, 100*g/hz/t, 100*x/hz/t, f}'
  done
done
