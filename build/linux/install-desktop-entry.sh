#!/bin/sh
# Puts Skirmish in the desktop's application menu, for you alone, starting the game in this folder.
#   ./install-desktop-entry.sh            add (again, after moving the folder)
#   ./install-desktop-entry.sh --remove   take it out
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/skirmish.desktop" "$icons/skirmish.png"
  echo "Skirmish is out of the application menu."
  exit 0
fi
if [ ! -x "$here/skirmish" ]; then
  echo "error: no game at $here/skirmish" >&2
  exit 1
fi

# The desktop entry format: in Exec the characters " ` $ \ are escaped inside quotes, % is doubled,
# and then every backslash is doubled once more as in any string value; Path takes a plain string.
exec_path=$(printf '%s' "$here/skirmish" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g')
dir_path=$(printf '%s' "$here" | sed -e 's/\\/\\\\/g')

mkdir -p "$apps"
icon_line="Icon=applications-games"
if [ -f "$here/skirmish.png" ]; then
  mkdir -p "$icons"
  cp "$here/skirmish.png" "$icons/skirmish.png"
  icon_line="Icon=skirmish"
fi
cat >"$apps/skirmish.desktop" <<ENTRY
[Desktop Entry]
Type=Application
Name=Skirmish
GenericName=Arena shooter
Comment=An online multiplayer arena shooter
Exec="$exec_path"
Path=$dir_path
$icon_line
Terminal=false
Categories=Game;ActionGame;
ENTRY
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Skirmish is in the application menu ($apps/skirmish.desktop)."
