#!/usr/bin/env bash
# Drawing costs of the game in a real window under Xvfb (software OpenGL), each case next to the drawing of
# before (the whole scene drawn on every change or pointer move) in the same process: a still board, the pointer
# moving over it, the celebration of a win and the board ten seconds after it, with frame times while the
# celebration plays and the bytes allocated per frame.
# usage: scripts/measure-drawing.sh [--size WxH] [--seconds S] [--seed N] [--kept-first]
set -euo pipefail
cd "$(dirname "$0")/.."
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
dotnet build bench/Kolvane.DrawBench -c Release -nologo -v quiet -clp:ErrorsOnly -o "$out/bench" >/dev/null
xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$out/bench/Kolvane.DrawBench.dll" "$@"
