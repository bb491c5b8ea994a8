#!/usr/bin/env bash
# The whole online side on one machine: PostgreSQL, a three-master Redis Cluster, two service
# instances over them (http://127.0.0.1:5081 and :5082), two verifier processes that play every
# submitted best again before it is ranked (VERIFIERS=N for another number), and the game pointed
# at the first instance.
# Closing the game stops everything. Arguments go to the game (for example --autoplay --games 1).
# Key and secret come from Backend__ApiKey / Backend__ApiSecret, or are made for this run.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || need+=(postgresql)
command -v redis-server >/dev/null 2>&1 || need+=(redis-server)
if [ ${#need[@]} -gt 0 ]; then
  sudo_cmd=""
  [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
  $sudo_cmd apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq "${need[@]}" >/dev/null
fi

dotnet build src/Backend.Server -c Release -v quiet -nologo
dotnet build src/Oskerfell -c Release -v quiet -nologo
dotnet build src/Verifier -c Release -v quiet -nologo

servers=$(mktemp -d "${TMPDIR:-/tmp}/oskerfell-cluster-XXXXXX")
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  bash scripts/local-servers.sh stop "$servers"
}
trap cleanup EXIT
bash scripts/local-servers.sh start "$servers"
# shellcheck disable=SC1091
source "$servers/env"

export Backend__ApiKey=${Backend__ApiKey:-local-$(head -c 4 /dev/urandom | od -An -tx1 | tr -d ' \n')}
export Backend__ApiSecret=${Backend__ApiSecret:-$(head -c 24 /dev/urandom | base64)}
export Backend__Store=Postgres
export Backend__Postgres__ConnectionString="$OSKERFELL_TEST_POSTGRES"
export Backend__Redis__Configuration="$OSKERFELL_TEST_REDIS"
for port in 5081 5082; do
  ASPNETCORE_URLS="http://127.0.0.1:$port" dotnet src/Backend.Server/bin/Release/net10.0/Oskerfell.Backend.Server.dll >"$servers/instance-$port.log" 2>&1 &
  pids+=($!)
done
for n in $(seq "${VERIFIERS:-2}"); do
  dotnet src/Verifier/bin/Release/net10.0/Oskerfell.Verifier.dll >"$servers/verifier-$n.log" 2>&1 &
  pids+=($!)
done
for port in 5081 5082; do
  for _ in $(seq 150); do curl -fs "http://127.0.0.1:$port/ready" >/dev/null 2>&1 && break; sleep 0.2; done
  echo "instance on :$port: $(curl -s "http://127.0.0.1:$port/ready")"
done

OSKERFELL_BACKEND_KEY="$Backend__ApiKey" OSKERFELL_BACKEND_SECRET="$Backend__ApiSecret" \
  dotnet run --project src/Oskerfell -c Release --no-build -- --backend http://127.0.0.1:5081 "$@"
