#!/usr/bin/env bash
# The creative camera in the window: the console switches it on over a board in play, the pointer flies it with
# the stick, the held buttons, a drag and the wheel, records two points and plays the travelling between them,
# then opens the settings tab and its ease list. Screenshots at 540x960 and 1080x1920 go into OUT_DIR
# (default /tmp/korvessa-creative-camera), one folder per size.
#   tools/demo/creative-camera.sh [OUT_DIR]
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
out=${1:-/tmp/korvessa-creative-camera}
mkdir -p "$out"
scaled=$(mktemp)
trap 'rm -f "$scaled"' EXIT
# The pointer script is written for 540x960; the tall window gets the same moves at twice the pixels.
awk '$2 == "down" || $2 == "move" || $2 == "up" || $2 == "wheel" { $3 *= 2; $4 *= 2 } { print }' \
  "$here/creative-camera.pointer" >"$scaled"

for size in 540x960 1080x1920; do
  script="$here/creative-camera.pointer"
  [ "$size" = "540x960" ] || script="$scaled"
  DEMO_SAVE="$here/board-play-save.json" "$here/run-demo.sh" "$size" "$script" "$out/$size" \
    --console "@120 EnableCreativeCamera true"
done
