#!/bin/sh
# Puts Roomrise in the applications menu, started from the folder this script is in.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/Roomrise\"|" -e "s|^Icon=.*|Icon=$here/roomrise.png|" "$here/roomrise.desktop" > "$apps/roomrise.desktop"
echo "Added $apps/roomrise.desktop"
