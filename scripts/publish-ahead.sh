#!/usr/bin/env bash
# Publishes a project compiled ahead of time for this machine:
#   bash scripts/publish-ahead.sh PROJECT OUTDIR [MSBUILD-ARGS...]
# Native code (NativeAOT) where a C toolchain is found: one executable that needs neither the .NET runtime nor a
# compiler at run time, starts faster and keeps less resident. Myra, MonoGame and FontStashSharp are kept whole
# (see the projects), since they reach their own members by reflection. Without clang the build is ReadyToRun,
# framework-dependent. AHEAD=native makes a missing toolchain an error instead (CI); AHEAD=ready-to-run picks
# the other build. Either way OUTDIR holds an executable named after the project's assembly.
set -euo pipefail
project="$1"
dir="$2"
shift 2
kind="${AHEAD:-auto}"
if [ "$kind" = auto ]; then
  if command -v clang >/dev/null 2>&1; then kind=native; else kind=ready-to-run; fi
fi
case "$kind" in
  native)
    command -v clang >/dev/null 2>&1 || { echo "publish-ahead: a native build needs clang (apt-get install clang)" >&2; exit 1; }
    dotnet publish "$project" -c Release --use-current-runtime -p:PublishAot=true -nologo -v quiet -clp:ErrorsOnly -o "$dir" "$@"
    # The debug symbols are 25 MB beside the game; they are not shipped.
    rm -f "$dir"/*.dbg "$dir"/*.pdb
    ;;
  ready-to-run)
    dotnet publish "$project" -c Release --use-current-runtime --self-contained false -p:PublishReadyToRun=true \
      -nologo -v quiet -clp:ErrorsOnly -o "$dir" "$@"
    ;;
  *) echo "publish-ahead: AHEAD is native, ready-to-run or auto, not $kind" >&2; exit 2 ;;
esac
echo "publish-ahead: $kind build of $project in $dir" >&2
