#!/usr/bin/env bash
# The shop in the window, from the board-play save: opened from the footer on its chests with the free
# chest waiting, dragged through its categories to the gems (an in-app offer shown unavailable, the ad
# offer greyed because the ads stand-in is told never to fill, and a tap on it doing nothing), opened
# again from the header's upgrade-currency plus on Fast Forward where two owned boosts read "Use!" and one
# is used (the fast-forward cut-scene and its gain), a pouch of tokens bought through the confirmation
# panel, a silver chest bought with gems through its presentation and opened, then the free chest taken
# and its slot counting down to the next one.
# One screenshot per step at 540x960 and 1080x1920.
#   tools/demo/shop.sh [OUT_DIR]   (default /tmp/korvessa-demo/shop)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-/tmp/korvessa-demo/shop}"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT

console=(--console "@1 ads_outcome rewarded nofill" --console "@60 SetHardCurrency 500"
  --console "@60 GiveItem boost_1h 2" --seed 7)
export DEMO_SAVE="$here/board-play-save.json"

"$here/run-demo.sh" 540x960 "$here/shop.pointer" "$out/540x960" "${console[@]}"

# The canvas scales with the window's width: every position doubles.
awk '{ sub(/#.*/, "") } $2 ~ /^(down|move|up)$/ { $3 *= 2; $4 *= 2 } NF { print }' "$here/shop.pointer" > "$scratch/1080x1920.pointer"
"$here/run-demo.sh" 1080x1920 "$scratch/1080x1920.pointer" "$out/1080x1920" "${console[@]}"

status=0
for log in "$out"/*/run.log; do
  if grep -h "Exception\|\[Error\]" "$log"; then status=1; fi
done
ls "$out"/*/shop-*.png
exit $status
