#!/bin/sh
# Adds the release build this script sits in to the current user's application menu: the desktop
# entry (pointing at this folder's Cairnix) and the icon, under ~/.local/share. Run it again after
# moving the folder; remove ~/.local/share/applications/cairnix.desktop to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
[ -x "$here/Cairnix" ] || { echo "install-desktop-entry: no Cairnix next to this script ($here)" >&2; exit 1; }
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps" "$data/icons/hicolor/512x512/apps"
cp "$here/assets/icons/cairnix-256.png" "$data/icons/hicolor/256x256/apps/cairnix.png"
cp "$here/assets/icons/cairnix-512.png" "$data/icons/hicolor/512x512/apps/cairnix.png"
# The path goes in quoted, so a folder with spaces still starts.
sed "s|^Exec=.*|Exec=\"$here/Cairnix\"|" "$here/cairnix.desktop" > "$data/applications/cairnix.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Cairnix added to the application menu ($data/applications/cairnix.desktop)"
