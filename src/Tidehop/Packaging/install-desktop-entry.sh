#!/bin/sh
# Adds Tidehop to the desktop's application menu for this user: the icon in every size into the icon theme and
# a desktop entry that starts the game from this folder. Run it again after moving the folder; --remove takes
# both away again. Nothing outside ~/.local/share is touched.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/tidehop.desktop"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for f in "$data"/icons/hicolor/*/apps/tidehop.png; do [ -e "$f" ] && rm -f "$f"; done
  echo "Removed the Tidehop menu entry"
  exit 0
fi
for png in "$here"/Icons/tidehop-*.png; do
  size="${png##*/tidehop-}"; size="${size%.png}"
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$data/icons/hicolor/${size}x${size}/apps/tidehop.png"
done
mkdir -p "$data/applications"
# The folder may hold spaces: the entry quotes the program, as the desktop entry format asks.
quoted=$(printf '%s' "$here" | sed 's/[\\"`$]/\\&/g')
# ... and both values are escaped once more for sed's replacement text.
exec_value=$(printf '"%s/Tidehop"' "$quoted" | sed 's/[\\&|]/\\&/g')
dir_value=$(printf '%s' "$here" | sed 's/[\\&|]/\\&/g')
sed -e "s|@EXEC@|$exec_value|" -e "s|@DIR@|$dir_value|" "$here/tidehop.desktop" > "$entry"
chmod 644 "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q "$data/icons/hicolor" >/dev/null 2>&1 || true
echo "Tidehop is in the application menu ($entry)"
