#!/usr/bin/env bash
# A second start hands over to the running game as a player sees it, in a real X window under a window manager:
# the game runs on a data folder with another window in front; a second start on the same folder with a share
# link must end with 0 within 1 s, and the game's window must then be in front, have the keyboard and show the
# link's task. Run it inside an X server, e.g.
#   xvfb-run -a -s "-screen 0 1920x1080x24 -noreset" bash scripts/handover-check.sh OUTDIR -- dotnet Kolvane.dll
# It prints the hand-over time next to the same program refusing its options (its start alone).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="$1"; shift
[ "${1:-}" = "--" ] && shift
mkdir -p "$out"
data="$(mktemp -d -p "$out")"
mkdir -p "$data/config"
printf '%s\n' '{"DEVICE_LANGUAGE_SELECTED": 1, "DEVICE_AGREEMENT_VERSION": "2.0", "TUTORIAL_COMPLETED": 1}' >"$data/config/preferences.json"
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; }
trap cleanup EXIT

openbox >"$out/openbox.log" 2>&1 &
pids+=($!)
sleep 1
"$@" --data-dir "$data" --seed 7 --no-curtain --size 540x960 >"$out/game.log" 2>&1 &
game=$!
pids+=("$game")
win=""
for _ in $(seq 1 120); do
  win="$(xdotool search --onlyvisible --name '^Kolvane$' 2>/dev/null | head -n 1 || true)"
  [ -n "$win" ] && break
  kill -0 "$game" 2>/dev/null || { cat "$out/game.log"; echo "hand-over check: the game ended before its window showed" >&2; exit 1; }
  sleep 0.5
done
[ -n "$win" ] || { echo "hand-over check: no window named Kolvane" >&2; exit 1; }
sleep 2
import -window root "PNG24:$out/1-game.png"
import -window "$win" "PNG24:$out/1-window.png"

# Another window over the game's, with the keyboard.
xmessage -geometry 700x500+0+0 -name other "another program in front of the game" &
pids+=($!)
other=""
for _ in $(seq 1 40); do
  other="$(xdotool search --onlyvisible --classname '^other$' 2>/dev/null | head -n 1 || true)"
  [ -n "$other" ] && break
  sleep 0.25
done
[ -n "$other" ] || { echo "hand-over check: the other window did not show" >&2; exit 1; }
xdotool windowactivate --sync "$other"
sleep 1
[ "$(xdotool getactivewindow)" = "$other" ] || { echo "hand-over check: the other window did not take the keyboard" >&2; exit 1; }
import -window root "PNG24:$out/2-covered.png"

# The task of the link: sources 3,4,7 3,6,3 5,3,4 and target 4,6,10, none of them the seed's first task.
link='kolvane:play?g=eyJnYW1lIjp7InQiOltbNCw2LDEwXV0sInMiOltbMyw0LDddLFszLDYsM10sWzUsMyw0XV19fQ'
ms() { date +%s%N | cut -c1-13; }
begun=$(ms)
set +e
"$@" --data-dir "$data" "$link" >"$out/second.log" 2>&1
code=$?
set -e
took=$(( $(ms) - begun ))
begun=$(ms)
"$@" --frames 0 >/dev/null 2>&1 || true
bare=$(( $(ms) - begun ))
[ "$code" = 0 ] || { cat "$out/second.log"; echo "hand-over check: the second start ended with $code" >&2; exit 1; }
[ "$took" -lt 1000 ] || { echo "hand-over check: the second start took $took ms" >&2; exit 1; }
sleep 1
import -window root "PNG24:$out/3-handed-over.png"
import -window "$win" "PNG24:$out/3-window.png"
active="$(xdotool getactivewindow)"
[ "$active" = "$win" ] || { echo "hand-over check: the game's window did not get the keyboard (active $active, game $win)" >&2; exit 1; }
top="$(xprop -root _NET_CLIENT_LIST_STACKING | awk -F'# ' '{print $2}' | tr -d ' ' | awk -F, '{print $NF}')"
[ "$((top))" = "$((win))" ] || { echo "hand-over check: the game's window is not in front" >&2; exit 1; }
grep -q "opened a game handed over" "$data/data/logs/kolvane.log" || { echo "hand-over check: the game did not open the link" >&2; exit 1; }
python3 "$here/png_not_blank.py" "$out/3-window.png"
pictures_differ="$(python3 "$here/png_same.py" "$out/1-window.png" "$out/3-window.png" >/dev/null 2>&1 && echo no || echo yes)"
[ "$pictures_differ" = yes ] || { echo "hand-over check: the board did not change" >&2; exit 1; }
echo "hand-over check: handed over in $took ms (the same program refusing its options: $bare ms); the game's window in front with the keyboard, the link's task opened"
