#!/bin/sh
# Adds EndlessDrive, with its icon, to this user's application menu. Run it again after moving the
# folder; uninstall-desktop-entry.sh takes it out again.
set -eu
dir=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
# Exec is a command line: the program is quoted, and inside the quotes ", `, $ and \ take a
# backslash. Path and Icon are plain strings. In every value a backslash is written twice.
awk -v dir="$dir" '
  function text(s) { gsub(/\\/, "&&", s); return s }
  function quoted(s) { gsub(/[\\"`$]/, "\\\\&", s); return "\"" s "\"" }
  {
    if ($0 == "Exec=@EXEC@") $0 = "Exec=" text(quoted(dir "/EndlessDrive"))
    else if ($0 == "Path=@DIR@") $0 = "Path=" text(dir)
    else if ($0 == "Icon=@ICON@") $0 = "Icon=" text(dir "/icon.png")
    print
  }' "$dir/endlessdrive.desktop" > "$apps/endlessdrive.desktop.tmp"
chmod 644 "$apps/endlessdrive.desktop.tmp"
mv "$apps/endlessdrive.desktop.tmp" "$apps/endlessdrive.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "EndlessDrive is in your application menu ($apps/endlessdrive.desktop)."
