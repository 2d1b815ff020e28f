#!/bin/sh
# Puts Vantrel in the applications menu: copies this folder to ~/.local/share/vantrel-game and writes a menu
# entry and an icon for it. With --remove, takes them out again (the saved progress is left alone).
set -eu
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
target="$data/vantrel-game"
entry="$data/applications/vantrel.desktop"
icon="$data/icons/hicolor/256x256/apps/vantrel.png"
if [ "${1:-}" = "--remove" ]; then
    rm -rf "$target"
    rm -f "$entry" "$icon"
    echo "Vantrel removed from the menu (progress kept in $data/vantrel)."
    exit 0
fi
here="$(cd "$(dirname "$0")" && pwd)"
if [ "$here" != "$target" ]; then
    rm -rf "$target"
    mkdir -p "$target"
    cp -R "$here"/. "$target"/
fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$target/vantrel.png" "$icon"
sed -e "s|@EXEC@|\"$target/vantrel\"|" -e "s|@ICON@|vantrel|" "$target/vantrel.desktop" > "$entry"
chmod 644 "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Vantrel installed in $target; it is in your applications menu."
