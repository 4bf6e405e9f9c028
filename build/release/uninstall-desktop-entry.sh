#!/bin/sh
# Takes EndlessDrive out of this user's application menu again. The game's folder and your saved
# data are left as they are.
set -eu
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
entry="$apps/endlessdrive.desktop"
if [ ! -e "$entry" ]; then
  echo "EndlessDrive is not in your application menu ($entry does not exist)."
  exit 0
fi
# Only the entry install-desktop-entry.sh wrote: another program's file of that name stays.
if ! grep -qx 'StartupWMClass=EndlessDrive' "$entry"; then
  echo "$entry was not written by EndlessDrive; it is left alone." >&2
  exit 1
fi
rm -f "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "EndlessDrive is no longer in your application menu."
