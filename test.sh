#!/usr/bin/env bash
# Runs every test. Without a display, window tests run under a virtual X server when one is installed.
set -euo pipefail
cd "$(dirname "$0")"
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test Stuntway.sln "$@"
fi
exec dotnet test Stuntway.sln "$@"
