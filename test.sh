#!/usr/bin/env bash
# Builds and runs every test. Window tests need a display: without one, this runs them
# inside a virtual X server when xvfb-run is installed (they skip otherwise).
set -euo pipefail
cd "$(dirname "$0")"
if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]] && command -v xvfb-run >/dev/null 2>&1; then
    exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet test BusGame.slnx "$@"
fi
exec dotnet test BusGame.slnx "$@"
