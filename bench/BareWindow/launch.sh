#!/usr/bin/env bash
# Launch time: the bare window's first presented frame against the game's first interactive frame (the home screen),
# RUNS rounds in one Xvfb server, with the machine load before each round. The game keeps its record of what a
# launch compiles in a cache folder: each round starts the game once without that record ("cold", a player's first
# launch after installing) and once from the record the cold launch wrote ("warm", every later launch).
# With BEFORE=DIR (the root of another checkout, built the same way) that build is started in each round too.
# Build in Release first:
#   dotnet build bench/BareWindow -c Release && dotnet build src/HatchLab.Desktop -c Release
# Usage (from the repository root): bash bench/BareWindow/launch.sh [RUNS]
set -euo pipefail
runs=${1:-5}
source "$(dirname "$0")/window.sh" "$@"
first_frame() { dotnet "$1" --save-dir "$(mktemp -d)" --frames 2 2>&1 | sed -n 's/.*First frame drawn \([0-9]*\) ms.*/\1/p'; }
for ((i = 1; i <= runs; i++)); do
    echo "load: $(uptime)"
    cache=$(mktemp -d)
    line="bare=$(dotnet "$bare" --frames 2 | sed -n 's/^bare: first-frame-ms=//p')"
    if [[ -n "${BEFORE:-}" ]]; then line+=" before=$(XDG_CACHE_HOME=$cache first_frame "$BEFORE/$game")"; fi
    line+=" cold=$(XDG_CACHE_HOME=$cache first_frame "$game") warm=$(XDG_CACHE_HOME=$cache first_frame "$game")"
    echo "first-frame-ms: $line"
    rm -rf "$cache"
done
echo "load after: $(uptime)"
