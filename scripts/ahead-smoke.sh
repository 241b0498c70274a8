#!/usr/bin/env bash
# CI: the build compiled ahead of time (as the install script publishes it) starts in a real X window (Xvfb) and
# draws its first frame (the start-up curtain) and a still board pixel for pixel as the plain build in DIR/game does.
#   bash scripts/ahead-smoke.sh DIR      (DIR/game holds the plain Release build)
set -euo pipefail
cd "$(dirname "$0")/.."
out="$1"
bash scripts/publish-ahead.sh src/Kolvane.Desktop "$out/ahead"
# The first frame (the start-up curtain) and a still board after it.
for build in game ahead; do
  data="$out/same-$build"
  mkdir -p "$data/config"
  # A player who has answered the first-run questions: the later frame shows the board, not an overlay.
  printf '{"DEVICE_LANGUAGE_SELECTED": 1, "DEVICE_AGREEMENT_VERSION": "2.0", "TUTORIAL_COMPLETED": 1}\n' >"$data/config/preferences.json"
  for shot in "first --frames 1" "board --no-curtain --frames 90"; do
    set -- $shot
    name="$1"
    shift
    run=(dotnet "$out/game/Kolvane.dll")
    [ "$build" = ahead ] && run=("$out/ahead/Kolvane")
    # The pointer is parked outside the window: whether a pointer over it tints a cell in time for the picture
    # depends on when the X server's enter event arrives, which differs from run to run. Without -noreset the
    # server resets when xdotool, its only client, leaves, and the pointer is back in the middle.
    timeout 300 xvfb-run -a -s "-screen 0 1920x1080x24 -noreset" bash -c 'xdotool mousemove 0 0 && exec "$@"' parked \
      "${run[@]}" --data-dir "$data" --size 540x960 --seed 7 "$@" --screenshot "$out/$name-$build.png" \
      >"$out/$name-$build.log" 2>&1 || { cat "$out/$name-$build.log"; echo "the $build build did not run under Xvfb" >&2; exit 1; }
  done
done
for name in first board; do
  python3 scripts/png_not_blank.py "$out/$name-ahead.png" || { echo "the compiled-ahead build's $name frame is blank" >&2; exit 1; }
  python3 scripts/png_same.py "$out/$name-game.png" "$out/$name-ahead.png" \
    || { echo "the compiled-ahead build draws another $name frame than the plain build" >&2; exit 1; }
done
echo "smoke: the compiled-ahead build drew the plain build's first frame and board, pixel for pixel"
