#!/bin/bash
# Times --check-data (the whole process, median of 5) on copies of the shipped data whose rope has N links, to
# show the check grows in proportion to the data. Usage: bench/data/check-data-time.sh [N ...]
# (default 1000 8000 16000 32000 100000; above 6,600 links the rope file holds more objects than a file may,
# and is refused before anything is built).
set -e
cd "$(dirname "$0")/../.."
dotnet build -c Release src/Game -v q -nologo >/dev/null
game=src/Game/bin/Release/net10.0/TamsorGames.Game
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for n in "${@:-1000 8000 16000 32000 100000}"; do
  for links in $n; do
    python3 bench/data/make-long-rope.py src/Game/assets "$work/rope$links" "$links"
    times=()
    for run in 1 2 3 4 5; do
      start=$(date +%s.%N)
      "$game" --check-data --assets "$work/rope$links" >/dev/null 2>&1 || true
      times+=("$(echo "$(date +%s.%N) - $start" | bc)")
    done
    median=$(printf '%s\n' "${times[@]}" | sort -n | sed -n 3p)
    echo "$links links: median $median s of 5 runs ($(du -h "$work/rope$links/templates/HangingRope.json" | cut -f1) rope file)"
    rm -rf "$work/rope$links"
  done
done
