#!/bin/sh
# Adds Maki Kitchen to the desktop's menu for this user, pointing at the program beside this script.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/scalable/apps"
mkdir -p "$apps" "$icons"
cp "$here/maki-kitchen.svg" "$icons/maki-kitchen.svg"
sed "s|^Exec=.*|Exec=\"$here/MakiKitchen\"|; s|^Path=.*||" "$here/maki-kitchen.desktop" > "$apps/maki-kitchen.desktop"
echo "Maki Kitchen added to the menu ($apps/maki-kitchen.desktop)."
