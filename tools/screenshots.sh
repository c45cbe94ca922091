#!/usr/bin/env bash
# Takes screenshots of the game's screens under a virtual display:
#   home, countdown (map 2), race display at 4:3 and 21:9, game over, pause, results, data errors.
# Usage: tools/screenshots.sh [OUTPUT_DIR]   (default: /tmp/motokestrel-shots)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-/tmp/motokestrel-shots}"
mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet build src/Desktop -v quiet -nologo >/dev/null

# A data folder whose progress is map N (so that the home screen and the countdown show).
progress() {
  local dir="$work/data-$1-$2"
  mkdir -p "$dir"
  printf '{ "map": { "t": "i", "v": %s }, "coin": { "t": "i", "v": 2450 } }\n' "$2" > "$dir/prefs.json"
  echo "$dir"
}

shot() { # name size data-dir args...
  local name="$1" size="$2" data="$3"
  shift 3
  xvfb-run -a -s "-screen 0 2600x1500x24" \
    dotnet run --no-build --project src/Desktop -- --windowed "$size" --data "$data" --screenshot "$out/$name.png" "$@" >"$work/$name.log" 2>&1 || { echo "$name failed, see its log:"; tail -20 "$work/$name.log"; exit 1; }
  echo "$out/$name.png"
}

map2=2
[ -f data/Map/"Map 2.json" ] || map2=1   # until map 2 ships, the countdown shows on map 1

shot home          1280x720  "$(progress home 3)"     --frames 90
shot countdown     1280x720  "$(progress count 2)" --map "$map2" --screen countdown
shot race-4x3      1024x768  "$(progress r43 2)"   --map 1 --frames 330
shot race-21x9     1680x720  "$(progress r219 2)"  --map 1 --frames 330
shot gameover      1280x720  "$(progress over 2)"  --map 1 --screen gameover
shot pause         1280x720  "$(progress pause 2)" --map 1 --screen pause
shot results       1280x720  "$(progress res 2)"   --map 1 --screen results

# Broken shipped data: a copy of the content with a bad cell in the handling table.
cp -r data "$work/content"
sed -i '2s/^\([0-9]*\),[0-9]*/\1,x/' "$work/content/ConfigUpgrade/Handling.txt"
shot data-errors   1280x720  "$(progress err 1)"   --content "$work/content" --frames 60
