#!/usr/bin/env bash
# Installs the unpacked build for the current user: the program under ~/.local/share/stuntway,
# a "stuntway" command in ~/.local/bin, and the menu entry with its icon.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
dest="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$dest/stuntway" "$HOME/.local/bin" "$dest/applications" "$dest/icons/hicolor/256x256/apps"
cp -r "$here"/. "$dest/stuntway/"
ln -sf "$dest/stuntway/Stuntway" "$HOME/.local/bin/stuntway"
sed "s|^Exec=.*|Exec=$dest/stuntway/Stuntway|" "$here/stuntway.desktop" > "$dest/applications/stuntway.desktop"
cp "$here/stuntway.png" "$dest/icons/hicolor/256x256/apps/stuntway.png"
echo "Installed: run 'stuntway' or pick Stuntway from the games menu."
