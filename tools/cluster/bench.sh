#!/bin/bash
# The paced load bench against one and against two instances behind HAProxy, each on a fresh
# PostgreSQL, one after the other in one run, and the figures side by side.
#   tools/cluster/bench.sh OUTDIR [SECONDS=60] [PLAYERS=5000] [PORT=5300]
# Output: OUTDIR/load-N.txt (LoadGen), stats-N.txt (admin stats of the instances), uptime-N.txt.
set -eu
OUT=$(mkdir -p "$1" && cd "$1" && pwd); RUN=${2:-60}; PLAYERS=${3:-5000}; PORT=${4:-5300}
REPO=$(cd "$(dirname "$0")/../.." && pwd)
dotnet publish -c Release -o "$OUT/bin/server" "$REPO/src/Gownery.Server" > "$OUT/publish.txt"
dotnet publish -c Release -o "$OUT/bin/load" "$REPO/tools/Gownery.LoadGen" >> "$OUT/publish.txt"
# Players come from addresses of their own (see --addresses), so the sign-up limit stays as shipped.
export GOWNERY_KEY=cluster-bench-key-of-32-bytes!!!
for n in 1 2; do
  dir="$OUT/cluster-$n"; rm -rf "$dir"
  FORWARDED_FROM_CLIENT=1 INSTANCES=$n PROXY_PORT=$PORT SERVER_DLL="$OUT/bin/server/Gownery.Server.dll" LIFETIME=$((RUN + 300)) \
    "$REPO/tools/cluster/cluster.sh" up "$dir" > /dev/null
  ( while :; do uptime; sleep 10; done ) > "$OUT/uptime-$n.txt" &
  watch=$!
  set +e
  timeout $((RUN + 120)) dotnet "$OUT/bin/load/Gownery.LoadGen.dll" --mode paced --url "http://127.0.0.1:$PORT" \
    --players "$PLAYERS" --think 2.5 --seconds "$RUN" --addresses distinct --content "$REPO/content" > "$OUT/load-$n.txt" 2>&1
  urls=(); for i in $(seq $n); do urls+=("http://127.0.0.1:$((PORT + 200 + i))"); done
  GOWNERY_DB=unused dotnet "$OUT/bin/server/Gownery.Server.dll" admin stats "${urls[@]}" > "$OUT/stats-$n.txt" 2>&1
  set -e
  kill $watch
  "$REPO/tools/cluster/cluster.sh" down "$dir"
done
for n in 1 2; do
  echo "== $n instance(s) behind the proxy, load $(awk -F'load average: ' '{split($2,a,", "); print a[1]}' "$OUT/uptime-$n.txt" | sort -n | sed -n '1p;$p' | paste -sd-)"
  grep -E "^game server|^  (login|getcharinfo|getnormalchat|buyitem|savecostume|addnormalchat) " "$OUT/load-$n.txt"
done
