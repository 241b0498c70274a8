#!/bin/sh
# Installs Kolvane for the current user into ~/.local: the game and its tool, a menu entry that also opens
# kolvane: links and .kolvane.json game files, the MIME type and the icons. uninstall.sh removes exactly what
# this put there: it keeps the list of files and of the folders it made in ~/.local/share/kolvane/installed-files.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
config="${XDG_CONFIG_HOME:-$HOME/.config}"
bin="$HOME/.local/bin"
lib="$data/kolvane/app"
list="$data/kolvane/installed-files"
if [ -f "$list" ]; then sh "$here/uninstall.sh" --quiet; fi
mkdir -p "$data/kolvane"
: >"$list.new"
# A folder this makes is listed ("dir PATH"), parents first, so that uninstall.sh can take it away again.
folder() {
  [ -d "$1" ] && return 0
  folder "$(dirname "$1")"
  mkdir "$1"
  printf 'dir %s\n' "$1" >>"$list.new"
}
put() { # SOURCE TARGET
  folder "$(dirname "$2")"
  cp -p "$1" "$2"
  printf 'file %s\n' "$2" >>"$list.new"
}
link() { # TARGET LINK
  folder "$(dirname "$2")"
  ln -sfn "$1" "$2"
  printf 'file %s\n' "$2" >>"$list.new"
}
# xdg-mime writes the link defaults into mimeapps.list, making it (and its folder) when there is none.
[ -d "$config" ] || printf 'dir %s\n' "$config" >>"$list.new"
[ -e "$config/mimeapps.list" ] || printf 'made %s\n' "$config/mimeapps.list" >>"$list.new"
folder "$lib"
(cd "$here/lib" && find . -type f) | while IFS= read -r f; do put "$here/lib/$f" "$lib/${f#./}"; done
link "$lib/Kolvane" "$bin/kolvane"
link "$lib/kolvane-cli" "$bin/kolvane-cli"
(cd "$here/share" && find icons -type f) | while IFS= read -r f; do put "$here/share/$f" "$data/$f"; done
put "$here/share/mime/packages/kolvane.xml" "$data/mime/packages/kolvane.xml"
put "$here/share/metainfo/@APP_ID@.metainfo.xml" "$data/metainfo/@APP_ID@.metainfo.xml"
put "$here/share/bash-completion/completions/kolvane" "$data/bash-completion/completions/kolvane"
put "$here/share/bash-completion/completions/kolvane-cli" "$data/bash-completion/completions/kolvane-cli"
# The menu entry starts the game by its full path: ~/.local/bin need not be on PATH.
folder "$data/applications"
sed "s|^Exec=kolvane |Exec=\"$lib/Kolvane\" |" "$here/share/applications/@APP_ID@.desktop" >"$data/applications/@APP_ID@.desktop"
printf 'file %s\n' "$data/applications/@APP_ID@.desktop" >>"$list.new"
mv "$list.new" "$list"
command -v update-mime-database >/dev/null 2>&1 && update-mime-database "$data/mime" || true
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
command -v xdg-mime >/dev/null 2>&1 && xdg-mime default @APP_ID@.desktop x-scheme-handler/kolvane application/x-kolvane-game || true
echo "Kolvane @VERSION@ is installed in $lib; start it from the menu or as $bin/kolvane."
