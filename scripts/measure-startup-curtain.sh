#!/usr/bin/env bash
# Times a start of the built game under Xvfb: when the first frame (the curtain) was drawn and when the first
# game was handed over, both in ms after the process started, read from the game's own log.
# Every run starts a fresh data folder whose preferences hold the three first-run answers, so no overlay waits.
#   bash scripts/measure-startup-curtain.sh BINARY [RUNS] [-- game options, e.g. --no-curtain]
# Compare a baseline build's binary in the same session; both should be Release builds.
set -euo pipefail
bin=$1; shift
runs=${1:-6}; [ $# -gt 0 ] && shift
[ "${1:-}" = "--" ] && shift
for _ in $(seq "$runs"); do
  dir=$(mktemp -d)
  mkdir -p "$dir/config"
  echo '{"DEVICE_LANGUAGE_SELECTED":1,"DEVICE_AGREEMENT_VERSION":"2.0","TUTORIAL_COMPLETED":1}' > "$dir/config/preferences.json"
  timeout 60 xvfb-run -a -s "-screen 0 1920x1080x24" "$bin" --data-dir "$dir" --frames 400 "$@" > /dev/null 2>&1 || true
  log="$dir/data/logs/kolvane.log"
  python3 - "$log" <<'PY'
import re, sys
lines = open(sys.argv[1], encoding="utf-8").read().splitlines()
def ms(line):
    h, m, s = line[11:23].split(":")
    return (int(h) * 3600 + int(m) * 60 + float(s)) * 1000
first = next(l for l in lines if "first frame drawn" in l)
frame = int(re.search(r"first frame drawn (\d+) ms", first).group(1))
game = next(l for l in lines if "Startup: first game" in l or "NewState: <state:InGame" in l)
print(f"first frame {frame} ms, first game {round(frame + ms(game) - ms(first))} ms")
PY
  rm -rf "$dir"
done
