#!/usr/bin/env bash
# Proof under faults: kills a writer of a 5000-game tree with SIGKILL at random moments during its saves (1000
# times by default) and checks after every kill that the preferences file reads back whole, holds exactly the tree
# of the save it names, every save acknowledged before the kill, and a key another process changed meanwhile.
#   bash scripts/kill-saves.sh [--kills N] [--games N] [--parallel N] [--seed S]
# Ends with one line of figures; exits 1 when any kill left a torn, mixed or short file.
set -euo pipefail
cd "$(dirname "$0")/.."
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
dotnet build tests/Kolvane.PrefsWriter -c Release -nologo -v quiet -clp:ErrorsOnly -o "$out/writer"
dotnet "$out/writer/Kolvane.PrefsWriter.dll" kill-test "$@"
