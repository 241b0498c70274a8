#!/usr/bin/env bash
# Time from process start to the first answer of /health, for a server build next to a baseline build, in
# alternating runs of one session (fresh data folder each run, so the database is created and migrated too).
#
#   bash bench/server-ops/start-time.sh SERVER_DLL BASELINE_DLL [RUNS]
#
# Prints each build's median in milliseconds and their ratio.
set -euo pipefail
source "$(dirname "$0")/../server/common.sh"

dll="$1"
baseline="$2"
runs="${3:-7}"
work="$(mktemp -d)"
trap 'kv_stop; rm -rf "$work"' EXIT

once() { # DLL -> milliseconds to the first 200 of /health
  local data port url started pid
  data="$(mktemp -d)"
  port="$(kv_free_port)"
  url="http://127.0.0.1:$port"
  started="$(date +%s%N)"
  dotnet "$1" --urls "$url" --data-dir "$data" --Logging:LogLevel:Default=Warning >/dev/null 2>&1 &
  pid=$!
  until curl -fs "$url/health" >/dev/null 2>&1; do sleep 0.01; done
  echo $(( ($(date +%s%N) - started) / 1000000 ))
  kill "$pid"; wait "$pid" 2>/dev/null || true
  rm -rf "$data"
}

median() { sort -n | awk '{a[NR]=$1} END {print (NR%2) ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2}'; }

for _ in $(seq 1 "$runs"); do
  once "$dll" >>"$work/new"
  once "$baseline" >>"$work/base"
done
new="$(median <"$work/new")"
base="$(median <"$work/base")"
echo "start to first /health: $new ms (runs: $(tr '\n' ' ' <"$work/new")), baseline $base ms (runs: $(tr '\n' ' ' <"$work/base")), ratio $(awk -v a="$new" -v b="$base" 'BEGIN {printf "%.2f", a/b}')"
