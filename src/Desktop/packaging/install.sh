#!/bin/sh
# Adds the game to this user's desktop menu: the menu entry and the icons go under
# ${XDG_DATA_HOME:-~/.local/share}; the game stays in this folder (move the folder first, then run
# this again). No root needed. ./install.sh --uninstall takes the entry and the icons away again.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
apps="$data/applications"
entry="$apps/quorvex.desktop"

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$entry"
  for png in "$here"/icons/quorvex-*.png; do
    n=$(basename "$png" .png); n=${n#quorvex-}
    rm -f "$data/icons/hicolor/${n}x${n}/apps/quorvex.png"
  done
  refresh
  echo "Removed the menu entry and the icons (the game's folder and saved progress are kept)."
  exit 0
fi

[ -x "$here/Quorvex" ] || { echo "install.sh: Quorvex is not beside this script" >&2; exit 1; }

for png in "$here"/icons/quorvex-*.png; do
  n=$(basename "$png" .png); n=${n#quorvex-}
  mkdir -p "$data/icons/hicolor/${n}x${n}/apps"
  cp "$png" "$data/icons/hicolor/${n}x${n}/apps/quorvex.png"
done

# the entry runs the executable by its full path, quoted as desktop entries want it
exe=$(printf '%s' "$here/Quorvex" | sed -e 's/[\\"`$]/\\&/g')
mkdir -p "$apps"
tmp="$entry.tmp.$$"
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$exe" ;;
    TryExec=*) printf 'TryExec=%s\n' "$here/Quorvex" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/quorvex.desktop" > "$tmp"
mv "$tmp" "$entry"
refresh
echo "Added Quorvex to the menu: $entry"
