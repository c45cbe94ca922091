#!/usr/bin/env bash
# Takes screenshots of the game's screens under a virtual display:
#   home, countdown (map 2), race display at 4:3 and 21:9, game over, pause, results, data errors.
# Usage: tools/screenshots.sh [OUTPUT_DIR]            (default: /tmp/motokestrel-shots)
#        tools/screenshots.sh --objects [OUTPUT_DIR]  every kind of level object in action and each background
#                                                     (default: docs/screens, the shots the README links)
#        tools/screenshots.sh --garage [OUTPUT_DIR]   the garage and progression screens at 16:9, 4:3 and 21:9, in English
#                                                     and Chinese (default: docs/screens/garage)
# SHOTS=PATTERN (a shell pattern such as 'saw-*') takes only the object shots whose names match.
set -euo pipefail
cd "$(dirname "$0")/.."
objects=false
garage=false
if [ "${1:-}" = "--objects" ]; then objects=true; shift; fi
if [ "${1:-}" = "--garage" ]; then garage=true; shift; fi
if $objects; then out="${1:-docs/screens}"; elif $garage; then out="${1:-docs/screens/garage}"; else out="${1:-/tmp/motokestrel-shots}"; fi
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

if $garage; then
  # Each progression screen (--screen NAME writes the progress it needs) at three shapes and in both languages:
  # NAME-LANG-SHAPE.png, brought down to 360 pixels high (and to a palette when pngquant is installed) so that the
  # folder stays small. KEEP=1 keeps the window-sized shots as well, as NAME-LANG-SHAPE-full.png.
  screens="garage-0 garage-1 garage-2 upgrade-mid upgrade-max unlock-2 parts-powerups parts-skins coins-short
           arena-current arena-finished arena-locked maps-first maps-last endmap level-gift"
  shapes="16x9:1280x720 4x3:1440x1080 21x9:2520x1080"
  resize=""
  for c in magick convert-im6.q16 convert; do
    if command -v "$c" >/dev/null && "$c" -version 2>/dev/null | grep -q ImageMagick; then resize="$c"; break; fi
  done
  [ -n "$resize" ] || echo "ImageMagick not found: the shots keep the window's size"
  command -v pngquant >/dev/null || echo "pngquant not found: the shots keep full colour"
  gshot() { # screen language shape size display
    local name="$1-$2-$3" data="$work/data-$1-$2-$3"
    case "$name" in ${SHOTS:-*}) ;; *) return 0 ;; esac
    mkdir -p "$data"
    printf '{ "SETTING_LANGUAGE": { "t": "s", "v": "%s" } }\n' "$2" > "$data/prefs.json"
    local full="$work/$name.png"
    xvfb-run -n "$5" -s "-screen 0 2600x1500x24" \
      dotnet run --no-build --project src/Desktop -- --windowed "$4" --data "$data" --screenshot "$full" --screen "$1" \
        >"$work/$name.log" 2>&1 || { echo "$name failed, see its log:"; tail -20 "$work/$name.log"; return 1; }
    if grep -q "ERROR" "$work/$name.log"; then echo "$name logged:"; grep "ERROR" "$work/$name.log"; fi
    [ "${KEEP:-0}" = 1 ] && cp "$full" "$out/$name-full.png"
    if [ -n "$resize" ]; then "$resize" "$full" -resize x360 -strip "$full"; fi
    if command -v pngquant >/dev/null; then pngquant --quality 60-90 --speed 1 -f -o "$out/$name.png" "$full" || cp "$full" "$out/$name.png"
    else cp "$full" "$out/$name.png"; fi
    echo "$out/$name.png"
  }
  jobs_max="${JOBS:-4}" n=0 display=140
  for s in $screens; do
    for lang in en zh; do
      for shape in $shapes; do
        display=$((display + 1))
        gshot "$s" "$lang" "${shape%%:*}" "${shape#*:}" "$display" &
        n=$((n + 1))
        if [ "$n" -ge "$jobs_max" ]; then wait -n || exit 1; n=$((n - 1)); fi
      done
    done
  done
  while [ "$n" -gt 0 ]; do wait -n || exit 1; n=$((n - 1)); done
  exit 0
fi

if $objects; then
  # The map builder's demos of every hazard (map 1) and every mechanism (map 2), built into a copy of the content.
  content="$work/content"
  cp -r data "$content"
  rm -f "$content"/MapSource/*.txt
  rm -rf "$content/CheckPoint/Map 1" "$content/CheckPoint/Map 2"
  cp tools/MapBuilder/samples/hazards.txt "$content/MapSource/Map 1.txt"
  cp tools/MapBuilder/samples/Mechanisms.txt "$content/MapSource/Map 2.txt"
  dotnet run --project tools/MapBuilder -- --data "$content" >"$work/builder.log" 2>&1 || { cat "$work/builder.log"; exit 1; }
  for m in 1 2; do dotnet run --no-build --project tools/MapBuilder -- --data "$content" --trace "$m" > "$work/trace-$m.txt"; done
  mkdir -p "$out/objects" "$out/backgrounds"

  # Metres along map M where its Kth line named FEATURE (1st by default) ends, plus OFFSET.
  at() { # map feature offset [k]
    awk -v f="$2" -v k="${4:-1}" -v d="$3" '$2 == f && ++n == k { print $4 + d; found = 1; exit } END { if (!found) exit 1 }' "$work/trace-$1.txt" \
      || { echo "no line '$2' on demo map $1" >&2; exit 1; }
  }

  # A shot of demo map M with the bike (the autopilot riding) started at X metres, after FRAMES frames of 1/60 s.
  obj() { # name map x frames
    case "$1" in ${SHOTS:-*}) ;; *) return 0 ;; esac
    local name="$1" map="$2" x="$3" frames="$4"
    xvfb-run -a -s "-screen 0 1280x720x24" \
      dotnet run --no-build --project src/Desktop -- --windowed 640x360 --fixed-step --data "$(progress "obj-$name" 1)" --content "$content" \
        --map-preview "$map" --autopilot --preview-at "$x" --frames "$frames" --screenshot "$out/objects/$name.png" >"$work/$name.log" 2>&1 \
      || { echo "$name failed, see its log:"; tail -20 "$work/$name.log"; exit 1; }
    if grep -q "ERROR\|WARN .*preview-at" "$work/$name.log"; then echo "$name logged:"; grep "ERROR\|WARN" "$work/$name.log"; fi
    echo "$out/objects/$name.png"
  }

  # Hazards (demo map 1). Each line's x is where the track stood when it was written; the object is BACK metres before.
  obj tnt-waiting        1 "$(at 1 tnt -14)"        30
  obj tnt-exploding      1 "$(at 1 tnt -5.5)"       40
  obj tnt-thrown         1 "$(at 1 tntthrow -20)"   125
  obj rocket-waiting     1 "$(at 1 rocket -16)"     100
  obj rocket-burning     1 "$(at 1 rocket -16)"     140
  obj saw-path           1 "$(at 1 saw -22)"        90
  obj saw-circle         1 "$(at 1 cua -18)"        90
  obj saw-fixed          1 "$(at 1 sawspin -14)"    60
  obj saw-spline         1 "$(at 1 sawtwo -22)"     90
  obj cannon             1 "$(at 1 cannon -30)"     40
  obj cannon-firing      1 "$(at 1 cannon -44)"     200
  obj saw-raised         1 "$(at 1 sawup -16)"      150
  obj plank-whole        1 "$(at 1 plank -16)"      30
  obj plank-touched      1 "$(at 1 plank -16)"      140
  obj brokenplank-whole  1 "$(at 1 brokenplank -14)" 20
  obj brokenplank-breaking 1 "$(at 1 brokenplank -14)" 122
  obj brokenplank-broken 1 "$(at 1 brokenplank -14)" 150
  obj tank-held          1 "$(at 1 tank -22)"       20
  obj tank-falling       1 "$(at 1 tank -22)"       150
  obj stone-rolling      1 "$(at 1 stone -12)"      90

  # Mechanisms (demo map 2).
  obj platform-shuttle   2 "$(at 2 shuttle -20)"    90
  obj gate-rotating      2 "$(at 2 gate -30)"       300
  obj spinner            2 "$(at 2 spinner -16)"    150
  obj swing              2 "$(at 2 swing -22)"      150
  obj switch-wake        2 "$(at 2 wake -34)"       180
  obj platform-lift      2 "$(at 2 lift -20)"       150
  obj platform-spline    2 "$(at 2 spline -34)"     120
  obj fadeplank          2 "$(at 2 fadeplank -46)"  200
  obj ball-rope          2 "$(at 2 ballrope -16)"   150
  obj boulder-rolling    2 "$(at 2 boulder -18)"    150
  obj log-thrown         2 "$(at 2 logup -28)"      90
  obj cart               2 "$(at 2 cart -14)"       120
  obj trolley            2 "$(at 2 trolley -29)"    190
  obj drawbridge         2 "$(at 2 drawbridge -14)" 150

  # Each background, on the first shipped map that uses it, 90 frames after the start.
  for b in 1 2 3 4 5; do
    case "background-$b" in ${SHOTS:-*}) ;; *) continue ;; esac
    m="$(grep -l "^background $b\$" data/MapSource/*.txt | sed 's/.*Map \([0-9]*\)\.txt/\1/' | sort -n | head -1)"
    [ -n "$m" ] || { echo "no map uses background $b"; exit 1; }
    xvfb-run -a -s "-screen 0 1280x720x24" \
      dotnet run --no-build --project src/Desktop -- --windowed 640x360 --fixed-step --data "$(progress "bg-$b" 1)" \
        --map-preview "$m" --autopilot --frames 90 --screenshot "$out/backgrounds/background-$b.png" >"$work/bg-$b.log" 2>&1 \
      || { echo "background-$b failed, see its log:"; tail -20 "$work/bg-$b.log"; exit 1; }
    echo "$out/backgrounds/background-$b.png (map $m)"
  done
  exit 0
fi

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
