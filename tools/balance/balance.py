#!/usr/bin/env python3
"""Plays the bot from a fresh save for several seeds and writes the balance table (docs/balance.md).

    python3 tools/balance/balance.py [--seeds 5,11,12,13,14,15,21,22,23,24,25,26] [--hours 2] [--out docs/balance.md] [--fleets]

It checks each target of the long game on every seed (a table at the top of the page) and prints which seed misses
which target; the exit status is 1 when any target is missed.

Build the desktop app first (dotnet build src/HatchLab.Desktop). Each seed is one headless run of the bot with its
own empty save folder, all seeds at once (--jobs limits how many run together); the table is made from the runs'
--report files.
"""
import argparse
import concurrent.futures
import json
import os
import re
import shutil
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
APP = os.path.join(ROOT, "src", "HatchLab.Desktop", "bin", "Debug", "net10.0", "HatchLab.Desktop.dll")
FPS = 60


CONTENT = os.path.join(os.path.dirname(APP), "content")
# The saved level's key: the game keeps it under its localized name.
LEVEL_KEY = "\u5173\u5361" + "1"
CLOSED = 9999999

# Fleets measured from a later level with one side room or both kept shut (their price out of reach) or opened for a
# coin: name, first level, starting money, robot room price, titan room price (None keeps the shipped price).
FLEETS = [
    ("Creatures only", 14, 3000, CLOSED, CLOSED),
    ("Nine robots, no titan", 16, 8000, None, CLOSED),
    ("Eight robots and a titan", 16, 9000, None, 1),
]


def run(seed, frames, keep=None, name=None, prefs=None, content=None):
    name = name or f"seed{seed}"
    with tempfile.TemporaryDirectory() as save:
        report = os.path.join(save, "report.json")
        folder = os.path.join(save, "prefs")
        if prefs:
            os.makedirs(folder)
            with open(os.path.join(folder, "prefs.json"), "w", encoding="utf-8") as f:
                json.dump(prefs, f)
        log = open(os.path.join(keep, f"{name}.log"), "w", encoding="utf-8") if keep else subprocess.DEVNULL
        command = ["dotnet", APP, "--headless", "--autoplay", "--seed", str(seed), "--frames", str(frames),
                   "--save-dir", folder, "--report", report]
        if content:
            command += ["--content", content]
        try:
            subprocess.run(command, check=True, stdout=log, stderr=subprocess.STDOUT)
        finally:
            if keep:
                log.close()
        with open(report, encoding="utf-8") as f:
            text = f.read()
        if keep:
            with open(os.path.join(keep, f"{name}.json"), "w", encoding="utf-8") as f:
                f.write(text)
        return json.loads(text)


def room_prices(folder, robots, titans):
    """The shipped content with the side rooms' prices replaced (None keeps one)."""
    shutil.copytree(CONTENT, folder)
    path = os.path.join(folder, "Prefabs", "World.json")
    with open(path, encoding="utf-8") as f:
        text = f.read()
    for room, price in (("LaboratoryRobot", robots), ("LaboratoryTitan", titans)):
        if price is None:
            continue
        text, n = re.subn(rf'("type": "{room}",\s*"cost": )\d+', rf"\g<1>{price}", text)
        if n != 1:
            sys.exit(f"{path}: no price found for {room}")
    with open(path, "w", encoding="utf-8") as f:
        f.write(text)


def fleet_run(fleet, seed, frames, keep):
    name, level, money, robots, titans = fleet
    with tempfile.TemporaryDirectory() as content:
        folder = os.path.join(content, "content")
        room_prices(folder, robots, titans)
        prefs = {"MONEY1": money, "TUTORIAL1": 1, LEVEL_KEY: level}
        return run(seed, frames, keep, "fleet-" + re.sub(r"\W+", "-", name.lower()).strip("-"), prefs, folder)


def fleets_table(results, last_level):
    """Per level, how each fleet fared: fights won / lost."""
    first = min(fleet[1] for fleet in FLEETS)
    lines = ["## What each fleet carries", "",
             "The bot again, from a save at a later level with money for the creature laboratory and the robot room, "
             "the side rooms shut or open as named, one hour of game time each (seed 1). Each cell is fights won / lost "
             "at that level; blank where the run did not get there.", "",
             "| Level | " + " | ".join(f"{fleet[0]} (from {fleet[1]})" for fleet in FLEETS) + " |",
             "|---:|" + "---:|" * len(FLEETS)]
    ends = []
    for report in results:
        per_level = {}
        for r in report.get("levels", []):
            won, lost = per_level.get(r["level"], (0, 0))
            per_level[r["level"]] = (won + 1, lost) if r["result"] == "WIN" else (won, lost + 1)
        ends.append(per_level)
    for level in range(first, last_level + 1):
        cells = [f"{e[level][0]} / {e[level][1]}" if level in e else "" for e in ends]
        lines.append(f"| {level} | " + " | ".join(cells) + " |")
    return "\n".join(lines) + "\n"


def lineup(fighters):
    """A fight's fighters by kind, robots and titans first: "2 Titan, 5 Robot, 1 ForceMonster"."""
    if not fighters:
        return "-"
    order = sorted(fighters.items(), key=lambda kv: (kv[0] not in ("Titan", "Robot"), kv[0] != "Titan", kv[0]))
    return ", ".join(f"{n} {kind}" for kind, n in order)


def milestones(report, last_level):
    """What the design page asks of the run, read from the report, one bullet each."""
    levels = report.get("levels", [])
    arrivals = {a["level"]: a for a in report.get("arrivals", [])}
    first_win = next((r for r in levels if r["level"] == 1 and r["result"] == "WIN"), None)
    bullets = [f"- Level 1 won at {minutes(first_win['second'])}." if first_win else "- Level 1 not won."]
    if last_level in arrivals:
        bullets.append(f"- Level {last_level} reached at {minutes(arrivals[last_level]['second'])}.")
    else:
        bullets.append(f"- Level {last_level} not reached.")
    early = [arrivals[n]["machines"] for n in range(2, 9) if n in arrivals]
    if early:
        bullets.append(f"- Machines on arrival at levels 2 to 8: {', '.join(map(str, early))}.")
    wins = {r["level"]: r for r in levels if r["result"] == "WIN" and r["level"] <= 10}
    small = sum(1 for r in wins.values() if sum((r.get("fighters") or {}).values()) <= 3)
    bullets.append(f"- Levels 1 to 10 won with three fighters or fewer: {small} of {len(wins)}.")
    lengths = [r["fightSeconds"] for r in levels if r.get("fightSeconds") is not None and r["level"] <= last_level]
    if lengths:
        inside = sum(1 for t in lengths if 15 <= t <= 60)
        bullets.append(f"- Fights up to level {last_level}: {min(lengths):.0f} to {max(lengths):.0f} s, "
                       f"{inside} of {len(lengths)} within 15 to 60 s.")
    for kind in ("Robot", "Titan"):
        first = next((r["level"] for r in levels if (r.get("fighters") or {}).get(kind)), None)
        bullets.append(f"- First fight with a {kind.lower()}: level {first}." if first else f"- No fight with a {kind.lower()}.")
    return bullets


def minutes(seconds):
    if seconds is None:
        return "-"
    return f"{int(seconds // 60)}:{int(seconds % 60):02d}"


CREATURE_FREE = ("Robot", "Titan")
BOSS_EVERY = 5


def enemy_list(level):
    """The enemy list a level plays: its own up to 30, then the game replays 25 to 29 ((level mod 5) + 25)."""
    return level if level <= 30 else level % 5 + 25


def replay_round(level):
    """Which round of the replayed lists a level past 30 plays: 1 for 31 to 35, 2 for 36 to 40, ... (0 up to 30)."""
    return 0 if level <= 30 else (level - 26) // 5


def rounds_past_30(report):
    """Per complete round past level 30: (round, first level, fights won, fights, fight seconds per level won)."""
    rounds = []
    for n in range(1, replay_round(report.get("level", 0)) + 1):
        first = 26 + 5 * n
        if report.get("level", 0) <= first + 4:
            break  # the run ended inside this round
        fights = [r for r in report.get("levels", []) if replay_round(r["level"]) == n]
        won = sum(r["result"] == "WIN" for r in fights)
        seconds = sum(r.get("fightSeconds") or 0 for r in fights)
        rounds.append((n, first, won, len(fights), seconds / won if won else float("inf")))
    return rounds


def keeps_rising(rounds):
    """Whether the rounds past 30 keep rising: the fight time a level costs (every try, lost ones too, per level won)
    grows from round to round along a least-squares line, and the last round costs more than the first."""
    if len(rounds) < 2:
        return False
    xs = [r[0] for r in rounds]
    ys = [min(r[4], 1e6) for r in rounds]
    mx, my = sum(xs) / len(xs), sum(ys) / len(ys)
    slope = sum((x - mx) * (y - my) for x, y in zip(xs, ys)) / sum((x - mx) ** 2 for x in xs)
    return slope > 0 and ys[-1] > ys[0]


def check_targets(report):
    """Each target of the long game against one run: {number: (met, what was measured)}."""
    levels = report.get("levels", [])
    arrivals = report.get("arrivals", [])
    results = {}

    # 1. No level lost more than three times in a row.
    worst, worst_level, run, last = 0, None, 0, None
    for r in levels:
        run = run + 1 if r["result"] == "LOSE" and r["level"] == last else (1 if r["result"] == "LOSE" else 0)
        last = r["level"]
        if run > worst:
            worst, worst_level = run, r["level"]
    results[1] = (worst <= 3, f"longest losing run {worst}" + (f" (level {worst_level})" if worst_level else ""))

    # 2. Every list from 1 to 30 won in at least 40 % of its tries; each boss level the hardest of its five.
    def tally(fights, key):
        tries = {}
        for r in fights:
            won, n, lengths = tries.get(key(r["level"]), (0, 0, []))
            if r.get("fightSeconds") is not None:
                lengths = lengths + [r["fightSeconds"]]
            tries[key(r["level"])] = (won + (r["result"] == "WIN"), n + 1, lengths)
        return ({k: won / n for k, (won, n, _) in tries.items()},
                {k: sum(v[2]) / len(v[2]) for k, v in tries.items() if v[2]})

    rate, _ = tally(levels, enemy_list)
    low = sorted(k for k in range(1, 31) if k in rate and rate[k] < 0.4)
    # The boss is the peak of its five levels as they are first played: past 30 the lists of 26 to 29 come round
    # stronger each time while level 30's list never comes back, so their replays are no measure for it.
    first_rate, mean = tally([r for r in levels if r["level"] <= 30], lambda level: level)
    soft = []
    for boss in range(BOSS_EVERY, 31, BOSS_EVERY):
        others = [k for k in range(boss - BOSS_EVERY + 1, boss) if k in first_rate]
        if boss not in first_rate or not others:
            continue
        hardest = first_rate[boss] < min(first_rate[k] for k in others) or mean.get(boss, 0) >= max(mean.get(k, 0) for k in others)
        if not hardest:
            soft.append(boss)
    detail = []
    if low:
        detail.append("below 40 %: " + ", ".join(f"{k} ({rate[k]:.0%})" for k in low))
    if soft:
        detail.append("boss not the peak: " + ", ".join(map(str, soft)))
    results[2] = (not low and not soft, "; ".join(detail) or "every list won in 40 % or more, each boss the peak")

    # 3. Level 30 within 45 to 75 minutes; levels past 30 keep rising in challenge.
    at30 = next((a["second"] for a in arrivals if a["level"] == 30), None)
    late = [r for r in levels if r["level"] > 30]
    past = f"; past 30: {sum(r['result'] == 'WIN' for r in late)} of {len(late)} fights won, to level {report.get('level')}" if late else ""
    rounds = rounds_past_30(report)
    rising = keeps_rising(rounds)
    if rounds:
        past += ("; levels past 30 keep rising" if rising else "; levels past 30 do not keep rising") + \
            " (fight seconds per level won by round of five: " + \
            ", ".join(f"{r[1]}-{r[1] + 4} {r[4]:.0f} ({r[2]}/{r[3]} won)" for r in rounds) + ")"
    else:
        past += "; no round past 30 completed"
    results[3] = (at30 is not None and 45 * 60 <= at30 <= 75 * 60 and rising,
                  (f"level 30 at {minutes(at30)}" if at30 else "level 30 not reached") + past)

    # 4. Money never idle for more than three levels; the last machine bought between levels 30 and 45.
    idle, longest, longest_at, done_at = 0, 0, None, None
    for a in arrivals:
        cheapest = a.get("cheapestForSale")
        if cheapest is None and a["level"] > 1:
            done_at = done_at or a["level"] - 1
            continue
        idle = idle + 1 if cheapest is not None and a["money"] > 2 * cheapest else 0
        if idle > longest:
            longest, longest_at = idle, a["level"]
    money_ok = longest <= 3
    last_ok = done_at is not None and 30 <= done_at <= 45
    detail = [f"money above twice the cheapest price for {longest} levels in a row" + (f" (to level {longest_at})" if longest_at else ""),
              f"last machine bought at level {done_at}" if done_at else "not every machine bought"]
    results[4] = (money_ok and last_ok, "; ".join(detail))

    # 5. Creatures in at least half of the won fights of levels 15 to 30, and hatched in the second hour.
    wins = [r for r in levels if r["result"] == "WIN" and 15 <= r["level"] <= 30]
    with_creatures = sum(1 for r in wins if any(k not in CREATURE_FREE for k in (r.get("fighters") or {})))
    # Every fight takes the whole queue, so a creature fighting well into the second hour hatched in it.
    late = sum(1 for r in levels if r["second"] >= 3600 + 300 and any(k not in CREATURE_FREE for k in (r.get("fighters") or {})))
    share = with_creatures / len(wins) if wins else 0
    results[5] = (share >= 0.5 and late > 0, f"creatures in {with_creatures} of {len(wins)} wins of levels 15 to 30; "
                                            f"{late} fights with creatures in the second hour")

    # 6. At most 45 interstitials in two hours, none during level 1.
    first_win = next((r["second"] for r in levels if r["level"] == 1 and r["result"] == "WIN"), None)
    starts = report.get("adStarts", [])
    early = sum(1 for t in starts if first_win is None or t < first_win)
    results[6] = (report.get("adsShown", 0) <= 45 and early == 0, f"{report.get('adsShown', 0)} cards, {early} during level 1")

    # 7. Fights of 15 to 60 s in at least 85 % of the fights to level 30.
    lengths = [r["fightSeconds"] for r in levels if r.get("fightSeconds") is not None and r["level"] <= 30]
    inside = sum(1 for t in lengths if 15 <= t <= 60)
    results[7] = (bool(lengths) and inside >= 0.85 * len(lengths), f"{inside} of {len(lengths)} fights within 15 to 60 s")
    return results


TARGETS = {
    1: "No level lost more than three times in a row",
    2: "Lists 1 to 30 won in 40 % of tries or more; each boss the peak of its five",
    3: "Level 30 within 45 to 75 min; levels past 30 keep rising",
    4: "Money never idle more than three levels; last machine at levels 30 to 45",
    5: "Creatures in half the wins of levels 15 to 30; hatching in the second hour",
    6: "At most 45 interstitials, none during level 1",
    7: "85 % of fights to level 30 last 15 to 60 s",
}


def targets_table(seeds, reports):
    """The targets by seed, and a list of what misses; also printed."""
    checks = [check_targets(r) for r in reports]
    lines = ["## Targets", "",
             "Each target of the long game checked on every seed (met, or the figure that misses).", "",
             "| Target | " + " | ".join(f"Seed {s}" for s in seeds) + " |",
             "|---|" + "---|" * len(seeds)]
    misses = []
    for n, name in TARGETS.items():
        cells = []
        for seed, c in zip(seeds, checks):
            ok, detail = c[n]
            cells.append(("met: " if ok else "**missed**: ") + detail)
            if not ok:
                misses.append(f"seed {seed} misses target {n} ({name}): {detail}")
        lines.append(f"| {n}. {name} | " + " | ".join(cells) + " |")
    lines += ["", *(f"- {m}" for m in misses)] if misses else ["", "Every target is met on every seed."]
    return "\n".join(lines) + "\n", misses


def table(seed, report, last_level):
    arrivals = {a["level"]: a for a in report.get("arrivals", [])}
    ends = {}
    for r in report.get("levels", []):
        ends.setdefault(r["level"], []).append(r)
    first_hatch = report.get("firstHatchSecond")
    lines = [f"### Seed {seed}", "",
             f"First hatch at {first_hatch:.1f} s after Play; " if first_hatch is not None else "No hatch; ",
             ]
    lines[-1] += (f"reached level {report['level']} in {minutes(report['gameSeconds'])} of game time; "
                  f"{report['fightsWon']} fights won, {report['fightsLost']} lost; {report['errors']} error lines.")
    lines += ["", *milestones(report, last_level), "",
             "| Level | Reached at | Money on arrival | Cheapest on sale | Machines | Robots / titans so far | Won | Lost | Fight lengths (s) | Fighters of the last fight |",
             "|---:|---:|---:|---:|---:|---:|---:|---:|---|---|"]
    for level in range(1, last_level + 1):
        a = arrivals.get(level)
        results = ends.get(level, [])
        won = sum(1 for r in results if r["result"] == "WIN")
        lost = len(results) - won
        fights = ", ".join(f"{r['fightSeconds']:.0f}" for r in results if r.get("fightSeconds") is not None) or "-"
        if a is None and not results:
            lines.append(f"| {level} | not reached | | | | | | | | |")
            continue
        side = f"{a.get('robotsBuilt', 0)} / {a.get('titansAssembled', 0)}" if a else "-"
        last = lineup(results[-1].get("fighters")) if results else "-"
        cheapest = a.get("cheapestForSale") if a else None
        lines.append(f"| {level} | {minutes(a['second']) if a else '-'} | {a['money'] if a else '-'} | "
                     f"{cheapest if cheapest is not None else ('-' if a is None else 'all bought')} | "
                     f"{a['machines'] if a else '-'} | {side} | {won} | {lost} | {fights} | {last} |")
    return "\n".join(lines) + "\n"


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--seeds", default="5,11,12,13,14,15,21,22,23,24,25,26")
    parser.add_argument("--hours", type=float, default=2.0)
    parser.add_argument("--levels", type=int, default=30)
    parser.add_argument("--out", default=os.path.join(ROOT, "docs", "balance.md"))
    parser.add_argument("--keep", help="folder to keep each seed's report and log in")
    parser.add_argument("--from-reports", help="write the table from the reports a run kept in this folder (--keep) instead of playing")
    parser.add_argument("--fleets", action="store_true",
                        help="also measure what creatures alone, robots alone and robots with a titan carry from a later level")
    parser.add_argument("--jobs", type=int, default=0, help="runs at the same time (default: every seed at once)")
    args = parser.parse_args()
    if not args.from_reports and not os.path.exists(APP):
        sys.exit(f"{APP} is missing: build the desktop app first (dotnet build src/HatchLab.Desktop)")
    frames = int(args.hours * 3600 * FPS)
    seeds = [int(s) for s in args.seeds.split(",") if s.strip()]
    parts = ["# Balance", "",
             f"The play bot from a fresh save, {args.hours:g} h of game time per seed (`{frames}` frames), seeds "
             f"{', '.join(map(str, seeds))}. Made by `python3 tools/balance/balance.py --seeds {args.seeds}{' --fleets' if args.fleets else ''}` (build first: `dotnet build src/HatchLab.Desktop`); times are game minutes "
             "from the start of the run. Machines counts the save's unlocked machines (pumps, incubators, rooms); robots "
             "and titans count those made in the run before the level was reached; the last column is the lineup of the "
             "level's last fight; cheapest on sale is what the cheapest machine still for sale costs on arrival. The bot fills its "
             "queue before every fight; it buys the creature laboratory's machines first, then each machine of the side rooms "
             "as soon as it holds that machine's price (the Speed and Life pumps too), and plays on with what it owns "
             "meanwhile; its robots take their body from the robot room's Life pump once it has it (legs from Speed would "
             "make them weaker), its titans legs from the Speed pump and body from the Life pump; it "
             "keeps both incubators hatching and fills the rest of the queue with robots and the titan.", ""]
    if args.from_reports:
        reports = []
        for seed in seeds:
            with open(os.path.join(args.from_reports, f"seed{seed}.json"), encoding="utf-8") as f:
                reports.append(json.load(f))
    else:
        print(f"seeds {', '.join(map(str, seeds))}: {frames} frames each...", flush=True)
        with concurrent.futures.ThreadPoolExecutor(max_workers=args.jobs or len(seeds)) as pool:
            if args.keep:
                os.makedirs(args.keep, exist_ok=True)
            reports = list(pool.map(lambda seed: run(seed, frames, args.keep), seeds))
    summary, misses = targets_table(seeds, reports)
    parts.append(summary)
    for seed, report in zip(seeds, reports):
        parts.append(table(seed, report, args.levels))
    if args.fleets:
        fleet_frames = 3600 * FPS
        if args.from_reports:
            results = []
            for fleet in FLEETS:
                name = "fleet-" + re.sub(r"\W+", "-", fleet[0].lower()).strip("-")
                with open(os.path.join(args.from_reports, f"{name}.json"), encoding="utf-8") as f:
                    results.append(json.load(f))
        else:
            print(f"fleets: {fleet_frames} frames each...", flush=True)
            with concurrent.futures.ThreadPoolExecutor(max_workers=args.jobs or len(FLEETS)) as pool:
                results = list(pool.map(lambda fleet: fleet_run(fleet, 1, fleet_frames, args.keep), FLEETS))
        parts.append(fleets_table(results, args.levels))
    os.makedirs(os.path.dirname(args.out), exist_ok=True)
    with open(args.out, "w", encoding="utf-8") as f:
        f.write("\n".join(parts))
    print(f"wrote {args.out}")
    for miss in misses:
        print(miss)
    if not misses:
        print("every target met on every seed")
    return 1 if misses else 0


if __name__ == "__main__":
    sys.exit(main())
