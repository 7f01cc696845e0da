#!/bin/bash
# Two instances behind HAProxy on a fresh PostgreSQL, 2,000 paced players for SECONDS; the memory of
# instance 1 sampled by the load generator, both instances' every 30 s into OUTDIR/rss.txt.
#   tools/cluster/soak.sh SECONDS OUTDIR [PORT=5300]
set -eu
RUN=$1; OUT=$(mkdir -p "$2" && cd "$2" && pwd); PORT=${3:-5300}
REPO=$(cd "$(dirname "$0")/../.." && pwd)
dotnet publish -c Release -o "$OUT/bin/server" "$REPO/src/Gownery.Server" > "$OUT/publish.txt"
dotnet publish -c Release -o "$OUT/bin/load" "$REPO/tools/Gownery.LoadGen" >> "$OUT/publish.txt"
export GOWNERY_KEY=cluster-soak-key-of-32-bytes!!!!
rm -rf "$OUT/cluster"
FORWARDED_FROM_CLIENT=1 INSTANCES=2 PROXY_PORT=$PORT SERVER_DLL="$OUT/bin/server/Gownery.Server.dll" LIFETIME=$((RUN + 300)) \
  "$REPO/tools/cluster/cluster.sh" up "$OUT/cluster" > /dev/null
pids=(); for n in 1 2; do pids+=("$(pgrep -P "$(cat "$OUT/cluster/run/instance-$n.pid")")"); done
( while :; do echo "$(date +%s) $(uptime | sed 's/.*average: //') $(for p in "${pids[@]}"; do awk '/VmRSS/ {print $2}' "/proc/$p/status"; done | paste -sd' ')"; sleep 30; done ) > "$OUT/rss.txt" &
watch=$!
set +e
timeout $((RUN + 120)) dotnet "$OUT/bin/load/Gownery.LoadGen.dll" --mode paced --url "http://127.0.0.1:$PORT" --addresses distinct \
  --players 2000 --think 2.5 --seconds "$RUN" --rss-pid "${pids[0]}" --rss-every 30 --warm-up "${WARM_UP:-300}" \
  --content "$REPO/content" > "$OUT/load.txt" 2>&1
echo "load generator exit $?" >> "$OUT/load.txt"
dotnet "$OUT/bin/server/Gownery.Server.dll" admin stats "http://127.0.0.1:$((PORT + 201))" "http://127.0.0.1:$((PORT + 202))" > "$OUT/stats.txt" 2>&1
kill $watch
"$REPO/tools/cluster/cluster.sh" down "$OUT/cluster"
