#!/usr/bin/env bash
# Makes a picture of each screen of the game for the README: runs the real game in a private Xvfb display,
# clicks through the screens with xdotool and takes each window with ImageMagick.
# Usage: tools/screenshots.sh [OUT_DIR]   (default docs/screens; needs xvfb, xdotool, imagemagick)
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-docs/screens}
mkdir -p "$out"
dotnet build -c Release src/Klondike.Desktop >/dev/null
game=src/Klondike.Desktop/bin/Release/net10.0/Klondike.Desktop.dll
data=$(mktemp -d)
display=:$((90 + RANDOM % 100))
Xvfb "$display" -screen 0 1280x800x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$data"' EXIT
export DISPLAY=$display
sleep 1
deal=$(seq -s, 0 51)
dotnet "$game" --data-dir "$data" --deal "$deal" --ads-off 2>"$data/log" &
pid=$!
for _ in $(seq 1 100); do grep -q "Klondike ready" "$data/log" 2>/dev/null && break; sleep 0.2; done
sleep 0.5
wid=$(xdotool search --name '^Klondike$' | head -n 1)
# A canvas point (y upward, 1280x800) to the window's pixel: the window is the canvas here.
click() { xdotool mousemove --window "$wid" "$1" $((800 - $2)); sleep 0.1; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep "${3:-0.7}"; }
shot() { import -window "$wid" "$out/$1.png"; }
shot tutorial
click 640 240            # got it
shot table
click 1224 775           # menu
shot menu
click 640 130            # outside the menu: it closes
click 95 30              # new game
shot new-game
click 770 495            # draw three
click 440 270 1.0        # random
click 220 663            # draw from the stock
shot draw-three
click 260 30             # settings
shot settings
click 640 495 1.2        # rules
shot rules
click 380 115 1.2        # keys
shot keys
click 640 115 1.2        # back to the rules
click 640 115 1.2        # back
click 640 425 1.2        # statistics
shot statistics
click 790 120 1.2        # close
click 640 355 1.2        # cards and table
click 500 550 1.0        # the red back
shot chooser
click 640 110 1.2        # back
click 640 245 1.0        # close settings
shot red-back
click 482 30             # exit
shot exit
click 760 320 1.0        # no
kill -TERM "$pid"; wait "$pid" || true
echo "pictures in $out"
