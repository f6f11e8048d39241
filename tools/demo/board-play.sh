#!/usr/bin/env bash
# Board play in the window, from a committed save (tools/demo/board-play-save.json: the first level, a
# heap of coins and a rewarded box on the board, a grenade on the back line): buy two soldiers from the
# HUD, merge them into a level-2 soldier, throw the grenade onto the nearest enemies, tap the coins and
# watch them fly to the header, open the rewarded box's offer and take the ad (the ads stand-in is
# told to fill and to reward after 3 s). One screenshot per step at 540x960 and 1080x1920.
#   tools/demo/board-play.sh [OUT_DIR]   (default /tmp/korvessa-demo/board-play)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-/tmp/korvessa-demo/board-play}"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT

console=(--console "@30 ads_outcome rewarded fill" --console "@30 ads_countdown 3"
  --console "@40 SetSoftCurrency 500 0" --seed 7)
export DEMO_SAVE="$here/board-play-save.json"

"$here/run-demo.sh" 540x960 "$here/board-play.pointer" "$out/540x960" "${console[@]}"

# The canvas and the camera scale with the window's width: every position doubles.
awk '{ sub(/#.*/, "") } $2 ~ /^(down|move|up)$/ { $3 *= 2; $4 *= 2 } NF { print }' "$here/board-play.pointer" > "$scratch/1080x1920.pointer"
"$here/run-demo.sh" 1080x1920 "$scratch/1080x1920.pointer" "$out/1080x1920" "${console[@]}"

status=0
for log in "$out"/*/run.log; do
  if grep -h "Exception\|\[Error\]" "$log"; then status=1; fi
done
ls "$out"/*/play-*.png
exit $status
