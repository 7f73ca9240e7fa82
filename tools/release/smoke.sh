#!/usr/bin/env bash
# The downloadable game as a player gets it: builds the four archives into a temporary folder, checks what each
# holds, unpacks the Linux one into an empty folder and starts its own executable with no .NET reachable: headless
# with the play bot for one game minute from a fresh save, then in a window under Xvfb for a few frames with a
# screenshot; the window's session replay is then played back headless to the same save. Any failure exits non-zero.
#
#   tools/release/smoke.sh [VERSION]     (default 0.0.0-smoke)
set -euo pipefail
cd "$(dirname "$0")/../.."
version=${1:-0.0.0-smoke}
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

OUT="$tmp/archives" tools/release/build.sh "$version" >"$tmp/build.log" 2>&1 || { cat "$tmp/build.log"; exit 1; }
python3 tools/release/check-archives.py "$tmp/archives" "$version"

mkdir -p "$tmp/player"
tar -C "$tmp/player" -xzf "$tmp/archives/HatchLab-$version-linux-x64.tar.gz"
game="$tmp/player/HatchLab-$version-linux-x64"
# No dotnet on PATH and no DOTNET_ROOT: the archive's own runtime must carry the game.
bare() { env -i HOME="$tmp/home" PATH=/usr/bin:/bin "$@"; }

got=$(bare "$game/HatchLab" --version)
[ "$got" = "HatchLab $version" ] || { echo "FAIL --version printed '$got'"; exit 1; }
echo "ok: --version prints $got"

bare "$game/HatchLab" --headless --autoplay --seed 1 --frames 3600 --save-dir "$tmp/save-headless" --report "$tmp/headless.json" >"$tmp/headless.log" 2>&1 \
  || { echo "FAIL the published build's headless bot run"; tail -20 "$tmp/headless.log"; exit 1; }
python3 - "$tmp/headless.json" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
assert r["frames"] == 3600, r["frames"]
assert r["errors"] == 0, f"{r['errors']} error lines"
assert r["coinsPickedUp"] > 0, "the bot picked up no coin"
print(f"ok: one game minute headless: level {r['level']}, {r['coinsPickedUp']} coins picked up, {r['creaturesHatched']} hatched")
PY

bare xvfb-run -a -s "-screen 0 1280x720x24" "$game/HatchLab" --autoplay --seed 2 --frames 240 --save-dir "$tmp/save-window" \
  --report "$tmp/window.json" --screenshot "$tmp/window.png" >"$tmp/window.log" 2>&1 \
  || { echo "FAIL the published build's window"; tail -20 "$tmp/window.log"; exit 1; }
[ -s "$tmp/window.png" ] || { echo "FAIL no screenshot from the window"; exit 1; }
echo "ok: the window opened and drew $(stat -c %s "$tmp/window.png") bytes of screenshot"

replay="$tmp/save-window/replays/last-session.hlreplay"
[ -s "$replay" ] || { echo "FAIL the window kept no replay"; exit 1; }
bare "$game/HatchLab" --headless --replay "$replay" --save-dir "$tmp/save-replay" --report "$tmp/replay.json" >"$tmp/replay.log" 2>&1 \
  || { echo "FAIL replaying the window's session"; tail -20 "$tmp/replay.log"; exit 1; }
# The same report but for what it measures of the machine (AutoplayReport.MeasuredMembers).
python3 - "$tmp/window.json" "$tmp/replay.json" <<'PY' || exit 1
import json, sys
measured = ["memory"]
window, replay = (json.load(open(p)) for p in sys.argv[1:3])
for r in (window, replay):
    for m in measured:
        r.pop(m, None)
if window != replay:
    print("FAIL the replay's report differs:", {k: (window.get(k), replay.get(k)) for k in window if window.get(k) != replay.get(k)})
    sys.exit(1)
PY
cmp -s "$tmp/save-window/prefs.json" "$tmp/save-replay/prefs.json" || { echo "FAIL the replay's save differs"; diff "$tmp/save-window/prefs.json" "$tmp/save-replay/prefs.json" | head; exit 1; }
echo "ok: the window's session replays headless to the same report and save"
