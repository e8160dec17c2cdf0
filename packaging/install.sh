#!/bin/sh
# Installs Sumway for a desktop user (or system-wide with a system prefix), or removes it again.
#
#   packaging/install.sh [--from PUBLISHED_DIR] [PREFIX]   install (PREFIX defaults to ~/.local)
#   packaging/install.sh --uninstall [PREFIX]              remove exactly what the install put there
#
# Without --from it publishes the self-contained Linux build first (that step needs the .NET SDK; the installed game
# does not). Installed: PREFIX/lib/sumway (the game), PREFIX/bin/sumway (its launcher), the desktop entry, the icon in
# seven sizes and the AppStream metainfo. The list of what was installed is kept in PREFIX/lib/sumway/installed-files,
# so that --uninstall removes those files and the folders the install made, and nothing else: never the player's data.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
repo=$(dirname "$here")
uninstall=0
from=""
prefix=""

while [ $# -gt 0 ]; do
  case "$1" in
    --uninstall) uninstall=1 ;;
    --from) [ $# -ge 2 ] || { echo "install.sh: --from needs a published folder" >&2; exit 2; }; from=$2; shift ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "install.sh: unknown option '$1'" >&2; exit 2 ;;
    *) [ -z "$prefix" ] || { echo "install.sh: one PREFIX only" >&2; exit 2; }; prefix=$1 ;;
  esac
  shift
done
if [ -z "$prefix" ]; then
  [ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set; give a PREFIX" >&2; exit 2; }
  prefix="$HOME/.local"
fi
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac

lib="$prefix/lib/sumway"
# What the install made, one line each: "d FOLDER" for a folder it created, "f FILE" for a file it wrote.
manifest="$lib/installed-files"

if [ "$uninstall" = 1 ]; then
  [ -f "$manifest" ] || { echo "install.sh: no Sumway installed under $prefix ($manifest is missing)" >&2; exit 1; }
  list=$(cat "$manifest")
  # Files first, then the folders the install made, deepest first; a folder something else has put files in stays.
  printf '%s\n' "$list" | sed -n 's/^f //p' | while IFS= read -r path; do rm -f "$path"; done
  rm -f "$manifest"
  printf '%s\n' "$list" | sed -n 's/^d //p' | sort -r | while IFS= read -r dir; do rmdir "$dir" 2>/dev/null || true; done
  echo "Sumway removed from $prefix (the player's data folder is left alone)"
  exit 0
fi

if [ -e "$manifest" ]; then
  echo "install.sh: Sumway is installed under $prefix already; run --uninstall first" >&2
  exit 1
fi

work=$(mktemp -d)
noted="$work/installed-files"
: > "$noted"
# A failed install still leaves its list, so that --uninstall can take away what it had put there.
finish() {
  if [ -d "$lib" ]; then cp "$noted" "$manifest"; fi
  rm -rf "$work"
}
trap finish EXIT

if [ -z "$from" ]; then
  echo "Publishing the self-contained build ..."
  dotnet publish "$repo/src/Sumway" -c Release -r linux-x64 -o "$work/publish" -nologo -v q >&2
  from="$work/publish"
fi
if [ ! -x "$from/Sumway" ] || [ ! -d "$from/assets" ]; then
  echo "install.sh: $from is no published Sumway (no Sumway and assets/ in it)" >&2
  exit 1
fi
version=$("$from/Sumway" --version | sed 's/^Sumway //')

# Makes a folder and notes each one of its parents that did not exist, top first.
make_dir() {
  missing=""
  d=$1
  while [ ! -d "$d" ]; do
    missing="d $d
$missing"
    d=$(dirname "$d")
  done
  mkdir -p "$1"
  printf '%s' "$missing" >> "$noted"
}
note() { printf 'f %s\n' "$1" >> "$noted"; }

make_dir "$lib"
(cd "$from" && find . -mindepth 1 -type d | sort) > "$work/dirs"
while IFS= read -r d; do make_dir "$lib/${d#./}"; done < "$work/dirs"
(cd "$from" && find . -type f -o -type l) > "$work/files"
while IFS= read -r f; do
  cp -P "$from/$f" "$lib/${f#./}"
  note "$lib/${f#./}"
done < "$work/files"

make_dir "$prefix/bin"
launcher="$prefix/bin/sumway"
printf '#!/bin/sh\n# Starts Sumway, installed in %s.\nexec "%s/Sumway" "$@"\n' "$lib" "$lib" > "$launcher"
chmod 755 "$launcher"
note "$launcher"

# The desktop entry's Exec takes the launcher's full path, quoted: ~/.local/bin is not always on the menu's PATH.
make_dir "$prefix/share/applications"
desktop="$prefix/share/applications/sumway.desktop"
# Inside the quotes a desktop entry wants \ " ` $ escaped, and its values escape the backslash once more.
quoted=$(printf '%s' "$launcher" | sed 's/[\\"`$]/\\\\&/g')
# Then the replacement for sed: its own \ & and the delimiter.
replacement=$(printf '"%s"' "$quoted" | sed 's/[\\&#]/\\&/g')
sed "s#@LAUNCHER@#$replacement#" "$here/sumway.desktop.in" > "$desktop"
note "$desktop"

for size in 16 32 48 64 128 256 512; do
  dir="$prefix/share/icons/hicolor/${size}x${size}/apps"
  make_dir "$dir"
  cp "$lib/assets/Icons/Sumway_$size.png" "$dir/sumway.png"
  note "$dir/sumway.png"
done

make_dir "$prefix/share/metainfo"
metainfo="$prefix/share/metainfo/org.sumway.Sumway.metainfo.xml"
sed "s#@VERSION@#$version#" "$here/sumway.metainfo.xml.in" > "$metainfo"
note "$metainfo"

echo "Sumway $version installed under $prefix: run $launcher, or find it in the application menu"
