#!/usr/bin/env bash
# Builds the game and registers it for the current user: a menu entry, the kolvane: link scheme and the
# .kolvane.json game files, so that links and files open in the game.
set -euo pipefail
cd "$(dirname "$0")/.."
prefix="${XDG_DATA_HOME:-$HOME/.local/share}"
app="$prefix/kolvane/app"
# Compiled ahead of time for this machine (native code where clang is installed); bench/start-compare.sh
# measures what that gains.
# The folder is the game's own: an older build's files (a ReadyToRun build kept dozens of libraries) go first.
rm -rf "$app"
bash scripts/publish-ahead.sh src/Kolvane.Desktop "$app"
mkdir -p "$prefix/applications" "$prefix/mime/packages"
# The icon is drawn by the game itself.
"$app/Kolvane" --write-icon "$prefix/icons/hicolor/256x256/apps/kolvane.png"
sed "s|@EXEC@|\"$app/Kolvane\"|" packaging/linux/kolvane.desktop.in >"$prefix/applications/kolvane.desktop"
cp packaging/linux/kolvane-mime.xml "$prefix/mime/packages/kolvane.xml"
command -v update-mime-database >/dev/null && update-mime-database "$prefix/mime" || true
command -v update-desktop-database >/dev/null && update-desktop-database "$prefix/applications" || true
command -v xdg-mime >/dev/null && xdg-mime default kolvane.desktop x-scheme-handler/kolvane application/x-kolvane-game || true
echo "Kolvane is installed in $app and registered for kolvane: links and .kolvane.json files."
