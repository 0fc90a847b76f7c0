#!/usr/bin/env bash
# Installs what the game needs (see install-deps.sh) and plays it. Extra arguments go to the game.
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/install-deps.sh
exec dotnet run --project src/Fledgling -- "$@"
