#!/usr/bin/env bash
# Demo: the rating prompt asked and answered Yes at 540x960 and 1080x1920, then the notifications' round trip:
# a run schedules two test notifications and quits, the next starts as if one of them had been tapped.
#   tools/demo/notifications.sh [OUT_DIR]   (default /tmp/korvessa-demo/notifications)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-/tmp/korvessa-demo/notifications}"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT

DEMO_SAVE="$here/board-play-save.json" "$here/run-demo.sh" 540x960 "$here/notifications.pointer" "$out/540x960" \
  --console "@100 TryShowingRating true"
# The canvas scales with the window's width, so at 1080x1920 every place is twice as far from the corner.
awk '{ sub(/#.*/, "") } $2 ~ /^(down|move|up)$/ { $3 *= 2; $4 *= 2 } NF { print }' "$here/notifications.pointer" > "$scratch/1080x1920.pointer"
DEMO_SAVE="$here/board-play-save.json" "$here/run-demo.sh" 1080x1920 "$scratch/1080x1920.pointer" "$out/1080x1920" \
  --console "@100 TryShowingRating true"
grep -h "Review" "$out/540x960/run.log" "$out/1080x1920/run.log" || true

# Two notifications due at once, kept by the quit (the test command stops the plan), then a start from a tap.
printf '120 shot scheduled.png\n' > "$scratch/look.pointer"
mkdir -p "$scratch/data"
cp "$here/board-play-save.json" "$scratch/data/save.json"
DEMO_DATA="$scratch/data" "$here/run-demo.sh" 540x960 "$scratch/look.pointer" "$out/scheduled" --console "@100 TestNotification 2 0"
cp "$scratch/data/notifications.json" "$out/scheduled/" 2>/dev/null || true
printf '120 shot opened.png\n' > "$scratch/look.pointer"
DEMO_DATA="$scratch/data" "$here/run-demo.sh" 540x960 "$scratch/look.pointer" "$out/opened" --opened-from-notification
grep -h "Notifications>\|Clicked notif" "$out/scheduled/run.log" "$out/opened/run.log" || true
