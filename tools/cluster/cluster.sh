#!/bin/bash
# Several game server instances on one PostgreSQL behind HAProxy, on 127.0.0.1, for tests and the
# load bench. Every process it starts is bounded by LIFETIME seconds whatever happens.
#   cluster.sh up DIR         start the database (unless GOWNERY_DB is given), the instances and the proxy
#   cluster.sh kill DIR N     stop instance N at once (SIGKILL), as a crash would
#   cluster.sh stop DIR N     stop instance N as systemd does (SIGTERM: it drains, then finishes its requests) and wait for it
#   cluster.sh start DIR N    start instance N again (GOWNERY_KEY again; SERVER_DLL=… starts another build: a rolling upgrade)
#   cluster.sh down DIR       stop everything it started
# When a step of `up` fails, what it had started is stopped and the step is named.
# Settings (environment): INSTANCES (2), PROXY_PORT (5300; instances on the ports after it, their
# /metrics on PROXY_PORT+200+N),
# GOWNERY_KEY (required), GOWNERY_DB (else a throwaway cluster in DIR/pg on PROXY_PORT+100),
# SERVER_DLL (else the server is published in Release into DIR/bin), LIFETIME (3600),
# GOWNERY_CONTENT (else the repository's content/), PG_FSYNC (on), FORWARDED_FROM_CLIENT (set: the
# proxy passes on an X-Forwarded-For the client sent, so the load generator's players each have an
# address of their own, as real ones do; never for players, who could then name any address),
# CONNECTIONS_PER_SOURCE (connections one client address may hold at the proxy: 100, or 0 for no
# limit, the default with FORWARDED_FROM_CLIENT, where every player of the load generator shares one).
# The proxy's counters: http://127.0.0.1:(PROXY_PORT+99)/stats (;csv for a table).
# DIR/cluster.env holds what `up` chose; DIR/log/ the servers' and the proxy's output.
set -eEu
CMD=$1; DIR=$(mkdir -p "$2" && cd "$2" && pwd)
REPO=$(cd "$(dirname "$0")/../.." && pwd)
ENVFILE="$DIR/cluster.env"
mkdir -p "$DIR/log" "$DIR/run"

pid_of() { cat "$DIR/run/$1.pid" 2> /dev/null || true; }
# A process that has ended is no longer alive even while it waits, a zombie, to be reaped by its parent.
alive() { local s; s=$(ps -o stat= -p "$1" 2> /dev/null) && [ "${s#Z}" = "$s" ]; }
# The process a `timeout` wrapper runs (the one to kill for a crash).
child_of() { pgrep -P "$1" 2> /dev/null | head -1 || true; }

# Waits for URL to answer 200; gives up at once when the process of PIDFILE has exited (its log's last line says why).
wait_http() {
  local url=$1 pidfile=${2:-} log=${3:-}
  for _ in $(seq 150); do
    # Bounded: a process that holds the port but never answers must not hang the start.
    curl -sf -m 2 -o /dev/null "$url" && return 0
    if [ -n "$pidfile" ] && ! alive "$(cat "$pidfile")"; then
      echo "cluster: it exited: $(tail -1 "$log" 2> /dev/null)" >&2; return 1
    fi
    sleep 0.2
  done
  echo "cluster: $url did not answer" >&2; return 1
}

# SIGTERM to the process a pid file's `timeout` wrapper runs, then waits (up to 60 s) for it to end.
stop_gracefully() {
  local p c
  p=$(pid_of "$1"); c=$(child_of "$p")
  [ -n "$c" ] && kill -TERM "$c" 2> /dev/null || true
  for _ in $(seq 300); do { [ -n "$p" ] && alive "$p"; } || break; sleep 0.2; done
  rm -f "$DIR/run/$1.pid"
}

start_instance() {
  local n=$1 port=$((PROXY_PORT + $1))
  mkdir -p "$DIR/data/$n"
  GOWNERY_DB="$GOWNERY_DB" GOWNERY_DATA_DIR="$DIR/data/$n" GOWNERY_CONTENT="$GOWNERY_CONTENT" \
    GOWNERY_REQUEST_LOG="${GOWNERY_REQUEST_LOG:-off}" GOWNERY_TRUSTED_PROXIES=127.0.0.1 \
    GOWNERY_MANAGEMENT_URL="http://127.0.0.1:$((PROXY_PORT + 200 + n))" \
    timeout -s KILL "$LIFETIME" dotnet "$SERVER_DLL" --urls "http://127.0.0.1:$port" >> "$DIR/log/instance-$n.log" 2>&1 &
  echo $! > "$DIR/run/instance-$n.pid"
  wait_http "http://127.0.0.1:$port/health/ready" "$DIR/run/instance-$n.pid" "$DIR/log/instance-$n.log"
}

start_postgres() {
  local bin port=$((PROXY_PORT + 100)) pg="$DIR/pg" as=()
  bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)
  [ "$(id -u)" -eq 0 ] && as=(runuser -u postgres --)
  mkdir -p "$pg"; chmod 755 "$pg"
  if [ "$(id -u)" -eq 0 ]; then install -d -o postgres -g postgres -m 700 "$pg/data" "$pg/sock"; else mkdir -p -m 700 "$pg/data" "$pg/sock"; fi
  "${as[@]}" "$bin/initdb" -D "$pg/data" -U postgres --auth=trust -E UTF8 --locale=C.UTF-8 > "$DIR/log/initdb.log"
  "${as[@]}" "$bin/pg_ctl" -D "$pg/data" -l "$pg/sock/server.log" -w \
    -o "-c listen_addresses=127.0.0.1 -p $port -k $pg/sock -c fsync=${PG_FSYNC:-on} -c max_connections=400" start > /dev/null
  echo "PG_BIN=$bin" >> "$ENVFILE"
  GOWNERY_DB="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres;Maximum Pool Size=100"
}

write_proxy_config() {
  # Each request is balanced on its own (a client's keep-alive connection does not stick to one
  # instance). A request whose instance refused the connection or closed it without a word is sent
  # to another one: every grant is claimed under a unique key, so a replay is answered, not granted
  # twice. Instances that fail the health check twice are left out until they answer again.
  # Each connection takes two descriptors (client and instance side).
  local maxconn=$(( $(ulimit -n) / 2 - 100 ))
  local per_source=${CONNECTIONS_PER_SOURCE:-$([ -n "${FORWARDED_FROM_CLIENT:-}" ] && echo 0 || echo 100)}
  {
    cat <<CFG
global
    maxconn $maxconn
    nbthread 4
defaults
    mode http
    timeout connect 1s
    # A busy instance answers its check late; only one that does not answer in 2 s (or refuses) is taken out.
    timeout check 2s
    timeout client 60s
    timeout server 30s
    timeout http-keep-alive 30s
    option http-keep-alive
    option forwardfor${FORWARDED_FROM_CLIENT:+ if-none}
    retries 3
    option redispatch 1
    retry-on conn-failure empty-response
frontend stats
    bind 127.0.0.1:$((PROXY_PORT + 99))
    stats enable
    stats uri /stats
frontend game
    bind 127.0.0.1:$PROXY_PORT
CFG
    # One address's share of the connections: a flood from one host cannot take them all.
    if [ "$per_source" -gt 0 ]; then cat <<CFG
    stick-table type ipv6 size 1m expire 60s store conn_cur
    tcp-request connection track-sc0 src
    tcp-request connection reject if { sc0_conn_cur gt $per_source }
CFG
    fi
    cat <<CFG
    # Metrics are read from each instance directly, never through the players' side.
    http-request deny if { path_beg /metrics }
    default_backend instances
backend instances
    balance roundrobin
    http-reuse always
    option httpchk GET /health/ready
    http-check expect status 200
    default-server check inter 500ms fall 2 rise 1
CFG
    for n in $(seq "$INSTANCES"); do echo "    server i$n 127.0.0.1:$((PROXY_PORT + n))"; done
  } > "$DIR/haproxy.cfg"
}

STEP=""
failed() {
  echo "cluster: $STEP failed; stopping what was started (logs in $DIR/log/)" >&2
  trap - ERR
  "$0" down "$DIR" > /dev/null 2>&1 || true
  exit 1
}

case "$CMD" in
  up)
    : "${GOWNERY_KEY:?GOWNERY_KEY must hold the server key}"
    trap failed ERR
    INSTANCES=${INSTANCES:-2}; PROXY_PORT=${PROXY_PORT:-5300}; LIFETIME=${LIFETIME:-3600}
    GOWNERY_CONTENT=${GOWNERY_CONTENT:-$REPO/content}
    command -v haproxy > /dev/null || { echo "cluster: haproxy is not installed (apt-get install haproxy)" >&2; exit 3; }
    : > "$ENVFILE"
    if [ -z "${GOWNERY_DB:-}" ]; then STEP="PostgreSQL on port $((PROXY_PORT + 100))"; start_postgres; fi
    if [ -z "${SERVER_DLL:-}" ]; then
      STEP="publishing the server (log/publish.log)"
      dotnet publish -c Release -o "$DIR/bin" "$REPO/src/Gownery.Server" > "$DIR/log/publish.log"
      SERVER_DLL="$DIR/bin/Gownery.Server.dll"
    fi
    printf '%s=%q\n' INSTANCES "$INSTANCES" PROXY_PORT "$PROXY_PORT" LIFETIME "$LIFETIME" SERVER_DLL "$SERVER_DLL" \
      GOWNERY_DB "$GOWNERY_DB" GOWNERY_CONTENT "$GOWNERY_CONTENT" >> "$ENVFILE"
    # The first instance migrates the database before the others start (they would wait on its lock).
    for n in $(seq "$INSTANCES"); do STEP="instance $n on port $((PROXY_PORT + n)) (log/instance-$n.log)"; start_instance "$n"; done
    STEP="HAProxy on port $PROXY_PORT (log/haproxy.log)"
    write_proxy_config
    timeout -s KILL "$LIFETIME" haproxy -db -f "$DIR/haproxy.cfg" >> "$DIR/log/haproxy.log" 2>&1 &
    echo $! > "$DIR/run/haproxy.pid"
    wait_http "http://127.0.0.1:$PROXY_PORT/health" "$DIR/run/haproxy.pid" "$DIR/log/haproxy.log"
    echo "http://127.0.0.1:$PROXY_PORT/"
    ;;
  kill)
    p=$(pid_of "instance-$3"); c=$(child_of "$p")
    [ -n "$c" ] && kill -KILL "$c"
    [ -n "$p" ] && wait "$p" 2> /dev/null || true
    ;;
  stop)
    stop_gracefully "instance-$3"
    ;;
  start)
    : "${GOWNERY_KEY:?GOWNERY_KEY must hold the server key}"
    build=${SERVER_DLL:-}
    # shellcheck disable=SC1090
    . "$ENVFILE"; SERVER_DLL=${build:-$SERVER_DLL}
    start_instance "$3"
    # The proxy checks every 500 ms and takes an instance back after one good answer.
    sleep 1
    ;;
  down)
    # shellcheck disable=SC1090
    [ -f "$ENVFILE" ] && . "$ENVFILE"
    # All at once (each drains for its drain period), then the database once they are gone.
    for f in "$DIR"/run/*.pid; do [ -e "$f" ] && stop_gracefully "$(basename "$f" .pid)" & done
    wait
    if [ -n "${PG_BIN:-}" ] && [ -d "$DIR/pg/data" ]; then
      as=(); [ "$(id -u)" -eq 0 ] && as=(runuser -u postgres --)
      "${as[@]}" "$PG_BIN/pg_ctl" -D "$DIR/pg/data" -m fast -w stop > /dev/null || true
    fi
    ;;
  *) echo "usage: cluster.sh up|kill N|stop N|start N|down DIR" >&2; exit 2 ;;
esac
