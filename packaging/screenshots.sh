#!/usr/bin/env bash
# Takes the store listing's screenshots from the game itself: the title and the dressing room, in
# one language, on a private Xvfb with a new player's folders.
# Usage: packaging/screenshots.sh GAME_EXECUTABLE OUTDIR [LOCALE]   (en_US.UTF-8 by default)
set -euo pipefail
game=$1
out=$2
locale=${3:-en_US.UTF-8}
mkdir -p "$out"
tmp=$(mktemp -d)
xvfb_pid=""
game_pid=""
cleanup() {
  [ -z "$game_pid" ] || kill "$game_pid" 2>/dev/null || true
  [ -z "$xvfb_pid" ] || kill "$xvfb_pid" 2>/dev/null || true
  wait 2>/dev/null || true
  rm -rf "$tmp"
}
trap cleanup EXIT

disp=""
for n in $(seq 150 199); do [ -e /tmp/.X11-unix/X$n ] || [ -e /tmp/.X$n-lock ] || { disp=":$n"; break; }; done
[ -n "$disp" ] || { echo "screenshots: no free display" >&2; exit 1; }
Xvfb "$disp" -screen 0 1280x1400x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 50); do DISPLAY=$disp xdotool getdisplaygeometry >/dev/null 2>&1 && break; sleep 0.1; done

# A player who is signed in at once (no name sheet over the title).
mkdir -p "$tmp/config/gownery"
printf '{ "SignIn": "ok" }\n' > "$tmp/config/gownery/settings.json"
env -u LC_ALL -u LC_MESSAGES LANG="$locale" HOME="$tmp" XDG_CONFIG_HOME="$tmp/config" XDG_DATA_HOME="$tmp/data" \
  XDG_STATE_HOME="$tmp/state" XDG_CACHE_HOME="$tmp/cache" DISPLAY="$disp" "$game" 2>"$tmp/log" &
game_pid=$!

shown=""
for _ in $(seq 600); do
  grep -q "title shown" "$tmp/log" && { shown=1; break; }
  kill -0 "$game_pid" 2>/dev/null || break
  sleep 0.1
done
[ -n "$shown" ] || { echo "screenshots: the game did not reach its title:" >&2; cat "$tmp/log" >&2; exit 1; }
window=$(DISPLAY=$disp xdotool search --sync --pid "$game_pid" | head -n 1)
# The title's sparkles and the dressing room's pictures settle first.
sleep 2
DISPLAY=$disp import -window "$window" "$out/title.png"
click() { DISPLAY=$disp xdotool mousemove --window "$window" "$1" "$2" mousedown 1 sleep 0.05 mouseup 1; sleep "$3"; }
# In the 540 x 960 window: "Tap to start", the dresses' tab, the lavender dress (a free one); then
# the pointer out of the way.
click 270 818 4
click 272 660 1.5
click 142 740 1.5
DISPLAY=$disp xdotool mousemove 0 0
sleep 0.5
DISPLAY=$disp import -window "$window" "$out/dressing-room.png"
