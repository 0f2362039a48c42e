#!/bin/sh
# Removes what install.sh put under PREFIX: the program, the command, the menu entry, the icons and the
# software-centre description. The game's own files (progress, photos) stay.
#
#   ./uninstall.sh [--prefix DIR]    (DIR is the one this copy was installed under, else ~/.local)
set -eu

app_id=org.threadly.Threadly
here=$(cd "$(dirname "$0")" && pwd)

# The copy install.sh leaves at PREFIX/lib/threadly/uninstall.sh knows its own prefix.
case $here in
  */lib/threadly) prefix=${here%/lib/threadly} ;;
  *) prefix=${HOME:?}/.local ;;
esac

while [ $# -gt 0 ]; do
  case $1 in
    --prefix)
      [ $# -ge 2 ] || { echo "uninstall.sh: --prefix needs a folder" >&2; exit 2; }
      prefix=$2
      shift 2
      ;;
    --prefix=*)
      prefix=${1#--prefix=}
      shift
      ;;
    -h | --help)
      sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'
      exit 0
      ;;
    *)
      echo "uninstall.sh: unknown option $1 (see --help)" >&2
      exit 2
      ;;
  esac
done

case $prefix in
  "") echo "uninstall.sh: --prefix needs a folder" >&2; exit 2 ;;
  /*) ;;
  *) prefix=$(pwd)/$prefix ;;
esac

program=$prefix/lib/threadly
if [ ! -e "$program/Threadly.Desktop" ] && [ ! -e "$prefix/share/applications/$app_id.desktop" ]; then
  echo "uninstall.sh: Threadly is not installed under $prefix"
  exit 0
fi

# Only our own folder and files: the folder is removed only if it holds our program.
if [ -e "$program/Threadly.Desktop" ]; then
  rm -rf "$program"
fi
if [ -L "$prefix/bin/threadly" ]; then
  rm -f "$prefix/bin/threadly"
fi
rm -f "$prefix/share/applications/$app_id.desktop" "$prefix/share/metainfo/$app_id.metainfo.xml"
for icon in "$prefix"/share/icons/hicolor/*/apps/$app_id.png "$prefix"/share/icons/hicolor/*/apps/$app_id.svg; do
  [ -e "$icon" ] && rm -f "$icon"
done

# The menu's cache of this folder, when it lists nothing else now, goes too; otherwise it is brought up to date.
applications=$prefix/share/applications
if [ -d "$applications" ]; then
  if [ -z "$(ls -A "$applications" | grep -v '^mimeinfo.cache$' || true)" ]; then
    rm -f "$applications/mimeinfo.cache"
  elif command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database -q "$applications" 2>/dev/null || true
  fi
fi

# Folders the install made and nothing else uses now; anything still holding files stays.
for folder in "$prefix"/share/icons/hicolor/*/apps "$prefix"/share/icons/hicolor/* "$prefix/share/icons/hicolor" \
  "$prefix/share/icons" "$prefix/share/applications" "$prefix/share/metainfo" "$prefix/share" "$prefix/bin" "$prefix/lib"; do
  [ -d "$folder" ] && rmdir "$folder" 2>/dev/null || true
done

echo "Threadly is removed from $prefix."
