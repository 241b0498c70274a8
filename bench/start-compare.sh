#!/usr/bin/env bash
# Start to first frame and resident memory of the game against an empty MonoGame + Myra window of the same build
# type: each is started RUNS times (default 5), interleaved, under Xvfb at 540 x 960; the medians and their ratios
# are printed. One start of each goes first unmeasured (file cache, the game's start-up JIT profile), as on a
# machine where the game has run before (and whose player answered the first-run questions). Memory is read six
# seconds after launch, when the game's start-up curtain has risen over the first board.
# The compiled-ahead builds are those of scripts/publish-ahead.sh (native where clang is found; AHEAD picks).
# OFFLINE=1 starts the game with an unusable server address, so that it sends nothing and loads neither the HTTP
# client nor sockets: what the account's start (the server probe, the silent sign-in) costs is the difference to a
# run without it.
#   bash bench/start-compare.sh [jit|ahead|both]
set -euo pipefail
cd "$(dirname "$0")/.."
kind="${1:-both}"
runs="${RUNS:-5}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

build() {
  dotnet build src/Kolvane.Desktop -c Release -nologo -v quiet -clp:ErrorsOnly -o "$out/jit/game"
  dotnet build bench/Kolvane.EmptyMyraWindow -c Release -nologo -v quiet -clp:ErrorsOnly -o "$out/jit/empty"
}

build_ahead() {
  bash scripts/publish-ahead.sh src/Kolvane.Desktop "$out/ahead/game"
  bash scripts/publish-ahead.sh bench/Kolvane.EmptyMyraWindow "$out/ahead/empty"
}

# One start: prints "<ms to first frame> <resident KiB six seconds after launch>".
start_once() {
  local what="$1" dir="$2" data="$3"
  local cmd
  local name=Kolvane args="--data-dir $data --size 540x960 --frames 420"
  if [ "$what" != game ]; then
    name=Kolvane.EmptyMyraWindow
    args=""
  fi
  # The plain build through the dotnet host, the compiled-ahead one as its own executable (as each is installed).
  # The game ends itself after enough frames to outlive the sample (at most 60 a second) and keeps its profile.
  if [[ "$dir" == "$out/ahead/"* ]]; then cmd="$dir/$name $args"; else cmd="dotnet $dir/$name.dll $args"; fi
  if [ "$what" = game ] && [ "${OFFLINE:-}" = 1 ]; then cmd="env KOLVANE_API_BASE_URL=offline $cmd"; fi
  xvfb-run -a -s "-screen 0 1920x1080x24" bash -c "
    $cmd >$out/run.log 2>&1 & pid=\$!
    sleep 6
    rss=\$(awk '/^VmRSS/{print \$2}' /proc/\$pid/status 2>/dev/null || echo 0)
    if [ '$what' = game ]; then wait \$pid || true; else kill \$pid; wait \$pid 2>/dev/null || true; fi
    ms=\$(grep -o 'first frame drawn [0-9]* ms' $out/run.log | grep -o '[0-9]*' | head -n 1)
    echo \"\${ms:-0} \$rss\""
}

median() { sort -n | awk '{a[NR]=$1} END{print (NR%2) ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2}'; }

compare() {
  local type="$1"
  local data="$out/$type/data"
  mkdir -p "$data/config"
  # A returning player: the first-run questions are answered, so the game ends on its board.
  printf '{"DEVICE_LANGUAGE_SELECTED": 1, "DEVICE_AGREEMENT_VERSION": "2.0", "TUTORIAL_COMPLETED": 1}\n' >"$data/config/preferences.json"
  start_once empty "$out/$type/empty" "$data" >/dev/null
  start_once game "$out/$type/game" "$data" >/dev/null
  : >"$out/$type-empty.txt"
  : >"$out/$type-game.txt"
  for _ in $(seq "$runs"); do
    start_once empty "$out/$type/empty" "$data" >>"$out/$type-empty.txt"
    start_once game "$out/$type/game" "$data" >>"$out/$type-game.txt"
  done
  local em gm er gr
  em=$(cut -d' ' -f1 "$out/$type-empty.txt" | median)
  gm=$(cut -d' ' -f1 "$out/$type-game.txt" | median)
  er=$(cut -d' ' -f2 "$out/$type-empty.txt" | median)
  gr=$(cut -d' ' -f2 "$out/$type-game.txt" | median)
  echo "$type empty: start $(tr '\n' ' ' <<<"$(cut -d' ' -f1 "$out/$type-empty.txt")")ms, resident $(tr '\n' ' ' <<<"$(cut -d' ' -f2 "$out/$type-empty.txt")")KiB"
  [ "${OFFLINE:-}" = 1 ] && echo "$type game: the account offline, nothing sent"
  echo "$type game:  start $(tr '\n' ' ' <<<"$(cut -d' ' -f1 "$out/$type-game.txt")")ms, resident $(tr '\n' ' ' <<<"$(cut -d' ' -f2 "$out/$type-game.txt")")KiB"
  awk -v t="$type" -v em="$em" -v gm="$gm" -v er="$er" -v gr="$gr" 'BEGIN{
    printf "%s medians: start game %d ms / empty %d ms = %.2f; resident game %.1f MiB / empty %.1f MiB = %.3f\n",
      t, gm, em, gm/em, gr/1024, er/1024, gr/er }'
  echo "$gr" >"$out/$type-game-rss"
  echo "$er" >"$out/$type-empty-rss"
}

case "$kind" in
  jit) build; compare jit ;;
  ahead) build_ahead; compare ahead ;;
  both)
    build; build_ahead
    compare jit
    compare ahead
    awk -v g="$(cat "$out/ahead-game-rss")" -v e="$(cat "$out/jit-empty-rss")" 'BEGIN{
      printf "compiled-ahead game resident %.1f MiB / just-in-time empty window %.1f MiB = %.3f\n", g/1024, e/1024, g/e }'
    ;;
  *) echo "usage: bash bench/start-compare.sh [jit|ahead|both]" >&2; exit 2 ;;
esac
