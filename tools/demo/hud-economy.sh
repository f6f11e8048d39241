#!/usr/bin/env bash
# Demo: the battle HUD's economy on a new level: buy a soldier, the grey deploy button without the
# money, the headquarters' level-up, the troop list sliding up and down, and the rewarded-loot offer
# (a cash box taken through the ads stand-in, a reinforcements box closed), at 540x960 and 1080x1920.
#   tools/demo/hud-economy.sh [OUT_DIR]   (default /tmp/korvessa-demo/hud-economy)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-/tmp/korvessa-demo/hud-economy}"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT
# A new game that has seen the tutorial: the buy button and the board are not held by its steps.
export DEMO_SAVE="$here/new-game-save.json"

console=(--console "@110 SetSoftCurrency 5 0" --console "@150 SetSoftCurrency 900 0"
  --console "@320 ShowRVLoot SoftCurrency 250" --console "@760 ShowRVLoot Unit 3" --seed 7)

"$here/run-demo.sh" 540x960 "$here/hud-economy.pointer" "$out/540x960" "${console[@]}"

awk '{ sub(/#.*/, "") } $2 ~ /^(down|move|up)$/ { $3 *= 2; $4 *= 2 } NF { print }' "$here/hud-economy.pointer" > "$scratch/1080x1920.pointer"
"$here/run-demo.sh" 1080x1920 "$scratch/1080x1920.pointer" "$out/1080x1920" "${console[@]}"
grep -h "Rewarded loot offer answered\|RV not ready\|Video Failed" "$out"/*/run.log || true
