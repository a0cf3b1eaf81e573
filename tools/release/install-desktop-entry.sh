#!/bin/sh
# Adds Ippon to the applications menu of this user, with its icon, pointing at this folder.
# Run it again after moving the folder; remove the two files it names to take the entry away.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/ippon.png" "$icons/ippon.png"
# Folder names go into sed replacements: escape what sed would read as its own.
esc() { printf '%s' "$1" | sed 's/[\\&|]/\\&/g'; }
h="$(esc "$here")" i="$(esc "$icons")"
sed -e "s|^Exec=.*|Exec=\"$h/Ippon\"|" -e "s|^Icon=.*|Icon=$i/ippon.png|" -e "/^Version=/a Path=$h" \
  "$here/Ippon.desktop" > "$apps/ippon.desktop"
chmod +x "$here/Ippon"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Added $apps/ippon.desktop and $icons/ippon.png"
