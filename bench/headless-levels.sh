#!/usr/bin/env bash
# Whole levels won headless by the autopilot: for each level, one run per seed from a fresh data
# folder, started at the level (--level), timed from outside from process start to exit. Prints
# per level the median frames to win, the median wall time and the median time per frame. With
# --baseline REF a build of REF plays the same seeds, interleaved run by run, so a busy moment on
# the machine lands on both builds alike.
#
# Usage: bench/headless-levels.sh [options]
#   --baseline REF    also measure a build of git REF (e.g. 5ea0e44)
#   --seeds "1 2 3"   seeds to play each level with (default 1 to 7)
#   --levels "1 2"    levels to play (default "1 2 3 4 5")
#   --keep DIR        keep every run's log in DIR
set -euo pipefail
cd "$(dirname "$0")/.."

baseline="" seeds="1 2 3 4 5 6 7" levels="1 2 3 4 5" keep=""
while [ $# -gt 0 ]; do
  case "$1" in
    --baseline) baseline="$2"; shift 2 ;;
    --seeds) seeds="$2"; shift 2 ;;
    --levels) levels="$2"; shift 2 ;;
    --keep) keep="$2"; shift 2 ;;
    -h|--help) sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "headless-levels: unknown option $1" >&2; exit 2 ;;
  esac
done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
[ -n "$keep" ] && mkdir -p "$keep"

. bench/build-pair.sh
build_pair "$work" "$baseline"

results="$work/results"
: >"$results"

# One run: appends "level build seed frames wall_ms"; frames is "-" when the level was not won.
run() {
  local build="$1" level="$2" seed="$3"
  local data log t0 t1 frames
  data="$(mktemp -d -p "$work")"
  log="$data.log"
  t0=$(date +%s%N)
  dotnet "$work/$build/Crushfield.dll" --data-dir "$data" --headless --mute --seed "$seed" --level $((level - 1)) --autopilot 1 >"$log" 2>&1 || true
  t1=$(date +%s%N)
  frames=$(sed -n 's/.*level [0-9]* complete, credited .*, frame \([0-9]*\).*/\1/p' "$log" | tail -n 1)
  echo "$level $build $seed ${frames:--} $(( (t1 - t0) / 1000000 ))" >>"$results"
  echo "  level $level $build seed $seed: frames ${frames:--}, $(( (t1 - t0) / 1000000 )) ms" >&2
  [ -n "$keep" ] && cp "$log" "$keep/level$level-$build-seed$seed.log"
  rm -rf "$data" "$log"
}

echo "load at start: $(uptime)" >&2
i=0
for level in $levels; do
  for seed in $seeds; do
    # Alternate which build goes first, so neither always runs on a machine warmed by the other.
    if [ $((i % 2)) -eq 0 ]; then order=("${builds[@]}"); else order=(); for ((k = ${#builds[@]} - 1; k >= 0; k--)); do order+=("${builds[$k]}"); done; fi
    for build in "${order[@]}"; do run "$build" "$level" "$seed"; done
    i=$((i + 1))
  done
done
echo "load at end: $(uptime)" >&2

echo
printf '%-6s %-9s %5s %5s %10s %10s %10s\n' level build runs lost frames "wall ms" "ms/frame"
sort -k1,1n -k2,2 "$results" | awk '
  function median(list,   n, a, i, j, t) {
    n = split(list, a, " ")
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] + 0 < a[i] + 0) { t = a[i]; a[i] = a[j]; a[j] = t }
    if (n == 0) return "-"
    return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2
  }
  { k = $1 " " $2; if (!(k in seen)) { seen[k] = 1; order[++count] = k }
    runs[k]++
    if ($4 == "-") { lost[k]++; next }
    frames[k] = frames[k] " " $4; wall[k] = wall[k] " " $5; per[k] = per[k] " " ($5 / $4) }
  END {
    for (i = 1; i <= count; i++) {
      k = order[i]; split(k, p, " ")
      printf "%-6s %-9s %5d %5d %10s %10s %10.3f\n", p[1], p[2], runs[k], lost[k] + 0, median(frames[k]), median(wall[k]), median(per[k])
    }
  }'
echo "(medians over the seeds \"$seeds\" of the runs that won; wall ms is process start to exit)"
