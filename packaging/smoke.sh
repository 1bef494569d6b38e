#!/usr/bin/env bash
# Plays level 1 with a published build, headless by the autopilot, from a fresh data folder, and
# checks that the save holds what a player is owed: the credited coins and level 2 unlocked.
# Usage: packaging/smoke.sh [BINARY]   (default out/aot/Crushfield)
set -uo pipefail
cd "$(dirname "$0")/.."

bin=${1:-out/aot/Crushfield}
fail() { echo "smoke: FAILED: $*" >&2; exit 1; }
[ -x "$bin" ] || fail "no build at $bin (run packaging/publish.sh first)"

data=$(mktemp -d)
log=$(mktemp)
trap 'rm -rf "$data" "$log"' EXIT

"$bin" --version | grep -Eq '^Crushfield [0-9]+\.[0-9]+\.[0-9]+' || fail "$bin --version does not name the game and its version"

start=$(date +%s%N)
# Headless runs on a simulated clock: a level takes seconds, so ten minutes means it is stuck.
timeout 600 "$bin" --headless --mute --seed 1 --autopilot 1 --data-dir "$data" >"$log" 2>&1
code=$?
[ "$code" -ne 124 ] || { tail -n 30 "$log" >&2; fail "the game did not finish level 1 within 10 minutes"; }
ms=$(( ($(date +%s%N) - start) / 1000000 ))
[ "$code" -eq 0 ] || { tail -n 30 "$log" >&2; fail "the game exited with code $code"; }

# "autopilot: level 1 complete, credited N, coins M"
credited=$(sed -n 's/.*autopilot: level 1 complete, credited \([0-9][0-9]*\).*/\1/p' "$log" | head -n 1)
[ -n "$credited" ] || { tail -n 30 "$log" >&2; fail "the autopilot did not win level 1"; }

prefs="$data/prefs.jsonl"
[ -s "$prefs" ] || fail "nothing was saved ($prefs is missing or empty)"
saved_int() { sed -n "s/^{\"k\":\"$1\",\"t\":\"i\",\"v\":\(-\{0,1\}[0-9][0-9]*\)}\$/\1/p" "$prefs" | tail -n 1; }
earning=$(saved_int Earning)
unlocked=$(saved_int UnlockedLevelDemolition)

[ "$credited" -gt 0 ] || fail "level 1 credited no coins"
[ "${earning:-missing}" = "$credited" ] || fail "the save holds ${earning:-no} coins, the result screen credited $credited"
[ "${unlocked:-missing}" = "1" ] || fail "the save has level ${unlocked:-none} unlocked, expected 1 (level 2)"
grep -q "\[Error\]" "$log" && { grep "\[Error\]" "$log" >&2; fail "the log has errors"; }

echo "smoke: $bin won level 1 in $((ms / 1000)).$(printf %03d $((ms % 1000))) s; saved $earning coins and level 2 unlocked"
