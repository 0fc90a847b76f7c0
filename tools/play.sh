#!/usr/bin/env bash
# Installs what the game needs (see install-deps.sh) and plays it. Extra arguments go to the game.
# Without a desktop display (a server, a container) there is no window to play in: the game then runs ten
# seconds on a virtual display and saves its last frame, so you can see it works.
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/install-deps.sh
if [ -z "${DISPLAY:-}" ]; then
    mkdir -p out
    echo "No desktop display here (DISPLAY is not set): running the game for 10 seconds on a virtual display."
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/Fledgling -- --frames 600 --screenshot out/play.png "$@"
    echo "Its last frame is out/play.png. To play, run this script again on a machine with a desktop."
    exit 0
fi
exec dotnet run --project src/Fledgling -- "$@"
