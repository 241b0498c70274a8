#!/usr/bin/env bash
# Latency of the preference write next to the health probe, on SQLite, in one run.
#
#   bash bench/server/put-vs-health.sh [SERVER_DLL] [SECONDS] [CONNECTIONS] [ROUNDS]
#
# Starts the server, makes one account per connection, then runs wrk (4 threads, CONNECTIONS connections,
# 50 by default) in ROUNDS (5) alternating rounds of SECONDS (5) against GET /health and against
# PUT /api/v1/users/me/prefs carrying a games tree of 20 KiB whose settings blob differs in every request
# (bench/server/put_prefs.lua), and prints each round's p99, the medians and their ratio. A warm-up of 3 s
# each comes first, so the code runs compiled (JIT, tiered up). Without SERVER_DLL the server of this
# checkout is built in Release first.
source "$(dirname "$0")/common.sh"

dll="${1:-}"
seconds="${2:-5}"
connections="${3:-50}"
rounds="${4:-5}"
here="$(cd "$(dirname "$0")" && pwd)"
if ! command -v wrk >/dev/null; then
  echo "wrk is missing; installing it from Debian" >&2
  { [ "$(id -u)" = 0 ] && apt-get install -y wrk >&2; } || sudo apt-get install -y wrk >&2 || { echo "install wrk (apt-get install wrk)" >&2; exit 1; }
fi
[ -n "$dll" ] || dll="$(kv_build)"

work="$(mktemp -d)"
trap 'kv_stop; rm -rf "$work"' EXIT
kv_start "$dll"

for i in $(seq 1 "$connections"); do
  kv_session "bench$i"
done >"$work/tokens"

# A games tree as the game stores it: folders of saved payloads, each an escaped JSON text, 20 KiB in all.
python3 - "$work/body.json" <<'PY'
import json, sys
payload = json.dumps({"schema": "kolvane.payload", "v": 1, "appId": "MIRTEL.KOLVANE", "appName": "Kolvane",
                      "appBuild": "0.1.0", "createdUtc": "2026-07-08T09:15:02.1234567Z",
                      "gameId": "sha256:Zm9vYmFyYmF6cXV4cXV1eGNvcmdlZ3JhdWx0Z2FycGx5d2Fs",
                      "game": {"t": [[4, 5, 17]], "s": [[1, 2, 3], [2, 2, 5], [3, 4, 7]]},
                      "solution": {"sol": [[2, 3, 8], [3, 3, 12], [4, 4, 15]]}}, separators=(",", ":"))
files, n = [], 0
while len(json.dumps({"Root": {"Name": "root", "IsFolder": True, "Children": files}}, separators=(",", ":"))) < 20 * 1024:
    files.append({"Name": "game %d" % n, "IsFolder": False, "Content": payload, "Children": []})
    n += 1
tree = json.dumps({"Root": {"Name": "root", "IsFolder": True, "Children": [
    {"Name": "Rededudude", "IsFolder": True, "Children": files}]}}, separators=(",", ":"))
settings = '{"LanguageCode":"en","Level":3,"Stamp":"@N@"}'
with open(sys.argv[1], "w") as f:
    f.write(json.dumps({"game_settings": settings, "user_games": tree}, separators=(",", ":")))
PY

p99() { awk '$1 == "99%" { v = $2; if (v ~ /us$/) { sub(/us$/, "", v); v /= 1000 } else if (v ~ /ms$/) { sub(/ms$/, "", v) } else if (v ~ /s$/) { sub(/s$/, "", v); v *= 1000 }; print v }'; }
median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
run() {
  local name="$1" url="$2"
  shift 2
  wrk -t4 -c"$connections" -d"${seconds}s" --latency "$@" "$url" >"$work/$name.txt"
  grep -E 'Requests/sec|Non-2xx|Socket errors' "$work/$name.txt" | sed "s/^/$name: /" >&2
  p99 <"$work/$name.txt" >>"$work/$name.p99"
}

put() {
  KOLVANE_BENCH_BODY="$work/body.json" KOLVANE_BENCH_TOKENS="$work/tokens" \
    run put "$KV_URL/api/v1/users/me/prefs" -s "$here/put_prefs.lua"
}

# Warm-up, then the two side by side in alternating rounds, so a burst of load elsewhere on the machine
# falls on both.
wrk -t4 -c"$connections" -d3s "$KV_URL/health" >/dev/null
KOLVANE_BENCH_BODY="$work/body.json" KOLVANE_BENCH_TOKENS="$work/tokens" \
  wrk -t4 -c"$connections" -d3s -s "$here/put_prefs.lua" "$KV_URL/api/v1/users/me/prefs" >/dev/null
for round in $(seq 1 "$rounds"); do
  run health "$KV_URL/health"
  put
done

health="$(median <"$work/health.p99")"
put="$(median <"$work/put.p99")"
echo "server: $dll"
echo "body: $(wc -c <"$work/body.json") bytes; $connections connections, $rounds rounds of ${seconds} s each, SQLite"
echo "p99 per round: health $(tr '\n' ' ' <"$work/health.p99")ms; PUT $(tr '\n' ' ' <"$work/put.p99")ms"
awk -v h="$health" -v p="$put" 'BEGIN { printf "median p99: health %.2f ms, PUT %.2f ms, ratio %.2f\n", h, p, p / h }'
