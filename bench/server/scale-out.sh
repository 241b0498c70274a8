#!/usr/bin/env bash
# The server under a player-like load, on one and on two instances sharing one PostgreSQL, in one run.
#
#   bash bench/server/scale-out.sh [CONNECTIONS] [SECONDS]
#
# Starts a throwaway PostgreSQL (.ci/postgres.sh), builds the server and bench/server/Kolvane.ServerLoad in
# Release, and for 1 and then 2 instances: starts them on a fresh database with the production password
# hashing, makes one account per connection (1000), and drives them for SECONDS (60) with the load client:
# each connection a player that logs in now and then (4 %), reads (40 %) and writes (35 %) its preferences and
# probes /health (21 %), going round the instances as a proxy would. Afterwards it reads every account back
# and checks that the stored settings are the last write acknowledged to that account. It samples each
# instance's resident memory: fresh (after start), peak (during the load) and 60 s after the load.
# All traffic stays on 127.0.0.1. The per-address rate limits are raised, since every player here shares one
# address; the per-account login throttle stays as configured.
set -euo pipefail
connections="${1:-1000}"
seconds="${2:-60}"
root="$(cd "$(dirname "$0")/../.." && pwd)"
source "$root/bench/server/common.sh"
work="$(mktemp -d)"
pids=()
pg_dir_file="$work/pg-dir"
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; done
  [ -s "$pg_dir_file" ] && bash "$root/.ci/postgres.sh" --stop "$(cat "$pg_dir_file")" >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT

dotnet build "$root/src/Kolvane.Server" -c Release -o "$work/server" -nologo -v quiet >&2
dotnet build "$root/bench/server/Kolvane.ServerLoad" -c Release -o "$work/load" -nologo -v quiet >&2
pg="$(KOLVANE_PG_DIR_FILE="$pg_dir_file" bash "$root/.ci/postgres.sh")"

rss_mib() { awk '/^VmRSS:/ { printf "%d", $2 / 1024 }' "/proc/$1/status"; }

run() {
  local count="$1" targets="" outboxes="" i port data
  pids=()
  for i in $(seq 1 "$count"); do
    port="$(kv_free_port)"
    data="$work/data-$count-$i"
    mkdir -p "$data"
    dotnet "$work/server/Kolvane.Server.dll" --urls "http://127.0.0.1:$port" --data-dir "$data" \
      "--ConnectionStrings:Postgres=${pg/Database=kolvane_test/Database=kolvane_load_$count}" \
      --RateLimits:Register:PermitLimit=1000000 --RateLimits:Login:PermitLimit=1000000 \
      --RateLimits:Verify:PermitLimit=1000000 --RateLimits:Refresh:PermitLimit=1000000 \
      --Logging:LogLevel:Default=Warning >"$data/server.log" 2>&1 &
    pids+=($!)
    for _ in $(seq 1 200); do curl -fs "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break; sleep 0.1; done
    targets+="${targets:+,}http://127.0.0.1:$port"
    outboxes+="${outboxes:+,}$data/outbox"
  done
  sleep 2
  local fresh="" peak=() pid
  for pid in "${pids[@]}"; do fresh+="$(rss_mib "$pid") "; peak+=(0); done
  (
    while sleep 1; do
      line=""
      for pid in "${pids[@]}"; do line+="$(rss_mib "$pid" 2>/dev/null || echo 0) "; done
      echo "$line"
    done
  ) >"$work/rss-$count" &
  local sampler=$!
  echo "== $count instance(s): fresh RSS MiB: $fresh"
  dotnet "$work/load/Kolvane.ServerLoad.dll" --targets "$targets" --outbox "$outboxes" \
    --connections "$connections" --seconds "$seconds" | tee "$work/result-$count" || true
  kill "$sampler" 2>/dev/null || true
  wait "$sampler" 2>/dev/null || true
  echo "   peak RSS MiB per instance: $(awk '{ for (i = 1; i <= NF; i++) if ($i > m[i]) m[i] = $i } END { for (i = 1; i in m; i++) printf "%d ", m[i] }' "$work/rss-$count")"
  sleep 60
  local after=""
  for pid in "${pids[@]}"; do after+="$(rss_mib "$pid") "; done
  echo "   RSS MiB 60 s after the load: $after"
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; done
  pids=()
}

run 1
run 2
one="$(grep -o 'rps=[0-9]*' "$work/result-1" | cut -d= -f2)"
two="$(grep -o 'rps=[0-9]*' "$work/result-2" | cut -d= -f2)"
echo "two instances / one: $(awk -v a="$two" -v b="$one" 'BEGIN { printf "%.2f", a / b }') ($two vs $one requests/s)"
for n in 1 2; do
  awk -v n="$n" '/^RESULT/ { for (i = 2; i <= NF; i++) { split($i, kv, "="); v[kv[1]] = kv[2] }
    printf "%s instance(s): p99 PUT prefs / p99 health = %.2f\n", n, v["p99_put"] / v["p99_health"] }' "$work/result-$n"
done
