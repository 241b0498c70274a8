#!/usr/bin/env bash
# The server under a player-like load, on one and on two instances sharing one PostgreSQL, in one run.
#
#   bash bench/server/scale-out.sh [CONNECTIONS] [SECONDS] [BASELINE_REF]
#
# Starts a throwaway PostgreSQL (.ci/postgres.sh), builds the server and bench/server/Kolvane.ServerLoad in
# Release, and for 1 and then 2 instances: starts them on a fresh database with the production password
# hashing, makes one account per connection (1000), and drives them for SECONDS (60) with the load client:
# each connection a player that logs in now and then (1 %), reads (40 %) and writes (39 %) its preferences and
# probes /health (20 %), going round the instances as a proxy would. Then 200 connections do nothing but log in
# for 20 s on one instance (the latency of the password hashing). Afterwards it reads every account back
# and checks that the stored settings are the last write acknowledged to that account. It samples each
# instance's resident memory: fresh (after start), peak (during the load) and 60 s after the load.
# All traffic stays on 127.0.0.1. The per-address rate limits are raised, since every player here shares one
# address; the per-account login throttle stays as configured. With BASELINE_REF (a git ref, say main) that
# version's server is built too and measured first, one instance, the same load, in the same run.
set -euo pipefail
connections="${1:-1000}"
seconds="${2:-60}"
baseline="${3:-}"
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
if [ -n "$baseline" ]; then
  mkdir -p "$work/baseline-src"
  git -C "$root" archive "$baseline" Directory.Build.props Directory.Packages.props src resources | tar -x -C "$work/baseline-src"
  dotnet build "$work/baseline-src/src/Kolvane.Server" -c Release -o "$work/baseline" -nologo -v quiet >&2
fi
dotnet build "$root/bench/server/Kolvane.ServerLoad" -c Release -o "$work/load" -nologo -v quiet >&2
pg="$(KOLVANE_PG_DIR_FILE="$pg_dir_file" bash "$root/.ci/postgres.sh")"

rss_mib() { awk '/^VmRSS:/ { printf "%d", $2 / 1024 }' "/proc/$1/status"; }

# run NAME DLL INSTANCES CONNECTIONS SECONDS MIX
run() {
  local name="$1" dll="$2" count="$3" conns="$4" secs="$5" mix="$6" targets="" outboxes="" i port data
  pids=()
  for i in $(seq 1 "$count"); do
    port="$(kv_free_port)"
    data="$work/data-$name-$i"
    mkdir -p "$data"
    dotnet "$dll" --urls "http://127.0.0.1:$port" --data-dir "$data" \
      "--ConnectionStrings:Postgres=${pg/Database=kolvane_test/Database=kolvane_load_$name}" \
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
  ) >"$work/rss-$name" &
  local sampler=$!
  echo "== $name: $count instance(s), fresh RSS MiB: $fresh"
  dotnet "$work/load/Kolvane.ServerLoad.dll" --targets "$targets" --outbox "$outboxes" \
    --connections "$conns" --seconds "$secs" --mix "$mix" | tee "$work/result-$name" || true
  kill "$sampler" 2>/dev/null || true
  wait "$sampler" 2>/dev/null || true
  echo "   peak RSS MiB per instance: $(awk '{ for (i = 1; i <= NF; i++) if ($i > m[i]) m[i] = $i } END { for (i = 1; i in m; i++) printf "%d ", m[i] }' "$work/rss-$name")"
  sleep 60
  local after=""
  for pid in "${pids[@]}"; do after+="$(rss_mib "$pid") "; done
  echo "   RSS MiB 60 s after the load: $after"
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; done
  pids=()
}

[ -n "$baseline" ] && run baseline "$work/baseline/Kolvane.Server.dll" 1 "$connections" "$seconds" play
run one "$work/server/Kolvane.Server.dll" 1 "$connections" "$seconds" play
run two "$work/server/Kolvane.Server.dll" 2 "$connections" "$seconds" play
[ -n "$baseline" ] && run baseline-logins "$work/baseline/Kolvane.Server.dll" 1 200 20 login
run logins "$work/server/Kolvane.Server.dll" 1 200 20 login

field() { grep -o "$2=[0-9.]*" "$work/result-$1" | cut -d= -f2; }
echo "== summary (a busy shared machine)"
echo "two instances / one: $(awk -v a="$(field two rps)" -v b="$(field one rps)" 'BEGIN { printf "%.2f", a / b }') ($(field two rps) vs $(field one rps) requests/s)"
for n in ${baseline:+baseline} one two; do
  echo "$n: p99 PUT prefs / p99 health = $(awk -v a="$(field "$n" p99_put)" -v b="$(field "$n" p99_health)" 'BEGIN { printf "%.2f", a / b }')"
done
if [ -n "$baseline" ]; then
  echo "one / baseline requests/s: $(awk -v a="$(field one rps)" -v b="$(field baseline rps)" 'BEGIN { printf "%.2f", a / b }')"
  echo "login p99 at 200 connections: $(field logins p99_login) ms, baseline $(field baseline-logins p99_login) ms"
else
  echo "login p99 at 200 connections: $(field logins p99_login) ms"
fi
