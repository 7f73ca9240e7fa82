#!/usr/bin/env python3
"""Plays the bot from a fresh save for several seeds and writes the balance table (docs/balance.md).

    python3 tools/balance/balance.py [--seeds 1,2,3] [--hours 2] [--out docs/balance.md]

Build the desktop app first (dotnet build src/HatchLab.Desktop). Each seed is one headless run of the bot with its
own empty save folder, all seeds at once (--jobs limits how many run together); the table is made from the runs'
--report files.
"""
import argparse
import concurrent.futures
import json
import os
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
APP = os.path.join(ROOT, "src", "HatchLab.Desktop", "bin", "Debug", "net10.0", "HatchLab.Desktop.dll")
FPS = 60


def run(seed, frames, keep=None):
    with tempfile.TemporaryDirectory() as save:
        report = os.path.join(save, "report.json")
        log = open(os.path.join(keep, f"seed{seed}.log"), "w", encoding="utf-8") if keep else subprocess.DEVNULL
        try:
            subprocess.run(["dotnet", APP, "--headless", "--autoplay", "--seed", str(seed), "--frames", str(frames),
                            "--save-dir", os.path.join(save, "prefs"), "--report", report],
                           check=True, stdout=log, stderr=subprocess.STDOUT)
        finally:
            if keep:
                log.close()
        with open(report, encoding="utf-8") as f:
            text = f.read()
        if keep:
            with open(os.path.join(keep, f"seed{seed}.json"), "w", encoding="utf-8") as f:
                f.write(text)
        return json.loads(text)


def lineup(fighters):
    """A fight's fighters by kind, robots and titans first: "2 Titan, 5 Robot, 1 ForceMonster"."""
    if not fighters:
        return "-"
    order = sorted(fighters.items(), key=lambda kv: (kv[0] not in ("Titan", "Robot"), kv[0] != "Titan", kv[0]))
    return ", ".join(f"{n} {kind}" for kind, n in order)


def minutes(seconds):
    if seconds is None:
        return "-"
    return f"{int(seconds // 60)}:{int(seconds % 60):02d}"


def table(seed, report, last_level):
    arrivals = {a["level"]: a for a in report.get("arrivals", [])}
    ends = {}
    for r in report.get("levels", []):
        ends.setdefault(r["level"], []).append(r)
    lines = [f"### Seed {seed}", "",
             f"First hatch at {report.get('firstHatchSecond') or '-'} s; reached level {report['level']} in "
             f"{minutes(report['gameSeconds'])} of game time; {report['fightsWon']} fights won, {report['fightsLost']} lost; "
             f"{report['errors']} error lines.", "",
             "| Level | Reached at | Money on arrival | Machines | Robots / titans so far | Won | Lost | Fight lengths (s) | Fighters of the last fight |",
             "|---:|---:|---:|---:|---:|---:|---:|---|---|"]
    for level in range(1, last_level + 1):
        a = arrivals.get(level)
        results = ends.get(level, [])
        won = sum(1 for r in results if r["result"] == "WIN")
        lost = len(results) - won
        fights = ", ".join(f"{r['fightSeconds']:.0f}" for r in results if r.get("fightSeconds") is not None) or "-"
        if a is None and not results:
            lines.append(f"| {level} | not reached | | | | | | | |")
            continue
        side = f"{a.get('robotsBuilt', 0)} / {a.get('titansAssembled', 0)}" if a else "-"
        last = lineup(results[-1].get("fighters")) if results else "-"
        lines.append(f"| {level} | {minutes(a['second']) if a else '-'} | {a['money'] if a else '-'} | "
                     f"{a['machines'] if a else '-'} | {side} | {won} | {lost} | {fights} | {last} |")
    return "\n".join(lines) + "\n"


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--seeds", default="1,2,3")
    parser.add_argument("--hours", type=float, default=2.0)
    parser.add_argument("--levels", type=int, default=30)
    parser.add_argument("--out", default=os.path.join(ROOT, "docs", "balance.md"))
    parser.add_argument("--keep", help="folder to keep each seed's report and log in")
    parser.add_argument("--jobs", type=int, default=0, help="runs at the same time (default: every seed at once)")
    args = parser.parse_args()
    if not os.path.exists(APP):
        sys.exit(f"{APP} is missing: build the desktop app first (dotnet build src/HatchLab.Desktop)")
    frames = int(args.hours * 3600 * FPS)
    seeds = [int(s) for s in args.seeds.split(",") if s.strip()]
    parts = ["# Balance", "",
             f"The play bot from a fresh save, {args.hours:g} h of game time per seed (`{frames}` frames), seeds "
             f"{', '.join(map(str, seeds))}. Made by `python3 tools/balance/balance.py`; times are game minutes "
             "from the start of the run. Machines counts the save's unlocked machines (pumps, incubators, rooms); robots "
             "and titans count those made in the run before the level was reached; the last column is the lineup of the "
             "level's last fight. The bot buys the creature laboratory's machines and the queue's upgrades first, then the "
             "robot and titan rooms once it holds their price; from then on it raises a titan and fills the queue's spare "
             "slots with robots before every fight.", ""]
    print(f"seeds {', '.join(map(str, seeds))}: {frames} frames each...", flush=True)
    with concurrent.futures.ThreadPoolExecutor(max_workers=args.jobs or len(seeds)) as pool:
        if args.keep:
            os.makedirs(args.keep, exist_ok=True)
        reports = list(pool.map(lambda seed: run(seed, frames, args.keep), seeds))
    for seed, report in zip(seeds, reports):
        parts.append(table(seed, report, args.levels))
    os.makedirs(os.path.dirname(args.out), exist_ok=True)
    with open(args.out, "w", encoding="utf-8") as f:
        f.write("\n".join(parts))
    print(f"wrote {args.out}")


if __name__ == "__main__":
    main()
