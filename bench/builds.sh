#!/usr/bin/env bash
# Compares the three ways the game is built, side by side in one run: size on disk, process start
# to the first frame drawn and to the main menu drawn (the game's own --startup-trace, under one
# private Xvfb), a whole run of one frame (start to exit, timed from outside), and level 1 won
# headless by the autopilot. Each time is the median of RUNS runs, every run from a fresh data folder.
# Usage: bench/builds.sh [RUNS]   (default 5; publishes out/ first when a build is missing)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}

dotnet build src/Crushfield.App -c Release -nologo -v q >/dev/null
[ -x out/aot/Crushfield ] || bash packaging/publish.sh aot >/dev/null
[ -x out/single-file/Crushfield ] || bash packaging/publish.sh single-file >/dev/null

jit_dir=src/Crushfield.App/bin/Release/net10.0
declare -A bin=([jit]=$jit_dir/Crushfield [single-file]=out/single-file/Crushfield [aot]=out/aot/Crushfield)
declare -A dir=([jit]=$jit_dir [single-file]=out/single-file [aot]=out/aot)
builds=(jit single-file aot)

command -v Xvfb >/dev/null || { echo "builds: Xvfb is needed for the window timings" >&2; exit 1; }
exec 3< <(Xvfb -displayfd 1 -screen 0 1280x720x24 -nolisten tcp -noreset 2>/dev/null & echo "pid $!")
read -r _ xvfb_pid <&3
read -r display_number <&3
export DISPLAY=":$display_number"
scratch=$(mktemp -d)
trap 'kill "$xvfb_pid" 2>/dev/null; rm -rf "$scratch"' EXIT

# Milliseconds one run of the build takes, from a fresh data folder.
run_ms() {
  local exe=$1; shift
  local data t0 t1
  data=$(mktemp -d -p "$scratch")
  t0=$(date +%s%N)
  "$exe" --data-dir "$data" --mute "$@" >"$data.log" 2>&1 || { echo "builds: $exe $* failed:" >&2; tail -n 5 "$data.log" >&2; exit 1; }
  t1=$(date +%s%N)
  echo $(( (t1 - t0) / 1000000 ))
}

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : int((v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }

# Milliseconds from process start to the first frame and to the menu, as the game traced them.
trace_ms() {
  local exe=$1 data line
  data=$(mktemp -d -p "$scratch")
  "$exe" --data-dir "$data" --mute --startup-trace --ads fill=0 >"$data.log" 2>&1 || { echo "builds: $exe --startup-trace failed:" >&2; tail -n 5 "$data.log" >&2; exit 1; }
  line=$(grep '^start-up menu:' "$data.log" | tail -n 1)
  echo "$(sed -n 's/.* first-frame=\([0-9]*\).*/\1/p' <<<"$line") $(sed -n 's/.* menu=\([0-9]*\).*/\1/p' <<<"$line")"
}

for b in "${builds[@]}"; do : >"$scratch/$b.first"; : >"$scratch/$b.menu"; : >"$scratch/$b.once"; : >"$scratch/$b.level"; done
# Interleaved, so a busy moment on the machine does not land on one build only.
for ((i = 0; i < runs; i++)); do
  for b in "${builds[@]}"; do
    read -r f m < <(trace_ms "${bin[$b]}")
    echo "$f" >>"$scratch/$b.first"
    echo "$m" >>"$scratch/$b.menu"
    run_ms "${bin[$b]}" --frames 1 >>"$scratch/$b.once"
    run_ms "${bin[$b]}" --headless --seed 1 --autopilot 1 >>"$scratch/$b.level"
  done
done

printf '%-12s %12s %6s %13s %12s %16s %18s\n' build "size on disk" files "first frame" "main menu" "1-frame run" "level 1 headless"
for b in "${builds[@]}"; do
  size=$(du -sh --apparent-size "${dir[$b]}" | cut -f1)
  files=$(find "${dir[$b]}" -type f | wc -l)
  printf '%-12s %12s %6s %10s ms %9s ms %13s ms %15s ms\n' "$b" "$size" "$files" \
    "$(median <"$scratch/$b.first")" "$(median <"$scratch/$b.menu")" "$(median <"$scratch/$b.once")" "$(median <"$scratch/$b.level")"
done
echo "(medians of $runs runs; jit is the framework-dependent build in $jit_dir, run through its apphost)"
