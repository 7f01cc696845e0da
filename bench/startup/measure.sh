#!/usr/bin/env bash
# Start-up of the real game (Release, embedded server) on an existing data folder under its own
# Xvfb: N launches, each killed once the title has shown; the app's own log lines give first frame,
# scene loaded, built-in server ready and title shown (seconds after process start). Prints every
# run, then the median with the range, and the load average.
# Usage: bench/startup/measure.sh [DISPLAY] [RUNS] [CORES]   (CORES, e.g. 12-14: pinned with taskset)
set -euo pipefail
cd "$(dirname "$0")/../.."
. bench/Shared/window.sh
display=${1:-:24}
runs=${2:-10}
cores=${3:-}
./play --version >/dev/null
dll=${GOWNERY_DLL:-src/Gownery.App/bin/Release/net10.0/Gownery.dll}
data=$(mktemp -d /tmp/gownery-start-data-XXXXXX)
out=$(mktemp -d /tmp/gownery-start-XXXXXX)
Xvfb "$display" -screen 0 1280x1400x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$data"' EXIT
sleep 1
export DISPLAY=$display
pin=()
[ -n "$cores" ] && pin=(taskset -c "$cores")
# One launch that names the player, so every measured one starts as a returning player does.
first_start "$out/first.log" "${pin[@]}" dotnet "$dll" --data-dir "$data"
echo "load before: $(cut -d' ' -f1-3 /proc/loadavg)"
for i in $(seq "$runs"); do
  "${pin[@]}" dotnet "$dll" --data-dir "$data" >"$out/run$i.log" 2>&1 &
  game=$!
  for _ in $(seq 50); do grep -q 'title shown' "$out/run$i.log" && break; sleep 0.1; done
  kill "$game"; wait "$game" 2>/dev/null || true
  echo "run $i: $(grep -oE '(first frame|scene loaded|built-in server ready|title shown) [0-9.]+' "$out/run$i.log" | tr '\n' ' ')"
done
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
python3 - "$out" "$runs" <<'PY'
import re, statistics, sys
out, runs = sys.argv[1], int(sys.argv[2])
keys = ["first frame", "scene loaded", "built-in server ready", "title shown"]
vals = {k: [] for k in keys}
for i in range(1, runs + 1):
    text = open(f"{out}/run{i}.log").read()
    for k in keys:
        m = re.search(re.escape(k) + r" ([0-9.]+)", text)
        if m:
            vals[k].append(float(m.group(1)))
for k in keys:
    v = vals[k]
    if v:
        print(f"{k:22} median {statistics.median(v):.2f} s ({min(v):.2f}-{max(v):.2f}, n={len(v)})")
# The part after the window is up, where the scene, the server and the login go; it moves less
# with the machine's load than the whole.
gap = [t - f for t, f in zip(vals["title shown"], vals["first frame"])]
if gap:
    print(f"{'title - first frame':22} median {statistics.median(gap):.2f} s ({min(gap):.2f}-{max(gap):.2f})")
PY
