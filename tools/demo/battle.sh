#!/usr/bin/env bash
# The battlefield in the window: a level of the campaign fought by the soldiers of a committed save
# (tools/demo/battle-save.json), with shots both ways, enemies dying with debris and a barricade
# broken. Writes screenshots of a few moments of the fight into the folder given (default
# /tmp/korvessa-battle), at 540×960 and, when the program has --size, at 1080×1920.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out=${1:-/tmp/korvessa-battle}
mkdir -p "$out"
cd "$root"
dotnet build -v q --nologo src/Desktop >/dev/null

sizes=("540x960")
if dotnet run --no-build --project src/Desktop -- --help 2>/dev/null | grep -q -- "--size"; then
  sizes+=("1080x1920")
else
  echo "This build has no --size option: screenshots at the default 540×960 only." >&2
fi

for size in "${sizes[@]}"; do
  for frames in ${KORVESSA_DEMO_FRAMES:-60 150 260}; do
    data=$(mktemp -d)
    cp "$here/battle-save.json" "$data/save.json"
    args=(--frames "$frames" --screenshot "$out/battle-$size-$frames.png" --data-dir "$data" --seed 7 --use-machine-time)
    [ "$size" = "540x960" ] || args+=(--size "$size")
    xvfb-run -a -s "-screen 0 1080x1920x24" dotnet run --no-build --project src/Desktop -- "${args[@]}" >/dev/null 2>&1
    rm -rf "$data"
    echo "$out/battle-$size-$frames.png"
  done
done
