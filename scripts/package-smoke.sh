#!/usr/bin/env bash
# Tries the Debian package as a player would, on this machine (as root; CI):
#   bash scripts/package-smoke.sh dist/kolvane_VERSION_amd64.deb VERSION
# dpkg -i; both programs answer --version and --help (no display, so no window may open); the menu entry, the
# MIME type and the bash completion are where the desktop looks; /usr/bin/kolvane opens a window under Xvfb whose
# picture, taken from the X server, is not blank; dpkg -r removes every file the package installed and leaves the
# player's own files alone.
set -euo pipefail
deb="$1"
version="$2"
here="$(cd "$(dirname "$0")" && pwd)"
out="$(mktemp -d)"
trap 'dpkg -r kolvane >/dev/null 2>&1 || true; [ -n "${KEEP_SHOT:-}" ] && cp "$out/window.png" "$KEEP_SHOT" 2>/dev/null; rm -rf "$out"' EXIT
fail() { echo "package-smoke: $*" >&2; exit 1; }

if dpkg -s kolvane >/dev/null 2>&1; then fail "kolvane is installed already; remove it first (dpkg -r kolvane)"; fi
dpkg -i "$deb" >"$out/dpkg.log" 2>&1 || { cat "$out/dpkg.log"; fail "dpkg -i failed"; }
dpkg -L kolvane >"$out/files"

[ "$(/usr/bin/kolvane --version)" = "kolvane $version" ] || fail "kolvane --version is not 'kolvane $version'"
[ "$(/usr/bin/kolvane-cli --version)" = "kolvane $version" ] || fail "kolvane-cli --version is not 'kolvane $version'"
# Without a display a window could not open: help must come back at once, on standard output.
env -u DISPLAY -u WAYLAND_DISPLAY timeout 10 /usr/bin/kolvane --help >"$out/help.txt" || fail "kolvane --help failed"
grep -q "kolvane \[<URL|FILE>\] \[options\]" "$out/help.txt" || fail "kolvane --help printed no usage"
/usr/bin/kolvane-cli generate --level 3 --seed 1 | /usr/bin/kolvane-cli check >"$out/check.txt" || fail "the installed tool's tasks do not check"
grep -q '^valid ' "$out/check.txt" || fail "the installed tool's tasks do not check"
for f in /usr/share/applications/org.kolvane.Kolvane.desktop /usr/share/metainfo/org.kolvane.Kolvane.metainfo.xml \
  /usr/share/mime/packages/kolvane.xml /usr/share/icons/hicolor/scalable/apps/kolvane.svg \
  /usr/share/man/man6/kolvane.6.gz /usr/share/man/man1/kolvane-cli.1.gz /usr/share/doc/kolvane/copyright; do
  [ -s "$f" ] || fail "$f is missing"
done
for px in 16 32 48 64 128 256 512; do
  [ -s "/usr/share/icons/hicolor/${px}x${px}/apps/kolvane.png" ] || fail "no ${px} px icon"
done
completions="$(bash -c 'source /usr/share/bash-completion/completions/kolvane-cli
  COMP_LINE="kolvane-cli gen"; COMP_POINT=15; COMP_WORDS=(kolvane-cli gen); COMP_CWORD=1
  _kolvane_cli; printf "%s\n" "${COMPREPLY[@]}"')"
[ "$completions" = generate ] || fail "bash completion of 'kolvane-cli gen' gave '$completions', not generate"

# The game from the terminal, as the player starts it: a window that the X server shows drawn.
data="$out/player"
timeout 120 xvfb-run -a -s "-screen 0 1920x1080x24" bash -c '
  set -e
  /usr/bin/kolvane --data-dir "$1" --size 540x960 >"$2/game.log" 2>&1 & pid=$!
  id="$(timeout 60 xdotool search --sync --class Kolvane | head -n 1)"
  # The maker'"'"'s curtain first, then the first-run questions: looked at once a second until they are drawn.
  for _ in $(seq 30); do
    sleep 1
    import -window "$id" "PNG24:$2/window.png"
    # Text drawn: many colours (the curtain alone has two), and no part left black.
    colours="$(python3 "$3/png_not_blank.py" --no-black-area "$2/window.png" | sed -n "s/.*, \([0-9]*\) colours,.*/\1/p")" || colours=0
    if [ "${colours:-0}" -gt 8 ]; then
      kill "$pid"; wait "$pid" 2>/dev/null || true
      exit 0
    fi
  done
  kill "$pid"; exit 1' _ "$data" "$out" "$here" || { cat "$out/game.log" >&2 || true; fail "the installed game drew no window under Xvfb"; }
head -n 1 "$data/data/logs/"*.log 2>/dev/null | grep -q "Kolvane $version" || grep -q "Kolvane $version" "$out/game.log" || fail "the game did not log its version"
echo "package-smoke: /usr/bin/kolvane $version drew its window" >&2

dpkg -r kolvane >"$out/dpkg.log" 2>&1 || { cat "$out/dpkg.log"; fail "dpkg -r failed"; }
left=()
while IFS= read -r f; do
  # Folders the package shares with others (/usr/share/icons/...) stay; its own files and folders go.
  if [ -L "$f" ] || [ -f "$f" ]; then left+=("$f"); fi
  case "$f" in /usr/lib/kolvane* | /usr/share/doc/kolvane*) [ -e "$f" ] && left+=("$f") ;; esac
done <"$out/files"
[ ${#left[@]} -eq 0 ] || fail "dpkg -r left ${left[*]}"
[ -d "$data/config" ] || fail "dpkg -r took the player's own files"
echo "package-smoke: installed, ran and removed kolvane $version; nothing of it is left" >&2
