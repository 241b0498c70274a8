#!/usr/bin/env bash
# CI: the build compiled ahead of time (as the install script publishes it) starts in a real X window (Xvfb) and
# draws a still board pixel for pixel as the plain build in DIR/game does.
#   bash scripts/ahead-smoke.sh DIR      (DIR/game holds the plain Release build)
set -euo pipefail
cd "$(dirname "$0")/.."
out="$1"
bash scripts/publish-ahead.sh src/Kolvane.Desktop "$out/ahead"
for build in game ahead; do
  data="$out/same-$build"
  mkdir -p "$data/config"
  # A player who has answered the first-run questions: the frame shows the board, not an overlay.
  printf '{"DEVICE_LANGUAGE_SELECTED": 1, "DEVICE_AGREEMENT_VERSION": "2.0", "TUTORIAL_COMPLETED": 1}\n' >"$data/config/preferences.json"
  timeout 300 xvfb-run -a -s "-screen 0 1920x1080x24" \
    dotnet "$out/$build/Kolvane.dll" --data-dir "$data" --size 540x960 --seed 7 --no-curtain --frames 90 --screenshot "$out/same-$build.png" \
    >"$out/same-$build.log" 2>&1 || { cat "$out/same-$build.log"; echo "the $build build did not run under Xvfb" >&2; exit 1; }
done
python3 scripts/png_not_blank.py "$out/same-ahead.png" || { echo "the compiled-ahead build's frame is blank" >&2; exit 1; }
python3 scripts/png_same.py "$out/same-game.png" "$out/same-ahead.png" \
  || { echo "the compiled-ahead build draws another picture than the plain build" >&2; exit 1; }
echo "smoke: the compiled-ahead build drew the plain build's frame, pixel for pixel"
