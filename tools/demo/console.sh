#!/usr/bin/env bash
# The developer console in the window, on a level in play (tools/demo/battle-save.json): the backquote key
# opens it and commands are typed with the real keyboard (xdotool): a card's upgrade table, the hard currency
# set (the header follows), the soldiers' skins switched, then a reset of the saved state, which reloads the
# game scene on a fresh game with the console still open. Writes PNGs at 540×960 and 1080×1920 into the
# folder given (default /tmp/korvessa-console), with each run's log beside them.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out=${1:-/tmp/korvessa-console}
mkdir -p "$out"
out=$(cd "$out" && pwd)
command -v xvfb-run >/dev/null || { echo "$0: xvfb-run is missing (apt-get install xvfb xauth)" >&2; exit 2; }
command -v xdotool >/dev/null || { echo "$0: xdotool is missing (apt-get install xdotool)" >&2; exit 2; }
cd "$root"
dotnet build -v q --nologo src/Desktop >/dev/null

# One window run: waits for the level, then types into the console and shoots through its screenshot command.
cat > "$out/type-commands.sh" <<'SCRIPT'
set -euo pipefail
root=$1 data=$2 log=$3 size=$4 out=$5
dotnet run --no-build --project "$root/src/Desktop" -- --size "$size" --data-dir "$data" --seed 7 --use-machine-time \
  --seconds 90 2>"$log" &
pid=$!
trap 'kill $pid 2>/dev/null || true' EXIT
window=$(timeout 60 xdotool search --sync --name '^Korvessa$' | head -1) || { echo "no window appeared" >&2; exit 1; }
for _ in $(seq 300); do grep -q "JSON> Saving\|Game scene started" "$log" && break; sleep 0.2; done
sleep 3
# Keys held a little: a press and release inside one frame is never seen by the window's poll.
press() { xdotool key --delay 120 --window "$window" "$@"; sleep 0.3; }
typed() { xdotool type --delay 60 --window "$window" "$1"; sleep 0.2; press Return; sleep 0.5; }
shot() {
  typed "screenshot $out/$1"
  for _ in $(seq 50); do [ -s "$out/$1" ] && break; sleep 0.2; done
}
press grave
typed "DumpCard wolf_pack 6"
typed "SetHardCurrency 2500"
typed "ToggleChangeSkinEveryLvl"
shot "console-commands-$size.png"
typed "ResetSave"
sleep 4
shot "console-reset-$size.png"
kill -TERM $pid
wait $pid || true
SCRIPT

for size in 540x960 1080x1920; do
  data=$(mktemp -d)
  cp "$here/battle-save.json" "$data/save.json"
  timeout 200 xvfb-run -a -s "-screen 0 ${size}x24" bash "$out/type-commands.sh" "$root" "$data" "$out/run-$size.log" "$size" "$out" \
    || echo "the $size run failed (log: $out/run-$size.log)" >&2
  rm -rf "$data"
done
rm -f "$out/type-commands.sh"
ls "$out"/*.png
