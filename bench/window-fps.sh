#!/usr/bin/env bash
# Frame times of the real window: an empty window that only clears beside the showcase, the
# arena and the first level played by the autopilot (cut scene, driving, result; it quits once
# the level is won), one after the other in the same run. Uses the session's display, else a private Xvfb.
# Usage: bench/window-fps.sh [WxH] [frames]
set -euo pipefail
cd "$(dirname "$0")/.."
size="${1:-1280x720}"
frames="${2:-1200}"
dotnet build src/Crushfield.App -c Release -nologo -v q >/dev/null
app=src/Crushfield.App/bin/Release/net10.0/Crushfield.dll
data="$(mktemp -d)"
xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$data"; }
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
  exec 3< <(Xvfb -displayfd 1 -screen 0 1920x1080x24 -nolisten tcp 2>/dev/null & echo "pid $!")
  read -r _ xvfb_pid <&3
  read -r number <&3
  export DISPLAY=":$number"
fi
for scene in empty showcase arena; do
  dotnet "$app" --data-dir "$data" --scene "$scene" --size "$size" --frames "$frames" --bench --mute | grep '^bench:'
done
dotnet "$app" --data-dir "$data" --level 0 --autopilot 1 --size "$size" --bench --mute | grep '^bench:'

