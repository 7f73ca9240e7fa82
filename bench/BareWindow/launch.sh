#!/usr/bin/env bash
# Launch time: the bare window's first presented frame against the game's first interactive frame (the home screen),
# RUNS rounds in one Xvfb server, with the machine load before each round. Each program starts three times with a
# cache folder of its own (`XDG_CACHE_HOME`, which holds Mesa's shader cache and the game's record of what a launch
# compiles): "cold" with the folder empty, a first launch after installing; "second", when Mesa still completes its
# cache (the bare window too); "warm" from the third on, as every later launch does. With BEFORE=DIR (the root of
# another checkout, built the same way) that build is started the same way in each round, in a folder of its own;
# with PUBLISHED=DIR (an unpacked release archive, tools/release/build.sh) its own HatchLab executable is too.
# Build in Release first:
#   dotnet build bench/BareWindow -c Release && dotnet build src/HatchLab.Desktop -c Release
# Usage (from the repository root): bash bench/BareWindow/launch.sh [RUNS]
set -euo pipefail
runs=${1:-5}
source "$(dirname "$0")/window.sh" "$@"
bare_frame() { dotnet "$bare" --frames 2 | sed -n 's/^bare: first-frame-ms=//p'; }
game_frame() { dotnet "$1" --save-dir "$(mktemp -d)" --frames 2 2>&1 | sed -n 's/.*First frame drawn \([0-9]*\) ms.*/\1/p'; }
published_frame() { "$PUBLISHED/HatchLab" --save-dir "$(mktemp -d)" --frames 2 2>&1 | sed -n 's/.*First frame drawn \([0-9]*\) ms.*/\1/p'; }
# Prints "cold/second/warm" for one program, started three times in a fresh cache folder.
cold_warm() {
    local cache cold second warm
    cache=$(mktemp -d)
    cold=$(XDG_CACHE_HOME=$cache "$@")
    second=$(XDG_CACHE_HOME=$cache "$@")
    warm=$(XDG_CACHE_HOME=$cache "$@")
    rm -rf "$cache"
    echo "$cold/$second/$warm"
}
echo "first-frame-ms in each round as cold/second/warm"
for ((i = 1; i <= runs; i++)); do
    line="load=$(cut -d' ' -f1 /proc/loadavg) bare=$(cold_warm bare_frame)"
    if [[ -n "${BEFORE:-}" ]]; then line+=" before=$(cold_warm game_frame "$BEFORE/$game")"; fi
    line+=" game=$(cold_warm game_frame "$game")"
    if [[ -n "${PUBLISHED:-}" ]]; then line+=" published=$(cold_warm published_frame)"; fi
    echo "$line"
done
echo "load after: $(cut -d' ' -f1 /proc/loadavg)"
