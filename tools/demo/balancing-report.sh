#!/usr/bin/env bash
# The balancing report: runs the game headless in a fresh data folder, plays a fresh progression
# through campaign levels 1 to LEVELS (default 30) with the real balancing, and copies the table
# (balancing-report.txt) and its plot (balancing-report.png) into OUT_DIR, printing their paths.
#   tools/demo/balancing-report.sh /tmp/korvessa-report [LEVELS]
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out=${1:-/tmp/korvessa-balancing-report}
levels=${2:-30}
mkdir -p "$out"
out=$(cd "$out" && pwd)
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
cp "$here/new-game-save.json" "$data/save.json"
cd "$root"
if ! build=$(dotnet build -v q --nologo src/Desktop 2>&1); then
  echo "$0: the game does not build:" >&2
  echo "$build" >&2
  exit 1
fi
# The command waits for the game scene (the services start first), then runs once; the run ends after it.
timeout 300 dotnet run --no-build --project src/Desktop -- --headless --use-machine-time --data-dir "$data" \
  --console "BalancingReport $levels" --frames 3000 >/dev/null 2>&1 || true
for name in balancing-report.txt balancing-report.png; do
  if [ ! -s "$data/$name" ]; then
    echo "$0: the run wrote no $name; its log:" >&2
    grep -i "balancing\|error" "$data/korvessa.log" >&2 || true
    exit 1
  fi
  cp "$data/$name" "$out/$name"
  echo "$out/$name"
done
