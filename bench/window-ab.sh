#!/bin/bash
# Two builds of the game in a window, run by turns at one quality, so that a machine whose speed
# drifts over minutes weighs on both alike. Prints each run's --stats figures on one line.
# usage: bench/window-ab.sh OTHER_BUSGAME_DLL QUALITY SECONDS ROUNDS [LEVEL] [TRAFFIC] [RESOLUTION]
#   e.g. git worktree add /tmp/before HEAD~3 && dotnet build /tmp/before/src/BusGame -c Release
#        bench/window-ab.sh /tmp/before/src/BusGame/bin/Release/net10.0/BusGame.dll 5 20 3
set -u
cd "$(dirname "$0")/.."
other=${1:?usage: bench/window-ab.sh OTHER_BUSGAME_DLL QUALITY SECONDS ROUNDS [LEVEL] [TRAFFIC] [RESOLUTION]}
quality=${2:-2}
seconds=${3:-20}
rounds=${4:-3}
level=${5:-9}
traffic=${6:-20}
resolution=${7:-0}
dotnet build src/BusGame -c Release -v q -nologo >/dev/null || exit 1
this=src/BusGame/bin/Release/net10.0/BusGame.dll
x=()
[ -n "${DISPLAY:-}" ] || x=(xvfb-run -a -s "-screen 0 1280x720x24")
echo "A: $other"
echo "B: $this"
echo "level $level, quality $quality, traffic $traffic, $seconds s a run, load $(cut -d' ' -f1-3 /proc/loadavg)"
for _ in $(seq 1 "$rounds"); do
  for v in A B; do
    if [ "$v" = A ]; then dll=$other; else dll=$this; fi
    dir=$(mktemp -d)
    sqlite3 "$dir/prefs.db" "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID;
      INSERT INTO prefs VALUES ('QualitySettings', 'int', $quality), ('renderResolution', 'int', $resolution);"
    out=$("${x[@]}" dotnet "$dll" --data-dir "$dir" --autoplay --level "$level" --traffic "$traffic" --ads off --stats --seconds "$seconds" 2>/dev/null)
    rm -rf "$dir"
    frames=$(grep '^frames' <<<"$out" | sed -E 's/.*frame ms (p50 [0-9.]+ p99 [0-9.]+).*/\1/')
    draws=$(grep '^draw calls' <<<"$out" | sed -E 's/draw calls p50 ([0-9]+).*triangles p50 ([0-9]+).*scale median ([0-9.]+)/draws \1 triangles \2 scale \3/')
    phases=$(grep '^phases' <<<"$out" | sed -E 's/phases ms p50: //')
    echo "$v  $frames  $draws  | $phases"
  done
done
