#!/usr/bin/env bash
# Frames a player feels: one whole windowed autoplay game (seed 7, under Xvfb) per build and run,
# logged with --frame-times, and the frames after the first that took over 33 ms, told apart by where
# they fell: the start (splash and start screen), entering the lane (its first three frames), the final
# screen's first three frames, and the rest of play. Beside them, the run's median frame as its own
# anchor (the worst frame is shown as a multiple of it) and the machine's load while it ran.
# Several builds alternate run by run, so a change of load falls on all of them alike.
#
# Usage: bench/Frames/hitches.sh [-r RUNS] [-c CORES] [BUILD_DIR ...]
#   BUILD_DIR  a folder holding the game's executable (a `dotnet build` output or a scripts/publish.sh
#              folder); default: this checkout's Release build, built first
#   -r RUNS    runs per build (default 3);  -c CORES  taskset's core list for the game (default: all)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=3
cores=""
while getopts "r:c:" opt; do
  case "$opt" in
    r) runs=$OPTARG ;;
    c) cores=$OPTARG ;;
    *) exit 2 ;;
  esac
done
shift $((OPTIND - 1))
if [ $# -eq 0 ]; then
  dotnet build src/Oskerfell -c Release -v q -nologo >/dev/null
  set -- src/Oskerfell/bin/Release/net10.0
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
pin=()
[ -z "$cores" ] || pin=(taskset -c "$cores")

for run in $(seq "$runs"); do
  for build in "$@"; do
    log="$work/frames"
    load=$(cut -d' ' -f1 /proc/loadavg)
    "${pin[@]}" xvfb-run -a -s "-screen 0 1280x1024x24" "$build/Oskerfell" --autoplay --games 1 --seed 7 \
      --data-dir "$work/data-$run-$RANDOM" --frame-times "$log" >/dev/null 2>&1 || echo "$build: the game exited with $?"
    printf '%s run %d (load %s to %s): ' "$build" "$run" "$load" "$(cut -d' ' -f1 /proc/loadavg)"
    median=$(tail -n +3 "$log" | sort -t$'\t' -k2,2n | awk -F'\t' '{ ms[NR] = $2 } END { print ms[int((NR + 1) / 2)] }')
    awk -F'\t' -v median="$median" '
      NR == 1 { next }
      {
        if ($3 != scene) { scene = $3; since = 0 } else since++
        if ($1 == 1) next
        frames++
        if ($2 > worst) { worst = $2; worstScene = $3 }
        if ($2 <= 33) next
        over++
        if (scene == "Splash" || scene == "01Start") start++
        else if (scene == "Game" && since < 3) lane++
        else if (scene == "03Finish" && since < 3) final++
        else play++
      }
      END {
        printf "%d frames, %d over 33 ms (start %d, lane entry %d, final screen %d, play %d); median %.1f ms, worst %.0f ms (%s) = %.1fx the median\n",
          frames, over, start, lane, final, play, median, worst, worstScene, worst / median
      }' "$log"
  done
done
