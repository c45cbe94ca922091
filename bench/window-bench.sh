#!/usr/bin/env bash
# Frames per core-second of the game's window under a virtual display with Mesa's software
# renderer, uncapped (--fps-cap 0), and, when the Debian package xmoto is installed and a replay
# of it is given, the same figure for its --timedemo --benchmark on the same display, with the ratio.
# A replay for it: bench/peer-replay.sh records one (its tutorial level ridden with the throttle held).
#
#   bench/window-bench.sh [SECONDS] [MAP] [PEER_REPLAY.rpl]
#
# SECONDS of game time (default 20; the whole run counts, start-up included), MAP (default 3).
# CPU is the process's user + system time (/usr/bin/time), Mesa's rendering threads included.
set -euo pipefail
secs=${1:-20}
map=${2:-3}
replay=${3:-}
[[ $secs =~ ^[0-9]+$ && $secs -gt 0 ]] || { echo "window-bench: SECONDS wants a whole number above 0, not '$secs'" >&2; exit 2; }
[[ $map =~ ^[0-9]+$ && $map -gt 0 ]] || { echo "window-bench: MAP wants a whole number above 0, not '$map'" >&2; exit 2; }
[[ -z $replay || -f $replay ]] || { echo "window-bench: no such replay: $replay" >&2; exit 2; }
command -v xvfb-run >/dev/null || { echo "window-bench: xvfb-run is needed (apt-get install xvfb xauth)" >&2; exit 2; }
[[ -x /usr/bin/time ]] || { echo "window-bench: /usr/bin/time is needed (apt-get install time)" >&2; exit 2; }

repo=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d /tmp/mk-window-bench.XXXXXX)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release "$repo/src/Desktop" -v quiet -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
dll="$repo/src/Desktop/bin/Release/net10.0/game/MotoKestrel.dll"  # the build as it ships (see src/Desktop/Desktop.csproj)
peer=/usr/games/xmoto

# Everything below runs on one virtual display.
cat >"$work/inner.sh" <<INNER
set -u
export LIBGL_ALWAYS_SOFTWARE=1
glxinfo_renderer=\$( (command -v glxinfo >/dev/null && glxinfo -B 2>/dev/null | grep -m1 'renderer string') || echo "renderer: see the logs")
echo "display \$DISPLAY, \$glxinfo_renderer"
/usr/bin/time -f "%U %S %e" -o "$work/ours.time" \
  dotnet "$dll" --fps-cap 0 --map $map --autopilot --seconds $secs --windowed 1280x720 \
  --report "$work/ours.json" --data "$work/data" >"$work/ours.log" 2>&1 || echo "ours ended with code \$?"
if [[ -x $peer && -n "$replay" ]]; then
  mkdir -p "$work/peer/Replays"
  cp "$replay" "$work/peer/Replays/"
  name=\$(basename "$replay" .rpl)
  /usr/bin/time -f "%U %S %e" -o "$work/peer.time" \
    $peer --configpath "$work/peer" --nowww --nosound -win -res 1280x720 --timedemo --benchmark --replay "\$name" \
    >"$work/peer.log" 2>&1 || echo "peer ended with code \$?"
fi
INNER
xvfb-run -a -s "-screen 0 1280x720x24" bash "$work/inner.sh"

read -r ou os ow <"$work/ours.time"
frames=$(python3 -c "import json,sys; print(json.load(open(sys.argv[1]))['frames'])" "$work/ours.json")
ours=$(python3 -c "import sys; f,u,s,w=map(float,sys.argv[1:]); print(f'{f/(u+s):.1f}')" "$frames" "$ou" "$os" "$ow")
echo "date $(date -u +%F), load $(cut -d' ' -f1-3 /proc/loadavg), $(nproc) cores"
python3 -c "import sys; f,u,s,w=map(float,sys.argv[1:]); print(f'ours: {f:.0f} frames in {w:.2f} s wall ({f/w:.1f} fps) on {u+s:.2f} core-seconds ({(u+s)/w:.2f} cores): {f/(u+s):.1f} frames per core-second')" "$frames" "$ou" "$os" "$ow"

if [[ ! -x $peer ]]; then
  echo "peer: not installed (apt-get install xmoto), no ratio"
elif [[ -z $replay ]]; then
  echo "peer: installed, but no replay given (third argument), no ratio"
elif [[ -f $work/peer.time ]]; then
  read -r pu ps pw <"$work/peer.time"
  echo "peer output (last lines):"; grep -v '^ALSA' "$work/peer.log" | tail -5 | sed 's/^/  /'
  # Its benchmark prints "N frames rendered in S seconds" and the average rate; frames over its CPU time
  # (the whole run, start-up included, as for ours).
  pframes=$(grep -oE '[0-9]+ frames rendered' "$work/peer.log" | tail -1 | grep -oE '^[0-9]+' || true)
  fps=$(grep -oiE '[0-9]+(\.[0-9]+)? *fps' "$work/peer.log" | tail -1 | grep -oE '[0-9]+(\.[0-9]+)?' || true)
  if [[ -n $pframes ]]; then
    python3 -c "import sys; n,fps,u,s,w,o=sys.argv[1:]; n,u,s,w,o=int(n),float(u),float(s),float(w),float(o); p=n/(u+s); print(f'peer: {n} frames ({fps} fps in its replay) in {w:.2f} s wall on {u+s:.2f} core-seconds ({(u+s)/w:.2f} cores): {p:.1f} frames per core-second; ours / peer = {o/p:.2f}')" "$pframes" "${fps:-?}" "$pu" "$ps" "$pw" "$ours"
  else
    echo "peer: no frame count found in its output; see above"
  fi
fi
