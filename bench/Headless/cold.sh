#!/usr/bin/env bash
# A cold process's first game beside a warm one: the published game (ReadyToRun, as it ships) plays
# three seeded headless games in one process; the first is timed from the process's start to its
# line, the third from the second's line to its own. Each is divided by the seconds it simulated,
# since seeded games differ in length, and the first over the third is the figure.
# Usage: bench/Headless/cold.sh [runs, default 5] [published game folder ...]
#   Without folders it publishes this checkout for linux-x64; with several it takes them in turns.
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-5}
shift || true
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
if [ $# -eq 0 ]; then
  dotnet publish src/Oskerfell -c Release -r linux-x64 --self-contained true -p:DebugType=None -p:DebugSymbols=false \
    -o "$work/game" --nologo -v quiet >/dev/null
  set -- "$work/game"
fi

# One process: prints "first third" as seconds of wall time per simulated second.
play() {
  local game=$1 data=$2 start now last line simulated
  start=$(date +%s%N)
  last=$start
  "$game/Oskerfell" --headless --autoplay --offline --games 3 --seed 11 --data-dir "$data" 2>/dev/null |
    while IFS= read -r line; do
      now=$(date +%s%N)
      simulated=$(grep -o '"gameSeconds":[0-9.]*' <<<"$line" | cut -d: -f2)
      echo "$(( now - last )) $simulated"
      last=$now
    done | awk 'NR==1 { first = $1 / 1e9 / $2 } NR==3 { third = $1 / 1e9 / $2 } END { printf "%.5f %.5f\n", first, third }'
  rm -rf "$data"
}

for run in $(seq "$runs"); do
  for game in "$@"; do
    echo "$game $(play "$game" "$work/data")" >>"$work/figures"
  done
done
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
for game in "$@"; do
  name=$game
  [ "$game" != "$work/game" ] || name="this checkout"
  grep "^$game " "$work/figures" | awk -v game="$name" '
    { first[NR] = $2; third[NR] = $3; ratio[NR] = $2 / $3 }
    function median(a, n,   i, j, t) {
      for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
      return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2
    }
    END {
      n = NR
      printf "%s: first game %.2f ms, warm game %.2f ms a simulated second; first / warm %.2f (median of %d, min %.2f, max %.2f)\n",
        game, 1000 * median(first, n), 1000 * median(third, n), median(ratio, n), n, ratio[1], ratio[n]
    }'
done
