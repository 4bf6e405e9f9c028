#!/bin/sh
# Adds EndlessDrive, with its icon, to this user's application menu. Run it again after moving the folder.
set -eu
dir=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed "s|@DIR@|$dir|g" "$dir/endlessdrive.desktop" > "$apps/endlessdrive.desktop"
chmod 644 "$apps/endlessdrive.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "EndlessDrive is in your application menu ($apps/endlessdrive.desktop)."
