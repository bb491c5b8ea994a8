#!/usr/bin/env bash
# The scale benchmark with its own throw-away PostgreSQL and Redis Cluster; the service runs as
# its own processes of the built executable, beside the bench's clients:
#   bash bench/Scale.Bench/run.sh [players] [requests per case] [sqlite players]
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/Backend.Server -c Release --nologo -v quiet
dotnet build bench/Scale.Bench -c Release --nologo -v quiet
servers=$(mktemp -d "${TMPDIR:-/tmp}/oskerfell-bench-servers-XXXXXX")
trap 'bash scripts/local-servers.sh stop "$servers"' EXIT
bash scripts/local-servers.sh start "$servers"
# shellcheck disable=SC1091
source "$servers/env"
# Each Redis node on a core of its own, as on machines of their own; the two instances on a set of
# cores apart, and the bench's clients (redis-benchmark too) on the rest: sharing cores with the
# bench's threads, the node that holds the world board lost its caches and its turn, and a client
# thread that shares a core with an instance takes its time from the instance it is measuring.
pin=()
if [ "$(nproc)" -ge 6 ]; then
  cpu=$(( $(nproc) - 1 ))
  for port in $(cat "$servers/redis/ports"); do
    taskset -cp "$cpu" "$(cat "$servers/redis/$port/pid")" >/dev/null
    cpu=$((cpu - 1))
  done
  # cpu is now the highest core left: the upper half of those goes to the instances.
  first_service=$(( (cpu + 2) / 2 ))
  export OSKERFELL_BENCH_SERVICE_CPUS="$first_service-$cpu"
  pin=(taskset -c "0-$((first_service - 1))")
fi
OSKERFELL_BENCH_SERVICE="$PWD/src/Backend.Server/bin/Release/net10.0/Oskerfell.Backend.Server.dll" \
    "${pin[@]}" dotnet run --project bench/Scale.Bench -c Release --no-build -- "$OSKERFELL_TEST_POSTGRES" "$OSKERFELL_TEST_REDIS" "$@"
