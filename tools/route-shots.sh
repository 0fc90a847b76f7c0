#!/usr/bin/env bash
# Plays the whole-game route (tests/replays/whole-game.json) in a 1280x720 window on a virtual display and
# copies one checkpoint picture per level into docs/screenshots/, the README's pictures. Run it again after a
# change to the look. Usage: tools/route-shots.sh [OUT_DIR]   (default docs/screenshots)
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/docs/screenshots}"
if ! command -v xvfb-run >/dev/null; then
  echo "route-shots: xvfb-run is missing; run tools/install-deps.sh first" >&2
  exit 1
fi
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# the route ends itself with the menu's Quit; preferences and the log stay out of the user's folders
xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project "$root/src/Fledgling" -- \
  --replay "$root/tests/replays/whole-game.json" --seed 0 --size 1280x720 --checkpoints "$work/checkpoints" \
  --content "$root/content" --prefs "$work/prefs.json" --log "$work/game.log" >"$work/run.txt" 2>&1 || {
  tail -n 20 "$work/run.txt" >&2
  echo "route-shots: the route did not end cleanly; no pictures copied" >&2
  exit 1
}

mkdir -p "$out"
# checkpoint:picture, the best view of each level along the route
for pair in notice:notice menu:menu course-finish:course story:story arena-respawn:arena lab:lab; do
  cp "$work/checkpoints/${pair%%:*}.png" "$out/${pair##*:}.png"
done
echo "route-shots: $(ls "$out" | wc -l) pictures in $out"
