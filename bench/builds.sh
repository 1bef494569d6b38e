#!/usr/bin/env bash
# Compares the three ways the game is built, side by side in one run: size on disk, process start
# to the first frame in a window (--frames 1 under one private Xvfb), and level 1 won headless by
# the autopilot. Each time is the median of RUNS runs, every run from a fresh data folder.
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

declare -A first level
for b in "${builds[@]}"; do : >"$scratch/$b.first"; : >"$scratch/$b.level"; done
# Interleaved, so a busy moment on the machine does not land on one build only.
for ((i = 0; i < runs; i++)); do
  for b in "${builds[@]}"; do
    run_ms "${bin[$b]}" --frames 1 >>"$scratch/$b.first"
    run_ms "${bin[$b]}" --headless --seed 1 --autopilot 1 >>"$scratch/$b.level"
  done
done

printf '%-12s %12s %8s %22s %22s\n' build "size on disk" files "start to first frame" "level 1 headless"
for b in "${builds[@]}"; do
  size=$(du -sh --apparent-size "${dir[$b]}" | cut -f1)
  files=$(find "${dir[$b]}" -type f | wc -l)
  first[$b]=$(median <"$scratch/$b.first")
  level[$b]=$(median <"$scratch/$b.level")
  printf '%-12s %12s %8s %19s ms %19s ms\n' "$b" "$size" "$files" "${first[$b]}" "${level[$b]}"
done
echo "(medians of $runs runs; jit is the framework-dependent build in $jit_dir, run through its apphost)"
