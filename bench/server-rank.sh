#!/usr/bin/env bash
# The 1,000,000-score rank benchmark against a throwaway PostgreSQL cluster, started and stopped here.
set -euo pipefail
cd "$(dirname "$0")/.."
source .ci/postgres.sh
trap pg_stop EXIT
pg_start
EMBERHOLLOW_BENCH_POSTGRES="$PG_URL" dotnet run --project bench/EmberHollow.Bench -c Release -- --filter '*ServerRankBenchmarks*' "$@"
