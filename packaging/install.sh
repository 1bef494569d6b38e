#!/usr/bin/env bash
# Installs a published build for the desktop: the game, a launcher, the menu entry, the AppStream
# metadata and the icons. Saves and settings are not touched (they live in the data folder).
# Usage: packaging/install.sh [--uninstall] [--build DIR] [PREFIX]
#   PREFIX  where to install (default ~/.local; /usr/local for every user, as root)
#   --build the published folder to install (default out/aot, else out/single-file)
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(dirname "$here")

app_id=io.github.crushfield.Crushfield
uninstall=false
build=""
prefix=""
while [ $# -gt 0 ]; do
  case "$1" in
    --uninstall) uninstall=true ;;
    --build) [ $# -ge 2 ] || { echo "install: --build needs a folder" >&2; exit 2; }; build=$2; shift ;;
    --build=*) build=${1#--build=} ;;
    -h|--help) sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "install: unknown option '$1'" >&2; exit 2 ;;
    *) [ -z "$prefix" ] || { echo "install: more than one PREFIX given" >&2; exit 2; }; prefix=$1 ;;
  esac
  shift
done
prefix=${prefix:-$HOME/.local}
case "$prefix" in /*) ;; *) prefix="$PWD/$prefix" ;; esac
# The prefix goes into the menu entry's Exec line, where these characters would need escaping.
case "$prefix" in
  *[\"\`\$\\%]*|*$'\n'*) echo "install: PREFIX may not contain \" \` \$ \\ % or a newline: $prefix" >&2; exit 2 ;;
esac

lib_dir="$prefix/lib/crushfield"
launcher="$prefix/bin/crushfield"
desktop_file="$prefix/share/applications/$app_id.desktop"
metainfo_file="$prefix/share/metainfo/$app_id.metainfo.xml"
icons="$prefix/share/icons/hicolor"
sizes="16 24 32 48 64 128 256 512"

refresh_caches() {
  if command -v update-desktop-database >/dev/null; then update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true; fi
  if command -v gtk-update-icon-cache >/dev/null && [ -f "$icons/index.theme" ]; then gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true; fi
}

if $uninstall; then
  rm -rf "$lib_dir"
  rm -f "$launcher" "$desktop_file" "$metainfo_file"
  for s in $sizes; do rm -f "$icons/${s}x${s}/apps/crushfield.png"; done
  refresh_caches
  echo "install: Crushfield removed from $prefix (saves in \${XDG_DATA_HOME:-~/.local/share}/crushfield are kept)"
  exit 0
fi

if [ -z "$build" ]; then
  for candidate in "$repo/out/aot" "$repo/out/single-file"; do
    if [ -x "$candidate/Crushfield" ]; then build=$candidate; break; fi
  done
  [ -n "$build" ] || { echo "install: no published build in out/; run packaging/publish.sh first" >&2; exit 1; }
fi
[ -x "$build/Crushfield" ] || { echo "install: $build has no Crushfield binary" >&2; exit 1; }

# A fresh copy of the game: nothing left over from an older version.
rm -rf "$lib_dir"
install -d "$lib_dir" "$prefix/bin" "$(dirname "$desktop_file")" "$(dirname "$metainfo_file")"
install -m 755 "$build/Crushfield" "$lib_dir/Crushfield"
for lib in "$build"/*.so; do [ -f "$lib" ] && install -m 644 "$lib" "$lib_dir/"; done
install -m 644 "$repo/LICENSE" "$lib_dir/LICENSE"
if [ -d "$build/licenses" ]; then
  install -d "$lib_dir/licenses"
  for f in "$build"/licenses/*; do install -m 644 "$f" "$lib_dir/licenses/"; done
fi

cat > "$launcher" <<EOF
#!/bin/sh
exec "$lib_dir/Crushfield" "\$@"
EOF
chmod 755 "$launcher"

# The menu entry starts the launcher by its full path, so it works whether or not PREFIX/bin is on PATH.
exec_path=$launcher
case "$exec_path" in *[[:space:]\'\>\<\~\|\&\;\*\?\#\(\)]*) exec_path="\"$exec_path\"" ;; esac
sed -e "s|^Exec=.*|Exec=$exec_path|" -e "s|^TryExec=.*|TryExec=$launcher|" "$here/$app_id.desktop" > "$desktop_file"
chmod 644 "$desktop_file"
install -m 644 "$here/$app_id.metainfo.xml" "$metainfo_file"

# The icons come from the game's own drawing.
"$lib_dir/Crushfield" --export-icon "$icons" >/dev/null
for s in $sizes; do
  [ -f "$icons/${s}x${s}/apps/crushfield.png" ] || { echo "install: the ${s}px icon was not written" >&2; exit 1; }
done

refresh_caches
echo "install: Crushfield $("$launcher" --version | sed 's/^Crushfield //') installed in $prefix (run: $launcher)"
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "install: note: $prefix/bin is not on your PATH; the menu entry works anyway" ;; esac
