#!/bin/bash
# The demo driver in a window at each quality and traffic density, one run at a time (the
# software renderer takes every core), printing the --stats figures of each run.
# usage: bench/window-sweep.sh LEVEL SECONDS "QUALITIES" "DENSITIES" [RESOLUTION]
#   e.g. bench/window-sweep.sh 9 30 "0 1 2 3 4 5" "0 20 60"     (RESOLUTION: 0 Auto, 1 100 %, 2 85 %, 3 70 %)
set -u
cd "$(dirname "$0")/.."
level=${1:?usage: bench/window-sweep.sh LEVEL SECONDS QUALITIES DENSITIES [RESOLUTION]}
seconds=${2:-30}
qualities=${3:-"0 1 2 3 4 5"}
densities=${4:-20}
resolution=${5:-0}
dotnet build src/BusGame -c Release -v q -nologo >/dev/null || exit 1
game=src/BusGame/bin/Release/net10.0/BusGame.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
x=()
[ -n "${DISPLAY:-}" ] || x=(xvfb-run -a -s "-screen 0 1280x720x24")
echo "level $level, $seconds s a run, resolution setting $resolution, load $(cut -d' ' -f1-3 /proc/loadavg)"
for q in $qualities; do
  for t in $densities; do
    dir="$work/q$q-t$t"
    mkdir -p "$dir"
    # The quality and resolution as the settings panel stores them.
    sqlite3 "$dir/prefs.db" "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID;
      INSERT INTO prefs VALUES ('QualitySettings', 'int', $q), ('renderResolution', 'int', $resolution);"
    echo "== quality $q traffic $t"
    "${x[@]}" dotnet "$game" --data-dir "$dir" --autoplay --level "$level" --traffic "$t" --ads off --stats --seconds "$seconds" 2>/dev/null |
      grep -E "^(frames|phases|draw calls|slowest)"
  done
done
