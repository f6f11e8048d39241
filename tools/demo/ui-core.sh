#!/usr/bin/env bash
# The game screen's interface on a level in play (tools/demo/battle-save.json): the footer with its locked
# event button and badges, the unit counter and mission title; a tap on the card list button, the list it
# opens and its close button; the test message of the console. Writes PNGs at 540×960 and 1080×1920 into the
# folder given (default /tmp/korvessa-ui-core).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out=${1:-/tmp/korvessa-ui-core}
mkdir -p "$out"
cd "$root"
dotnet build -v q --nologo src/Desktop >/dev/null

for size in 540x960 1080x1920; do
  factor=1
  [ "$size" = "540x960" ] || factor=2
  script="$out/ui-core-$size.pointer"
  # Scale the positions, name the shots after the size.
  awk -v f="$factor" -v s="$size" '
    /^#/ || NF == 0 { print; next }
    $2 == "shot" { sub(/\.png$/, "-" s ".png", $3); print; next }
    { $3 *= f; $4 *= f; print }' "$here/ui-core.pointer" > "$script"
  data=$(mktemp -d)
  cp "$here/battle-save.json" "$data/save.json"
  (cd "$out" && timeout 300 xvfb-run -a -s "-screen 0 ${size}x24" dotnet run --no-build --project "$root/src/Desktop" -- \
    --size "$size" --data-dir "$data" --seed 7 --use-machine-time --pointer-script "$script" --frames 260 \
    --console "@200 ShowTestMessage" --console "@230 screenshot ui-core-test-message-$size.png" >/dev/null 2>&1) || true
  cp "$data/korvessa.log" "$out/run-$size.log" 2>/dev/null || true
  rm -rf "$data"
done
ls "$out"/*.png
