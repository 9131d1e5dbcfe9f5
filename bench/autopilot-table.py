#!/usr/bin/env python3
"""Plays the difficulty table with the autopilot and prints it.

Levels 1, 2, 3, 5, 7, 10, 12, 15, 20, 25 and 30, seeds 1-3, each once with the starting guns (Pistol and Submachine
Gun, nothing upgraded) and once with the level's affordable loadout: what levels 1 to L - 1 pay on a win spent down
the armory's shopping list (the bench program's "loadout" command, from the gun catalog's prices and upgrade costs).
The loadout goes into the run's data folder as the preferences' bought guns and upgrade levels, and its two guns
through --gun1/--gun2. Per run: outcome, the game time the level was decided at, kills and health left.

Build first (dotnet build DuskRaid.slnx -c Release), then from the repository's root:
    python3 bench/autopilot-table.py [--jobs 8] [--levels 1,2,3] [--seeds 1,2,3] [--only start|afford] [--game DLL]
                                     [--keep DIR]
--game plays another build of the game (an older checkout's, for a before-and-after table) with this one's loadouts.
"""
import argparse
import json
import os
import shutil
import subprocess
import sys
import tempfile
from concurrent.futures import ThreadPoolExecutor

DLL = os.path.join("src", "Game.Desktop", "bin", "Release", "net10.0", "DuskRaid.dll")
BENCH = os.path.join("bench", "bin", "Release", "net10.0", "DuskRaid.Bench.dll")
LEVELS = (1, 2, 3, 5, 7, 10, 12, 15, 20, 25, 30)
SEEDS = (1, 2, 3)
# Game seconds from the deciding moment to the end of the run: the end panel's delay, then the bot's wait on it.
AFTER_WIN, AFTER_LOSS = 2.5 + 3.0, 1.5 + 3.0
MAX_FRAMES = 60 * 60 * 15


def loadouts(levels):
    """The affordable loadout of each level, from the bench program."""
    out = subprocess.check_output(["dotnet", BENCH, "loadout", "--levels", ",".join(map(str, levels))], text=True)
    return {o["level"]: o for o in map(json.loads, out.splitlines())}


def play(dll, work, kind, level, seed, loadout):
    d = os.path.join(work, "%s-L%02d-s%d" % (kind, level, seed))
    data = os.path.join(d, "data")
    os.makedirs(data, exist_ok=True)
    args = ["--gun1", "1", "--gun2", "3"]
    if kind == "afford":
        json.dump({"ints": loadout["ints"]}, open(os.path.join(data, "preferences.json"), "w"))
        args = ["--gun1", str(loadout["gun1"]), "--gun2", str(loadout["gun2"])]
    report = os.path.join(d, "report.json")
    cmd = ["dotnet", dll, "--headless", "--offline", "--scene", "NightP5", "--level", str(level), "--seed", str(seed),
           "--autoplay", "--frames", str(MAX_FRAMES), "--data-dir", data, "--report", report] + args
    with open(os.path.join(d, "stdout.txt"), "w") as out:
        subprocess.call(cmd, stdout=out, stderr=subprocess.STDOUT)
    if not os.path.exists(report):
        return dict(kind=kind, level=level, seed=seed, outcome="no report", time=0.0, kills=0, health=0.0)
    r = json.load(open(report))
    lv, pl = r.get("level") or {}, r.get("player") or {}
    outcome = lv.get("outcome", "none")
    t = r["gameTime"] - (AFTER_WIN if outcome == "won" else AFTER_LOSS if outcome == "lost" else 0.0)
    return dict(kind=kind, level=level, seed=seed, outcome=outcome, time=t, kills=lv.get("Mykills", 0),
                need=lv.get("Totalkillreq", 0), health=pl.get("health", 0.0))


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--jobs", type=int, default=max(1, (os.cpu_count() or 2) - 1))
    ap.add_argument("--levels", default=",".join(map(str, LEVELS)))
    ap.add_argument("--seeds", default=",".join(map(str, SEEDS)))
    ap.add_argument("--only", choices=("start", "afford"))
    ap.add_argument("--game", default=DLL)
    ap.add_argument("--keep")
    a = ap.parse_args()
    for f in (a.game, BENCH):
        if not os.path.exists(f):
            sys.exit("no %s: build first (dotnet build DuskRaid.slnx -c Release)" % f)
    levels = [int(x) for x in a.levels.split(",")]
    seeds = [int(x) for x in a.seeds.split(",")]
    kinds = [a.only] if a.only else ["start", "afford"]
    lo = loadouts(levels)
    work = a.keep or tempfile.mkdtemp(prefix="dr-table-")
    jobs = [(k, l, s) for k in kinds for l in levels for s in seeds]
    with ThreadPoolExecutor(a.jobs) as pool:
        runs = list(pool.map(lambda j: play(a.game, work, j[0], j[1], j[2], lo[j[1]]), jobs))
    for kind in kinds:
        print("\n%s guns" % ("starting" if kind == "start" else "affordable"))
        print("| level | loadout | seed | outcome | time s | kills | health |")
        print("|---|---|---|---|---|---|---|")
        for r in (r for r in runs if r["kind"] == kind):
            o = lo[r["level"]]
            what = "Pistol + SMG" if kind == "start" else "guns %d+%d, %s" % (o["gun1"], o["gun2"], " ".join(
                "%s=%d" % kv for kv in sorted(o["ints"].items()) if not kv[0].endswith("locked")) or "no upgrades")
            print("| %d | %s | %d | %s | %.1f | %d/%d | %.0f |" % (r["level"], what, r["seed"], r["outcome"], r["time"],
                                                             r["kills"], r.get("need", 0), r["health"]))
        wins = {}
        for r in (r for r in runs if r["kind"] == kind):
            wins.setdefault(r["level"], []).append(r["outcome"] == "won")
        print("wins: " + ", ".join("L%d %d/%d" % (l, sum(w), len(w)) for l, w in sorted(wins.items())))
        quick = [r for r in runs if r["kind"] == kind and r["outcome"] == "won" and r["level"] > 3
                 and r["health"] >= 100 and r["time"] < 30]
        print("won at full health in under 30 s after level 3: %d" % len(quick))
    if not a.keep:
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
