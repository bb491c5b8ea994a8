#!/usr/bin/env bash
# How many times faster than real time whole headless games run: the games' simulated seconds (the
# "gameSeconds" of each printed line) over the process's wall seconds, from start to exit.
# Usage: bench/Headless/realtime.sh [games ...]   (default: 1 10); three runs each, the median shown.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/Oskerfell -c Release -v q -nologo >/dev/null
game=src/Oskerfell/bin/Release/net10.0/Oskerfell
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
[ $# -gt 0 ] || set -- 1 10
for games in "$@"; do
  rates=()
  for run in 1 2 3; do
    start=$(date +%s.%N)
    "$game" --headless --autoplay --games "$games" --seed 11 --offline --data-dir "$work/$games-$run" >"$work/out" 2>/dev/null
    end=$(date +%s.%N)
    simulated=$(grep -o '"gameSeconds":[0-9.]*' "$work/out" | cut -d: -f2 | paste -sd+ | bc)
    rates+=("$(echo "scale=1; $simulated / ($end - $start)" | bc) $(echo "$end - $start" | bc) $simulated")
  done
  median=$(printf '%s\n' "${rates[@]}" | sort -n | sed -n 2p)
  read -r rate wall simulated <<<"$median"
  echo "$games game(s): ${rate}x real time (median of 3: ${simulated} s simulated in ${wall} s)"
done
