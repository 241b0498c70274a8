#!/usr/bin/env bash
# Starts a throwaway PostgreSQL cluster for the server's storage tests.
# stdout: one line, the Npgsql connection string (for KOLVANE_TEST_PG). Everything else goes to stderr.
# The cluster lives in a temporary folder and listens on 127.0.0.1 only, on a free port.
# When KOLVANE_PG_DIR_FILE names a file, the cluster's folder is written there; stop and remove the cluster
# with: bash .ci/postgres.sh --stop FOLDER
set -euo pipefail

log() { echo "postgres.sh: $*" >&2; }

if [[ "${1:-}" == "--stop" ]]; then
    root="${2:?usage: postgres.sh --stop FOLDER}"
    [[ -f "$root/data/PG_VERSION" ]] || { log "$root holds no cluster"; exit 1; }
    bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)
    if [[ $(id -u) -eq 0 ]]; then
        runuser -u postgres -- "$bin/pg_ctl" -D "$root/data" -m fast stop >&2 || true
    else
        "$bin/pg_ctl" -D "$root/data" -m fast stop >&2 || true
    fi
    rm -rf "$root"
    exit 0
fi

find_bin() {
    local dir
    dir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
    [[ -n "$dir" && -x "$dir/initdb" && -x "$dir/pg_ctl" ]] && echo "$dir"
}

PG_BIN=$(find_bin || true)
if [[ -z "$PG_BIN" ]]; then
    if [[ $(id -u) -ne 0 ]]; then
        log "PostgreSQL is missing and installing it needs root"
        exit 1
    fi
    log "installing Debian's PostgreSQL"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update >&2
    apt-get install -y --no-install-recommends postgresql >&2
    PG_BIN=$(find_bin || true)
    [[ -n "$PG_BIN" ]] || { log "no initdb found after installing"; exit 1; }
fi

free_port() {
    if command -v python3 >/dev/null 2>&1; then
        python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()'
        return
    fi
    local port
    for port in $(seq 25432 25999); do
        if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then
            echo "$port"
            return
        fi
    done
    return 1
}

# initdb refuses to run as root: use the account the Debian package creates, or make one.
RUN_AS=()
if [[ $(id -u) -eq 0 ]]; then
    if ! id postgres >/dev/null 2>&1; then
        useradd --system --home-dir /var/lib/postgresql --shell /bin/bash postgres >&2
    fi
    RUN_AS=(runuser -u postgres --)
fi

ROOT=$(mktemp -d "${TMPDIR:-/tmp}/kolvane-pg.XXXXXX")
chmod 700 "$ROOT"
PASSWORD=$(head -c 18 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')
printf '%s\n' "$PASSWORD" > "$ROOT/pwfile"
if [[ ${#RUN_AS[@]} -gt 0 ]]; then
    chown -R postgres: "$ROOT"
fi

"${RUN_AS[@]}" "$PG_BIN/initdb" -D "$ROOT/data" -U kolvane --pwfile="$ROOT/pwfile" \
    --auth=scram-sha-256 --encoding=UTF8 --locale=C.UTF-8 >&2
rm -f "$ROOT/pwfile"

PORT=$(free_port)
# A test cluster: durability is not wanted, speed is.
"${RUN_AS[@]}" "$PG_BIN/pg_ctl" -D "$ROOT/data" -l "$ROOT/postgres.log" -w -t 60 start \
    -o "-c listen_addresses=127.0.0.1 -p $PORT -k $ROOT -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=300" >&2

log "cluster in $ROOT/data on 127.0.0.1:$PORT (log $ROOT/postgres.log)"
if [[ -n "${KOLVANE_PG_DIR_FILE:-}" ]]; then
    printf '%s\n' "$ROOT" > "$KOLVANE_PG_DIR_FILE"
fi
echo "Host=127.0.0.1;Port=$PORT;Username=kolvane;Password=$PASSWORD;Database=kolvane_test"
