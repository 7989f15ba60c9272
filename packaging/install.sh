#!/bin/sh
# Installs the game for this user: the program under ~/.local/share/TamsorGames/app (or $XDG_DATA_HOME), its
# menu entry and its icon where the desktop looks for them. Run it from the unpacked TamsorGames folder.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
app="$data/TamsorGames/app"
rm -rf "$app"
mkdir -p "$app" "$data/applications" "$data/icons/hicolor/256x256/apps"
cp -r "$here"/. "$app/"
cp "$here/tamsorgames.png" "$data/icons/hicolor/256x256/apps/tamsorgames.png"
sed "s|@APP@|$app|" "$here/tamsorgames.desktop" >"$data/applications/tamsorgames.desktop"
echo "Installed in $app; the game is in the menu as Tamsor Games."
