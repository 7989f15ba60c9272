#!/usr/bin/env bash
# The 3D test scene's frame rate under Xvfb, side by side with the bare raylib loop drawing the same meshes,
# run in turns so both see the same machine load. Usage: bench/frame-rate.sh WxH [rounds] [--cells]
# (build first: dotnet build TamsorGames.sln -c Release). Prints each run's summary line.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
size="${1:-540x960}"
rounds="${2:-3}"
cells="${3:-}"
level=TestScene3D
[ "$cells" = "--cells" ] && level=TestScene3DCells
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
screen="-screen 0 $((${size%x*} + 64))x$((${size#*x} + 64))x24"
for round in $(seq 1 "$rounds"); do
    xvfb-run -a -s "$screen" dotnet src/Game/bin/Release/net10.0/TamsorGames.Game.dll \
        --play "$level" --fps --window "$size" --seconds 11 --data-dir "$data" | grep '^fps summary' | sed "s/^/game $size: /"
    xvfb-run -a -s "$screen" dotnet bench/BareRaylibLoop/bin/Release/net10.0/TamsorGames.Bench.BareRaylibLoop.dll \
        --window "$size" --seconds 11 $cells | sed "s/^/bare $size: /"
done
