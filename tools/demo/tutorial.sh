#!/usr/bin/env bash
# The tutorial's first steps in the window, from a fresh data folder (a new player): the welcome with its
# camera shot, the hint hand on the first box, the first soldier dragged to the front, the hand on the buy
# button and the forced merge. Screenshots at 540x960 and 1080x1920 go into the folder given.
#   tools/demo/tutorial.sh [OUT_DIR]   (default /tmp/korvessa-demo/tutorial)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-/tmp/korvessa-demo/tutorial}"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT

"$here/run-demo.sh" 540x960 "$here/tutorial-start.pointer" "$out/540x960" --seed 7

# The canvas scales with the window's width: every position doubles.
awk '{ sub(/#.*/, "") } $2 ~ /^(down|move|up)$/ { $3 *= 2; $4 *= 2 } NF { print }' "$here/tutorial-start.pointer" > "$scratch/1080x1920.pointer"
"$here/run-demo.sh" 1080x1920 "$scratch/1080x1920.pointer" "$out/1080x1920" --seed 7
grep -h "TutoStepReached\|Error" "$out"/*/run.log || true
