#!/bin/bash
# The game server in its own process on 127.0.0.1 (stopped by a time limit whatever happens),
# 2,000 paced players against it, its memory sampled from /proc.
#   tools/Gownery.LoadGen/soak.sh SECONDS PORT OUTDIR     e.g. soak.sh 1800 5190 /tmp/soak
# Output: OUTDIR/load.txt (latencies, RSS samples and growth), uptime.txt (machine load each minute).
set -eu
SECONDS_RUN=$1; PORT=$2; OUT=$3
REPO=$(cd "$(dirname "$0")/../.." && pwd)
mkdir -p "$OUT/data"
dotnet publish -c Release -o "$OUT/bin/server" "$REPO/src/Gownery.Server" > "$OUT/publish.txt"
dotnet publish -c Release -o "$OUT/bin/load" "$REPO/tools/Gownery.LoadGen" >> "$OUT/publish.txt"
export GOWNERY_KEY=soak-key-of-thirty-two-bytes!!!!
# Every simulated player signs up from this machine.
export GOWNERY_SIGNUPS_PER_ADDRESS=1000000
export GOWNERY_DATA_DIR="$OUT/data" GOWNERY_CONTENT="$REPO/content" GOWNERY_MANAGEMENT_URL=off
timeout $((SECONDS_RUN + 120)) dotnet "$OUT/bin/server/Gownery.Server.dll" --urls "http://127.0.0.1:$PORT" > "$OUT/server.log" 2>&1 &
LIMIT=$!
for _ in $(seq 50); do curl -sf "http://127.0.0.1:$PORT/health" > /dev/null && break; sleep 0.2; done
SERVER=$(pgrep -P $LIMIT)
( while kill -0 $LIMIT 2> /dev/null; do uptime; sleep 60; done ) > "$OUT/uptime.txt" &
WATCH=$!
set +e
timeout $((SECONDS_RUN + 100)) dotnet "$OUT/bin/load/Gownery.LoadGen.dll" --mode paced --url "http://127.0.0.1:$PORT" \
  --players 2000 --think 2.5 --seconds "$SECONDS_RUN" --rss-pid "$SERVER" --rss-every "${RSS_EVERY:-30}" \
  --warm-up "${WARM_UP:-300}" --content "$REPO/content" > "$OUT/load.txt" 2>&1
echo "load generator exit $?" >> "$OUT/load.txt"
kill $LIMIT; wait $LIMIT; kill $WATCH
