#!/usr/bin/env bash
# Two AulaVial server processes sharing one PostgreSQL database, behind HAProxy: what a class that
# outgrows one process runs. Ctrl+C (or SIGTERM) stops all three.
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
#   AULAVIAL_RUN_DIR      where the HAProxy configuration and the servers' data folders go (default a temp folder)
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

dotnet build -c Release -v q -nologo src/AulaVial.Server >/dev/null
server_dll=src/AulaVial.Server/bin/Release/net10.0/AulaVial.Server.dll

tls=""
if [ -n "${AULAVIAL_LB_CERT:-}" ]; then
  tls=" ssl crt ${AULAVIAL_LB_CERT}"
else
  case "$bind" in 127.*|localhost:*|\[::1\]:*) ;; *) echo "Plain HTTP off loopback: set AULAVIAL_LB_CERT" >&2; exit 1 ;; esac
fi

# Health check: the game's own connection check (GET /admin/ answers "AulaVial"). A server that stops
# answering is taken out within two seconds; sessions live in the database, so either server serves
# any console. The board of a large class takes seconds to send, hence the long server timeout.
cat > "$run/haproxy.cfg" <<EOF
global
    maxconn 8000
defaults
    mode http
    timeout connect 2s
    timeout client 60s
    timeout server 60s
    timeout http-keep-alive 10s
    option http-keep-alive
frontend aulavial
    bind ${bind}${tls}
    default_backend servers
backend servers
    balance leastconn
    option httpchk GET /admin/
    http-check expect string AulaVial
    default-server check inter 1s fall 2 rise 2 maxconn 2000
    server s1 127.0.0.1:${ports[0]}
    server s2 127.0.0.1:${ports[1]}
EOF

pids=()
stop() {
  trap - INT TERM EXIT
  for pid in "${pids[@]}"; do kill -TERM "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
}
trap stop INT TERM EXIT

for i in 0 1; do
  mkdir -p "$run/server$((i + 1))"
  AULAVIAL_DATA_DIR="$run/server$((i + 1))" dotnet "$server_dll" --urls "http://127.0.0.1:${ports[$i]}" \
    > "$run/server$((i + 1)).log" 2>&1 &
  pids+=($!)
done
for port in "${ports[@]}"; do
  for _ in $(seq 1 100); do
    curl -fs "http://127.0.0.1:$port/admin/" >/dev/null 2>&1 && break
    sleep 0.1
  done
  curl -fs "http://127.0.0.1:$port/admin/" >/dev/null || { echo "server on port $port did not start; see $run" >&2; exit 1; }
done
haproxy -W -db -f "$run/haproxy.cfg" > "$run/haproxy.log" 2>&1 &
pids+=($!)
scheme=http; [ -n "$tls" ] && scheme=https
echo "AulaVial: two servers (ports ${ports[*]}) behind HAProxy; base URL $scheme://$bind/admin/ (logs in $run)"
wait -n "${pids[@]}" || true
echo "a process ended; stopping the others (logs in $run)" >&2
