#!/usr/bin/env bash
# Runs the bare window and the game's --bench-scene one after the other, RUNS times each, in one Xvfb server,
# and prints their lines with the machine load before each round and after the last. Build both in Release first:
#   dotnet build bench/BareWindow -c Release && dotnet build src/HatchLab.Desktop -c Release
# Usage (from the repository root): bash bench/BareWindow/compare.sh [--fight] [RUNS]
# With --fight the game runs --bench-fight (a late fight in the arena) instead of the home screen's --bench-scene.
# With BEFORE=DIR (the root of another checkout, built the same way) that build's benchmark runs in each round too,
# so a change can be measured against the code it started from under the same load.
set -euo pipefail
source "$(dirname "$0")/window.sh" "$@"
bench=--bench-scene
if [[ "${1:-}" == --fight ]]; then
    bench=--bench-fight
    shift
fi
runs=${1:-3}
for ((i = 1; i <= runs; i++)); do
    echo "load: $(uptime)"
    dotnet "$bare" | grep '^bare:'
    if [[ -n "${BEFORE:-}" ]]; then
        dotnet "$BEFORE/$game" --save-dir "$(mktemp -d)" $bench 2>/dev/null | grep '^bench:' | sed 's/^bench:/before:/'
    fi
    dotnet "$game" --save-dir "$(mktemp -d)" $bench 2>/dev/null | grep '^bench:'
done
echo "load after: $(uptime)"
