#!/usr/bin/env bash
# Tries the Linux archive as a player would, in a throwaway home folder:
#   bash scripts/archive-smoke.sh dist/kolvane-VERSION-linux-x64.tar.gz VERSION
# install.sh puts the game, its menu entry, MIME type and icons below ~/.local; the installed programs answer
# --version; uninstall.sh takes away exactly what install.sh put there and keeps the player's own files.
set -euo pipefail
archive="$1"
version="$2"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
fail() { echo "archive-smoke: $*" >&2; exit 1; }
tar -C "$out" -xzf "$archive"
home="$out/home"
mkdir -p "$home/.local/share/kolvane/SharedGames"
echo mine >"$home/.local/share/kolvane/SharedGames/keep.kolvane.json"
export HOME="$home" XDG_DATA_HOME="$home/.local/share"
find "$home" | sort >"$out/before"
sh "$out/kolvane-$version-linux-x64/install.sh" >/dev/null
[ "$("$home/.local/bin/kolvane" --version)" = "kolvane $version" ] || fail "the installed game does not report $version"
[ "$("$home/.local/bin/kolvane-cli" --version)" = "kolvane $version" ] || fail "the installed tool does not report $version"
desktop="$home/.local/share/applications/org.kolvane.Kolvane.desktop"
grep -q "^Exec=\"$home/.local/share/kolvane/app/Kolvane\" -- %u$" "$desktop" || fail "the menu entry does not start the installed game"
[ -s "$home/.local/share/mime/packages/kolvane.xml" ] || fail "no MIME type"
[ -s "$home/.local/share/icons/hicolor/512x512/apps/kolvane.png" ] || fail "no icons"
# Installing again over it replaces, and leaves one list.
sh "$out/kolvane-$version-linux-x64/install.sh" >/dev/null
sh "$out/kolvane-$version-linux-x64/uninstall.sh" >/dev/null
# What update-mime-database and update-desktop-database write is theirs, not ours.
find "$home" | grep -v -e '/mime/' -e '/mime$' -e 'mimeinfo.cache' -e 'icon-theme.cache' | sort >"$out/after"
diff "$out/before" "$out/after" >&2 || fail "uninstall.sh did not leave the home folder as it found it"
[ "$(cat "$home/.local/share/kolvane/SharedGames/keep.kolvane.json")" = mine ] || fail "uninstall.sh touched the player's games"
echo "archive-smoke: install.sh and uninstall.sh of kolvane $version leave the home folder as they found it" >&2
