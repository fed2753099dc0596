#!/bin/sh
# Adds the game in this folder to the desktop's application menu: a desktop entry that starts this folder's
# launcher, and the icon. Run it again after moving the folder. --uninstall takes both away again;
# --entry-only writes the entry into this folder alone.
set -eu
here="$(dirname "$(readlink -f "$0")")"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"

# An Exec path goes in double quotes; the entry's own escaping comes first, so a backslash there is written as four,
# a quote, backquote or dollar after two, and a percent sign (a field code otherwise) doubled.
quoted() { printf '"%s"' "$(printf '%s' "$1" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')"; }

entry() {
  cat <<ENTRY
[Desktop Entry]
Type=Application
Version=1.0
Name=Trusswork
GenericName=Physics puzzle
Comment=Draw beams between the points and see whether your structure holds
Exec=$(quoted "$here/trusswork")
Icon=$1
Terminal=false
Categories=Game;LogicGame;
StartupWMClass=Trusswork
ENTRY
}

case "${1:-}" in
  --entry-only)
    entry "$here/trusswork.png" > "$here/trusswork.desktop"
    echo "Wrote $here/trusswork.desktop."
    ;;
  --uninstall)
    rm -f "$apps/trusswork.desktop" "$icons/trusswork.png"
    echo "Took the game off the desktop's menu; this folder is left as it is."
    ;;
  "")
    mkdir -p "$apps" "$icons"
    cp "$here/trusswork.png" "$icons/trusswork.png"
    entry "$here/trusswork.png" > "$here/trusswork.desktop"
    entry trusswork > "$apps/trusswork.desktop"
    chmod 644 "$apps/trusswork.desktop"
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
    echo "Added Trusswork to the desktop's menu ($apps/trusswork.desktop), starting $here/trusswork."
    ;;
  *)
    echo "usage: install.sh [--uninstall | --entry-only]" >&2
    exit 2
    ;;
esac
