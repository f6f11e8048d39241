#!/usr/bin/env bash
# Demo: the consent popup a player in Europe sees on a first start, ticked and confirmed at 540x960,
# shown at 1080x1920 (the same taps at twice the pixels) and in a 900x600 landscape window.
#   tools/demo/consent-popup.sh [OUT_DIR]   (default /tmp/korvessa-demo/consent-popup)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-/tmp/korvessa-demo/consent-popup}"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT

"$here/run-demo.sh" 540x960 "$here/consent-popup.pointer" "$out/540x960" --europe

# The canvas scales with the window's width, so at 1080x1920 every place is twice as far from the corner.
awk '{ sub(/#.*/, "") } $2 ~ /^(down|move|up)$/ { $3 *= 2; $4 *= 2 } NF { print }' "$here/consent-popup.pointer" > "$scratch/1080x1920.pointer"
"$here/run-demo.sh" 1080x1920 "$scratch/1080x1920.pointer" "$out/1080x1920" --europe

printf '120 shot consent-1-opened.png\n' > "$scratch/look.pointer"
"$here/run-demo.sh" 900x600 "$scratch/look.pointer" "$out/900x600" --europe
