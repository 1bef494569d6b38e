#!/usr/bin/env bash
# What the game sounds like through a real sound server, at first-install settings:
#  - menu music loudness (RMS, dBFS) on a fresh data folder;
#  - level loudness (effects, engine and music together) while the autopilot plays a level;
#  - dropouts during that level play: runs of at least 2 ms of exact zero with sound on both sides,
#    cut off or cut back in (not a sound fading out to nothing).
# The game runs in its real window under Xvfb, playing into a private PulseAudio null sink whose
# monitor is recorded with parec, so nothing here touches the session's own sound.
#
# Usage: bash bench/audio-levels.sh [LEVEL_SECONDS] [MENU_SECONDS]      (defaults 60 and 10)
#   CF_ROOT=DIR  measures another checkout of the game (e.g. an older commit unpacked there).
#   CF_LEVEL=N   the level to play (default 1, 0-based).
#   CF_ARGS="…"  more game options for both runs (e.g. --mixer MusicVolume=0).
#   CF_KEEP=DIR  keeps the recordings (raw float32 stereo, 48 kHz) and the game's logs in DIR.
# Needs: dotnet, Xvfb, pulseaudio, parec, python3.
set -euo pipefail

root=${CF_ROOT:-$(cd "$(dirname "$0")/.." && pwd)}
level_secs=${1:-60}
menu_secs=${2:-10}
level=${CF_LEVEL:-1}
for tool in dotnet Xvfb pulseaudio parec pactl python3; do
  command -v "$tool" >/dev/null || { echo "audio-levels: $tool is not installed" >&2; exit 1; }
done

dotnet build "$root/src/Crushfield.App" -c Release -nologo -v q >/dev/null
app=$(ls -d "$root"/src/Crushfield.App/bin/Release/net*/Crushfield.dll | head -n 1)

work=$(mktemp -d -t cf-audio-XXXXXX)
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  if [ -n "${CF_KEEP:-}" ]; then mkdir -p "$CF_KEEP" && cp "$work"/*.raw "$work"/*.log "$CF_KEEP"/ 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

# A private sound server: its own runtime folder, one null sink, nothing else.
export PULSE_RUNTIME_PATH=$work/pulse
mkdir -p "$PULSE_RUNTIME_PATH"
export PULSE_SERVER=unix:$PULSE_RUNTIME_PATH/native
pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit --log-target=stderr \
  ${CF_PULSE_VERBOSE:+-vvvv} -L "module-native-protocol-unix auth-anonymous=1" \
  -L "module-null-sink sink_name=cfbench rate=48000 channels=2" 2>"$work/pulse.log" &
pids+=($!)
for _ in $(seq 100); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl info >/dev/null 2>&1 || { echo "audio-levels: pulseaudio did not start" >&2; cat "$work/pulse.log" >&2; exit 1; }

# A private X display: Xvfb picks a free number and writes it once it accepts clients.
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
xvfb=$!
pids+=($xvfb)
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
sleep 0.2
{ [ -s "$work/display" ] && kill -0 "$xvfb" 2>/dev/null; } || { echo "audio-levels: Xvfb did not start" >&2; cat "$work/xvfb.log" >&2; exit 1; }
export DISPLAY=:$(head -n 1 "$work/display")

# record NAME SECONDS WAIT_FOR_LOG_LINE GAME_ARGS...: starts the game on a fresh data folder,
# waits for the line, records the sink for SECONDS, then ends the game.
record() {
  local name=$1 secs=$2 line=$3; shift 3
  local data; data=$(mktemp -d -p "$work" data-XXXX)
  # shellcheck disable=SC2086
  dotnet "$app" --data-dir "$data" --frames 1000000 "$@" ${CF_ARGS:-} >"$work/$name.log" 2>&1 &
  local game=$!
  pids+=($game)
  for _ in $(seq 600); do grep -q "$line" "$work/$name.log" 2>/dev/null && break; sleep 0.1; done
  grep -q "$line" "$work/$name.log" || { echo "audio-levels: '$line' never appeared" >&2; cat "$work/$name.log" >&2; exit 1; }
  parec -d cfbench.monitor --format=float32le --rate=48000 --channels=2 --raw >"$work/$name.raw" &
  local rec=$!
  sleep "$secs"
  kill "$rec" 2>/dev/null || true
  wait "$rec" 2>/dev/null || true
  kill "$game" 2>/dev/null || true
  wait "$game" 2>/dev/null || true
  grep -E 'audio|sound' "$work/$name.log" | sed "s/^/  [$name] /" || true
}

record menu "$menu_secs" "scene 'MainMenu' loaded" --scene MainMenu
record level "$level_secs" "scene 'GamePlay' loaded" --level "$level" --autopilot

python3 - "$work/menu.raw" "$work/level.raw" <<'PY'
import array, math, sys

RATE = 48000

def load(path):
    a = array.array('f')
    with open(path, 'rb') as f:
        raw = f.read()
    a.frombytes(raw[: len(raw) // 8 * 8])
    return a

def db(x):
    return 20 * math.log10(x) if x > 0 else float('-inf')

def trimmed(a):
    # The game's stretch of the recording: from its first to its last non-zero sample.
    n = len(a) // 2
    first = next((i for i in range(n) if a[2*i] != 0 or a[2*i+1] != 0), n)
    last = next((i for i in range(n - 1, -1, -1) if a[2*i] != 0 or a[2*i+1] != 0), -1)
    return first, last + 1

def rms(a, f0, f1):
    s = 0.0
    for i in range(2 * f0, 2 * f1):
        s += a[i] * a[i]
    return math.sqrt(s / max(1, 2 * (f1 - f0)))

def block_rms(a, f0, f1, secs):
    b = int(RATE * secs)
    return sorted(rms(a, i, i + b) for i in range(f0, f1 - b + 1, b)) or [rms(a, f0, f1)]

def dropouts(a, f0, f1):
    # Runs of >= 2 ms of exact zero (both channels) with sound (above -60 dBFS) in the 20 ms on
    # each side, entered or left by a jump (a sample of -54 dBFS or more next to the run): sound
    # cut off and cut back in. A sound that fades out to nothing before the next begins is silence.
    need, side, floor, jump = int(RATE * 0.002), int(RATE * 0.02), 10 ** (-60 / 20), 10 ** (-54 / 20)
    runs, i = [], f0
    while i < f1:
        if a[2*i] == 0 and a[2*i+1] == 0:
            j = i
            while j < f1 and a[2*j] == 0 and a[2*j+1] == 0:
                j += 1
            cut = max(abs(a[2*i-2]), abs(a[2*i-1]), abs(a[2*j]), abs(a[2*j+1])) >= jump if i > f0 and j < f1 else False
            if j - i >= need and i - side >= f0 and j + side <= f1 and cut \
               and rms(a, i - side, i) > floor and rms(a, j, j + side) > floor:
                runs.append((i - f0, j - i))
            i = j
        else:
            i += 1
    return runs

menu, level = load(sys.argv[1]), load(sys.argv[2])
m0, m1 = trimmed(menu)
l0, l1 = trimmed(level)
if m1 <= m0:
    print("menu music:   silent (nothing but zeros recorded)")
else:
    blocks = block_rms(menu, m0, m1, 1.0)
    print(f"menu music:   RMS {db(rms(menu, m0, m1)):6.1f} dBFS over {(m1 - m0) / RATE:.1f} s"
          f" (1 s blocks: median {db(blocks[len(blocks)//2]):.1f}, max {db(blocks[-1]):.1f})")
if l1 <= l0:
    print("level play:   silent (nothing but zeros recorded)")
else:
    blocks = block_rms(level, l0, l1, 1.0)
    print(f"level play:   RMS {db(rms(level, l0, l1)):6.1f} dBFS over {(l1 - l0) / RATE:.1f} s"
          f" (1 s blocks: median {db(blocks[len(blocks)//2]):.1f}, 90th percentile {db(blocks[int(len(blocks)*0.9)]):.1f})")
    runs = dropouts(level, l0, l1)
    detail = ", ".join(f"{ms:.0f} ms at {t:.1f} s" for t, ms in ((s / RATE, n * 1000 / RATE) for s, n in runs[:20]))
    print(f"dropouts:     {len(runs)} in {(l1 - l0) / RATE:.1f} s of level play" + (f" ({detail})" if runs else ""))
PY
