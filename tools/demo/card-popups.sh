#!/usr/bin/env bash
# The card screens in the window, from the board-play save: the card list scrolled through its three
# groups, a card upgraded with its animated page, the shortage offer buying the upgrade currency that
# is missing, the same offer short of gems leading to the not-enough-gems popup and the shop, and the
# settings popup switching haptics off. One screenshot per step at 540x960 and 1080x1920.
#   tools/demo/card-popups.sh [OUT_DIR]   (default /tmp/korvessa-demo/card-popups)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-/tmp/korvessa-demo/card-popups}"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT

console=(--console "@60 GainCard lion_heart 3" --console "@60 GainCard supply_runs 1"
  --console "@60 SetUpgradeCurrency 280" --console "@60 SetHardCurrency 60" --seed 7)
export DEMO_SAVE="$here/board-play-save.json"

"$here/run-demo.sh" 540x960 "$here/card-popups.pointer" "$out/540x960" "${console[@]}"

# The canvas scales with the window's width: every position doubles.
awk '{ sub(/#.*/, "") } $2 ~ /^(down|move|up)$/ { $3 *= 2; $4 *= 2 } NF { print }' "$here/card-popups.pointer" > "$scratch/1080x1920.pointer"
"$here/run-demo.sh" 1080x1920 "$scratch/1080x1920.pointer" "$out/1080x1920" "${console[@]}"

status=0
for log in "$out"/*/run.log; do
  if grep -h "Exception\|\[Error\]" "$log"; then status=1; fi
done
ls "$out"/*/card-*.png
exit $status
