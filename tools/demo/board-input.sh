#!/usr/bin/env bash
# Board input in the window: the console spawns two level-1 soldiers, a level-2 soldier and a grenade on
# the back line of the campaign's first level; the pointer script (the finger) drags a soldier to the
# front where it aims at an enemy, merges the second onto it, merges the result with the level-2
# soldier, aims the grenade at the enemies and drops it back, then scrolls the board. Screenshots of
# every step at 540×960 and 1080×1920 go into the folder given (default /tmp/korvessa-board-input).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
out=${1:-/tmp/korvessa-board-input}
mkdir -p "$out"
# A new game that has seen the tutorial: the board is free to play.
export DEMO_SAVE="$here/new-game-save.json"

for size in 540x960 1080x1920; do
  "$here/run-demo.sh" "$size" "$here/board-input-$size.pointer" "$out/$size" --seed 7 \
    --console "@120 SpawnUnit 1" --console "@121 SpawnUnit 1" --console "@122 SpawnUnit 2" --console "@123 SpawnGrenade 1"
done
ls "$out"/*/input-*.png
