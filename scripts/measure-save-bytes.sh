#!/usr/bin/env bash
# What one save of the games tree writes today: a tree of 5000 generated games (kolvane-cli) in the preferences
# file, one game changed per save, the bytes the writer hands to the system and the time per save; next to the
# same save of a tree of one game and to the size of one game's own text. Linux (reads /proc/self/io).
#   bash scripts/measure-save-bytes.sh [GAMES] [SAVES]
set -euo pipefail
cd "$(dirname "$0")/.."
games="${1:-5000}"
saves="${2:-40}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
dotnet build tests/Kolvane.PrefsWriter -c Release -nologo -v quiet -clp:ErrorsOnly -o "$out/writer"
dotnet build src/Kolvane.Cli -c Release -nologo -v quiet -clp:ErrorsOnly -o "$out/cli"
dotnet "$out/cli/kolvane-cli.dll" generate --level 6 --count "$games" --seed 1 >"$out/games.txt"
dotnet "$out/writer/Kolvane.PrefsWriter.dll" save-bytes "$out/run" "$out/games.txt" "$saves"
