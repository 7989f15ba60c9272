#!/usr/bin/env bash
# Makes docs/screenshot.png, the README's picture: level 3 in the real window under Xvfb, played with real
# mouse input (xdotool): left, a stroke hangs over the enemy; right, the verdict after the check icon.
# Needs a Release build (dotnet build -c Release), Xvfb, xdotool and ImageMagick.
# Usage: docs/make-screenshot.sh [OUT.png]
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
target="${1:-docs/screenshot.png}"
game=src/Game/bin/Release/net10.0/TamsorGames.Game
[ -x "$game" ] || { echo "no Release build at $game: run dotnet build -c Release first" >&2; exit 1; }
for tool in Xvfb xdpyinfo xdotool import convert; do
    command -v "$tool" >/dev/null || { echo "$tool is missing (apt-get install xvfb x11-utils xdotool imagemagick)" >&2; exit 1; }
done

work="$(mktemp -d)"
game_pid=""
xvfb_pid=""
cleanup() {
    [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null
    rm -rf "$work"
}
trap cleanup EXIT
source docs/own-xvfb.sh

"$game" --window 540x960 --level 3 --data-dir "$work/data" >"$work/game.log" 2>&1 &
game_pid=$!
wid=$(timeout 30 xdotool search --sync --onlyvisible --name '^Tamsor Games$' | head -1)
sleep 5 # the loading panel and the level's fade
# The stroke of the level's solution, in window pixels (a 540 x 960 window is half the reference size).
xdotool mousemove --window "$wid" 340 470; sleep 0.1; xdotool mousedown 1; sleep 0.1
for i in $(seq 1 20); do xdotool mousemove --window "$wid" $((340 + 100 * i / 20)) 470; sleep 0.03; done
sleep 0.1; xdotool mouseup 1; sleep 0.8
import -window "$wid" "$work/left.png"
xdotool mousemove --window "$wid" 270 830; sleep 0.1; xdotool click 1 # the check icon
sleep 5 # the fall, the verdict and its card
import -window "$wid" "$work/right.png"
convert "$work/left.png" "$work/right.png" +append "$target"
echo "$target: $(identify -format '%wx%h' "$target")"
