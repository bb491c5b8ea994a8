#!/usr/bin/env sh
# Starts the game from this folder, whichever folder it is started from; arguments go to the game
# (for example --backend https://game.example.org).
here=$(cd "$(dirname "$0")" && pwd)
exec "$here/Oskerfell" "$@"
