#!/usr/bin/env bash
# What the access log costs: requests per second and p99 of GET /health and GET prefs on two servers run side
# by side from one build, one writing an access line per request (to its console, redirected to a file, as
# under systemd), the other with the access log turned off, in alternating rounds of one run.
#
#   bash bench/server-ops/access-log-cost.sh [SERVER_DLL] [SECONDS] [CONNECTIONS] [ROUNDS]
#
# Defaults: 5 s rounds, 50 connections, 5 rounds per server and route, after a 3 s warm-up of each. Without
# SERVER_DLL the server of this checkout is built in Release first.
source "$(dirname "$0")/../server/common.sh"

dll="${1:-}"
seconds="${2:-5}"
connections="${3:-50}"
rounds="${4:-5}"
if ! command -v wrk >/dev/null; then
  echo "wrk is missing; installing it from Debian" >&2
  { [ "$(id -u)" = 0 ] && apt-get install -y wrk >&2; } || sudo apt-get install -y wrk >&2 || { echo "install wrk (apt-get install wrk)" >&2; exit 1; }
fi
[ -n "$dll" ] || dll="$(kv_build)"

work="$(mktemp -d)"
pids=()
stop_all() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; wait "$p" 2>/dev/null || true; done
  rm -rf "$work" "${on_data:-}" "${off_data:-}"
}
trap stop_all EXIT

# on: access lines at Information; off: the access category at Warning. Everything else logs warnings only.
kv_start "$dll" --Logging:LogLevel:Kolvane.Server.Access=Information
on_url="$KV_URL"; on_data="$KV_DATA"; pids+=("$KV_PID"); on_token="$(kv_session benchon)"
kv_start "$dll"
off_url="$KV_URL"; off_data="$KV_DATA"; pids+=("$KV_PID"); off_token="$(kv_session benchoff)"
KV_PID=""

run() { # URL PATH TOKEN SECONDS -> "requests/s p99_ms"
  local out
  out="$(KOLVANE_BENCH_TOKEN="$3" wrk -t4 -c"$connections" -d"$4s" --latency -H "Authorization: Bearer $3" "$1$2")"
  awk '/Requests\/sec/ {rps=$2} /^ +99%/ {v=$2; if (v ~ /us$/) {sub(/us/,"",v); v/=1000} else if (v ~ /ms$/) {sub(/ms/,"",v)} else if (v ~ /s$/) {sub(/s/,"",v); v*=1000}; p=v} END {printf "%.0f %.2f\n", rps, p}' <<<"$out"
}

median() { sort -n | awk '{a[NR]=$1} END {print (NR%2) ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2}'; }

for path in /health /api/v1/users/me/prefs; do
  run "$on_url" "$path" "$on_token" 3 >/dev/null
  run "$off_url" "$path" "$off_token" 3 >/dev/null
  : >"$work/on"; : >"$work/off"
  for r in $(seq 1 "$rounds"); do
    run "$on_url" "$path" "$on_token" "$seconds" >>"$work/on"
    run "$off_url" "$path" "$off_token" "$seconds" >>"$work/off"
  done
  on_rps="$(cut -d' ' -f1 "$work/on" | median)"; off_rps="$(cut -d' ' -f1 "$work/off" | median)"
  on_p99="$(cut -d' ' -f2 "$work/on" | median)"; off_p99="$(cut -d' ' -f2 "$work/off" | median)"
  echo "$path: access log on $on_rps req/s p99 $on_p99 ms; off $off_rps req/s p99 $off_p99 ms;" \
    "throughput on/off $(awk -v a="$on_rps" -v b="$off_rps" 'BEGIN {printf "%.2f", a/b}')," \
    "p99 on/off $(awk -v a="$on_p99" -v b="$off_p99" 'BEGIN {printf "%.2f", (b>0)?a/b:0}')"
done
echo "access lines written by the logging server: $(grep -c 'Access: ' "$on_data/server.log" || true)"
