#!/usr/bin/env bash
# Progression in the window, from tools/demo/progression-save.json (the second mission, ten soldiers): a whole
# level from its first section to its final door (the advance, the section's chest opened card by card, the
# soldiers moved onto the new front, Finish Level, the final gate, Mission Complete, the unlocked cards, the
# level's chest and the next mission); then the same level quit halfway and started again, restored; then,
# with its save time moved back two hours, the welcome back with the gains of the absence.
# One screenshot per step at 540x960 and 1080x1920.
#   tools/demo/progression.sh [OUT_DIR]   (default /tmp/korvessa-demo/progression)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-/tmp/korvessa-demo/progression}"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT

# The canvas scales with the window's width: every position doubles.
double() { awk '{ sub(/#.*/, "") } $2 ~ /^(down|move|up)$/ { $3 *= 2; $4 *= 2 } NF { print }' "$1" > "$2"; }

# The levels are balanced when they are bound, so how long a section holds out is not the demo's to know:
# once the soldiers have been seen fighting, the console breaks what is left of each section, and the
# taps that follow meet the advance and finish buttons on time whatever the enemies' levels.
clear_first=(--console "@320 ClearCurrentSection")
# The section's chest is scripted in the save (NextChestReward): a rolled one may hold a reward more or
# fewer, and the taps through it, and the shots of its reward and recap, would drift.

for size in 540x960 1080x1920; do
  dir="$out/$size"
  for part in level resume welcome; do
    if [ "$size" = 540x960 ]; then cp "$here/progression-$part.pointer" "$scratch/$part.pointer"
    else double "$here/progression-$part.pointer" "$scratch/$part.pointer"; fi
  done

  DEMO_SAVE="$here/progression-save.json" "$here/run-demo.sh" "$size" "$scratch/level.pointer" "$dir/level" --seed 7 \
    "${clear_first[@]}" --console "@1660 ClearCurrentSection"

  # Quit halfway, then start again in the same data folder: the second section, as it was left.
  data="$scratch/data-$size"
  DEMO_SAVE="$here/progression-save.json" DEMO_DATA="$data" "$here/run-demo.sh" "$size" "$scratch/resume.pointer" "$dir/resume" --seed 7 \
    "${clear_first[@]}"
  DEMO_DATA="$data" "$here/run-demo.sh" "$size" /dev/null "$dir/restart" --seed 7 --frames 120 \
    --console "@110 screenshot prog-18-restored.png"

  # Two hours away: the saved time moves back, and the next start measures the absence.
  saved=$(sed -n 's/.*"SaveTime": *"\([^"]*\)".*/\1/p' "$data/save.json")
  earlier=$(date -u -d "$saved - 2 hours" +%Y-%m-%dT%H:%M:%SZ)
  sed -i "s/\"SaveTime\": *\"[^\"]*\"/\"SaveTime\":\"$earlier\"/" "$data/save.json"
  DEMO_DATA="$data" "$here/run-demo.sh" "$size" "$scratch/welcome.pointer" "$dir/welcome" --seed 7
done

status=0
for log in "$out"/*/*/run.log; do
  if grep -h "Exception\|\[Error\]" "$log"; then status=1; fi
done
ls "$out"/*/*/prog-*.png
exit $status
