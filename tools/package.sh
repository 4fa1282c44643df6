#!/usr/bin/env bash
# Installable builds: one self-contained archive per platform, which runs on a machine with no .NET
# installed. Each holds the game (AulaVial, AulaVial.exe on Windows) with its Content and Raylib's
# native library, the server (AulaVial.Server) and LEEME.txt, all in the archive's top folder.
#
#   tools/package.sh OUTDIR [RID ...]      # default RIDs: linux-x64 win-x64 osx-arm64
#
# Writes OUTDIR/aulavial-linux-x64.tar.gz, aulavial-win-x64.zip and aulavial-osx-arm64.tar.gz and
# prints each one's size. One publish per platform: the game references the server, so the game's
# publish already carries the server's executable beside it, and both run on the one runtime in the
# folder (published once, not twice). No trimming: the request records, the JSON answers and
# ASP.NET Core find their members by reflection.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)

if [ $# -lt 1 ]; then
  echo "usage: tools/package.sh OUTDIR [RID ...]   (RIDs: linux-x64 win-x64 osx-arm64)" >&2
  exit 2
fi
mkdir -p "$1"
out=$(cd "$1" && pwd)
shift
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

# Build output of its own, so the packages' restore for a platform never touches the obj/ folders
# that a `dotnet build` or `dotnet test` of the work tree uses.
work=$(mktemp -d -t aulavial-package-XXXXXX)
trap 'rm -rf "$work"' EXIT

# LEEME.txt for one platform: $1 is the prefix a command is typed with ("./" or ".\"), $2 the
# executables' extension, $3 a platform's own note.
leeme() {
  local run=$1 ext=$2 note=$3
  cat <<EOF
AulaVial: formación en seguridad vial para grupos
=================================================

Este paquete lleva todo lo que hace falta: no hay que instalar .NET ni nada más.
Descomprímelo en una carpeta propia y abre una terminal en esa carpeta.
$note
DAR LA CLASE (el ordenador del formador)

Conecta el portátil a la red del aula. Si el cortafuegos pregunta, deja pasar
en esa red el puerto TCP 5443 (la clase) y el UDP 5353 (así la encuentran).

Lo más sencillo: el juego lleva su propio servidor.
  1. Abre el juego:  ${run}AulaVial${ext}
     La primera vez que se abre muestra en la terminal la contraseña del
     formador "demo" (solo esa vez).
  2. Pulsa "Soy formador" y entra. "Nuevo curso" crea un curso y muestra su
     código de 8 cifras (el curso de demostración es 47205839).
  3. En el menú lateral de la consola pulsa "Abrir la clase en la red".
     La consola muestra la dirección de la clase y su huella
     (por ejemplo 3F2A-91C0-77D4-0B1E): léelas en voz alta al grupo.
     Al terminar, "Cerrar la clase a la red".

Con el servidor solo (un ordenador fijo del aula):
  ${run}AulaVial.Server${ext} trainer add marta        (pide la contraseña)
  ${run}AulaVial.Server${ext} course add marta --fecha 23/12/2026 --descripcion "Grupo A"
                                                (escribe el código del curso)
  ${run}AulaVial.Server${ext} --lan --name "Aula 3"    (abre la clase en la red, puerto 5443)
  Escribe las direcciones de la clase y su huella. Ctrl+C la cierra.
  ${run}AulaVial.Server${ext} course export CODIGO --out resultados
                                                (los resultados en Excel y CSV)
  La consola del formador se conecta a ese servidor con las variables
  AULAVIAL_BASE_URL (la "Base URL" que escribe el servidor) y
  AULAVIAL_SEAL_SECRET (el contenido de seal-secret.txt en su carpeta de datos).

UNIRSE A LA CLASE (cada participante)

  1. Abre el juego:  ${run}AulaVial${ext}   y pulsa "Soy participante".
  2. Escribe el código del curso que da el formador. El juego busca la clase
     en la red del aula ("Buscando tu clase en la red…").
  3. Si varias clases tienen ese código, elige la de tu formador por su nombre.
     Si no encuentra ninguna, escribe la dirección que lee el formador y
     comprueba que la huella que muestra la pantalla es la que él lee.
  4. Elige apodo y avatar, y espera a que el formador abra la primera ronda.

Todos los dispositivos deben estar en la misma red que el formador.
EOF
}

for rid in "${rids[@]}"; do
  case "$rid" in
    win-*) ext=.exe; run='.\'; note=''; raylib=raylib.dll ;;
    osx-*) ext=''; run='./'; raylib=libraylib.dylib
           note=$'\nEn macOS, si el sistema no deja abrir los programas descargados, quita la\nmarca de descarga una vez:  xattr -dr com.apple.quarantine .\n' ;;
    *) ext=''; run='./'; note=''; raylib=libraylib.so ;;
  esac
  stage=$work/stage/$rid
  echo "Publicando $rid..."
  dotnet publish "$repo/src/AulaVial" -c Release -r "$rid" --self-contained \
    --artifacts-path "$work/artifacts" -o "$stage" -nologo -v q
  # Raylib-cs brings the native library per platform; a version that dropped one would leave a game without a window.
  for file in "AulaVial$ext" "AulaVial.Server$ext" "$raylib" Content/Fonts/DejaVuSans.ttf; do
    [ -f "$stage/$file" ] || { echo "the $rid publish has no $file" >&2; exit 1; }
  done
  leeme "$run" "$ext" "$note" >"$stage/LEEME.txt"
  case "$rid" in
    win-*)
      # Windows' own editors read it best with CRLF lines and a UTF-8 byte order mark.
      { printf '\357\273\277'; sed 's/$/\r/' "$stage/LEEME.txt"; } >"$stage/LEEME.tmp" && mv "$stage/LEEME.tmp" "$stage/LEEME.txt"
      archive=$out/aulavial-$rid.zip
      rm -f "$archive"
      (cd "$stage" && zip -qr -X "$archive" .)
      ;;
    *)
      archive=$out/aulavial-$rid.tar.gz
      (cd "$stage" && tar --sort=name --owner=0 --group=0 --numeric-owner -czf "$archive" .)
      ;;
  esac
  bytes=$(stat -c %s "$archive")
  awk -v f="$(basename "$archive")" -v b="$bytes" 'BEGIN { printf "%s %.1f MB (%d bytes)\n", f, b / 1048576, b }'
done
