#!/usr/bin/env bash
# Looks at the game's real window as the X server shows it (not at a frame the game saves itself): starts the
# game with the pointer parked outside, waits, takes the window's picture and fails when part of it is black
# or the window is not the size asked for; then resizes the window and looks again. Also checks the window's
# class and icon. Run it inside an X server, e.g.
#   xvfb-run -a -s "-screen 0 1920x1080x24 -noreset" bash scripts/window-check.sh OUTDIR [--wm] -- dotnet Kolvane.dll ARGS
# (-noreset: a server that resets when its last client leaves puts the pointer back in the middle.)
# --wm starts openbox first, so the window is placed and framed by a window manager.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="$1"; shift
wm=""
if [ "${1:-}" = "--wm" ]; then wm=1; shift; fi
[ "${1:-}" = "--" ] && shift
mkdir -p "$out"
tag="$([ -n "$wm" ] && echo wm || echo bare)"
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; }
trap cleanup EXIT

if [ -n "$wm" ]; then
  openbox >"$out/openbox.log" 2>&1 &
  pids+=($!)
  sleep 1
fi

# No pointer in the window: a pointer that enters makes the game draw, which would hide a missing first frame.
xdotool mousemove 0 0
case "$(xdotool getmouselocation)" in
  "x:0 y:0 "*) ;;
  *) echo "window check ($tag): the pointer did not stay parked; start the X server with -noreset" >&2; exit 1 ;;
esac
"$@" >"$out/game-$tag.log" 2>&1 &
game=$!
pids+=("$game")

win=""
for _ in $(seq 1 120); do
  win="$(xdotool search --onlyvisible --name '^Kolvane$' 2>/dev/null | head -n 1 || true)"
  [ -n "$win" ] && break
  kill -0 "$game" 2>/dev/null || { cat "$out/game-$tag.log"; echo "window check ($tag): the game ended before its window showed" >&2; exit 1; }
  sleep 0.5
done
[ -n "$win" ] || { cat "$out/game-$tag.log"; echo "window check ($tag): no window named Kolvane" >&2; exit 1; }

look() { # look NAME WIDTH HEIGHT
  local shot="$out/window-$tag-$1.png"
  # PNG24: a picture with few colours would otherwise be written with a palette, which the checker does not read.
  import -window "$win" "PNG24:$shot"
  local size
  size="$(identify -format '%wx%h' "$shot")"
  if [ "$size" != "$2x$3" ]; then
    echo "window check ($tag, $1): the window is $size, not $2x$3" >&2
    return 1
  fi
  python3 "$here/png_not_blank.py" --no-black-area "$shot" || { echo "window check ($tag, $1): part of the window is not drawn ($shot)" >&2; return 1; }
}

sleep 3
read -r w h < <(xwininfo -id "$win" | awk '/Width:/ {w=$2} /Height:/ {h=$2} END {print w, h}')
look start "$w" "$h"

xdotool windowmove "$win" 0 0
xdotool windowsize "$win" 800 600
sleep 2
look resized 800 600

xdotool windowsize "$win" 1280 720
sleep 2
look wide 1280 720

if [ -n "$wm" ]; then
  # Nearly as large as the screen (what a maximise gives, its frame still on screen): the whole of it drawn.
  xdotool windowsize "$win" 1880 1000
  sleep 2
  look large 1880 1000

  # The window manager keeps the window at its minimum size, whatever is asked.
  xdotool windowsize "$win" 200 200
  sleep 1
  read -r w2 h2 < <(xwininfo -id "$win" | awk '/Width:/ {w=$2} /Height:/ {h=$2} END {print w, h}')
  if [ "$w2" -lt 360 ] || [ "$h2" -lt 480 ]; then
    echo "window check ($tag): the window shrank to $w2 x $h2, below its minimum" >&2
    exit 1
  fi
  look smallest "$w2" "$h2"
fi

class="$(xprop -id "$win" WM_CLASS)"
case "$class" in
  *'"Kolvane"'*) ;;
  *) echo "window check ($tag): the window class is not Kolvane: $class" >&2; exit 1 ;;
esac
# Read the whole answer first: grep -q stops at its first match, xprop then dies of a broken pipe, and with
# pipefail a window that has its icon would count as one without.
icon="$(xprop -id "$win" _NET_WM_ICON 2>&1 || true)"
grep -qE 'Icon \(|= [0-9]' <<<"$icon" \
  || { echo "window check ($tag): the window has no icon" >&2; exit 1; }
echo "window check ($tag): whole window drawn at the start ($w x $h) and after resizes; class and icon set"
