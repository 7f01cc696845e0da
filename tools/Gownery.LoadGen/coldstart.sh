#!/bin/bash
# A standalone server started fresh (new SQLite data folder), and the moment it answers /health/ready,
# 2,000 paced players arriving over 10 s (200 logins a second); the login line is the cold start.
# A second wave of 2,000 new players against the same, now warm, server follows for comparison.
#   tools/Gownery.LoadGen/coldstart.sh OUTDIR PORT [SERVER_DLL]   (publishes the server into OUTDIR when no DLL is given)
set -eu
OUT=$1; PORT=$2; DLL=${3:-}
REPO=$(cd "$(dirname "$0")/../.." && pwd)
# A step that fails says so with the end of its log, instead of exit 1 with the reason in a file.
fail() { echo "coldstart: $1 (the end of $2):" >&2; tail -n 20 "$2" >&2; exit 1; }
mkdir -p "$OUT"; rm -rf "$OUT/data"; mkdir -p "$OUT/data"
if [ -z "$DLL" ]; then
  dotnet publish -c Release -o "$OUT/bin/server" "$REPO/src/Gownery.Server" > "$OUT/publish.txt" 2>&1 || fail "publishing the server failed" "$OUT/publish.txt"
  DLL="$OUT/bin/server/Gownery.Server.dll"
fi
[ -f "$OUT/bin/load/Gownery.LoadGen.dll" ] || dotnet publish -c Release -o "$OUT/bin/load" "$REPO/tools/Gownery.LoadGen" >> "$OUT/publish.txt" 2>&1 \
  || fail "publishing the load generator failed" "$OUT/publish.txt"
# Each player names an address of her own (X-Forwarded-For, believed from loopback here), as real ones have.
export GOWNERY_KEY=cold-start-key-of-thirty-two-b!! GOWNERY_TRUSTED_PROXIES=127.0.0.1
export GOWNERY_DATA_DIR="$OUT/data" GOWNERY_CONTENT="$REPO/content" GOWNERY_MANAGEMENT_URL=off
started=$(date +%s.%N)
timeout 200 dotnet "$DLL" --urls "http://127.0.0.1:$PORT" > "$OUT/server.log" 2>&1 &
LIMIT=$!
until curl -sf -o /dev/null "http://127.0.0.1:$PORT/health/ready"; do
  sleep 0.02; kill -0 $LIMIT 2> /dev/null || fail "the server exited before it was ready" "$OUT/server.log"
done
echo "healthy $(echo "$(date +%s.%N) - $started" | bc) s after start" > "$OUT/load.txt"
set +e
for wave in cold warm; do
  echo "wave: $wave" >> "$OUT/load.txt"
  timeout 100 dotnet "$OUT/bin/load/Gownery.LoadGen.dll" --mode paced --url "http://127.0.0.1:$PORT" --addresses distinct \
    --players 2000 --think 2.5 --seconds 40 --content "$REPO/content" >> "$OUT/load.txt" 2>&1
done
kill $LIMIT; wait $LIMIT 2> /dev/null
grep -E "healthy|wave|login|game server" "$OUT/load.txt"
