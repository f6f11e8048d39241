#!/usr/bin/env bash
# Drop zones in the window, from tools/demo/dropzones-save.json (the second mission, ten soldiers): the Wolf zone
# held, then cleared by the soldiers; liberated through its chest; its first crate landing and collected; automated
# through its popup after buying and upgrading its card with gems; its commander collecting by itself.
# One screenshot per step at 540x960 and 1080x1920.
#   tools/demo/dropzones.sh [OUT_DIR]   (default /tmp/korvessa-demo/dropzones)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-/tmp/korvessa-demo/dropzones}"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT

# The levels are balanced when bound, so the zone's enemies may outlast the soldiers: the console breaks
# the section at 200, after the fight has been seen and before the zone's widget must offer to liberate it.
# The canvas scales with the window's width: every position doubles.
double() { awk '{ sub(/#.*/, "") } $2 ~ /^(down|move|up)$/ { $3 *= 2; $4 *= 2 } NF { print }' "$1" > "$2"; }

for size in 540x960 1080x1920; do
  if [ "$size" = 540x960 ]; then cp "$here/dropzones.pointer" "$scratch/zones.pointer"
  else double "$here/dropzones.pointer" "$scratch/zones.pointer"; fi
  DEMO_SAVE="$here/dropzones-save.json" "$here/run-demo.sh" "$size" "$scratch/zones.pointer" "$out/$size" --seed 7 \
    --console "@20 SetHardCurrency 500" --console "@200 ClearCurrentSection"
done

status=0
for log in "$out"/*/run.log; do
  if grep -h "Exception\|\[Error\]" "$log"; then status=1; fi
done
ls "$out"/*/dz-*.png
exit $status
