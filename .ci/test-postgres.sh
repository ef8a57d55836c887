# Sourced by .ci/run: a throwaway PostgreSQL cluster for the online service's tests.
# start_test_postgres installs PostgreSQL from Debian's packages when it is missing, starts a
# cluster in a temporary directory on a loopback port (as the user "postgres" when run as root,
# since PostgreSQL refuses to run as root) and exports DELVORA_TEST_POSTGRES; stop_test_postgres
# stops it and removes the directory. Without PostgreSQL the tests run on SQLite only.

pg_bindir() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1; }

start_test_postgres() {
  local bindir port
  bindir=$(pg_bindir)
  if [ -z "$bindir" ] || [ ! -x "$bindir/initdb" ]; then
    echo "installing: postgresql"
    local sudo=()
    [ "$(id -u)" = 0 ] || sudo=(sudo)
    "${sudo[@]}" apt-get update -qq && "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null \
      || echo "warning: could not install postgresql"
    bindir=$(pg_bindir)
  fi
  if [ -z "$bindir" ] || [ ! -x "$bindir/initdb" ]; then
    echo "warning: no PostgreSQL: the online service's tests run on SQLite only"
    return 0
  fi
  TEST_PG_DIR=$(mktemp -d -t delvora-pg.XXXXXX)
  TEST_PG_RUN=()
  if [ "$(id -u)" = 0 ]; then
    id postgres >/dev/null 2>&1 || useradd --system --no-create-home postgres
    chown postgres "$TEST_PG_DIR"
    TEST_PG_RUN=(runuser -u postgres --)
  fi
  port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])' 2>/dev/null || echo 55432)
  if ! "${TEST_PG_RUN[@]}" "$bindir/initdb" -D "$TEST_PG_DIR/data" -U delvora -A trust -E UTF8 --no-sync >"$TEST_PG_DIR/initdb.log" 2>&1 \
    || ! "${TEST_PG_RUN[@]}" "$bindir/pg_ctl" -D "$TEST_PG_DIR/data" -l "$TEST_PG_DIR/server.log" -w -t 60 \
      -o "-c listen_addresses=127.0.0.1 -p $port -k $TEST_PG_DIR -c fsync=off -c synchronous_commit=off -c max_connections=300" start >/dev/null; then
    echo "warning: the test PostgreSQL did not start; its tests are skipped"
    cat "$TEST_PG_DIR"/*.log 2>/dev/null | tail -20
    rm -rf "$TEST_PG_DIR"
    TEST_PG_DIR=
    return 0
  fi
  TEST_PG_BIN=$bindir
  export DELVORA_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=delvora;Database=postgres;Maximum Pool Size=50"
  echo "test PostgreSQL on 127.0.0.1:$port"
}

stop_test_postgres() {
  [ -n "${TEST_PG_DIR:-}" ] || return 0
  "${TEST_PG_RUN[@]}" "$TEST_PG_BIN/pg_ctl" -D "$TEST_PG_DIR/data" -m fast -w stop >/dev/null 2>&1 || true
  rm -rf "$TEST_PG_DIR"
  TEST_PG_DIR=
}
