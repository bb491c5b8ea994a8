#!/usr/bin/env sh
# Starts a verifier from this folder, whichever folder it is started from: it plays the games of
# submitted scores again, taken from the deployment's Redis stream, and files them in PostgreSQL.
here=$(cd "$(dirname "$0")" && pwd)
export DOTNET_ENVIRONMENT="${DOTNET_ENVIRONMENT:-Production}"
exec "$here/Oskerfell.Verifier" "$@"
