#!/usr/bin/env bash
# The van in the window, from tools/demo/van-save.json (the second mission, ten soldiers, two boxes and a grenade
# on the board): parked behind the first section with its income bar, the advance stashing the boxes and the
# grenade, the drive cell by cell to its new slot (the screen's interface hidden meanwhile with the console's
# ToggleUI, as from the second section on the van drives under where the footer stands), the stash flying back
# onto the new back line, and the van parked. The section's chest is scripted in the save (NextChestReward), so
# the taps through it close it on time whatever a roll would have put in it. One screenshot per step at 540x960 and 1080x1920.
#   tools/demo/van.sh [OUT_DIR]   (default /tmp/korvessa-demo/van)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-/tmp/korvessa-demo/van}"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT

# The canvas scales with the window's width: every position doubles.
double() { awk '{ sub(/#.*/, "") } $2 ~ /^(down|move|up)$/ { $3 *= 2; $4 *= 2 } NF { print }' "$1" > "$2"; }

for size in 540x960 1080x1920; do
  if [ "$size" = 540x960 ]; then cp "$here/van.pointer" "$scratch/van.pointer"
  else double "$here/van.pointer" "$scratch/van.pointer"; fi
  # The first section is broken by the console once the van has been seen parked: the levels are balanced
  # when bound, so the fight's length is not the demo's to know, and the advance must be ready at 620.
  DEMO_SAVE="$here/van-save.json" "$here/run-demo.sh" "$size" "$scratch/van.pointer" "$out/$size" --seed 7 \
    --console "@320 ClearCurrentSection" --console "@1090 ToggleUI" --console "@1170 ToggleUI"
done

status=0
for log in "$out"/*/run.log; do
  if grep -h "Exception\|\[Error\]" "$log"; then status=1; fi
done
ls "$out"/*/van-*.png
exit $status
