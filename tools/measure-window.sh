#!/usr/bin/env bash
# Measures the game's window against an empty raylib window (tools/EmberHollow.EmptyWindow: the game's window
# flags, cleared and presented 60 times a second), the two taking turns in one run so both see the same machine.
#
#   tools/measure-window.sh memory  [SECONDS] [SIZES...]  resident memory after SECONDS (60) left alone
#   tools/measure-window.sh cpu     [SECONDS] [SIZES...]  CPU over SECONDS (20) with the pointer moving all the time
#   tools/measure-window.sh startup [RUNS]                process start to the first frame drawn, cold processes
#
# SIZES are WxH or "fullscreen" (a 1920x1080 screen, the window made fullscreen as F11 does); default
# 540x960 1280x800. ROUNDS (3) is how many turns each program gets per size. GL settings given in the
# environment (LP_NUM_THREADS, ...) reach both programs alike. BEFORE_DLL adds another build of the game
# (an older one) to the turns, on the same save. The game runs on a busy save (every line
# managed and running) with the clock and the online check on closed loopback ports, under an Xvfb of its own.
# Needs Xvfb and xdotool.
set -euo pipefail
cd "$(dirname "$0")/.."
what=${1:?memory, cpu or startup}; shift
rounds=${ROUNDS:-3}

dotnet build -c Release src/EmberHollow.Desktop -v q -nologo >/dev/null
dotnet build -c Release tools/EmberHollow.EmptyWindow -v q -nologo >/dev/null
dotnet build -c Release bench/EmberHollow.Bench -v q -nologo >/dev/null
game=${GAME_DLL:-src/EmberHollow.Desktop/bin/Release/net10.0/EmberHollow.dll}
before=${BEFORE_DLL:-}
programs=(game empty); [ -n "$before" ] && programs+=(before)
empty=tools/EmberHollow.EmptyWindow/bin/Release/net10.0/EmberHollow.EmptyWindow.dll
work=$(mktemp -d)
source tools/own-xvfb.sh
measuring_folder
hz=$(getconf CLK_TCK)
echo "# $(date -u +%FT%TZ), load $(cut -d' ' -f1-3 /proc/loadavg), LP_NUM_THREADS=${LP_NUM_THREADS-unset}"

# start PROGRAM SIZE: starts the game or the empty window at SIZE; sets pid.
start() {
  local program=$1 size=$2 w h
  if [ "$size" = fullscreen ]; then w=1920; h=1080; else w=${size%x*}; h=${size#*x}; fi
  : >"$work/log" # there before the program writes to it, so a wait for its first line never reads a missing file
  if [ "$program" != empty ]; then
    local dll=$game; [ "$program" = before ] && dll=$before
    rm -rf "$work/run"; cp -r "$work/busy" "$work/run"
    dotnet "$dll" --data-dir "$work/run" --width "$w" --height "$h" $(verbose_flag "$dll") >"$work/log" 2>&1 &
  else
    local extra=(); [ "$size" = fullscreen ] && extra=(--fullscreen)
    dotnet "$empty" --width "$w" --height "$h" "${extra[@]}" >"$work/log" 2>&1 &
  fi
  pid=$!
}

# The window of the process just started, once it is shown.
window_of() {
  local i win
  for i in $(seq 1 100); do
    win=$(xdotool search --all --onlyvisible --pid "$pid" --name "^(Ember Hollow|Empty window)$" 2>/dev/null | head -1 || true)
    [ -n "$win" ] && { echo "$win"; return; }
    sleep 0.1
  done
  echo "no window for $pid" >&2; return 1
}

finish() {
  if [ -n "$mover" ]; then kill "$mover"; wait "$mover" 2>/dev/null || true; mover=""; fi
  kill -TERM "$pid"; wait "$pid" || true; pid=""
}

screen_for() { [ "$1" = fullscreen ] && echo 1920x1080x24 || echo 1600x1200x24; }

# turns MEASURE [SIZES...]: each program in turn, ROUNDS times per size, shown and made fullscreen where asked,
# then MEASURE (which reads size, program, r, pid and win, and ends the program with finish).
turns() {
  local measure=$1; shift
  local sizes=("$@"); [ ${#sizes[@]} -gt 0 ] || sizes=(540x960 1280x800)
  for size in "${sizes[@]}"; do
    start_own_xvfb "$(screen_for "$size")"
    for r in $(seq 1 "$rounds"); do
      for program in "${programs[@]}"; do
        start "$program" "$size"
        win=$(window_of)
        [ "$size" = fullscreen ] && [ "$program" != empty ] && xdotool key --window "$win" F11
        "$measure"
      done
    done
    stop_own_xvfb
  done
}

case $what in
memory)
  seconds=${1:-60}; shift || true
  measure_memory() {
    sleep "$seconds"
    read -r rss anon file shmem < <(awk '/^VmRSS/{r=$2} /^RssAnon/{a=$2} /^RssFile/{f=$2} /^RssShmem/{s=$2} END {print r, a, f, s}' "/proc/$pid/status")
    finish
    printf '%-10s %-5s round %d  RSS %6.1f MB (anonymous %6.1f, files %5.1f, shared %5.1f)\n' "$size" "$program" "$r" \
      "$(echo "$rss/1024" | bc -l)" "$(echo "$anon/1024" | bc -l)" "$(echo "$file/1024" | bc -l)" "$(echo "$shmem/1024" | bc -l)"
    echo "$size $program $rss" >>"$work/figures"
  }
  turns measure_memory "$@"
  echo "# mean resident memory, game / empty window"
  awk '{s[$1,$2]+=$3; n[$1,$2]++; z[$1]=1} END {for (k in z) {g=s[k,"game"]/n[k,"game"]/1024; e=s[k,"empty"]/n[k,"empty"]/1024
       printf "%-10s game %6.1f MB  empty %6.1f MB  ratio %.2f", k, g, e, g/e
       if (n[k,"before"] > 0) printf "  (before: %6.1f MB, ratio %.2f)", s[k,"before"]/n[k,"before"]/1024, s[k,"before"]/n[k,"before"]/1024/e
       printf "\n"}}' "$work/figures"
  ;;
cpu)
  seconds=${1:-20}; shift || true
  measure_cpu() {
    sleep 6   # start-up, glyph sheets and the first compiled frames
    move_pointer "$win"
    sleep 1
    g0=$(ticks "$pid"); x0=$(ticks "$XVFB_PID")
    sleep "$seconds"
    g1=$(ticks "$pid"); x1=$(ticks "$XVFB_PID")
    finish
    awk -v s="$size" -v p="$program" -v r="$r" -v g=$((g1-g0)) -v x=$((x1-x0)) -v hz="$hz" -v t="$seconds" \
      'BEGIN {printf "%-10s %-5s round %d  process %5.1f %%  X server %5.1f %%  of one core\n", s, p, r, 100*g/hz/t, 100*x/hz/t}'
    echo "$size $program $((g1-g0)) $((x1-x0))" >>"$work/figures"
  }
  turns measure_cpu "$@"
  echo "# mean CPU with the pointer moving, game / empty window (X server in brackets)"
  awk -v hz="$hz" -v t="$seconds" '{s[$1,$2]+=$3; x[$1,$2]+=$4; n[$1,$2]++; z[$1]=1} END {for (k in z) {
       g=100*s[k,"game"]/n[k,"game"]/hz/t; e=100*s[k,"empty"]/n[k,"empty"]/hz/t; gx=100*x[k,"game"]/n[k,"game"]/hz/t; ex=100*x[k,"empty"]/n[k,"empty"]/hz/t
       printf "%-10s game %5.1f %% (%4.1f)  empty %5.1f %% (%4.1f)  ratio %.2f", k, g, gx, e, ex, g/e
       if (n[k,"before"] > 0) { b=100*s[k,"before"]/n[k,"before"]/hz/t; printf "  (before: %5.1f %%, ratio %.2f)", b, b/e }
       printf "\n"}}' "$work/figures"
  ;;
startup)
  runs=${1:-6}
  start_own_xvfb 1600x1200x24
  for r in $(seq 1 "$runs"); do
    for program in "${programs[@]}"; do
      start "$program" 540x960
      for i in $(seq 1 200); do grep -q "First frame drawn" "$work/log" && break; sleep 0.05; done
      ms=$(grep -o "First frame drawn [0-9]* ms" "$work/log" | grep -o "[0-9]*" || echo nan)
      finish
      printf '%-5s run %d  first frame drawn %s ms after process start\n' "$program" "$r" "$ms"
      echo "$program $ms" >>"$work/figures"
    done
  done
  stop_own_xvfb
  echo "# cold start to the first frame drawn, 540x960 (game through its loading screen)"
  awk '{s[$1]+=$2; n[$1]++; v[$1]=v[$1] " " $2} END {e=s["empty"]/n["empty"]; printf "game %.0f ms (%s)  empty %.0f ms (%s)  ratio %.2f", s["game"]/n["game"], v["game"], e, v["empty"], s["game"]/n["game"]/e
       if (n["before"] > 0) printf "  (before: %.0f ms (%s), ratio %.2f)", s["before"]/n["before"], v["before"], s["before"]/n["before"]/e
       printf "\n"}' "$work/figures"
  ;;
*) echo "memory, cpu or startup" >&2; exit 2 ;;
esac
