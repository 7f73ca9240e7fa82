#!/usr/bin/env bash
# Runs the bare window and the game's --bench-scene one after the other, RUNS times each, in one Xvfb server,
# and prints their lines with the machine load before and after. Build both in Release first:
#   dotnet build bench/BareWindow -c Release && dotnet build src/HatchLab.Desktop -c Release
# Usage (from the repository root): bash bench/BareWindow/compare.sh [RUNS]
set -euo pipefail
runs=${1:-3}
if [[ -z "${DISPLAY:-}" ]]; then
    exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$@"
fi
bare=bench/BareWindow/bin/Release/net10.0/BareWindow.dll
game=src/HatchLab.Desktop/bin/Release/net10.0/HatchLab.Desktop.dll
echo "load before: $(uptime)"
for ((i = 1; i <= runs; i++)); do
    dotnet "$bare" | grep '^bare:'
    dotnet "$game" --save-dir "$(mktemp -d)" --bench-scene 2>/dev/null | grep '^bench:'
done
echo "load after: $(uptime)"
