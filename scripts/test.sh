#!/usr/bin/env bash
# Runs every test of the solution. Installs what a fresh machine lacks, starts a throwaway PostgreSQL for the
# server's storage tests when the script for it exists, and ends with one summary line.
set -euo pipefail
cd "$(dirname "$0")/.."

need_apt=()
command -v dotnet >/dev/null || { echo "the .NET 10 SDK is required (dotnet on PATH)" >&2; exit 1; }
# MonoGame's bundled SDL draws through the system's OpenGL (Mesa); the offscreen tests need it.
# Read the list whole: grep -q would stop early and, with pipefail, a present library would count as missing.
libs="$(ldconfig -p 2>/dev/null || true)"
grep -q 'libGL.so.1' <<<"$libs" || need_apt+=(libgl1 libegl1)
# The keyring tests start a private session bus with gnome-keyring (a dozen small packages); without them, and
# without root to install them, those tests are skipped.
want_apt=()
command -v dbus-daemon >/dev/null || want_apt+=(dbus-daemon)
command -v gnome-keyring-daemon >/dev/null || want_apt+=(gnome-keyring)
# The server's product pages are checked in a real browser: headless Chromium (skipped without it and without root).
command -v chromium >/dev/null || want_apt+=(chromium)
if [ ${#want_apt[@]} -gt 0 ] && [ "$(id -u)" = 0 ]; then
  need_apt+=("${want_apt[@]}")
fi
if [ ${#need_apt[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_apt[@]}" >/dev/null
  else
    echo "missing system packages: ${need_apt[*]} (install them with apt-get)" >&2
    exit 1
  fi
fi

pg_dir_file="$(mktemp)"
cleanup() {
  if [ -s "$pg_dir_file" ]; then
    bash .ci/postgres.sh --stop "$(cat "$pg_dir_file")" >/dev/null 2>&1 || true
  fi
  rm -f "$pg_dir_file" "${log:-}"
}
trap cleanup EXIT
if [ -f .ci/postgres.sh ] && [ -z "${KOLVANE_TEST_PG:-}" ]; then
  # Without PostgreSQL (not installed and no root to install it) the rest of the suite still runs.
  if KOLVANE_TEST_PG="$(KOLVANE_PG_DIR_FILE="$pg_dir_file" bash .ci/postgres.sh)"; then
    export KOLVANE_TEST_PG
  else
    echo "PostgreSQL could not be started; its storage tests are skipped" >&2
  fi
fi

# The game's tests run the real host offscreen; no X server is needed.
export SDL_VIDEODRIVER=offscreen
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

log="$(mktemp)"
if ! dotnet build Kolvane.slnx -nologo -v quiet -clp:ErrorsOnly >"$log" 2>&1; then
  cat "$log"
  echo "build failed" >&2
  exit 1
fi

status=0
# The migrations must hold the whole model for both database providers, as "dotnet ef" itself judges it.
if dotnet tool restore >/dev/null 2>&1; then
  for provider in sqlite postgres; do
    if ! (cd src/Kolvane.Server && dotnet dotnet-ef migrations has-pending-model-changes --no-build -- --provider "$provider") >"$log" 2>&1; then
      cat "$log"
      echo "the server's model has changes no migration holds ($provider): bash scripts/ef-migration-add.sh NAME" >&2
      status=1
    fi
  done
else
  echo "dotnet-ef could not be restored; the migration check is left to the server's tests" >&2
fi

dotnet test Kolvane.slnx --no-build -nologo >"$log" 2>&1 || status=$?
grep -v 'warning NU1603' "$log"
grep -q 'Failed!' "$log" && status=1

sum() { grep -oE "$1: +[0-9]+" "$log" | awk '{s+=$2} END {print s+0}'; }
echo "tests: $(sum Passed) passed, $(sum Failed) failed, $(sum Skipped) skipped"
exit $status
