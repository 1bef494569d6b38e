#!/usr/bin/env bash
# The dependency graph between the game's top-level folders (Core, Level, Menus, …), read from
# each file's `using` lines and fully qualified Crushfield.Game.* names. Prints one edge per line,
# "From -> To  (files)", then the folders in dependency order, or the cycles, and exits 1 on a cycle.
#   tools/folder-graph.sh        the graph
#   tools/folder-graph.sh -v     each edge also names the files that make it
set -euo pipefail
cd "$(dirname "$0")/../src/Crushfield.Game"
verbose=${1:-}

# A name inside the game's namespace may also start at a folder ("Presentation.Timer").
folders=$(find . -mindepth 1 -maxdepth 1 -type d -not -name obj -not -name bin -printf '%f\n' | paste -sd'|')
edges=$(find . -name '*.cs' -not -path './obj/*' -not -path './bin/*' | sort | while read -r file; do
  rel=${file#./}
  from=${rel%%/*}
  [[ $rel == */* ]] || from=Game
  { grep -oE 'Crushfield\.Game\.[A-Za-z]+' "$file" | sed 's/^Crushfield\.Game\.//' || true
    grep -oE "(^|[^.A-Za-z0-9_])($folders)\.[A-Z]" "$file" | sed -E 's/^[^A-Z]*//; s/\..*//' || true
  } | sort -u |
    while read -r to; do
      [[ $to == "$from" ]] || printf '%s %s %s\n' "$from" "$to" "$rel"
    done
done)

[[ -n $edges ]] || { echo "no edges"; exit 0; }
sort -k1,1 -k2,2 -k3,3 <<<"$edges" | awk -v verbose="$verbose" '
  { key = $1 " -> " $2 }
  key != last { if (last != "") flush(); last = key; n = 0; files = "" }
  { n++; files = files "\n      " $3 }
  function flush() { printf "%-28s (%d)\n", last, n; if (verbose == "-v") print substr(files, 2) }
  END { flush() }
'

# tsort lists its input in dependency order and names every loop it meets on stderr.
pairs=$(awk '{ print $2, $1 }' <<<"$edges" | sort -u)
order=$(tsort <<<"$pairs" 2>/tmp/folder-graph.$$ || true)
loops=$(grep -v 'input contains a loop' /tmp/folder-graph.$$ | sed 's/^tsort: //' || true)
rm -f /tmp/folder-graph.$$
if [[ -n $loops ]]; then
  echo "cycles through:"; sed 's/^/  /' <<<"$loops"
  exit 1
fi
echo "no cycles; lowest first: $(tr '\n' ' ' <<<"$order")"
