#!/usr/bin/env bash
# Self-contained builds to ship, each a folder under dist/ (or the folder given) with its
# settings, a README and a start script:
#   oskerfell-server-<rid>   the game service, for the Linux servers (plus its systemd unit and
#                            example production settings)
#   oskerfell-<rid>          the game, for the desktops
# A further executable is one more line in the table below.
#
#   bash scripts/publish.sh [OUT]
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mkdir -p "${1:-dist}" && cd "${1:-dist}" && pwd)

# project | folder name | runtimes | the folder of deploy/ laid beside the build
builds=(
  "src/Backend.Server|oskerfell-server|linux-x64 linux-arm64|deploy/server"
  "src/Verifier|oskerfell-verifier|linux-x64 linux-arm64|deploy/verifier"
  "src/Oskerfell|oskerfell|linux-x64 linux-arm64 win-x64 osx-arm64|deploy/game"
)

for build in "${builds[@]}"; do
  IFS='|' read -r project name runtimes extras <<<"$build"
  for rid in $runtimes; do
    dir="$out/$name-$rid"
    rm -rf "$dir"
    echo "publishing $name for $rid"
    dotnet publish "$project" -c Release -r "$rid" --self-contained true -p:DebugType=None -p:DebugSymbols=false \
      -o "$dir" --nologo -v quiet
    cp -R "$extras/." "$dir/"
    case "$rid" in
      win-*) rm -f "$dir/start.sh" ;;
      *) rm -f "$dir/start.cmd"; chmod +x "$dir"/start.sh ;;
    esac
    # Development settings carry the well-known development secret; a shipped build never does.
    if compgen -G "$dir/appsettings.Development*.json" >/dev/null; then
      echo "error: $dir holds development settings" >&2
      exit 1
    fi
  done
done

# Raylib-cs ships no native raylib for Arm64 Linux: that build needs libraylib.so (raylib 5.5) beside it.
if [ ! -e "$out/oskerfell-linux-arm64/libraylib.so" ]; then
  echo "note: oskerfell-linux-arm64 needs libraylib.so (raylib 5.5, built for Arm64) beside the executable" >&2
fi

if command -v systemd-analyze >/dev/null 2>&1; then
  unit_dir=$(mktemp -d)
  trap 'rm -rf "$unit_dir"' EXIT
  # The unit names its executable under /opt; check it against the x64 build laid out there in a copy.
  sed "s|/opt/oskerfell-server|$out/oskerfell-server-linux-x64|g" deploy/server/oskerfell-server.service >"$unit_dir/oskerfell-server.service"
  systemd-analyze verify "$unit_dir/oskerfell-server.service"
fi
echo "published into $out"
