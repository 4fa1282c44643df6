#!/usr/bin/env bash
# Two AulaVial server processes sharing one PostgreSQL database, behind HAProxy: what a class that
# outgrows one process runs. A server (or HAProxy) that ends is started again after a back-off of
# 1, 2, 4 ... up to 30 s (1 s again once it has run for a minute); meanwhile HAProxy sends every
# request to the other server. Only Ctrl+C (or SIGTERM) stops all three. For an installation that
# starts with the machine, see tools/systemd/.
#
#   apt-get install haproxy                       # once (Debian's package)
#   AULAVIAL_DATABASE='Host=127.0.0.1;Port=5432;Username=aulavial;Password=...;Database=aulavial' \
#   AULAVIAL_SEAL_SECRET=... tools/two-servers.sh
#
# Settings (environment):
#   AULAVIAL_DATABASE     PostgreSQL connection string (required: SQLite cannot be shared by two processes)
#   AULAVIAL_SEAL_SECRET  the secret every server and the game share (required: two generated ones would differ)
#   AULAVIAL_DB_POOL_SIZE connections per server (default 20; keep servers x pool below max_connections - 3)
#   AULAVIAL_LB_BIND      where HAProxy listens (default 127.0.0.1:5100); the game's base URL is http(s)://that/admin/
#   AULAVIAL_LB_CERT      a PEM file (certificate and key) to serve HTTPS on AULAVIAL_LB_BIND; needed off loopback
#   AULAVIAL_SERVER_PORTS the two servers' loopback ports (default "5101 5102")
#   AULAVIAL_RUN_DIR      where the HAProxy configuration, the servers' data folders, logs, pid files
#                         (NAME.pid while NAME runs) and restarts.log go (default a temp folder)
#   AULAVIAL_SERVER_DLL   a built AulaVial.Server.dll to run (default: build src/AulaVial.Server in Release)
set -euo pipefail
cd "$(dirname "$0")/.."

: "${AULAVIAL_DATABASE:?set AULAVIAL_DATABASE to a PostgreSQL connection string (Host=...)}"
: "${AULAVIAL_SEAL_SECRET:?set AULAVIAL_SEAL_SECRET: every server must seal with the same secret}"
command -v haproxy >/dev/null || { echo "haproxy is not installed: apt-get install haproxy" >&2; exit 1; }
case "$AULAVIAL_DATABASE" in *Host=*|*host=*) ;; *) echo "AULAVIAL_DATABASE must name a PostgreSQL server (Host=...)" >&2; exit 1 ;; esac

bind=${AULAVIAL_LB_BIND:-127.0.0.1:5100}
read -r -a ports <<< "${AULAVIAL_SERVER_PORTS:-5101 5102}"
[ "${#ports[@]}" -eq 2 ] || { echo "AULAVIAL_SERVER_PORTS needs two ports" >&2; exit 1; }
run=${AULAVIAL_RUN_DIR:-$(mktemp -d -t aulavial-two-servers-XXXXXX)}
mkdir -p "$run"
run=$(cd "$run" && pwd)

server_dll=${AULAVIAL_SERVER_DLL:-}
if [ -z "$server_dll" ]; then
  dotnet build -c Release -v q -nologo src/AulaVial.Server >/dev/null
  server_dll=src/AulaVial.Server/bin/Release/net10.0/AulaVial.Server.dll
fi

tls=""
if [ -n "${AULAVIAL_LB_CERT:-}" ]; then
  tls=" ssl crt ${AULAVIAL_LB_CERT}"
else
  case "$bind" in 127.*|localhost:*|\[::1\]:*) ;; *) echo "Plain HTTP off loopback: set AULAVIAL_LB_CERT" >&2; exit 1 ;; esac
fi

# The installation's configuration (health checks, retries on the other server), with this run's addresses.
sed -e "s|^\( *bind \).*|\1${bind}${tls}|" \
    -e "s|127\.0\.0\.1:5101\$|127.0.0.1:${ports[0]}|" \
    -e "s|127\.0\.0\.1:5102\$|127.0.0.1:${ports[1]}|" tools/haproxy.cfg > "$run/haproxy.cfg"

supervisors=()
stopping=0
stop() {
  trap - INT TERM EXIT
  stopping=1
  for pid in "${supervisors[@]}"; do kill -TERM "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
}
trap stop INT TERM EXIT

# Runs one process again and again, with a growing pause between starts, until it is told to stop.
supervise() {
  local name=$1; shift
  local child=0 delay=1 started code
  trap '[ "$child" -gt 0 ] && kill -TERM "$child" 2>/dev/null; wait "$child" 2>/dev/null; rm -f "$run/$name.pid"; exit 0' TERM INT
  while :; do
    started=$SECONDS
    "$@" >> "$run/$name.log" 2>&1 &
    child=$!
    echo "$child" > "$run/$name.pid"
    code=0; wait "$child" || code=$?
    rm -f "$run/$name.pid"
    child=0
    [ $((SECONDS - started)) -ge 60 ] && delay=1
    echo "$(date -u '+%F %T') $name ended (code $code); starting it again in $delay s" | tee -a "$run/restarts.log" >&2
    sleep "$delay" & wait $! || true
    delay=$((delay * 2)); [ "$delay" -gt 30 ] && delay=30
  done
}

for i in 0 1; do
  mkdir -p "$run/server$((i + 1))"
  AULAVIAL_DATA_DIR="$run/server$((i + 1))" supervise "server$((i + 1))" \
    dotnet "$server_dll" --urls "http://127.0.0.1:${ports[$i]}" &
  supervisors+=($!)
done
for port in "${ports[@]}"; do
  for _ in $(seq 1 100); do
    curl -fs "http://127.0.0.1:$port/admin/" >/dev/null 2>&1 && break
    sleep 0.1
  done
  curl -fs "http://127.0.0.1:$port/admin/" >/dev/null || { echo "server on port $port did not start; see $run" >&2; exit 1; }
done
supervise haproxy haproxy -W -db -f "$run/haproxy.cfg" &
supervisors+=($!)
scheme=http; [ -n "$tls" ] && scheme=https
for _ in $(seq 1 100); do
  curl -fsk "$scheme://$bind/admin/" >/dev/null 2>&1 && break
  sleep 0.1
done
echo "AulaVial: two servers (ports ${ports[*]}) behind HAProxy; base URL $scheme://$bind/admin/ (logs in $run)"
# The supervisors never end by themselves: only a signal ends this wait.
while [ "$stopping" = 0 ]; do wait || true; done
