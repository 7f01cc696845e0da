#!/usr/bin/env bash
# Resident memory of the real game (Release, embedded server, fresh data folder) under Xvfb:
# at the title, then in the dressing room after every tab was opened and its list dragged twice.
# Prints VmRSS, the smaps split (files / anonymous, largest mappings) and the game's own
# frame-stats lines (textures, managed heap). Usage: bench/memory/measure.sh [DISPLAY] [OUTDIR]
set -euo pipefail
cd "$(dirname "$0")/../.."
display=${1:-:21}
out=${2:-$(mktemp -d /tmp/gownery-mem-XXXXXX)}
# Run as a player does, through ./play (it builds when a source changed, and sets the runtime's knobs).
./play --version >/dev/null
mkdir -p "$out"
data=$(mktemp -d /tmp/gownery-mem-data-XXXXXX)
Xvfb "$display" -screen 0 1280x1024x24 >/dev/null 2>&1 &
xvfb=$!
sleep 1
export DISPLAY=$display
GOWNERY_FRAME_STATS=2 ./play --data-dir "$data" >"$out/game.log" 2>&1 &
game=$!
cleanup() { kill "$game" 2>/dev/null || true; wait "$game" 2>/dev/null || true; kill "$xvfb" 2>/dev/null || true; rm -rf "$data"; }
trap cleanup EXIT

rss() { awk '/^VmRSS:/{printf "%.1f", $2/1024}' "/proc/$game/status"; }
snapshot() { # name
  echo "== $1: resident $(rss) MiB, load $(cut -d' ' -f1-3 /proc/loadavg)" | tee -a "$out/summary.txt"
  python3 bench/memory/smaps-split.py "$game" 30 >"$out/smaps-$1.txt"
  head -n 1 "$out/smaps-$1.txt" | tee -a "$out/summary.txt"
  grep 'frame stats' "$out/game.log" | tail -n 1 | sed 's/.*frame stats: //' | tee -a "$out/summary.txt"
}
. bench/Shared/window.sh

sleep 8
snapshot title
# First start: the name sheet (typed again if the window was not taking keys yet), then the title's start button.
name_player "$out/game.log"
xdotool mousemove 640 849 click 1; sleep 5
snapshot room

# The tab bar shows seven tabs; it is dragged left twice to reach all twenty.
tabs_y=693
for page in 1 2 3 4; do
  for x in 418 492 567 643 718 792 867; do
    xdotool mousemove "$x" "$tabs_y" click 1; sleep 0.8
    drag 640 960 640 760; sleep 0.6
    drag 640 960 640 760; sleep 0.6
  done
  [ "$page" = 4 ] || { drag 860 "$tabs_y" 400 "$tabs_y"; sleep 1.5; }
done
sleep 4
import -window root "$out/room.png"
snapshot tabs
echo "figures in $out"
