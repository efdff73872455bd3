#!/bin/sh
# Adds Swole Sprint to the desktop's menu for this user, pointing at the program in this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
meta="${XDG_DATA_HOME:-$HOME/.local/share}/metainfo"
mkdir -p "$apps" "$icons" "$meta"
sed "s|^Exec=.*|Exec=\"$here/swole-sprint\"|" "$here/swole-sprint.desktop" > "$apps/swole-sprint.desktop"
cp "$here/swole-sprint.png" "$icons/swole-sprint.png"
cp "$here/swole-sprint.metainfo.xml" "$meta/io.swolesprint.SwoleSprint.metainfo.xml"
echo "added to the menu: $apps/swole-sprint.desktop"
