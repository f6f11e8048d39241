#!/usr/bin/env bash
# The tutorial in the window from a fresh start (no save, seed 7), played with the pointer alone, to the start
# of the third mission: the dialogues tapped through, the box the hand shows, the soldier sent to the lit cell,
# the guided buy, the forced merge, the first kill and its coins, the rest of the first mission's fight, Finish
# Level, the unlocked cards and the chest; the second mission's guided card upgrade, the fight that frees the
# drop zone, the zone liberated, collected and automated as the hand shows, the advance, the last section's
# fight (the soldiers moved to the columns where enemies stand, the second zone liberated and collected), the
# gate, Finish Level, the cards and the chest, and the third mission's Farewell.
# The only console line is the engine's "TimeScale 4" (the game runs at four times its speed, so that the
# fights stay short).
# Screenshots at the first dialogue, each level start, the hand on the buy button and the forced merge,
# at 540x960 and 1080x1920 (the 1080 script is tools/demo/tutorial.pointer with every position doubled).
# Fails unless the saved game is at the third mission with the tutorial's end step triggered, or when
# the log holds an exception or an error.
#   tools/demo/tutorial.sh [OUT_DIR]   (default /tmp/korvessa-demo/tutorial)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-/tmp/korvessa-demo/tutorial}"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT

# The canvas and the camera scale with the window's width: every position doubles.
double() { awk '{ sub(/#.*/, "") } $2 ~ /^(down|move|up)$/ { $3 *= 2; $4 *= 2 } NF { print }' "$1" > "$2"; }

status=0
for size in 540x960 1080x1920; do
  if [ "$size" = 540x960 ]; then cp "$here/tutorial.pointer" "$scratch/tutorial.pointer"
  else double "$here/tutorial.pointer" "$scratch/tutorial.pointer"; fi
  data="$scratch/data-$size"
  DEMO_DATA="$data" "$here/run-demo.sh" "$size" "$scratch/tutorial.pointer" "$out/$size" --seed 7 \
    --console "TimeScale 4" || status=1

  # The steps save at every milestone: the last save must be the third mission's, past the end step.
  if ! python3 - "$data/save.json" <<'PY'
import json, sys
save = json.load(open(sys.argv[1]))
level = save.get("CampaignProgression", {}).get("CurrentLevel")
steps = save.get("TutoEventsTriggered", [])
print("saved level", level, "- tutorial steps:", ",".join(steps))
sys.exit(0 if level == 3 and "Level3" in steps else 1)
PY
  then
    echo "$size: the run did not reach the third mission with the tutorial ended" >&2
    status=1
  fi
done

for log in "$out"/*/run.log; do
  if grep -h "Exception\|\[Error\]" "$log"; then status=1; fi
done
ls "$out"/*/tuto-*.png
exit $status
