#!/usr/bin/env bash
# Starts and closes the game in the real window over and over, the way the window tests do, and
# counts how often it fails: crashes (exit 139, a segfault), hangs (killed after --timeout) and
# other wrong exit codes. Each worker has its own Xvfb and sound server; several workers at once
# load the machine like a full test run. Each round starts: the showcase with music playing, the
# main menu on a folder that cannot take a save, a second window on a data folder in use, and
# the showcase muted. The Xvfb resets whenever its last client leaves (as a bare Xvfb or
# xvfb-run does) unless --noreset.
#
# Usage: bench/window-starts.sh [options]
#   --rounds N        rounds per worker (default 10)
#   --workers N       workers side by side (default 4)
#   --timeout S       seconds before a start counts as hung (default 120)
#   --noreset         start the Xvfbs with -noreset
#   --keep DIR        keep the output of every failed start in DIR
# Needs Xvfb; the music start is skipped without pulseaudio.
set -uo pipefail
cd "$(dirname "$0")/.."

rounds=10 workers=4 limit=120 noreset="" keep=""
while [ $# -gt 0 ]; do
  case "$1" in
    --rounds) rounds="$2"; shift 2 ;;
    --workers) workers="$2"; shift 2 ;;
    --timeout) limit="$2"; shift 2 ;;
    --noreset) noreset=-noreset; shift ;;
    --keep) keep="$2"; shift 2 ;;
    -h|--help) sed -n '2,17p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "window-starts: unknown option $1" >&2; exit 2 ;;
  esac
done
command -v Xvfb >/dev/null || { echo "window-starts: needs Xvfb" >&2; exit 2; }

work="$(mktemp -d)"
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done; rm -rf "$work"; }
trap cleanup EXIT

echo "building the game…" >&2
dotnet build src/Crushfield.App -c Release -nologo -v q -o "$work/game" >/dev/null || exit 1
game="$work/game/Crushfield.dll"

# One start: prints "<config> <exit code> <seconds>".
start() {
  local cfg=$1 dir; dir="$(mktemp -d "$work/data.XXXX")"
  local args=() expect=0 first=""
  case $cfg in
    music)    args=(--scene showcase --frames 300 --mixer MusicVolume=0) ;;
    nosave)   mkdir -p "$dir/prefs.jsonl"; args=(--scene MainMenu --ads fill=0 --size 1280x720 --frames 120 --screenshot "$dir/s.png" --mute) ;;
    inuse)    local log="$dir.first"
              DISPLAY='' dotnet "$game" --data-dir "$dir" --headless --autopilot 5 >"$log" 2>&1 & first=$!
              # The second window comes once the first game holds the folder.
              for _ in $(seq 1 300); do grep -q "data folder:" "$log" 2>/dev/null && break; sleep 0.1; done
              expect=2; args=(--size 1280x720 --frames 30 --screenshot "$dir/s.png" --mute) ;;
    showcase) args=(--scene showcase --size 1920x1080 --frames 40 --screenshot "$dir/s.png" --mute) ;;
  esac
  local t0; t0=$(date +%s.%N)
  (cd "$dir" && timeout -s KILL "$limit" dotnet "$game" --data-dir "$dir" "${args[@]}" >"$dir/out" 2>&1)
  local rc=$?
  [ -n "$first" ] && { kill "$first" 2>/dev/null; wait "$first" 2>/dev/null; }
  echo "$cfg $rc $expect $(echo "$(date +%s.%N) - $t0" | bc)"
  if [ "$rc" -ne "$expect" ] && [ -n "$keep" ]; then mkdir -p "$keep"; cp "$dir/out" "$keep/$cfg-$$-$RANDOM.out"; fi
  rm -rf "$dir" "$dir.first"
}

worker() {
  local w=$1 dfile="$work/display.$1" runtime="$work/pulse.$1" xvfb pulse=""
  Xvfb -displayfd 1 -screen 0 1920x1080x24 -nolisten tcp $noreset >"$dfile" 2>/dev/null & xvfb=$!
  until [ -s "$dfile" ] || ! kill -0 "$xvfb" 2>/dev/null; do sleep 0.1; done
  export DISPLAY=":$(head -n 1 "$dfile")"
  local configs="nosave inuse showcase"
  if command -v pulseaudio >/dev/null; then
    mkdir -p "$runtime"
    PULSE_RUNTIME_PATH="$runtime" pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit \
      -L "module-native-protocol-unix auth-anonymous=1" -L "module-null-sink sink_name=cf rate=48000 channels=2" >/dev/null 2>&1 & pulse=$!
    export PULSE_RUNTIME_PATH="$runtime" PULSE_SERVER="unix:$runtime/native"
    sleep 1
    configs="music $configs"
  fi
  for _ in $(seq 1 "$rounds"); do
    for cfg in $configs; do start "$cfg"; done
  done > "$work/results.$w"
  kill "$xvfb" $pulse 2>/dev/null
}

loads=()
for w in $(seq 1 "$workers"); do worker "$w" & pids+=($!); done
while kill -0 "${pids[@]}" 2>/dev/null; do loads+=("$(cut -d' ' -f1 /proc/loadavg)"); sleep 5; done
wait

cat "$work"/results.* | awk -v loads="${loads[*]}" -v reset="${noreset:-resetting}" '
  { n[$1]++; t[$1] += $4
    if ($2 == 139) crash[$1]++; else if ($2 == 137) hang[$1]++; else if ($2 != $3) other[$1]++ }
  END {
    printf "%-9s %6s %8s %6s %6s %8s\n", "start", "runs", "crashes", "hangs", "other", "mean s"
    for (c in n) { printf "%-9s %6d %8d %6d %6d %8.1f\n", c, n[c], crash[c], hang[c], other[c], t[c] / n[c]; N += n[c]; C += crash[c]; H += hang[c]; O += other[c] }
    k = split(loads, l, " "); lo = 1e9; hi = 0; s = 0
    for (i = 1; i <= k; i++) { s += l[i]; if (l[i] < lo) lo = l[i]; if (l[i] > hi) hi = l[i] }
    printf "all: %d runs, %d crashes, %d hangs, %d other; Xvfb %s; load %.1f mean (%.1f-%.1f)\n", N, C, H, O, reset, k ? s / k : 0, k ? lo : 0, hi
  }'
