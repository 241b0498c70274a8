#!/usr/bin/env bash
# Resident memory of the server while it refuses many oversized preference writes at once.
#
#   bash bench/server/oversized-puts.sh [SERVER_DLL] [COUNT] [MEGABYTES] [plain|escaped]
#
# Sends COUNT (100) concurrent PUT /api/v1/users/me/prefs, each declaring a body of MEGABYTES (12.5) that
# holds one games tree far above the 1 MiB bound (of plain letters, or "escaped": each letter written as
# \u0041, six bytes on the wire for one of blob, the costliest body to refuse), and prints the server's resident memory before, at its
# peak while the writes run (sampled every 20 ms), and two seconds after, with the answers' status codes.
# Without SERVER_DLL the server of this checkout is built in Release first; pass an older build's dll to
# compare. The code runs compiled just in time, after one warm-up write.
source "$(dirname "$0")/common.sh"

dll="${1:-}"
count="${2:-100}"
megabytes="${3:-12.5}"
kind="${4:-plain}"
[ -n "$dll" ] || dll="$(kv_build)"

work="$(mktemp -d)"
trap 'kv_stop; rm -rf "$work"' EXIT

kv_start "$dll"
token="$(kv_session oversized)"

python3 - "$work/body.json" "$megabytes" "$kind" <<'PY'
import sys
size = int(float(sys.argv[2]) * 1000 * 1000)
head = b'{"game_settings":"{}","user_games":"{\\"p\\":\\"'
tail = b'\\"}"}'
unit = b"\\u0041" if sys.argv[3] == "escaped" else b"x"
room = size - len(head) - len(tail)
with open(sys.argv[1], "wb") as f:
    f.write(head + unit * (room // len(unit)) + b"x" * (room % len(unit)) + tail)
PY

put() {
  curl -s -o /dev/null -w '%{http_code}\n' -X PUT -H 'Content-Type: application/json' \
    -H "Authorization: Bearer $token" --data-binary "@$1" "$KV_URL/api/v1/users/me/prefs" || true
}

# Warm-up: one small write and one oversized, so the figures are not those of the first requests.
printf '{"game_settings":"{}","user_games":"{}"}' >"$work/small.json"
put "$work/small.json" >/dev/null
put "$work/body.json" >/dev/null
sleep 1

before="$(kv_rss_kib "$KV_PID")"
peak="$before"
(
  while kill -0 "$KV_PID" 2>/dev/null; do
    kv_rss_kib "$KV_PID" 2>/dev/null || true
    sleep 0.02
  done
) >"$work/samples" &
sampler=$!

export -f put
export token KV_URL
seq "$count" | xargs -P "$count" -I{} bash -c 'put "$0"' "$work/body.json" >"$work/codes"
sleep 2
after="$(kv_rss_kib "$KV_PID")"
kill "$sampler" 2>/dev/null || true
wait "$sampler" 2>/dev/null || true
peak="$(sort -n "$work/samples" | tail -n1)"

echo "server: $dll"
echo "requests: $count concurrent PUTs of $megabytes MB ($kind)"
echo "answers: $(sort "$work/codes" | uniq -c | awk '{ printf "%s x %s  ", $1, $2 }')"
awk -v b="$before" -v p="$peak" -v a="$after" 'BEGIN {
  printf "resident memory: before %.0f MiB, peak %.0f MiB, 2 s after %.0f MiB\n", b / 1024, p / 1024, a / 1024 }'
