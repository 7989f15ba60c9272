#!/usr/bin/env bash
# The game's frame rate under Xvfb, side by side with the bare raylib loop drawing the same meshes, run in turns
# so both see the same machine load. Usage: bench/frame-rate.sh WxH [rounds] [--cells | --rope | --drawing]
# (build first: dotnet build TamsorGames.sln -c Release). Without a mode: the 3D test scene; --cells: the test
# scene with every cell faded in; --rope: a rope level (Rope02) played by its solution, with a line each for
# play and for the level's end (the camera widening and following the ball down); --drawing: the third level
# with its solution's stroke hanging over the enemy, dragged with xdotool 3 s after the window shows (so the
# frames of the second to the third second have neither the stroke nor the check icon). Prints each run's
# summary lines with the load average before it, then the median over the rounds of each side's mean frame time.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
size="${1:-540x960}"
rounds="${2:-3}"
mode="${3:-}"
seconds=11
game_args=(--play TestScene3D)
bare_args=()
case $mode in
    --cells) game_args=(--play TestScene3DCells); bare_args=(--cells) ;;
    --rope) game_args=(--play Rope02 --autoplay); bare_args=(--rope); seconds=21 ;;
    --drawing) game_args=(--level 3); bare_args=(--drawing); seconds=21 ;;
esac
data="$(mktemp -d)"
log="$data/runs"
trap 'rm -rf "$data"' EXIT
screen="-screen 0 $((${size%x*} + 64))x$((${size#*x} + 64))x24"
# The game; with --drawing, the stroke from (680, 1000) to (880, 1000) in reference pixels from the bottom left.
cat >"$data/game" <<'SCRIPT'
mode=$1 size=$2; shift 2
dotnet src/Game/bin/Release/net10.0/TamsorGames.Game.dll "$@" &
if [ "$mode" = --drawing ]; then
    w=${size%x*} h=${size#*x}
    y=$((h - 1000 * h / 1920)) x1=$((680 * w / 1080)) x2=$((880 * w / 1080))
    wid=$(timeout 30 xdotool search --sync --onlyvisible --name '^Tamsor Games$' | head -1)
    sleep 3
    xdotool mousemove --window "$wid" $x1 $y mousedown 1
    for i in $(seq 1 20); do sleep 0.02; xdotool mousemove --window "$wid" $((x1 + (x2 - x1) * i / 20)) $y; done
    xdotool mouseup 1
fi
wait
SCRIPT
for round in $(seq 1 "$rounds"); do
    echo "round $round, load average $(cut -d' ' -f1-3 /proc/loadavg)"
    xvfb-run -a -s "$screen" bash "$data/game" "$mode" "$size" \
        "${game_args[@]}" --fps --window "$size" --seconds "$seconds" --data-dir "$data/save" | grep '^fps summary' | sed "s/^/game $size: /" | tee -a "$log"
    xvfb-run -a -s "$screen" dotnet bench/BareRaylibLoop/bin/Release/net10.0/TamsorGames.Bench.BareRaylibLoop.dll \
        --window "$size" --seconds "$seconds" "${bare_args[@]}" | sed "s/^/bare $size: /" | tee -a "$log"
done
echo "after $(cut -d' ' -f1-3 /proc/loadavg) load average; median of $rounds rounds, mean frame:"
# "game 540x960: fps summary, play: ... mean frame 6.21 ms ..." -> side and part, then the median of its figures.
sed -E 's/^(game|bare) [0-9x]+: (fps summary|bare loop)(,| after) ?([^:]*): .*mean frame ([0-9.]+) ms.*/\1|\4|\5/' "$log" |
    sed 's/|the first second|/|all|/' | sort -t'|' -k1,2 -k3n |
    awk -F'|' '{ key = $1 "|" $2; v[key, ++n[key]] = $3 } END {
        for (key in n) { split(key, k, "|"); c = n[key]; m = c % 2 ? v[key, (c + 1) / 2] : (v[key, c / 2] + v[key, c / 2 + 1]) / 2
            printf "  %s, %s: %.2f ms (%.0f fps)\n", k[1], k[2], m, 1000 / m } }' | sort
