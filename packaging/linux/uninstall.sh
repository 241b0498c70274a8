#!/bin/sh
# Removes what install.sh put below ~/.local, from its list: the files, the link defaults it set, and the
# folders it made once they are empty again. The player's own data (preferences, saved games, logs) stays.
set -eu
data="${XDG_DATA_HOME:-$HOME/.local/share}"
config="${XDG_CONFIG_HOME:-$HOME/.config}"
list="$data/kolvane/installed-files"
[ -f "$list" ] || { [ "${1:-}" = --quiet ] || echo "Kolvane is not installed for this user (no $list)."; exit 0; }
inside() { case "$1" in "$data"/* | "$HOME/.local/bin" | "$HOME/.local/bin"/* | "$config" | "$config"/*) return 0 ;; *) return 1 ;; esac; }
while read -r kind path; do
  if [ "$kind" = file ] && inside "$path" && { [ -L "$path" ] || [ -f "$path" ]; }; then rm -f "$path"; fi
done <"$list"
# The defaults xdg-mime set for the two types; a mimeapps.list that install.sh caused goes when nothing else is in it.
apps="$config/mimeapps.list"
if [ -f "$apps" ]; then
  sed -i -e '/^x-scheme-handler\/kolvane=/d' -e '/^application\/x-kolvane-game=/d' "$apps"
  if grep -qx "made $apps" "$list" && ! grep -qv '^\[.*\]$\|^[[:space:]]*$' "$apps"; then rm -f "$apps"; fi
fi
command -v update-mime-database >/dev/null 2>&1 && [ -d "$data/mime/packages" ] && update-mime-database "$data/mime" || true
command -v update-desktop-database >/dev/null 2>&1 && [ -d "$data/applications" ] && update-desktop-database "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -d "$data/icons/hicolor" ] && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
# Folders it made, deepest first. What the desktop's tools wrote into them for these files goes with them: the
# icon and desktop caches, and a MIME database that holds no package any more.
grep '^dir ' "$list" | cut -c5- | sort -r | while IFS= read -r d; do
  inside "$d" || continue
  rm -f "$d/icon-theme.cache" "$d/mimeinfo.cache"
  if [ "$d" = "$data/mime" ] && [ -z "$(ls -A "$d/packages" 2>/dev/null)" ]; then rm -rf "$d"; fi
  rmdir "$d" 2>/dev/null || true
done
rm -f "$list"
rmdir "$data/kolvane" 2>/dev/null || true
[ "${1:-}" = --quiet ] || echo "Kolvane is removed; your preferences and saved games are kept."
