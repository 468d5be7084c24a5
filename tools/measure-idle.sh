#!/usr/bin/env bash
# Measures the real window's CPU use: a 30 s sample of the game process (and of the X server) with the busy
# main screen (every line managed and running), left alone and with the pointer moving over it all the time.
# Usage: tools/measure-idle.sh [SECONDS] [SIZES...]    e.g. tools/measure-idle.sh 30 540x960 1280x800
# Runs under its own Xvfb; needs xvfb-run and xdotool.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-30}; shift || true
sizes=("$@"); [ ${#sizes[@]} -gt 0 ] || sizes=(540x960 1280x800)

dotnet build -c Release src/EmberHollow.Desktop -v q -nologo >/dev/null
dotnet build -c Release bench/EmberHollow.Bench -v q -nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet bench/EmberHollow.Bench/bin/Release/net10.0/EmberHollow.Bench.dll busy-save "$work/busy" >/dev/null

# GAME_DLL measures another build of the game (an older one, to compare) on the same busy save.
export EH_SECONDS=$seconds EH_WORK=$work EH_GAME=${GAME_DLL:-src/EmberHollow.Desktop/bin/Release/net10.0/EmberHollow.dll}
xvfb-run -a -s "-screen 0 1600x1200x24" bash -c '
ticks() { awk "{print \$14+\$15}" /proc/$1/stat; }
hz=$(getconf CLK_TCK)
for size in "$@"; do
  w=${size%x*}; h=${size#*x}
  for mode in idle input; do
    rm -rf "$EH_WORK/run"; cp -r "$EH_WORK/busy" "$EH_WORK/run"
    EMBERHOLLOW_NTP_HOST=127.0.0.1 EMBERHOLLOW_NTP_PORT=9 dotnet "$EH_GAME" --data-dir "$EH_WORK/run" --width "$w" --height "$h" --report-fps --verbose >"$EH_WORK/log" 2>&1 &
    pid=$!
    sleep 8   # start-up, atlases, and past the few seconds after which a window left alone idles
    xpid=$(pgrep -P $PPID Xvfb || pgrep -n Xvfb)
    mover=""
    if [ "$mode" = input ]; then
      win=$(xdotool search --name "^Ember Hollow$" | head -1)
      ( i=0; while true; do xdotool mousemove --window "$win" $((40 + i % 200)) $((300 + i % 150)); i=$((i+7)); sleep 0.05; done ) &
      mover=$!
      sleep 1
    fi
    g0=$(ticks $pid); x0=$(ticks $xpid)
    sleep "$EH_SECONDS"
    g1=$(ticks $pid); x1=$(ticks $xpid)
    [ -n "$mover" ] && kill "$mover"
    kill -TERM $pid; wait $pid || true
    fps=$(grep -o "Fps: [0-9.]*" "$EH_WORK/log" | tail -5 | awk "{s+=\$2} END {printf \"%.1f\", s/NR}")
    awk -v s="$size" -v m="$mode" -v g=$((g1-g0)) -v x=$((x1-x0)) -v hz=$hz -v t="$EH_SECONDS" -v f="$fps" \
      "BEGIN {printf \"%-9s %-6s game %5.1f %%  X server %5.1f %%  of one core, drawing %s fps\n\", s, m, 100*g/hz/t, 100*x/hz/t, f}"
  done
done
' measure "${sizes[@]}"
