# Input for the benches that drive the real window with xdotool (source this file).

click() { xdotool mousemove "$1" "$2" mousedown 1 sleep 0.05 mouseup 1; }

drag() { # x0 y0 x1 y1, in eight steps so the list follows the pointer as a finger would move it
  xdotool mousemove "$1" "$2" mousedown 1
  for i in 1 2 3 4 5 6 7 8; do
    xdotool mousemove $(($1 + ($3 - $1) * i / 8)) $(($2 + ($4 - $2) * i / 8)); sleep 0.03
  done
  sleep 0.1; xdotool mouseup 1
}

# Types the player's name until LOG says the title shows (the window may not take keys at once).
name_player() { # LOG
  for _ in 1 2 3; do
    xdotool type --delay 60 Mira; xdotool key Return; sleep 3
    grep -q 'title shown' "$1" && break
  done
}

# A first start on a fresh data folder: the name sheet, then quit, so the measured runs start as a
# returning player's do.
first_start() { # LOG COMMAND...
  local log=$1; shift
  "$@" >"$log" 2>&1 &
  local pid=$!
  sleep 4
  name_player "$log"
  kill "$pid"; wait "$pid" 2>/dev/null || true
}
