#!/usr/bin/env bash
# Makes the README's pictures from the real game: it starts the built game in a virtual X server for each
# picture, drives it with keys as a player would and takes the window from the X server.
# Usage: bash scripts/screenshots.sh [OUT_DIR]   (default docs/screenshots; needs xvfb-run, xdotool, imagemagick)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/screenshots}"
mkdir -p "$out"
for tool in xvfb-run xdotool import; do
  command -v "$tool" >/dev/null || { echo "screenshots: $tool is missing (apt-get install xvfb xdotool imagemagick)" >&2; exit 1; }
done
dotnet build src/Kolvane.Desktop -nologo -v quiet -clp:ErrorsOnly
game="src/Kolvane.Desktop/bin/Debug/net10.0/Kolvane.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# shot NAME SIZE STYLE KEYS...: one start of the game with a fresh data folder, the keys pressed in turn.
shot() {
  local name="$1" size="$2" style="$3"
  shift 3
  local data="$work/$name"
  mkdir -p "$data/config"
  local settings="{\\\"MinSourceValue\\\":0,\\\"MaxSourceValue\\\":7,\\\"NumberSignMode\\\":0,\\\"MinTargetValue\\\":0,\\\"MaxTargetValue\\\":100,\\\"CurrentGameLevel\\\":3,\\\"LanguageCode\\\":\\\"en\\\",\\\"UiStyleCode\\\":\\\"$style\\\",\\\"ShareFormat\\\":0,\\\"NonNegativeNumbersOnly\\\":false}"
  printf '{"DEVICE_LANGUAGE_SELECTED": 1, "DEVICE_AGREEMENT_VERSION": "2.0", "TUTORIAL_COMPLETED": 1, "GAME_SETTINGS": "%s"}\n' "$settings" \
    >"$data/config/preferences.json"
  local w="${size%x*}" h="${size#*x}"
  xvfb-run -a -s "-screen 0 ${w}x${h}x24" bash -s -- "$game" "$data" "$size" "$out/$name.png" "$@" <<'INNER'
set -u
game="$1" data="$2" size="$3" file="$4"
shift 4
dotnet "$game" --data-dir "$data" --size "$size" --no-curtain --seed 11 >"$data/log.txt" 2>&1 &
pid=$!
win=""
for _ in $(seq 1 80); do
  win="$(xdotool search --name Kolvane 2>/dev/null | head -1)"
  [ -n "$win" ] && break
  sleep 0.25
done
[ -n "$win" ] || { echo "screenshots: no window" >&2; kill "$pid"; exit 1; }
# The board is drawn within a second or two of the window.
sleep 2.5
for key in "$@"; do
  xdotool keydown "$key"; sleep 0.08; xdotool keyup "$key"; sleep 0.7
done
sleep 0.7
import -window "$win" "$file"
kill "$pid"
wait "$pid" 2>/dev/null || true
INNER
  echo "screenshots: $out/$name.png"
}

shot board-1280x720 1280x720 classic
shot board-540x960 540x960 classic
shot dark-1280x720 1280x720 dark
shot dark-540x960 540x960 dark
shot menu-dark-540x960 540x960 dark m
shot settings-1280x720 1280x720 classic F2
shot keys-dark-1280x720 1280x720 dark F1
# The menu takes the keyboard on its first button; "Manage games" is the sixth.
shot games-540x960 540x960 classic m Down Down Down Down Down Return
