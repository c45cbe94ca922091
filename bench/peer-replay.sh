#!/usr/bin/env bash
# Records a replay for the peer's benchmark in window-bench.sh: starts the Debian package xmoto on a
# virtual display on its tutorial level "tut1", gives its window the keyboard focus (xdotool windowfocus
# works without a window manager, where windowactivate does not), holds the throttle for 15 s and quits;
# the peer saves the ride as its latest replay, which is copied to OUT.
#
#   bench/peer-replay.sh OUT.rpl
set -euo pipefail
out=${1:?usage: bench/peer-replay.sh OUT.rpl}
peer=/usr/games/xmoto
[[ -x $peer ]] || { echo "peer-replay: $peer is needed (apt-get install xmoto)" >&2; exit 2; }
command -v xdotool >/dev/null || { echo "peer-replay: xdotool is needed (apt-get install xdotool)" >&2; exit 2; }
command -v xvfb-run >/dev/null || { echo "peer-replay: xvfb-run is needed (apt-get install xvfb xauth)" >&2; exit 2; }
work=$(mktemp -d /tmp/mk-peer-replay.XXXXXX)
trap 'rm -rf "$work"' EXIT
cat >"$work/drive.sh" <<INNER
export LIBGL_ALWAYS_SOFTWARE=1
$peer --configpath "$work/cfg" --nowww --nosound -win -res 1280x720 --level tut1 >"$work/peer.log" 2>&1 &
pid=\$!
for i in \$(seq 1 60); do
  wid=\$(xdotool search --pid \$pid 2>/dev/null | tail -1 || true)
  [[ -n \$wid ]] && break
  sleep 0.5
done
sleep 8   # its first start builds the level cache
xdotool windowfocus "\$wid"
sleep 1
xdotool keydown Up; sleep 15; xdotool keyup Up
sleep 1
xdotool key Escape; sleep 2
kill \$pid; wait \$pid || true
INNER
xvfb-run -a -s "-screen 0 1280x720x24" bash "$work/drive.sh"
[[ -f $work/cfg/Replays/Latest.rpl ]] || { echo "peer-replay: no replay was saved; its log:" >&2; grep -v '^ALSA' "$work/peer.log" | tail -20 >&2; exit 1; }
cp "$work/cfg/Replays/Latest.rpl" "$out"
echo "replay written to $out"
