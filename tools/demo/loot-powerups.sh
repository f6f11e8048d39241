#!/usr/bin/env bash
# Loot and power-ups on the board, rebuilt from a committed save (tools/demo/loot-powerups-save.json):
# open soft, hard and upgrade currency, a chest, a soldier box, a classic and a rewarded box, and two
# grenades. Writes one screenshot per size into the folder given (default /tmp/korvessa-loot).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out=${1:-/tmp/korvessa-loot}
mkdir -p "$out"
cd "$root"
dotnet build -v q --nologo src/Desktop >/dev/null

for size in 540x960 1080x1920; do
  data=$(mktemp -d)
  cp "$here/loot-powerups-save.json" "$data/save.json"
  xvfb-run -a -s "-screen 0 ${size}x24" dotnet run --no-build --project src/Desktop -- \
    --size "$size" --frames "${KORVESSA_DEMO_FRAMES:-90}" --screenshot "$out/loot-$size.png" --data-dir "$data" --seed 7 --use-machine-time >/dev/null 2>&1
  grep -h "Level save\|Exception" "$data/korvessa.log" || true
  rm -rf "$data"
  echo "$out/loot-$size.png"
done
