# Sourced by the comparison scripts beside it: starts the calling script again under its own Xvfb server when no
# display is set, and names the two builds they compare (both Release, from the repository root).
if [[ -z "${DISPLAY:-}" ]]; then
    exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$@"
fi
bare=bench/BareWindow/bin/Release/net10.0/BareWindow.dll
game=src/HatchLab.Desktop/bin/Release/net10.0/HatchLab.Desktop.dll
