#!/bin/bash
# The demo driver on every level with every bus, headless and in parallel, at one traffic
# density and for each seed given: prints one line per run and a tally.
# usage: bench/autoplay-soak.sh DENSITY SEED [SEED ...]
set -u
cd "$(dirname "$0")/.."
density=${1:?usage: bench/autoplay-soak.sh DENSITY SEED [SEED ...]}
shift
[ $# -gt 0 ] || set -- 1
dotnet build src/BusGame -c Release -v q -nologo >/dev/null || exit 1
game=src/BusGame/bin/Release/net10.0/BusGame.dll
levels=$(ls assets/levels/level*.json | wc -l)
buses=5
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for seed in "$@"; do
  for ((l = 0; l < levels; l++)); do for ((b = 0; b < buses; b++)); do echo "$l $b $seed"; done; done
done | xargs -P "$(nproc)" -n 3 sh -c '
  out=$(dotnet "$0" --headless --autoplay --level "$3" --bus "$4" --seed "$5" --traffic "$1" --data-dir "$2/$3-$4-$5" 2>/dev/null | grep -E "complete:|stuck:")
  echo "level $3 bus $4 seed $5: ${out:-no result}"' "$game" "$density" "$work" > "$work/results"
sort -V "$work/results"
total=$(wc -l < "$work/results")
done=$(grep -c "complete:" "$work/results")
echo "completed $done of $total at density $density"
for s in 1 2 3; do echo "  $s stars: $(grep -c "stars $s\$" "$work/results")"; done
[ "$done" -eq "$total" ]
