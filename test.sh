#!/usr/bin/env bash
# Builds and runs every test. Window tests need a display: without one, this runs them
# inside a virtual X server when xvfb-run is installed (they skip otherwise).
# Test assemblies run one after another so that window tests do not share the CPU-bound
# software renderer with each other.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build BusGame.slnx -v quiet -nologo
run=(dotnet test BusGame.slnx --no-build -m:1 "$@")
if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]] && command -v xvfb-run >/dev/null 2>&1; then
    # -noreset: the server would reset when a test's window closes, and the next test's window
    # would fail to open while it does.
    exec xvfb-run -a -s "-screen 0 1280x720x24 -noreset" "${run[@]}"
fi
exec "${run[@]}"
