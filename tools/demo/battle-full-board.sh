#!/usr/bin/env bash
# A full board in the window (every ally cell the van leaves free holds a soldier, the last campaign level ahead) for
# ten seconds under Xvfb: prints the frames a second the window kept and writes a screenshot into
# the folder given (default /tmp/korvessa-battle).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out=${1:-/tmp/korvessa-battle}
mkdir -p "$out"
cd "$root"
dotnet build -v q --nologo src/Desktop >/dev/null
data=$(mktemp -d)
cp "$here/battle-full-board-save.json" "$data/save.json"
frames=$(xvfb-run -a -s "-screen 0 1080x1920x24" dotnet run --no-build --project src/Desktop -- \
  --seconds 10 --screenshot "$out/battle-full-board.png" --data-dir "$data" --use-machine-time 2>&1 |
  sed -n 's/.*Window run ended after \([0-9]*\) frames.*/\1/p')
rm -rf "$data"
echo "$out/battle-full-board.png: $frames frames in 10 s ($((frames / 10)) a second)"
