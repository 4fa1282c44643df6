#!/usr/bin/env bash
# Makes the spoken GPS instructions with espeak-ng (Spanish voice) and sox.
# Usage: tools/gen-voice.sh [<repo>/src/AulaVial.Game/Content]
# Needs: espeak-ng and sox (apt-get install espeak-ng sox).
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
content="${1:-$here/../src/AulaVial.Game/Content}"
out="$content/Sounds"
mkdir -p "$out"

for tool in espeak-ng sox; do
    command -v "$tool" >/dev/null || { echo "missing $tool: apt-get install espeak-ng sox" >&2; exit 1; }
done

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

# file name -> phrase, exactly as the GPS speaks it
phrases=(
    "gps_izquierda|Gire a la izquierda"
    "gps_derecha|Gire a la derecha"
)

for entry in "${phrases[@]}"; do
    name="${entry%%|*}"
    text="${entry#*|}"
    # A calm satnav pace; slightly lower pitch reads clearer over the car scene.
    espeak-ng -v es -s 150 -p 45 -a 180 -w "$tmp/$name.raw.wav" "$text"
    # 44.1 kHz 16-bit mono like the other cues; trim the silence espeak leaves, normalise,
    # soft 10 ms fades and a little air before and after so nothing clicks.
    sox "$tmp/$name.raw.wav" "$tmp/$name.trim.wav" \
        silence 1 0.01 0.5% reverse silence 1 0.01 0.5% reverse
    len="$(soxi -D "$tmp/$name.trim.wav")"
    sox "$tmp/$name.trim.wav" -r 44100 -b 16 -c 1 "$out/$name.wav" \
        norm -1 fade t 0.01 "$len" 0.02 pad 0.05 0.1
    echo "wrote $out/$name.wav ($(soxi -D "$out/$name.wav") s)"
done
