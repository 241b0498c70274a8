#!/usr/bin/env bash
# Idle cost of a window: starts the command under Xvfb, lets it settle, then reports the CPU it used over ten
# seconds (share of one core), its resident memory and what it logged about its first frame.
# usage: scripts/measure-idle.sh dotnet path/to/Game.dll [args...]
set -euo pipefail
log="$(mktemp)"
xvfb-run -a -s "-screen 0 1920x1080x24" "$@" >"$log" 2>&1 &
runner=$!
sleep 6
pid=$(pgrep -n -f "^$1 $2" || true)
[ -n "$pid" ] || { cat "$log"; echo "the program did not start" >&2; exit 1; }
ticks=$(getconf CLK_TCK)
cpu() { awk '{print $14 + $15}' "/proc/$1/stat"; }
a=$(cpu "$pid"); sleep 10; b=$(cpu "$pid")
rss=$(awk '/VmRSS/ {print $2}' "/proc/$pid/status")
echo "idle cpu: $(awk -v a="$a" -v b="$b" -v t="$ticks" 'BEGIN {printf "%.1f", (b - a) / t / 10 * 100}')% of one core over 10 s"
echo "resident memory: $((rss / 1024)) MiB"
grep -i 'first frame' "$log" || true
kill "$pid" 2>/dev/null || true
wait "$runner" 2>/dev/null || true
rm -f "$log"
