#!/usr/bin/env bash
# Times two habits of the real window, read from the game's own log and the process's end:
#  skip:  a key pressed on the curtain (seen before) until the first board is handed over, in ms after the
#         first frame was drawn;
#  close: from the close (window close, Ctrl+Q or the menu's quit) until the process has ended, in ms.
# Run inside an X server with a window manager for the window close, e.g.
#   xvfb-run -a -s "-screen 0 1920x1080x24" bash scripts/measure-skip-and-close.sh RUNS -- dotnet Kolvane.Desktop.dll
# Each run starts a fresh data folder whose preferences hold the first-run answers and a curtain seen once.
set -euo pipefail
runs=${1:-3}; shift
[ "${1:-}" = "--" ] && shift
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; }
trap cleanup EXIT
if ! pgrep -u "$(id -u)" -x openbox >/dev/null 2>&1 || [ -z "${KOLVANE_WM_RUNNING:-}" ]; then
  openbox >/dev/null 2>&1 &
  pids+=($!)
  sleep 1
fi
now_ms() { date +%s%3N; }
key() { xdotool keydown --window "$1" "$2"; sleep 0.05; xdotool keyup --window "$1" "$2"; }
for how in window ctrl-q; do
  for _ in $(seq "$runs"); do
    dir=$(mktemp -d)
    mkdir -p "$dir/config"
    echo '{"DEVICE_LANGUAGE_SELECTED":1,"DEVICE_AGREEMENT_VERSION":"2.0","TUTORIAL_COMPLETED":1,"BRAND_CURTAIN_SEEN":1}' > "$dir/config/preferences.json"
    "$@" --data-dir "$dir" --size 1280x720 >"$dir/out.log" 2>&1 &
    game=$!
    log="$dir/data/logs/kolvane.log"
    win=""
    for _ in $(seq 1 200); do
      win="$(xdotool search --onlyvisible --name '^Kolvane$' 2>/dev/null | head -n 1 || true)"
      [ -n "$win" ] && grep -q "first frame drawn" "$log" 2>/dev/null && break
      sleep 0.05
    done
    xdotool windowactivate --sync "$win" 2>/dev/null || true
    key "$win" space
    for _ in $(seq 1 200); do grep -q "Startup: first game" "$log" && break; sleep 0.05; done
    sleep 1
    begun=$(now_ms)
    case $how in
      window) xdotool key --window "$win" alt+F4 2>/dev/null || wmctrl -c Kolvane ;;
      ctrl-q) xdotool keydown --window "$win" ctrl; key "$win" q; xdotool keyup --window "$win" ctrl ;;
    esac
    while kill -0 "$game" 2>/dev/null; do sleep 0.01; done
    ended=$(now_ms)
    python3 - "$log" "$how" "$((ended - begun))" <<'PY'
import re, sys
lines = open(sys.argv[1], encoding="utf-8").read().splitlines()
def ms(line):
    h, m, s = line[11:23].split(":")
    return (int(h) * 3600 + int(m) * 60 + float(s)) * 1000
first = next(l for l in lines if "first frame drawn" in l)
skip = next((l for l in lines if "Startup: curtain skipped" in l), None)
game = next(l for l in lines if "Startup: first game" in l)
skipped = f"skip to board {round(ms(game) - ms(skip))} ms" if skip else "no skip logged"
print(f"{sys.argv[2]}: first game {round(ms(game) - ms(first))} ms after the first frame ({skipped}); close to process end {sys.argv[3]} ms")
PY
    rm -rf "$dir"
  done
done
