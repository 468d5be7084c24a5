# Sourced by .ci/run and the load-test script: a throwaway PostgreSQL cluster, run as an unprivileged user,
# listening on a free loopback port, kept in a temporary folder.
#   pg_start  → sets PG_DIR, PG_PORT, PG_PASSWORD and PG_URL (an Npgsql connection string); returns non-zero if it cannot.
#               PG_OPTIONS adds server options (CI turns fsync off: the cluster is thrown away).
#   pg_stop   → stops the cluster and removes its folder (safe to call twice, or when nothing started)

pg_bindir() {
  if command -v pg_config >/dev/null 2>&1 && [ -x "$(pg_config --bindir)/initdb" ]; then pg_config --bindir; return; fi
  ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1
}

pg_free_port() {
  python3 - <<'PY' 2>/dev/null || echo 55432
import socket
s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()
PY
}

pg_start() {
  local bin user
  bin=$(pg_bindir)
  if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then echo "PostgreSQL is not installed" >&2; return 1; fi
  # The server refuses to run as root; Debian's package makes the postgres user.
  user=$(id -un)
  if [ "$(id -u)" = 0 ]; then user=postgres; id -u postgres >/dev/null 2>&1 || { echo "no postgres user" >&2; return 1; }; fi
  PG_BIN=$bin
  PG_USER=$user
  PG_DIR=$(mktemp -d /tmp/eh-pg.XXXXXX)
  chown "$user" "$PG_DIR"
  chmod 700 "$PG_DIR"
  PG_PORT=$(pg_free_port)
  pg_as() { if [ "$(id -un)" = "$user" ]; then "$@"; else runuser -u "$user" -- "$@"; fi; }
  # A random password, so other accounts on the machine cannot use the cluster while it runs.
  PG_PASSWORD=$(head -c 24 /dev/urandom | od -An -tx1 | tr -d ' \n')
  (umask 077; printf '%s\n' "$PG_PASSWORD" > "$PG_DIR/pw")
  chown "$user" "$PG_DIR/pw"
  pg_as "$bin/initdb" -D "$PG_DIR/data" -U postgres -A scram-sha-256 --pwfile="$PG_DIR/pw" --no-sync -E UTF8 >"$PG_DIR/initdb.log" 2>&1 || { cat "$PG_DIR/initdb.log" >&2; return 1; }
  rm -f "$PG_DIR/pw"
  pg_as "$bin/pg_ctl" -D "$PG_DIR/data" -l "$PG_DIR/server.log" -w -t 60 \
    -o "-c listen_addresses=127.0.0.1 -p $PG_PORT -k $PG_DIR -c max_connections=400 -c shared_buffers=256MB ${PG_OPTIONS:-}" start >/dev/null \
    || { cat "$PG_DIR/server.log" >&2; return 1; }
  PG_URL="Host=127.0.0.1;Port=$PG_PORT;Username=postgres;Password=$PG_PASSWORD;Database=postgres"
  export PG_URL
}

pg_stop() {
  if [ -n "${PG_DIR:-}" ] && [ -d "$PG_DIR" ]; then
    if [ -f "$PG_DIR/data/postmaster.pid" ]; then
      if [ "$(id -un)" = "${PG_USER:-}" ]; then "$PG_BIN/pg_ctl" -D "$PG_DIR/data" -m fast -w stop >/dev/null 2>&1 || true
      else runuser -u "$PG_USER" -- "$PG_BIN/pg_ctl" -D "$PG_DIR/data" -m fast -w stop >/dev/null 2>&1 || true; fi
    fi
    rm -rf "$PG_DIR"
  fi
  PG_DIR=
}
