#!/bin/sh
# Installs Threadly for the user who runs it: the program under PREFIX/lib/threadly, the command
# PREFIX/bin/threadly, the menu entry, the icon and the software-centre description under PREFIX/share.
#
#   ./install.sh [--prefix DIR]      (DIR is ~/.local unless given)
#
# Installing again replaces the program; the game's own files (progress, photos) are never touched.
set -eu

app_id=org.threadly.Threadly
prefix=${HOME:?}/.local

while [ $# -gt 0 ]; do
  case $1 in
    --prefix)
      [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }
      prefix=$2
      shift 2
      ;;
    --prefix=*)
      prefix=${1#--prefix=}
      shift
      ;;
    -h | --help)
      sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'
      exit 0
      ;;
    *)
      echo "install.sh: unknown option $1 (see --help)" >&2
      exit 2
      ;;
  esac
done

case $prefix in
  "") echo "install.sh: --prefix needs a folder" >&2; exit 2 ;;
  /*) ;;
  *) prefix=$(pwd)/$prefix ;;
esac

# The path goes into the menu entry, where only some characters can stand unescaped.
case $prefix in
  *[!A-Za-z0-9._/+@,:~\ -]*)
    echo "install.sh: the folder '$prefix' holds characters a menu entry cannot name; choose another with --prefix" >&2
    exit 2
    ;;
esac

here=$(cd "$(dirname "$0")" && pwd)
[ -x "$here/lib/threadly/Threadly.Desktop" ] || { echo "install.sh: run me from the unpacked release folder" >&2; exit 1; }

program=$prefix/lib/threadly
mkdir -p "$prefix/lib" "$prefix/bin" "$prefix/share/applications" "$prefix/share/metainfo"

# Copied beside the old program first, so a failed copy leaves the old one working.
rm -rf "$program.new"
cp -R "$here/lib/threadly" "$program.new"
cp "$here/uninstall.sh" "$program.new/uninstall.sh"
rm -rf "$program"
mv "$program.new" "$program"
ln -sfn ../lib/threadly/Threadly.Desktop "$prefix/bin/threadly"

# The entry names the command by its full path: PREFIX/bin need not be on the menu's search path.
while IFS= read -r line || [ -n "$line" ]; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$prefix/bin/threadly" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/share/applications/$app_id.desktop" >"$prefix/share/applications/$app_id.desktop"

for icon in "$here"/share/icons/hicolor/*/apps/$app_id.*; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$prefix/share/icons/hicolor/$size/apps"
  cp "$icon" "$prefix/share/icons/hicolor/$size/apps/"
done
cp "$here/share/metainfo/$app_id.metainfo.xml" "$prefix/share/metainfo/"

# Menus and icon themes notice the new files sooner when told; neither tool is needed.
if command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true
fi
if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$prefix/share/icons/hicolor/index.theme" ]; then
  gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true
fi

echo "Threadly is installed. Start it from the games menu, or with: $prefix/bin/threadly"
echo "To remove it: $program/uninstall.sh"
case :${PATH:-}: in
  *:"$prefix/bin":*) ;;
  *) echo "($prefix/bin is not on your PATH, so type the full path above to start it from a terminal.)" ;;
esac
