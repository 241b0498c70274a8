#!/usr/bin/env bash
# Frame times of the games panel in a real window under Xvfb (software OpenGL): opening it and an arrow key
# on its list with 5000 saved games in one folder, next to the same with 10 games.
# usage: scripts/measure-games-panel.sh [--size WxH] [--repeats N]
set -euo pipefail
cd "$(dirname "$0")/.."
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
dotnet build bench/Kolvane.GamesPanelBench -c Release -nologo -v quiet -clp:ErrorsOnly -o "$out/bench" >/dev/null
xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$out/bench/Kolvane.GamesPanelBench.dll" "$@"
