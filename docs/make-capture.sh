#!/usr/bin/env bash
# Makes docs/capture.gif, the README's animation: the game under Xvfb plays level 3 on its own (--autoplay,
# with its badge and cursor) and saves every frame (--capture), from the level coming into view until the
# verdict card has arrived.
# Needs a Release build (dotnet build -c Release), Xvfb, xdotool and ImageMagick.
# Usage: docs/make-capture.sh [OUT.gif]
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
target="${1:-docs/capture.gif}"
game=src/Game/bin/Release/net10.0/TamsorGames.Game
[ -x "$game" ] || { echo "no Release build at $game: run dotnet build -c Release first" >&2; exit 1; }
for tool in Xvfb xdpyinfo convert; do
    command -v "$tool" >/dev/null || { echo "$tool is missing (apt-get install xvfb x11-utils imagemagick)" >&2; exit 1; }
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

# With --capture every frame is 1/25 s of game time, however long saving it takes.
fps=25
"$game" --autoplay --level 3 --levels 2 --window 540x960 --data-dir "$work/data" --capture "$work/frames" \
    --seconds 120 >"$work/game.log" 2>&1 &
game_pid=$!
for _ in $(seq 1200); do
    grep -q '^level 3 won$' "$work/game.log" && break
    kill -0 "$game_pid" 2>/dev/null || break
    sleep 0.05
done
grep -q '^level 3 won$' "$work/game.log" || { echo "level 3 was not won" >&2; cat "$work/game.log" >&2; exit 1; }
won=$(ls "$work/frames" | wc -l) # the frame of the verdict, give or take one
# The card comes in about 0.9 s after the verdict; 1.4 s of frames after it show it settled.
last=$((won + fps * 14 / 10))
for _ in $(seq 600); do [ "$(ls "$work/frames" | wc -l)" -gt "$last" ] && break; sleep 0.05; done
kill "$game_pid"; wait "$game_pid" 2>/dev/null || true; game_pid=""

# From the first frame that shows the level's light sky (the loading panel and the fade are over) to 1.4 s
# after the verdict, when the card has come in and the next level has not begun; every second frame.
frame() { echo "$work/frames/frame-$(printf %05d "$1").png"; }
first=0
for ((i = 0; i < won; i++)); do
    if [ "$(convert "$(frame "$i")" -format '%[fx:int(255*p{20,300}.r)]' info:)" -gt 180 ]; then first=$i; break; fi
done
frames=()
for ((i = first; i <= last; i += 2)); do [ -e "$(frame "$i")" ] && frames+=("$(frame "$i")"); done
[ "${#frames[@]}" -gt 10 ] || { echo "too few frames (${#frames[@]})" >&2; exit 1; }
# Half size, one shared palette, only the changed part of each frame; the last frame is held.
convert -delay $((200 / fps)) "${frames[@]::${#frames[@]}-1}" -delay 250 "${frames[-1]}" -loop 0 \
    -resize 50% -dither None -colors 64 -layers Optimize "$target"
echo "$target: ${#frames[@]} frames, $(du -k "$target" | cut -f1) KB"
