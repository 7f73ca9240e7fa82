#!/usr/bin/env bash
# Regenerates every picture of docs/screenshots from scripted runs: a Release build of the game (and of the test
# laboratory tool) under Xvfb, each run from a fresh save folder (or a copy of one of saves/), seed 1 unless a picture
# needs another. Each script in scripts/ writes its own pictures and ends its run with `quit`.
#
#   bash docs/screenshots/make.sh            # every picture
#   bash docs/screenshots/make.sh screens    # only the runs whose name contains "screens"
#
# Needs xvfb-run (apt-get install xvfb xauth). Runs go four at a time; the whole set takes a few minutes.
set -euo pipefail
cd "$(dirname "$0")/../.."
only="${1:-}"
out=docs/screenshots
scripts=$out/scripts
saves=$out/saves
jobs=${JOBS:-4}

dotnet build src/HatchLab.Desktop -c Release -v q -nologo >/dev/null
dotnet build tools/TestLab -c Release -v q -nologo >/dev/null
game=src/HatchLab.Desktop/bin/Release/net10.0/HatchLab.Desktop.dll
lab=tools/TestLab/bin/Release/net10.0/TestLab.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# run NAME WINDOW SAVE DLL ARGS...: one windowed run; SAVE is a file of saves/ copied in as prefs.json, or "-".
run() {
  local name=$1 window=$2 save=$3 dll=$4
  shift 4
  [[ -n "$only" && "$name" != *"$only"* ]] && return 0
  local dir="$work/$name"
  mkdir -p "$dir/save"
  [[ "$save" != "-" ]] && cp "$saves/$save" "$dir/save/prefs.json"
  local w=${window%x*} h=${window#*x}
  # The long --frames is a guard only: every script quits after its last picture.
  if ! xvfb-run -a -s "-screen 0 ${w}x${h}x24" dotnet "$dll" --window "$window" --seed "${SEED:-1}" --msaa \
      --save-dir "$dir/save" --log-file "$dir/log.txt" "$@" >"$dir/out.txt" 2>&1; then
    echo "make.sh: the run '$name' failed; its output:" >&2
    cat "$dir/out.txt" >&2
    return 1
  fi
  echo "  $name"
}

# Keeps at most $jobs runs going.
spawn() {
  # A failed run has said so itself; the others go on.
  while (( $(jobs -rp | wc -l) >= jobs )); do wait -n || true; done
  run "$@" &
}

guard=(--frames 400000)
echo "Pictures of the game:"
spawn screens 1280x720 - "$game" --dev "${guard[@]}" --script "$scripts/screens.txt"
spawn screens-portrait 720x1280 - "$game" --dev "${guard[@]}" --script "$scripts/screens-portrait.txt"
spawn screens-4x3 960x720 - "$game" --dev "${guard[@]}" --script "$scripts/screens-4x3.txt"
spawn screens-21x9 1680x720 - "$game" --dev "${guard[@]}" --script "$scripts/screens-21x9.txt"
for lang in de ru; do
  prefs=$([[ $lang == de ]] && echo german-prefs.json || echo russian-prefs.json)
  spawn "screens-$lang" 1280x720 "$prefs" "$game" --dev "${guard[@]}" --script "$scripts/screens-$lang.txt"
  spawn "screens-portrait-$lang" 720x1280 "$prefs" "$game" --dev "${guard[@]}" --script "$scripts/screens-portrait-$lang.txt"
done
for panel in computer upgrade assistant; do
  spawn "hud-$panel" 1280x720 - "$game" --dev "${guard[@]}" --script "$scripts/hud-$panel.txt"
  spawn "hud-$panel-portrait" 720x1280 - "$game" --dev "${guard[@]}" --script "$scripts/hud-$panel-portrait.txt"
  for lang in de ru; do
    prefs=$([[ $lang == de ]] && echo german-prefs.json || echo russian-prefs.json)
    spawn "hud-$panel-$lang" 1280x720 "$prefs" "$game" --dev "${guard[@]}" --script "$scripts/hud-$panel-$lang.txt"
    spawn "hud-$panel-portrait-$lang" 720x1280 "$prefs" "$game" --dev "${guard[@]}" --script "$scripts/hud-$panel-portrait-$lang.txt"
  done
done
for name in settings settings-languages settings-es consent-panel playing-stick home; do
  spawn "$name" 1280x720 - "$game" "${guard[@]}" --script "$scripts/$name.txt"
done
spawn worker-laboratory 1280x720 - "$game" --dev "${guard[@]}" --script "$scripts/worker-laboratory.txt"
spawn win-lose 1280x720 - "$game" --dev "${guard[@]}" --script "$scripts/win-lose.txt"
spawn portrait 720x1280 - "$game" "${guard[@]}" --script "$scripts/portrait.txt"
for corner in northwest northeast southwest southeast; do
  spawn "corner-$corner" 1280x720 - "$game" "${guard[@]}" --script "$scripts/corner-$corner.txt"
done
# The play bot from a fresh save: paying, carrying, the fetus growing, the first fight button. Its moments fall at a
# different second from run to run, so the run also takes a picture every quarter second from FROM to TO and keeps,
# for each PICTURE=WHEN that follows, the one at the second WHEN (Python, over the run's report r) gives: counted from
# the first hatch (seconds from Play, which the report's first arrival dates), or from the first level's end.
bot_burst() {
  local name=$1 window=$2 save=$3 from=$4 to=$5
  shift 5
  [[ -n "$only" && "$name" != *"$only"* ]] && return 0
  mkdir -p "$work/$name-burst"
  { cat "$scripts/$name.txt"; for q in $(seq $((from * 4)) $((to * 4))); do echo "$((q / 4)).$(( (q % 4) * 25 ))s screenshot $work/$name-burst/$q.png"; done; } \
    | grep -v ' quit$' > "$work/$name.txt"
  # It quits at the later of the script's own end and the burst's.
  local own
  own=$(sed -n 's/^\([0-9.]*\)s quit$/\1/p' "$scripts/$name.txt")
  python3 -c "print(f'{max(float(\"${own:-0}\"), $to + 1):g}s quit')" >> "$work/$name.txt"
  run "$name" "$window" "$save" "$game" --autoplay "${guard[@]}" --script "$work/$name.txt" --report "$work/$name-report.json" >/dev/null || return 1
  local pair picture when q
  for pair in "$@"; do
    picture=${pair%%=*} when=${pair#*=}
    q=$(python3 -c "import json,math,sys; r=json.load(open(sys.argv[1])); t=$when; print(-1 if t is None else math.ceil(t * 4))" "$work/$name-report.json" 2>/dev/null || echo -1)
    if [[ -f "$work/$name-burst/$q.png" ]]; then
      cp "$work/$name-burst/$q.png" "$out/$picture"
      echo "  $name ($picture from $(python3 -c "print($q / 4)") s)"
    else
      echo "make.sh: the run '$name' did not reach its moment between $from s and $to s; $picture is not made" >&2
    fi
  done
}
spawn_fn() {
  while (( $(jobs -rp | wc -l) >= jobs )); do wait -n || true; done
  "$@" &
}
hatch() { echo "r['firstHatchSecond'] + r['arrivals'][0]['second'] + ($1) if r.get('firstHatchSecond') is not None else None"; }
# The first fight begins its fightSeconds before level 1 is won; the worker stands on the button just before.
fight_button="r['levels'][0]['second'] - r['levels'][0]['fightSeconds'] - 0.75 if r.get('levels') else None"
spawn_fn bot_burst first-minute 1280x720 - 2 48 economy-paying-pump.png="$(hatch -13)" economy-carrying-hose.png="$(hatch -9.5)" \
  incubator-growing.png="$(hatch -1.5)" hatch.png="$(hatch 0.6)" fight-button-arena-light.png="$fight_button"
spawn_fn bot_burst first-minute-portrait 720x1280 - 2 25 incubator-growing-portrait.png="$(hatch -1.5)" hatch-portrait.png="$(hatch 0.6)"
# The bot with 2000 coins: the win card after a real fight (the coins the fallen enemy dropped), then paying the pumps
# along the back wall.
spawn_fn bot_burst rich-laboratory 1280x720 rich-laboratory-prefs.json 35 75 \
  win-card-after-fight.png="r['levels'][0]['second'] + 0.3 if r.get('levels') else None"
spawn robot-laboratory 1280x720 robot-laboratory-prefs.json "$game" --autoplay "${guard[@]}" --script "$scripts/robot-laboratory.txt"
spawn fight-robot-titan 1280x720 side-rooms-level12-prefs.json "$game" --dev "${guard[@]}" --script "$scripts/fight-robot-titan.txt"
for level in 25 30; do
  spawn "fight-boss$level" 1280x720 "side-rooms-level$level-prefs.json" "$game" --dev "${guard[@]}" --script "$scripts/fight-boss$level.txt"
done
# A level-7 fight in each arena layout: the layout is drawn at random, so seeds are tried until each has its picture.
if [[ -z "$only" || "fight-layout" == *"$only"* ]]; then
  rm -f "$out"/fight-layout?.png
  (
    for seed in 1 2 3 4 5 6 7 8 9 10 11 12; do
      name="fight-layout-seed$seed"
      mkdir -p "$work/$name"
      sed "s#docs/screenshots/fight.png#$work/$name/fight.png#" "$scripts/fight.txt" > "$work/$name.txt"
      SEED=$seed run "$name" 1280x720 - "$game" --dev "${guard[@]}" --script "$work/$name.txt" >/dev/null
      layout=$(grep -o "in 'Layout[0-9]'" "$work/$name/log.txt" | head -1 | tr -dc '0-9' || true)
      if [[ -n "$layout" && ! -f "$out/fight-layout$layout.png" && -f "$work/$name/fight.png" ]]; then
        mv "$work/$name/fight.png" "$out/fight-layout$layout.png"
        echo "  fight-layout$layout (seed $seed)"
      fi
      [[ -f "$out/fight-layout0.png" && -f "$out/fight-layout1.png" && -f "$out/fight-layout2.png" ]] && exit 0
    done
    echo "make.sh: no seed up to 12 drew every arena layout" >&2
  ) &
fi

echo "Pictures of the test tools (labelled as such in README.md):"
spawn test-lab 1280x720 - "$lab" --frames 180 --screenshot "$out/tool-test-lab.png"
spawn test-lab-800x600 800x600 - "$lab" --frames 180 --screenshot "$out/tool-test-lab-800x600.png"
spawn test-lab-keyboard 1280x720 - "$lab" "${guard[@]}" --script "$scripts/tool-test-lab-keyboard.txt"
spawn bench-scene 1280x720 - "$game" --bench-scene --no-msaa --frames 300 --screenshot "$out/tool-bench-scene.png"
if [[ -z "$only" || "creature-lineup" == *"$only"* ]]; then
  # Every creature template side by side in front of the worker: a copy of the content whose first map holds them.
  cp -r content "$work/lineup-content"
  python3 - "$work/lineup-content/Maps/Map0.json" <<'PY'
import json, sys
path = sys.argv[1]
m = json.load(open(path, encoding="utf-8"))
names = ["ForceHuman", "SpeedHuman", "LifeHuman", "SpeedForceHuman", "ForceLifeHuman", "SpeedLifeHuman",
         "ForceDino", "SpeedDino", "LifeDino", "BasicDino", "ForceMonster", "SpeedMonster", "LifeMonster", "BasicMonster", "DinoMonster"]
for i, n in enumerate(names):
    m["children"].append({"template": "Templates/Creatures/" + n, "name": n,
                          "position": [-4.8 + (i % 5) * 2.4, 0, 5.0 - (i // 5) * 2.6], "rotation": [0, 180, 0]})
json.dump(m, open(path, "w", encoding="utf-8"), indent=1)
PY
  printf '0.6s screenshot %s\n1s quit\n' "$out/tool-creature-lineup.png" > "$work/lineup.txt"
  spawn creature-lineup 1280x720 - "$game" --content "$work/lineup-content" "${guard[@]}" --script "$work/lineup.txt"
fi
while (( $(jobs -rp | wc -l) > 0 )); do wait -n || true; done
echo "Done: look at every picture before committing it."
