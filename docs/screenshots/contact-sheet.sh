#!/usr/bin/env bash
# A before/after contact sheet: every picture found in both folders, side by side, one pair a row.
# Usage: docs/screenshots/contact-sheet.sh BEFORE_DIR AFTER_DIR OUT.png   (needs ImageMagick's montage)
# Make the "before" folder with make.sh and an older build: docs/screenshots/make.sh /tmp/before OLD/Crushfield.dll
set -euo pipefail
before="$1"; after="$2"; out="$3"
pairs=()
for a in "$after"/*.png; do
  name="$(basename "$a")"
  [ -f "$before/$name" ] && pairs+=("$before/$name" "$a")
done
[ "${#pairs[@]}" -gt 0 ] || { echo "no pictures in common"; exit 1; }
montage -label '%t' -pointsize 14 -fill white -background '#151A24' "${pairs[@]}" -tile 2x -geometry 640x360+4+4 "$out"
echo "wrote $out ($(( ${#pairs[@]} / 2 )) pairs)"
