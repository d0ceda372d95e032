#!/bin/sh
# Adds Morphstrike to this user's application menu: the icons go into the hicolor icon theme and a
# .desktop entry that starts the game from this folder goes into the applications folder. Run it again
# after moving the folder. Nothing outside $XDG_DATA_HOME (default ~/.local/share) is touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}

for icon in "$here"/icons/hicolor/*/apps/morphstrike.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/morphstrike.png"
done

# The Exec line names the game by its full path, quoted as the desktop-entry format wants it.
game=$(printf '%s' "$here/Morphstrike" | sed 's/["`$\\]/\\\\&/g')
mkdir -p "$data/applications"
{
  sed '/^Exec=/d' "$here/morphstrike.desktop"
  printf 'Exec="%s"\n' "$game"
} > "$data/applications/morphstrike.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Morphstrike added to the application menu ($data/applications/morphstrike.desktop)"
