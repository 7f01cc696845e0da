#!/usr/bin/env bash
# CPU time of the real game's frames in the dressing room while a script scrolls its lists and
# switches its tabs: the game (Release, embedded server) under its own Xvfb, input from xdotool,
# every frame's update / draw / upload written by the game (GOWNERY_FRAME_TIMES) and summed up
# by frames.py over the scripted part. Usage:
#   bench/room-frames/measure.sh [DISPLAY] [OUTDIR] [CORES]
# CORES (e.g. 12-14) pins the game to those cores with taskset. Prints the load average beside the figures.
set -euo pipefail
cd "$(dirname "$0")/../.."
display=${1:-:23}
out=${2:-$(mktemp -d /tmp/gownery-frames-XXXXXX)}
cores=${3:-}
./play --version >/dev/null
mkdir -p "$out"
data=$(mktemp -d /tmp/gownery-frames-data-XXXXXX)
Xvfb "$display" -screen 0 1280x1400x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
game=""
cleanup() { [ -n "$game" ] && { kill "$game" 2>/dev/null || true; wait "$game" 2>/dev/null || true; }; kill "$xvfb" 2>/dev/null || true; rm -rf "$data"; }
trap cleanup EXIT
sleep 1
export DISPLAY=$display
pin=()
[ -n "$cores" ] && pin=(taskset -c "$cores")
# GOWNERY_DLL runs another build (an older one, for figures side by side; it may not write frame times).
dll=${GOWNERY_DLL:-src/Gownery.App/bin/Release/net10.0/Gownery.dll}

. bench/Shared/window.sh
mark() { echo "$1 $(python3 -c "import time; print(f'{time.time() - $started:.3f}')")" >>"$out/marks.txt"; }

# First start on a fresh folder: the name sheet, then quit; the measured run starts on an existing folder.
first_start "$out/first.log" env GOWNERY_FRAME_STATS=2 "${pin[@]}" dotnet "$dll" --data-dir "$data"

started=$(python3 -c 'import time; print(time.time())')
: >"$out/marks.txt"
GOWNERY_FRAME_STATS=2 GOWNERY_FRAME_TIMES="$out/frames.txt" "${pin[@]}" dotnet "$dll" --data-dir "$data" >"$out/game.log" 2>&1 &
game=$!
sleep 4
click 640 1037   # Start
sleep 6
echo "load at the start: $(cut -d' ' -f1-3 /proc/loadavg)" | tee "$out/load.txt"
mark scroll
# Seven tabs in view; the bar is dragged left to reach the rest; each list dragged down and up.
tabs_y=881
for round in 1 2; do
  for page in 1 2 3; do
    for x in 418 492 567 643 718 792 867; do
      click "$x" "$tabs_y"; sleep 0.6
      drag 640 1150 640 950; sleep 0.4
      drag 640 950 640 1150; sleep 0.4
    done
    [ "$page" = 3 ] || { drag 860 "$tabs_y" 400 "$tabs_y"; sleep 1; }
  done
  drag 400 "$tabs_y" 1000 "$tabs_y"; sleep 0.5; drag 400 "$tabs_y" 1000 "$tabs_y"; sleep 1
done
mark idle
sleep 5
mark end
echo "load at the end: $(cut -d' ' -f1-3 /proc/loadavg)" | tee -a "$out/load.txt"
kill "$game"; wait "$game" 2>/dev/null || true; game=""
if [ -s "$out/frames.txt" ]; then python3 bench/room-frames/frames.py "$out/frames.txt" "$out/marks.txt" | tee "$out/summary.txt"; else grep "frame stats" "$out/game.log" | tee "$out/summary.txt"; fi
cat "$out/load.txt"
echo "figures in $out"
