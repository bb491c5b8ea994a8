#!/usr/bin/env sh
# Starts the game service from this folder, whichever folder it is started from; arguments go to
# the service (for example --urls http://0.0.0.0:5080, or --migrate to apply the schema and end).
here=$(cd "$(dirname "$0")" && pwd)
export ASPNETCORE_ENVIRONMENT="${ASPNETCORE_ENVIRONMENT:-Production}"
exec "$here/Oskerfell.Backend.Server" "$@"
