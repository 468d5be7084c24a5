#!/usr/bin/env bash
# One run, both stores: starts a throwaway PostgreSQL cluster and two servers on loopback (SQLite, PostgreSQL),
# drives each in turn with the load tool, then stops everything.
#   tools/EmberHollow.LoadTest/side-by-side.sh [players] [seconds]
set -euo pipefail
cd "$(dirname "$0")/../.."
players=${1:-1000}
seconds=${2:-60}

source .ci/postgres.sh
work=$(mktemp -d /tmp/eh-load.XXXXXX)
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  for p in "${pids[@]}"; do wait "$p" 2>/dev/null || true; done
  pg_stop
  rm -rf "$work"
}
trap cleanup EXIT

dotnet build src/EmberHollow.Server -c Release -o "$work/server" -v q -nologo >/dev/null
dotnet build tools/EmberHollow.LoadTest -c Release -o "$work/load" -v q -nologo >/dev/null
pg_start

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }
# Every simulated player comes from 127.0.0.1, so the per-address and registration limits are lifted for
# the run; the per-player limit stays as shipped.
export GameServer__RateLimits__AddressBurst=1000000 GameServer__RateLimits__AddressPerSecond=1000000
export GameServer__RateLimits__RegistrationBurst=1000000 GameServer__RateLimits__RegistrationsPerSecond=1000000
export Logging__LogLevel__Default=Warning

sqlite_port=$(free_port)
GameServer__Urls="http://127.0.0.1:$sqlite_port" GameServer__DataFolder="$work/sqlite" \
  dotnet "$work/server/EmberHollow.Server.dll" >"$work/sqlite.log" 2>&1 &
pids+=($!)
pg_port=$(free_port)
GameServer__Urls="http://127.0.0.1:$pg_port" ConnectionStrings__Postgres="$PG_URL;Maximum Pool Size=200" \
  dotnet "$work/server/EmberHollow.Server.dll" >"$work/pg.log" 2>&1 &
pids+=($!)

for port in "$sqlite_port" "$pg_port"; do
  for _ in $(seq 1 100); do
    curl -fs "http://127.0.0.1:$port/v1/health" >/dev/null 2>&1 && break
    sleep 0.2
  done
done

dotnet "$work/load/EmberHollow.LoadTest.dll" --players "$players" --seconds "$seconds" \
  --url "http://127.0.0.1:$sqlite_port/" --label sqlite --url "http://127.0.0.1:$pg_port/" --label postgres
