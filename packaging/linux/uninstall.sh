#!/bin/sh
# Removes what install.sh put in ~/.local, file by file from its list, and the folders that are then empty.
# The player's own data (preferences, saved games, logs) stays.
set -eu
data="${XDG_DATA_HOME:-$HOME/.local/share}"
list="$data/kolvane/installed-files"
[ -f "$list" ] || { [ "${1:-}" = --quiet ] || echo "Kolvane is not installed for this user (no $list)."; exit 0; }
while IFS= read -r f; do
  case "$f" in "$data"/* | "$HOME/.local/bin"/*) ;; *) continue ;; esac
  if [ -L "$f" ] || [ -f "$f" ]; then rm -f "$f"; fi
  d="$(dirname "$f")"
  while [ "$d" != "$data" ] && [ "$d" != "$HOME/.local/bin" ] && [ "$d" != "$HOME/.local" ] && rmdir "$d" 2>/dev/null; do d="$(dirname "$d")"; done
done <"$list"
rm -f "$list"
rmdir "$data/kolvane" 2>/dev/null || true
command -v update-mime-database >/dev/null 2>&1 && [ -d "$data/mime" ] && update-mime-database "$data/mime" || true
command -v update-desktop-database >/dev/null 2>&1 && [ -d "$data/applications" ] && update-desktop-database "$data/applications" || true
[ "${1:-}" = --quiet ] || echo "Kolvane is removed; your preferences and saved games are kept."
