#!/usr/bin/env bash
# Start-up of the game as a player starts it: RUNS starts of COMMAND (a new player each time, on a
# private Xvfb), each ended once its title shows; prints the median and range of the seconds from
# process start to the first frame and to the title, read from the game's own log lines.
# Usage: bench/package/startup.sh RUNS COMMAND [ARGS...]
#   bench/package/startup.sh 7 /usr/games/gownery
#   bench/package/startup.sh 7 ./play
set -euo pipefail
runs=$1
shift
disp=""
for n in $(seq 200 249); do [ -e /tmp/.X11-unix/X$n ] || [ -e /tmp/.X$n-lock ] || { disp=":$n"; break; }; done
Xvfb "$disp" -screen 0 1280x1400x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
tmp=$(mktemp -d)
trap 'kill $xvfb 2>/dev/null; rm -rf "$tmp"' EXIT
for _ in $(seq 50); do DISPLAY=$disp xdotool getdisplaygeometry >/dev/null 2>&1 && break; sleep 0.1; done
"$@" --version >/dev/null  # a build ./play needs happens here, not in the first run

for i in $(seq "$runs"); do
  home=$tmp/$i
  mkdir -p "$home/config/gownery"
  printf '{ "SignIn": "ok" }\n' > "$home/config/gownery/settings.json"
  env HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data" XDG_STATE_HOME="$home/state" \
    XDG_CACHE_HOME="$home/cache" DISPLAY="$disp" "$@" 2>"$home/log" &
  pid=$!
  for _ in $(seq 300); do grep -q "title shown" "$home/log" && break; sleep 0.1; done
  kill "$pid"; wait "$pid" 2>/dev/null || true
  sed -n 's/.*first frame \([0-9.]*\) s.*/\1/p' "$home/log" >> "$tmp/first"
  sed -n 's/.*title shown \([0-9.]*\) s.*/\1/p' "$home/log" >> "$tmp/title"
done
summary() { sort -n "$1" | awk '{ v[NR] = $1 } END { printf "median %.2f s (%.2f-%.2f, %d runs)", v[int((NR + 1) / 2)], v[1], v[NR], NR }'; }
echo "first frame: $(summary "$tmp/first"); title: $(summary "$tmp/title")"
