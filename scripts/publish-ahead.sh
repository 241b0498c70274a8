#!/usr/bin/env bash
# Publishes a project compiled ahead of time (ReadyToRun) for this machine's runtime, framework-dependent:
#   bash scripts/publish-ahead.sh PROJECT OUTDIR
# ReadyToRun keeps every assembly whole (nothing is trimmed), so MonoGame's and Myra's reflection (Myra reads its
# stylesheet by property names) finds what it looks for; methods the compiler could not precompile are still
# compiled at run time.
set -euo pipefail
project="$1"
dir="$2"
dotnet publish "$project" -c Release --use-current-runtime --self-contained false -p:PublishReadyToRun=true \
  -nologo -v quiet -clp:ErrorsOnly -o "$dir"
