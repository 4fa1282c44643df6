#!/usr/bin/env bash
# A class on one machine: a server on loopback, a trainer window and N player windows against it,
# each window with its own data folder. Ctrl+C (or SIGTERM) closes every window and the server.
#
#   tools/demo-class.sh 3
#
# The trainer signs in as "demo" with the password printed below (AULAVIAL_DEMO_PASSWORD to choose
# it); the course "Demostración" is made for the run and its code printed. Everything (the server's
# database and secret, each window's preferences and log) goes under AULAVIAL_RUN_DIR (default a
# temp folder). AULAVIAL_DEMO_PORT chooses the server's loopback port (default 5180).
set -euo pipefail
cd "$(dirname "$0")/.."

n=${1:-}
case "$n" in ''|*[!0-9]*) echo "usage: tools/demo-class.sh N   (N player windows, 1-50)" >&2; exit 2 ;; esac
if [ "$n" -lt 1 ] || [ "$n" -gt 50 ]; then echo "N must be between 1 and 50" >&2; exit 2; fi

port=${AULAVIAL_DEMO_PORT:-5180}
run=${AULAVIAL_RUN_DIR:-$(mktemp -d -t aulavial-demo-XXXXXX)}
mkdir -p "$run"
run=$(cd "$run" && pwd)
password=${AULAVIAL_DEMO_PASSWORD:-demo-$(head -c 9 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')}
secret=${AULAVIAL_SEAL_SECRET:-$(head -c 32 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')}

dotnet build -c Release -v q -nologo src/AulaVial.Server >/dev/null
dotnet build -c Release -v q -nologo src/AulaVial >/dev/null
server_dll=src/AulaVial.Server/bin/Release/net10.0/AulaVial.Server.dll
game_dll=src/AulaVial/bin/Release/net10.0/AulaVial.dll

export AULAVIAL_SEAL_SECRET=$secret
server() { AULAVIAL_DATA_DIR="$run/server" dotnet "$server_dll" "$@"; }
mkdir -p "$run/server"
AULAVIAL_PASSWORD=$password server trainer add demo </dev/null >/dev/null
code=$(server course add demo --fecha "$(date +%d/%m/%Y)" --descripcion "Demostración" </dev/null | grep -o '[0-9]\{8\}' | head -1)

pids=()
stop() {
  trap - INT TERM EXIT
  for pid in "${pids[@]}"; do kill -TERM "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
  echo "Clase de demostración terminada (datos en $run)."
}
trap stop INT TERM EXIT

(export AULAVIAL_DATA_DIR="$run/server"; exec dotnet "$server_dll" --urls "http://127.0.0.1:$port") >"$run/server.log" 2>&1 &
pids+=($!)
base="http://127.0.0.1:$port/admin/"
for _ in $(seq 1 100); do
  grep -q "Base URL" "$run/server.log" && break
  kill -0 "${pids[0]}" 2>/dev/null || { cat "$run/server.log" >&2; exit 1; }
  sleep 0.2
done

window() {
  local name=$1 scene=$2
  mkdir -p "$run/$name"
  AULAVIAL_DATA_DIR="$run/$name" AULAVIAL_BASE_URL="$base" AULAVIAL_SEAL_SECRET="$secret" \
    dotnet "$game_dll" --scene "$scene" >"$run/$name.log" 2>&1 &
  pids+=($!)
}
window formador ADMIN_LogInScene
for i in $(seq 1 "$n"); do window "jugador$i" PlayerLogInScene; done

echo "Servidor: $base"
echo "Formador: usuario demo, contraseña $password"
echo "Curso: $code"
echo "Ventanas: 1 formador, $n jugadores. Ctrl+C para cerrarlas todas."
wait -n "${pids[0]}" || true
