#!/usr/bin/env bash
# The game's frame against a bare Raylib-cs loop drawing the same 3D frame, taken in turns so that both see
# the same load on a shared machine. Each round: the game stands at level 1's start (the view is still) for
# FRAMES frames, uncapped, and dumps its last frame; the replay then draws that frame FRAMES times.
# Prints each round's two frame_us_p50 and the medians and their ratio.
#
# With DRIVE=1 the autopilot drives instead: the view moves, so the replay's one frame stands for frames that
# differ a little; the game's triangles and draw calls are printed beside the replay's.
#
#   [DRIVE=1] bench/side-by-side.sh [ROUNDS] [FRAMES] [WIDTH] [HEIGHT]      (needs DISPLAY; builds Release first)
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}; frames=${2:-900}; width=${3:-1280}; height=${4:-720}
dotnet build -c Release -v q -nologo >/dev/null
game=src/Trellovan.Desktop/bin/Release/net10.0/trellovan
replay=bench/Trellovan.FrameReplay/bin/Release/net10.0/frame-replay
work=$(mktemp -d /tmp/trellovan-sbs-XXXX)
p50() { grep -o '"frame_us_p50":[0-9.]*' | head -1 | cut -d: -f2; }
g=(); r=()
for i in $(seq 1 "$rounds"); do
  gj=$("$game" --data-dir "$work/d$i" --level 1 ${DRIVE:+--autopilot} --frames "$frames" --mute --bench --uncapped --width "$width" --height "$height" --dump-frame "$work/f$i.bin" 2>/dev/null)
  rj=$("$replay" "$work/f$i.bin" --frames "$frames" 2>/dev/null)
  gv=$(echo "$gj" | p50); rv=$(echo "$rj" | p50)
  echo "round $i: game $gv us ($(echo "$gj" | grep -o '"triangles":[0-9]*'), $(echo "$gj" | grep -o '"ui_us":[0-9.]*')), replay $rv us ($(echo "$rj" | grep -o '"triangles":[0-9]*'))"
  g+=("$gv"); r+=("$rv")
done
median() { printf '%s\n' "$@" | sort -g | awk '{a[NR]=$1} END{print (NR%2)?a[(NR+1)/2]:(a[NR/2]+a[NR/2+1])/2}'; }
gm=$(median "${g[@]}"); rm_=$(median "${r[@]}")
echo "median: game $gm us, replay $rm_ us, ratio $(awk -v a="$gm" -v b="$rm_" 'BEGIN{printf "%.3f", a/b}')"
rm -rf "$work"
