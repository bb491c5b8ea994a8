#!/usr/bin/env bash
# The scale benchmark with its own throw-away PostgreSQL and Redis Cluster:
#   bash bench/Scale.Bench/run.sh [players] [requests per case] [sqlite players]
set -euo pipefail
cd "$(dirname "$0")/../.."
servers=$(mktemp -d "${TMPDIR:-/tmp}/oskerfell-bench-servers-XXXXXX")
trap 'bash scripts/local-servers.sh stop "$servers"' EXIT
bash scripts/local-servers.sh start "$servers"
# shellcheck disable=SC1091
source "$servers/env"
dotnet run --project bench/Scale.Bench -c Release -- "$OSKERFELL_TEST_POSTGRES" "$OSKERFELL_TEST_REDIS" "$@"
