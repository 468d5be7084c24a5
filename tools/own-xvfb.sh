# Sourced by the measuring scripts: starts an Xvfb of their own and points DISPLAY at it, so every figure is of
# this X server and never of another one running on the machine. Needs a "work" folder already set.
# start_own_xvfb WxHxDEPTH    sets DISPLAY and XVFB_PID
# stop_own_xvfb               ends that server (and only that one)
start_own_xvfb() {
  local screen=$1 fifo="$work/xvfb-display"
  rm -f "$fifo"; : >"$fifo"
  # The server picks a free display itself and writes its number once it accepts connections.
  Xvfb -displayfd 3 -screen 0 "$screen" -nolisten tcp -noreset 3>"$fifo" >"$work/xvfb.log" 2>&1 &
  XVFB_PID=$!
  local i
  for i in $(seq 1 100); do
    [ -s "$fifo" ] && break
    kill -0 "$XVFB_PID" 2>/dev/null || { cat "$work/xvfb.log" >&2; echo "Xvfb did not start" >&2; return 1; }
    sleep 0.1
  done
  [ -s "$fifo" ] || { echo "Xvfb gave no display number" >&2; return 1; }
  export DISPLAY=":$(head -1 "$fifo")"
}

stop_own_xvfb() {
  if [ -n "${XVFB_PID:-}" ]; then kill "$XVFB_PID" 2>/dev/null || true; wait "$XVFB_PID" 2>/dev/null || true; XVFB_PID=""; fi
}

# The measuring run's own folder: a busy save in "$work/busy", and on exit (or when stopped) the pointer
# mover ("mover") and the measured program ("pid") ended, this Xvfb stopped and the folder removed.
measuring_folder() {
  mover=""; pid=""
  trap 'measuring_cleanup' EXIT
  trap 'exit 143' TERM INT # so a stopped run still ends what it started
  dotnet bench/EmberHollow.Bench/bin/Release/net10.0/EmberHollow.Bench.dll busy-save "$work/busy" >/dev/null
}
measuring_cleanup() {
  [ -n "$mover" ] && kill "$mover" 2>/dev/null || true
  [ -n "$pid" ] && kill "$pid" 2>/dev/null || true
  stop_own_xvfb
  rm -rf "$work"
}

# The game may ask the network for nothing while it is measured: the time server and the online probe are
# closed loopback ports, which fail at once.
export EMBERHOLLOW_NTP_HOST=127.0.0.1 EMBERHOLLOW_NTP_PORT=9 EMBERHOLLOW_PROBE_URL=http://127.0.0.1:9/
export EMBERHOLLOW_NETWORK_REACHABILITY=local

# "--verbose" when the game build DLL takes it: the window's report reaches stdout only then (older builds
# wrote every log line there and refuse the option).
verbose_flag() { if dotnet "$1" --help 2>/dev/null | grep -q -- --verbose; then echo --verbose; fi; }

# Moves the pointer over window $1 every 50 ms until stopped, so the window draws every frame; sets "mover".
move_pointer() {
  local win=$1
  ( i=0; while true; do xdotool mousemove --window "$win" $((40 + i % 200)) $((300 + i % 150)); i=$((i+7)); sleep 0.05; done ) &
  mover=$!
}

# CPU ticks (user + system, all threads) of a process.
ticks() { awk '{print $14+$15}' "/proc/$1/stat"; }
