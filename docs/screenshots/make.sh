#!/usr/bin/env bash
# Regenerates the pictures in this folder from the game itself: each picture is one run of the
# real window under a private Xvfb, reaching its screen by pressing controls the way a player
# does (--press) and saving the frame once the screen shows (--screenshot-when).
# Usage: docs/screenshots/make.sh [OUTDIR] [APP.dll]    (needs Xvfb and xvfb-run; JOBS=4 by default)
set -euo pipefail
cd "$(dirname "$0")/../.."
out="$(realpath -m "${1:-docs/screenshots}")"
app="${2:-}"
if [ -z "$app" ]; then
  dotnet build src/Crushfield.App -c Release -nologo -v q >/dev/null
  app=src/Crushfield.App/bin/Release/net10.0/Crushfield.dll
fi
app="$(realpath "$app")"
jobs="${JOBS:-4}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# A returning player: consent given, profile made, level 1 won (the autopilot plays it headless).
seed="$work/seed"
mkdir -p "$seed"
dotnet "$app" --headless --autopilot 1 --mute --seed 1 --data-dir "$seed" >"$work/seed.log" 2>&1 \
  || { echo "seeding failed:"; tail -20 "$work/seed.log"; exit 1; }

# name | fresh or seed | options (one per line after the first two fields, separated by ';')
# Presses run in order and each waits for its control. Whether the launch's app-open ad is loaded in
# time to cover a fresh player's wizard is a race with the splash, so the wizard shots run unfilled.
shots=(
  "01-consent|fresh|--frames;240"
  "02-profile-wizard|fresh|--ads;fill=0;--press;ConsentAccept;--screenshot-when;PROFILE SETUP+1.5"
  "03-main-menu|seed|--scene;1;--screenshot-when;MAIN MENU+2"
  "04-garage|seed|--scene;1;--press;PLAY;--screenshot-when;GARAGE+2"
  "04-garage-2|seed|--scene;1;--press;PLAY;--press;Next;--screenshot-when;GARAGE+2"
  "04-garage-3|seed|--scene;1;--press;PLAY;--press;Next;--press;Next;--screenshot-when;GARAGE+2"
  "04-garage-4|seed|--scene;1;--press;PLAY;--press;Next;--press;Next;--press;Next;--screenshot-when;GARAGE+2"
  "04-garage-5|seed|--scene;1;--press;PLAY;--press;Previous;--press;Previous;--screenshot-when;GARAGE+2"
  "04-garage-6|seed|--scene;1;--press;PLAY;--press;Previous;--screenshot-when;GARAGE+2"
  "05-mode|seed|--scene;1;--press;PLAY;--press;CONTINUE;--press;CustomiseNext;--screenshot-when;SELECT MODE+1.5"
  "06-weather|seed|--scene;1;--press;PLAY;--press;CONTINUE;--press;CustomiseNext;--press;DEMOLITION;--screenshot-when;SELECT WEATHER+1.5"
  "06-level-select|seed|--scene;1;--press;PLAY;--press;CONTINUE;--press;CustomiseNext;--press;DEMOLITION;--press;WeatherNext;--screenshot-when;LEVEL SELECTION+2"
  "07-cut-scene|seed|--level;0;--screenshot-when;CutScene1+14"
  "08-level-play|seed|--level;0;--weather;0;--autopilot;1;--screenshot-when;ChaseCameraRig+7"
  "09-level-complete|seed|--level;0;--autopilot;1;--screenshot-when;LevelCompletePanel+4"
  "10-customise|seed|--scene;1;--press;PLAY;--press;CONTINUE;--press;HEADLIGHTS;--screenshot-when;CUSTOMISE+2.5"
  "11-intro-2|seed|--level;1;--screenshot-when;CutScene2+19"
  "11-intro-3|seed|--level;2;--screenshot-when;CutScene3+5"
  "11-intro-4|seed|--level;3;--screenshot-when;CutScene4+8"
  "11-intro-5|seed|--level;4;--screenshot-when;CutScene5+0.6"
  "12-play-night|seed|--level;1;--weather;1;--autopilot;1;--screenshot-when;ChaseCameraRig+7"
  "12-play-rain|seed|--level;2;--weather;2;--autopilot;1;--screenshot-when;ChaseCameraRig+7"
  "12-play-snow|seed|--level;3;--weather;3;--autopilot;1;--screenshot-when;ChaseCameraRig+7"
  "13-dented-truck|seed|--level;0;--autopilot;1;--screenshot-when;SmokeStartParticle+0.6"
  "14-wreck|seed|--level;0;--autopilot;1;--screenshot-when;EnemyWreck+0.8"
  "15-level-failed|seed|--level;0;--press;PlayButton;--press;AdClose;--screenshot-when;LevelFailedPanel+2"
  "16-settings|seed|--scene;1;--press;SETTINGS;--screenshot-when;SETTINGS+1.5"
  "17-career|seed|--scene;1;--press;CAREER;--screenshot-when;CAREER+1.5"
  "18-daily-rewards|seed|--scene;1;--press;DAILY REWARDS;--screenshot-when;DAILY REWARDS+1.5"
  "20-pause|seed|--level;1;--ads;fill=0;--press;PlayButton;--press;PauseButton;--screenshot-when;LevelPausePanel+1"
  "21-profile-flags|fresh|--ads;fill=0;--press;ConsentAccept;--press;WizardNext;--press;WizardNext;--press;WizardNext;--screenshot-when;Flag+1"
)

shoot() {
  local name="$1" data="$2" spec="$3"
  local dir="$work/$name"
  mkdir -p "$dir"
  if [ "$data" = seed ]; then cp -r "$seed/." "$dir/"; rm -f "$dir"/crushfield.log*; fi
  IFS=';' read -r -a opts <<<"$spec"
  if timeout 600 xvfb-run -a -s '-screen 0 1280x720x24' dotnet "$app" --data-dir "$dir" --size 1280x720 --mute --seed 1 \
      --screenshot "$out/$name.png" "${opts[@]}" >"$dir/run.log" 2>&1 && [ -s "$out/$name.png" ]; then
    # 255 dithered colours look the same at a quarter of the size (ImageMagick, when there is one).
    convert "$out/$name.png" -strip -dither FloydSteinberg -colors 255 "$dir/small.png" 2>/dev/null && [ -s "$dir/small.png" ] \
      && mv "$dir/small.png" "$out/$name.png"
    echo "made $name.png"
  else
    echo "FAILED $name (log: $(tail -3 "$dir/run.log" | tr '\n' ' '))"
  fi
}

for shot in "${shots[@]}"; do
  IFS='|' read -r name data spec <<<"$shot"
  if [ -n "${ONLY:-}" ] && [[ "$name" != $ONLY ]]; then continue; fi
  while [ "$(jobs -rp | wc -l)" -ge "$jobs" ]; do wait -n; done
  shoot "$name" "$data" "$spec" &
done
wait
