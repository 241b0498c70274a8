# Shared by the server benchmarks: start a built server on a free loopback port with a fresh data folder,
# and make a logged-in account on it. Source it; call kv_start DLL, then kv_session; kv_stop at the end.
set -euo pipefail

kv_free_port() {
  python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()'
}

# kv_build: builds the server in Release into a temporary folder and prints the dll's path.
kv_build() {
  local root out
  root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
  out="$(mktemp -d)"
  dotnet build "$root/src/Kolvane.Server" -c Release -o "$out" >&2
  echo "$out/Kolvane.Server.dll"
}

# kv_start DLL [extra server arguments...]: sets KV_PID, KV_URL, KV_DATA.
kv_start() {
  local dll="$1"
  shift
  KV_DATA="$(mktemp -d)"
  local port
  port="$(kv_free_port)"
  KV_URL="http://127.0.0.1:$port"
  dotnet "$dll" --urls "$KV_URL" --data-dir "$KV_DATA" \
    --PasswordHashing:MemoryKiB=64 --PasswordHashing:Iterations=1 \
    --RateLimits:Register:PermitLimit=100000 --RateLimits:Login:PermitLimit=100000 \
    --RateLimits:Verify:PermitLimit=100000 --RateLimits:Refresh:PermitLimit=100000 \
    --Logging:LogLevel:Default=Warning "$@" >"$KV_DATA/server.log" 2>&1 &
  KV_PID=$!
  for _ in $(seq 1 100); do
    curl -fs "$KV_URL/health" >/dev/null 2>&1 && return 0
    sleep 0.1
  done
  echo "server did not start; its log:" >&2
  cat "$KV_DATA/server.log" >&2
  return 1
}

kv_stop() {
  if [ -n "${KV_PID:-}" ]; then
    kill "$KV_PID" 2>/dev/null || true
    wait "$KV_PID" 2>/dev/null || true
  fi
  [ -n "${KV_DATA:-}" ] && rm -rf "$KV_DATA"
  KV_PID=""
}

# kv_session NAME: registers NAME, verifies it through the outbox mail, logs in; prints the access token.
kv_session() {
  local name="$1" token mail
  curl -fs -o /dev/null -H 'Content-Type: application/json' \
    -d "{\"username\":\"$name\",\"email\":\"$name@example.org\",\"password\":\"bench password 42\"}" \
    "$KV_URL/api/v1/auth/register"
  for _ in $(seq 1 100); do
    mail="$(grep -l "$name@example.org" "$KV_DATA"/outbox/*.eml 2>/dev/null | head -n1 || true)"
    [ -n "$mail" ] && break
    sleep 0.05
  done
  token="$(grep -E '^ {4}[A-Za-z0-9_-]{43}\r?$' "$mail" | head -n1 | tr -d ' \r')"
  curl -fs -o /dev/null -H 'Content-Type: application/json' -d "{\"token\":\"$token\"}" "$KV_URL/api/v1/auth/verify-email"
  curl -fs -H 'Content-Type: application/json' -d "{\"login\":\"$name\",\"password\":\"bench password 42\"}" \
    "$KV_URL/api/v1/auth/login" | jq -r .access_token
}

# kv_rss_kib PID: resident memory now, in KiB.
kv_rss_kib() {
  awk '/^VmRSS:/ { print $2 }' "/proc/$1/status"
}
