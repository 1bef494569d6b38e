#!/usr/bin/env bash
# Frame times of the real window, side by side in one run so a busy machine treats every
# contender alike: an empty window that only clears, the shared render anchor (a plain raylib
# render of about a level's content, the yardstick) and every level played by the autopilot from
# its cut scene to its result. Each round runs the whole set once; the table shows the median
# over the rounds. With --baseline REF the same set also runs for a build of REF, interleaved.
#
# Usage: bench/window-fps.sh [options] [WxH ...]     (default size 1280x720)
#   --rounds N        rounds (default 3)
#   --levels "1 2"    levels to play (default "1 2 3 4 5")
#   --frames N        cap each level run at N frames (default: play to the result)
#   --quality N       graphics level for the game runs (0 Low, 1 Medium, 2 High)
#   --baseline REF    also measure a build of git REF (e.g. main)
#   --fragments       count fragments shaded per frame (stalls every frame: slower, for the count only)
#   --anchor DIR      the anchor's sources (default ../shared/anchors/render-arena from the repo root)
# Uses the session's display, else a private Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
root="$PWD"

rounds=3 levels="1 2 3 4 5" frames="" quality="" baseline="" fragments="" sizes=()
# Beside the main checkout; a linked worktree finds it next to the main one.
anchor_src="$root/../shared/anchors/render-arena"
if [ ! -d "$anchor_src" ] && common="$(git rev-parse --path-format=absolute --git-common-dir 2>/dev/null)"; then
  anchor_src="$(dirname "$common")/../shared/anchors/render-arena"
fi
while [ $# -gt 0 ]; do
  case "$1" in
    --rounds) rounds="$2"; shift 2 ;;
    --levels) levels="$2"; shift 2 ;;
    --frames) frames="$2"; shift 2 ;;
    --quality) quality="$2"; shift 2 ;;
    --baseline) baseline="$2"; shift 2 ;;
    --fragments) fragments=1; shift ;;
    --anchor) anchor_src="$2"; shift 2 ;;
    -h|--help) sed -n '2,17p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *x*) sizes+=("$1"); shift ;;
    *) echo "window-fps: unknown option $1" >&2; exit 2 ;;
  esac
done
[ ${#sizes[@]} -eq 0 ] && sizes=(1280x720)

work="$(mktemp -d)"
xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

. bench/build-pair.sh
build_pair "$work" "$baseline"
anchor=""
if [ -d "$anchor_src" ]; then
  # The anchor's folder may be read-only and must not collect build output: build a copy.
  cp -r "$anchor_src" "$work/anchor-src"
  rm -rf "$work/anchor-src/bin" "$work/anchor-src/obj"
  dotnet build "$work/anchor-src" -c Release -nologo -v q -o "$work/anchor" >/dev/null && anchor="$work/anchor/Probe.dll"
else
  echo "window-fps: no render anchor at $anchor_src; measuring without it" >&2
fi

if [ -z "${DISPLAY:-}" ]; then
  exec 3< <(Xvfb -displayfd 1 -screen 0 1920x1080x24 -nolisten tcp 2>/dev/null & echo "pid $!")
  read -r _ xvfb_pid <&3
  read -r number <&3
  export DISPLAY=":$number"
fi

results="$work/results"
: > "$results"
game_args=(--bench --mute --seed 1)
[ -n "$quality" ] && game_args+=(--quality "$quality")
export CRUSHFIELD_BENCH_FRAGMENTS="${fragments:-0}"

# One measurement: appends "size build name p50 p95 p99 fps draws triangles handover fragments worst alloc gc0 shadow"
# (worst: the longest frame after a level's first second; alloc: bytes the game thread allocates per frame,
# the autopilot's own left out; gc0: gen-0 collections in the run; shadow: the shadow pass's draws, counted in draws too).
record() {
  local size="$1" build="$2" name="$3" line="$4"
  local v
  v=$(printf '%s\n' "$line" | awk -v s="$size" -v b="$build" -v n="$name" '
    { for (i = 1; i <= NF; i++) { split($i, kv, "="); if (kv[2] != "") val[kv[1]] = kv[2] } }
    END {
      d = ("draws" in val) ? val["draws"] : (("calls" in val) ? val["calls"] : "-")
      t = ("triangles" in val) ? val["triangles"] : "-"
      h = ("handover" in val) ? val["handover"] : "-"
      f = ("fragments" in val) ? val["fragments"] : "-"
      w = ("worst_after_1s" in val) ? val["worst_after_1s"] : "-"
      a = ("alloc" in val) ? val["alloc"] : "-"
      g = ("gc0" in val) ? val["gc0"] : "-"
      sd = ("shadow_draws" in val) ? val["shadow_draws"] : "-"
      gsub(/ms|M/, "", h); gsub(/ms/, "", w)
      gsub(/B\/frame/, "", a)
      printf "%s %s %s %s %s %s %s %s %s %s %s %s %s %s %s\n", s, b, n, val["p50"], val["p95"], val["p99"], val["fps"], d, t, h, f, w, a, g, sd
    }')
  v=${v//ms/}
  echo "$v" >> "$results"
  echo "  $v" >&2
}

run_game() {
  local build="$1" size="$2"; shift 2
  local data; data="$(mktemp -d -p "$work")"
  dotnet "$work/$build/Crushfield.dll" --data-dir "$data" --size "$size" "${game_args[@]}" "$@" 2>/dev/null | grep '^bench:' | tail -1 || true
}

echo "load at start: $(uptime)" >&2
for size in "${sizes[@]}"; do
  for round in $(seq 1 "$rounds"); do
    echo "round $round at $size" >&2
    for build in "${builds[@]}"; do
      record "$size" "$build" empty "$(run_game "$build" "$size" --scene empty --frames 600)"
    done
    if [ -n "$anchor" ]; then
      record "$size" anchor anchor "$(dotnet "$anchor" --res "$size" --seconds 5 --ground-res 33 --merged --ui --shadow blob | grep '^RESULT' || true)"
    fi
    for level in $levels; do
      for build in "${builds[@]}"; do
        record "$size" "$build" "level-$level" "$(run_game "$build" "$size" --level $((level - 1)) --autopilot 1 ${frames:+--frames "$frames"})"
      done
    done
  done
done
echo "load at end: $(uptime)" >&2

# Medians over the rounds; the ratio column is p50 against the anchor's p50 at the same size.
echo
printf '%-10s %-9s %-9s %8s %8s %8s %7s %7s %9s %9s %9s %9s %8s %5s %6s %6s\n' size build run p50 p95 p99 fps draws triangles handover fragments worst alloc gc0 shadow ratio
sort -k1,1 -k2,2 -k3,3 "$results" | awk '
  function median(list,   n, a, i, j, t) {
    n = split(list, a, " ")
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] + 0 < a[i] + 0) { t = a[i]; a[i] = a[j]; a[j] = t }
    if (n == 0 || a[1] == "-") return "-"
    return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2
  }
  { k = $1 " " $2 " " $3; if (!(k in seen)) { seen[k] = 1; order[++count] = k }
    for (c = 4; c <= 15; c++) col[k, c] = col[k, c] " " $c }
  END {
    for (i = 1; i <= count; i++) { split(order[i], p, " "); for (c = 4; c <= 15; c++) m[order[i], c] = median(col[order[i], c]) }
    for (i = 1; i <= count; i++) {
      split(order[i], p, " "); a = m[p[1] " anchor anchor", 4]
      r = (a != "" && a + 0 > 0 && p[3] != "empty") ? sprintf("%.2f", m[order[i], 4] / a) : "-"
      printf "%-10s %-9s %-9s %8s %8s %8s %7s %7s %9s %9s %9s %9s %8s %5s %6s %6s\n", p[1], p[2], p[3], m[order[i], 4], m[order[i], 5], m[order[i], 6], m[order[i], 7], m[order[i], 8], m[order[i], 9], m[order[i], 10], m[order[i], 11], m[order[i], 12], m[order[i], 13], m[order[i], 14], m[order[i], 15], r
    }
  }'
