#!/usr/bin/env bash
# Runs every test on a fresh machine: installs what the rendered tests and the storage tests need
# when it is missing (a virtual display, PostgreSQL, Redis, nginx), starts a throw-away PostgreSQL and
# Redis Cluster on 127.0.0.1 for the run, restores, builds and runs the whole suite.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri)
ldconfig -p 2>/dev/null | grep -q 'libGLX_mesa' || need+=(libglx-mesa0)
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || need+=(postgresql)
command -v redis-server >/dev/null 2>&1 || need+=(redis-server)
# The rolling-restart test puts nginx in front of the instances, as a deployment's load balancer.
command -v nginx >/dev/null 2>&1 || [ -x /usr/sbin/nginx ] || need+=(nginx)
if [ ${#need[@]} -gt 0 ]; then
  sudo_cmd=""
  [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
  echo "installing: ${need[*]}"
  $sudo_cmd apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq "${need[@]}" >/dev/null
fi

# An Arm64 build of the game runs under qemu's emulation of an Arm64 processor, to show that a seeded
# game falls the same there; where apt cannot add Arm64's C library, that one test is left out.
if [ ! -e /usr/bin/qemu-aarch64-static ] || [ ! -e /usr/lib/aarch64-linux-gnu/libc.so.6 ]; then
  sudo_cmd=""
  [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
  { $sudo_cmd dpkg --add-architecture arm64 &&
    $sudo_cmd apt-get update -qq &&
    DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq qemu-user-static libc6:arm64 libstdc++6:arm64 libgcc-s1:arm64 >/dev/null; } ||
    echo "Arm64 emulation is not available here; the Arm64 test is left out"
fi

dotnet build Oskerfell.slnx -c Release

# The storage and multi-instance tests read where the servers are from the variables in env; they
# fail, rather than skip, when the variables are missing in a run of this script or of CI.
servers=$(mktemp -d "${TMPDIR:-/tmp}/oskerfell-servers-XXXXXX")
trap 'bash scripts/local-servers.sh stop "$servers"' EXIT
bash scripts/local-servers.sh start "$servers"
# shellcheck disable=SC1091
source "$servers/env"

# Runs one test project on a virtual display; the first argument is where the search for a free
# display number starts (xvfb-run -a takes the first one without a lock, so two started at once
# from the same number can pick the same display).
run_tests() {
  xvfb-run -a -n "$1" -s "-screen 0 1280x1024x24" dotnet test "$2" -c Release --no-build "${@:3}"
}

# The end-to-end suite spends most of its time on a game played in a window at the pace of the
# clock, which leaves the processor mostly idle: the other suites run one at a time beside it. Its
# output is shown once it ends, so the two do not interleave.
end_to_end=tests/EndToEnd.Tests/EndToEnd.Tests.csproj
end_to_end_log="$servers/end-to-end.log"
run_tests 199 "$end_to_end" "$@" >"$end_to_end_log" 2>&1 &
end_to_end_pid=$!

status=0
for project in tests/*/*.Tests.csproj; do
  [ "$project" = "$end_to_end" ] && continue
  run_tests 99 "$project" "$@" || status=1
done
wait "$end_to_end_pid" || status=1
cat "$end_to_end_log"
exit $status
