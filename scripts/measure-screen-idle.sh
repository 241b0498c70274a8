#!/usr/bin/env bash
# Idle cost of the game with a screen open, next to the still board in the same run: starts the built game
# under Xvfb (first-run questions answered, no curtain), measures the CPU it uses over 10 s on the still board,
# then with the menu open (M), the settings open (F2) and the key help open (F1), each as a share of one core;
# then what opening each screen cost, the first time (its view is built) and again (the view is kept).
# usage: scripts/measure-screen-idle.sh [path/to/Kolvane.dll]   (default: a Release build made here)
set -euo pipefail
cd "$(dirname "$0")/.."
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dll="${1:-}"
if [ -z "$dll" ]; then
  dotnet build src/Kolvane.Desktop -c Release -nologo -v quiet -clp:ErrorsOnly -o "$work/game"
  dll="$work/game/Kolvane.dll"
fi

mkdir -p "$work/data/config"
printf '{\n  "DEVICE_LANGUAGE_SELECTED": 1,\n  "DEVICE_AGREEMENT_VERSION": "2.0",\n  "TUTORIAL_COMPLETED": 1\n}\n' >"$work/data/config/preferences.json"
unset SDL_VIDEODRIVER
xvfb-run -a -s "-screen 0 1920x1080x24" bash -c '
  dotnet "$1" --data-dir "$2/data" --seed 7 --no-curtain >"$2/game.log" 2>&1 &
  game=$!
  ticks=$(getconf CLK_TCK)
  cpu() { awk "{print \$14 + \$15}" "/proc/$game/stat"; }
  measure() {
    sleep 2
    local a b; a=$(cpu); sleep 10; b=$(cpu)
    echo "$1: $(awk -v a="$a" -v b="$b" -v t="$ticks" "BEGIN {printf \"%.1f\", (b - a) / t / 10 * 100}")% of one core over 10 s"
  }
  key() { xdotool keydown "$1"; sleep 0.08; xdotool keyup "$1"; }
  for i in $(seq 1 60); do w=$(xdotool search --name "^Kolvane\$" 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.5; done
  sleep 4
  xdotool windowactivate --sync "$w" 2>/dev/null || true
  xdotool mousemove 5 5
  measure "still board"
  key m; measure "menu open"
  key Escape; sleep 0.5; key F2; measure "settings open"
  key Escape; sleep 0.5; key F1; measure "key help open"
  key Escape; sleep 0.5; key m; sleep 1; key Escape; sleep 0.5; key F2; sleep 1
  echo "opening a screen (first time builds its view, then reused):"
  grep -E "ScreenController: (Menu|Settings|KeyHelp) opened" "$2/game.log" | sed "s/^info: /  /"
  grep -c "Screen: " "$2/game.log" | sed "s/^/screen changes logged: /"
  kill $game
' _ "$dll" "$work"
