#!/usr/bin/env bash
# Demo: the prize wheel opened from the footer's button and spun for free (shots mid-spin and at the
# prize), closed so the soldier it gave drops onto the board by parachute, then opened again and, with no
# free spin left, spun for a rewarded ad from the ads stand-in, at 540x960 and 1080x1920.
#   tools/demo/wheel.sh [OUT_DIR]   (default /tmp/korvessa-demo/wheel)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-/tmp/korvessa-demo/wheel}"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT

# The canvas scales with the window's width: every position doubles.
double() { awk '{ sub(/#.*/, "") } $2 ~ /^(down|move|up)$/ { $3 *= 2; $4 *= 2 } NF { print }' "$1" > "$2"; }

options=(--seed "${WHEEL_SEED:-7}")
DEMO_SAVE="$here/board-play-save.json" "$here/run-demo.sh" 540x960 "$here/wheel.pointer" "$out/540x960" "${options[@]}"
double "$here/wheel.pointer" "$scratch/1080x1920.pointer"
DEMO_SAVE="$here/board-play-save.json" "$here/run-demo.sh" 1080x1920 "$scratch/1080x1920.pointer" "$out/1080x1920" "${options[@]}"

status=0
for log in "$out"/*/run.log; do
  grep -h "Wheel .* spin:" "$log" || { echo "no spin in $log" >&2; status=1; }
  if grep -h "Exception\|\[Error\]" "$log"; then status=1; fi
done
ls "$out"/*/wheel-*.png
exit $status
