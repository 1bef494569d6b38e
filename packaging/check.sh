#!/usr/bin/env bash
# CI for what players get: publishes both builds, plays level 1 with each, installs the AOT build
# into a temporary prefix, validates its menu entry and metadata, and uninstalls it again.
# Any failure stops here with a non-zero exit and says what went wrong.
set -euo pipefail
cd "$(dirname "$0")/.."

app_id=io.github.crushfield.Crushfield
fail() { echo "packaging: FAILED: $*" >&2; exit 1; }

bash packaging/publish.sh all
bash packaging/smoke.sh out/aot/Crushfield
bash packaging/smoke.sh out/single-file/Crushfield

prefix=$(mktemp -d)
trap 'rm -rf "$prefix"' EXIT
bash packaging/install.sh --build out/aot "$prefix"

"$prefix/bin/crushfield" --version | grep -q '^Crushfield ' || fail "the installed launcher does not run the game"
for s in 16 24 32 48 64 128 256 512; do
  icon="$prefix/share/icons/hicolor/${s}x${s}/apps/crushfield.png"
  [ "$(head -c 8 "$icon" | od -An -tx1 | tr -d ' \n')" = "89504e470d0a1a0a" ] || fail "$icon is not a PNG"
done
command -v desktop-file-validate >/dev/null || fail "desktop-file-validate is missing (apt-get install desktop-file-utils)"
command -v appstreamcli >/dev/null || fail "appstreamcli is missing (apt-get install appstream)"
desktop-file-validate "$prefix/share/applications/$app_id.desktop" || fail "the installed desktop entry is not valid"
grep -qx "Exec=$prefix/bin/crushfield" "$prefix/share/applications/$app_id.desktop" || fail "the desktop entry does not start the installed launcher"
appstreamcli validate --no-net "$prefix/share/metainfo/$app_id.metainfo.xml" || fail "the installed AppStream metadata is not valid"

bash packaging/uninstall.sh "$prefix"
# The desktop database's caches belong to the whole folder, not to this game.
left=$(find "$prefix" -type f ! -name mimeinfo.cache ! -name icon-theme.cache | head -n 5)
[ -z "$left" ] || fail "uninstall left files behind: $left"

echo "packaging: builds published, level 1 won by both, install and uninstall checked"
du -sh --apparent-size out/aot out/single-file | sed 's/^/packaging: size /'
