#!/usr/bin/env bash
# Start to first frame and resident memory of the installed package's /usr/bin/kolvane, side by side in one run
# with the just-in-time build of the game and the empty MonoGame + Myra window (just-in-time, as the baseline of
# bench/start-compare.sh), each started RUNS times (default 5) interleaved under Xvfb at 540 x 960, after one
# unmeasured start of each. A returning player's start, as in start-compare.sh; memory read six seconds after
# launch. Needs the package installed (dpkg -i dist/kolvane_VERSION_amd64.deb).
#   bash bench/start-installed.sh
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${RUNS:-5}"
[ -x /usr/bin/kolvane ] || { echo "start-installed: install the package first (dpkg -i dist/kolvane_VERSION_amd64.deb)" >&2; exit 1; }
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
dotnet build src/Kolvane.Desktop -c Release -nologo -v quiet -clp:ErrorsOnly -o "$out/jit"
dotnet build bench/Kolvane.EmptyMyraWindow -c Release -nologo -v quiet -clp:ErrorsOnly -o "$out/empty"
data="$out/data"
mkdir -p "$data/config"
printf '{"DEVICE_LANGUAGE_SELECTED": 1, "DEVICE_AGREEMENT_VERSION": "2.0", "TUTORIAL_COMPLETED": 1}\n' >"$data/config/preferences.json"

# One start: prints "<ms to first frame> <resident KiB six seconds after launch>".
start_once() {
  local cmd
  case "$1" in
    installed) cmd="/usr/bin/kolvane --data-dir $data --size 540x960 --frames 420" ;;
    jit) cmd="dotnet $out/jit/Kolvane.dll --data-dir $data --size 540x960 --frames 420" ;;
    empty) cmd="dotnet $out/empty/Kolvane.EmptyMyraWindow.dll" ;;
  esac
  xvfb-run -a -s "-screen 0 1920x1080x24" bash -c "
    $cmd >$out/run.log 2>&1 & pid=\$!
    sleep 6
    rss=\$(awk '/^VmRSS/{print \$2}' /proc/\$pid/status 2>/dev/null || echo 0)
    if [ '$1' = empty ]; then kill \$pid; wait \$pid 2>/dev/null || true; else wait \$pid || true; fi
    ms=\$(grep -o 'first frame drawn [0-9]* ms' $out/run.log | grep -o '[0-9]*' | head -n 1)
    echo \"\${ms:-0} \$rss\""
}

median() { sort -n | awk '{a[NR]=$1} END{print (NR%2) ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2}'; }
kinds=(installed jit empty)
for k in "${kinds[@]}"; do start_once "$k" >/dev/null; : >"$out/$k.txt"; done
for _ in $(seq "$runs"); do
  for k in "${kinds[@]}"; do start_once "$k" >>"$out/$k.txt"; done
done
for k in "${kinds[@]}"; do
  echo "$k: start $(cut -d' ' -f1 "$out/$k.txt" | tr '\n' ' ')ms, resident $(cut -d' ' -f2 "$out/$k.txt" | tr '\n' ' ')KiB"
  cut -d' ' -f1 "$out/$k.txt" | median >"$out/$k.ms"
  cut -d' ' -f2 "$out/$k.txt" | median >"$out/$k.rss"
done
awk -v im="$(cat "$out/installed.ms")" -v jm="$(cat "$out/jit.ms")" -v em="$(cat "$out/empty.ms")" \
    -v ir="$(cat "$out/installed.rss")" -v jr="$(cat "$out/jit.rss")" -v er="$(cat "$out/empty.rss")" 'BEGIN{
  printf "medians of %d: start installed %d ms, JIT game %d ms, empty Myra window %d ms; installed/JIT %.2f, installed/empty %.2f\n", '"$runs"', im, jm, em, im/jm, im/em
  printf "medians of %d: resident installed %.1f MiB, JIT game %.1f MiB, empty Myra window %.1f MiB; installed/JIT %.3f, installed/empty %.3f\n", '"$runs"', ir/1024, jr/1024, er/1024, ir/jr, ir/er }'
