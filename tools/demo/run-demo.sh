#!/usr/bin/env bash
# Runs the program in a virtual display at SIZE with a fresh data folder, playing POINTER_SCRIPT.
# The script's "shot FILE" lines (and --console "@N screenshot FILE" lines) write into OUT_DIR;
# the run's log is kept there as run.log. The run ends a few frames after the script's last line
# unless the extra options say when (--frames or --seconds). With DEMO_SAVE=FILE the data folder
# starts from that save instead of a new game; with DEMO_DATA=DIR the run plays in that data folder and
# leaves it in place (a later run goes on from what this one saved).
#   tools/demo/run-demo.sh 540x960 tools/demo/consent-popup.pointer /tmp/demo --europe
set -euo pipefail

if [ $# -lt 3 ]; then
  echo "usage: $0 WIDTHxHEIGHT POINTER_SCRIPT OUT_DIR [program options...]" >&2
  exit 2
fi
size=$1 script=$2 out=$3
shift 3
[[ $size =~ ^([0-9]+)x([0-9]+)$ ]] || { echo "$0: SIZE must be WIDTHxHEIGHT, not \"$size\"" >&2; exit 2; }
[ -r "$script" ] || { echo "$0: cannot read the pointer script \"$script\"" >&2; exit 2; }
command -v xvfb-run >/dev/null || { echo "$0: xvfb-run is missing (apt-get install xvfb xauth)" >&2; exit 2; }

repo="$(cd "$(dirname "$0")/../.." && pwd)"
script="$(cd "$(dirname "$script")" && pwd)/$(basename "$script")"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
if [ -n "${DEMO_DATA:-}" ]; then
  mkdir -p "$DEMO_DATA"
  data="$(cd "$DEMO_DATA" && pwd)"
else
  data="$(mktemp -d)"
  trap 'rm -rf "$data"' EXIT
fi
if [ -n "${DEMO_SAVE:-}" ]; then cp "$DEMO_SAVE" "$data/save.json"; fi

limit=()
last=$(awk '{ sub(/#.*/, "") } NF { f = $1 } END { print f + 0 }' "$script")
if [[ " $* " != *" --frames "* && " $* " != *" --seconds "* ]]; then
  limit=(--frames $((last + 5)))
fi
# A window keeps to 60 frames a second at best: a long script gets the time it needs, and some to spare.
seconds=$(( last / 40 + 300 ))

dotnet build "$repo/src/Desktop" -v q --nologo >/dev/null
# Shot files named without a folder land in OUT_DIR.
cd "$out"
status=0
timeout "$seconds" xvfb-run -a -s "-screen 0 ${size}x24" \
  dotnet run --no-build --project "$repo/src/Desktop" -- \
  --size "$size" --data-dir "$data" --use-machine-time --pointer-script "$script" "${limit[@]}" "$@" 2>/dev/null || status=$?
cp "$data/korvessa.log" "$out/run.log" 2>/dev/null || true
grep -h "Screenshot written to\|Screenshot could not\|Frame times" "$out/run.log" 2>/dev/null || true
exit $status
