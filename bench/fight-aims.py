#!/usr/bin/env python3
"""Measures the night fight from the soldiers' half-second trace and prints a table.

Autopilot runs (levels 3, 10 and 20, seeds 1-3) give: idle samples after the first contact, "in cover" samples
in which the player sees the soldier's head or chest, comrade hits, reloads within 5 s of an empty magazine,
flanks per level and replacements first seen closer than 25 m. Hiding runs (level 5, seeds 1-3, a still player
at the spawn and at five viewpoints) say whether he is found and dies of wounds within 120 s.

Build first (dotnet build DuskRaid.slnx -c Release), then run from the repository's root:
    python3 bench/fight-aims.py [--jobs 4] [--keep DIR]
"""
import argparse
import json
import math
import os
import subprocess
import sys
import tempfile
from concurrent.futures import ThreadPoolExecutor

DLL = os.path.join("src", "Game.Desktop", "bin", "Release", "net10.0", "DuskRaid.dll")
FIGHT_LEVELS = (3, 10, 20)
SEEDS = (1, 2, 3)
HIDE_LEVEL = 5
HIDE_SECONDS = 120.0
# Where a still player hides: None is the spawn itself, the others are viewpoints of the night compound.
HIDE_SPOTS = (("spawn", None), ("barracks", "bunks"), ("garage", "garage"), ("tower", "tower"),
              ("truck", "truck"), ("corner", "corner"))
CALM = ("Idle", "Patrol")
REPLACEMENT_NEAR = 25.0
RELOAD_WITHIN = 5.0
FIRST_WAVE_BY = 1.0  # soldiers that came in later than this replace fallen ones


def run_game(dll, work, name, args):
    """Runs one headless level; returns (exit code, report, trace lines)."""
    d = os.path.join(work, name)
    os.makedirs(d, exist_ok=True)
    report, trace = os.path.join(d, "report.json"), os.path.join(d, "trace.jsonl")
    cmd = ["dotnet", dll, "--headless", "--scene", "NightP5", "--data-dir", os.path.join(d, "data"),
           "--report", report, "--enemy-trace", trace] + args
    with open(os.path.join(d, "stdout.txt"), "w") as out:
        rc = subprocess.call(cmd, stdout=out, stderr=subprocess.STDOUT)
    rep = json.load(open(report)) if os.path.exists(report) else None
    lines = [json.loads(l) for l in open(trace)] if os.path.exists(trace) else []
    return rc, rep, lines


def seen(e):
    return e["headSeen"] or e["chestSeen"]


def distance(p, e):
    return math.dist((p["x"], p["y"], p["z"]), (e["x"], e["y"], e["z"]))


def fight_figures(lines):
    f = dict(samples=0, idle=0, calm=0, cover=0, cover_seen=0, empties=0, reloaded=0, worst_wait=0.0,
             replacements=0, near=0, arrival=0, nearest=None, comrade=0, flanks=0)
    if not lines:
        return f
    f["comrade"], f["flanks"] = lines[-1]["comradeHits"], lines[-1]["flanks"]
    contact = False
    first_seen = {}      # serial -> distance when the player first could see it
    empty_since = {}     # serial -> game time its magazine was seen empty, until a reload shows
    armed = set()        # serials whose magazine was last seen with rounds in it
    last_time = {}       # serial -> game time of its last sample
    for line in lines:
        t, player, enemies = line["gameTime"], line["player"], line["enemies"] or []
        contact = contact or any(e["seesPlayer"] or e["state"] not in CALM for e in enemies)
        for e in enemies:
            s = e["serial"]
            last_time[s] = t
            if contact:
                f["samples"] += 1
                f["idle"] += e["state"] == "Idle"
                f["calm"] += e["state"] in CALM
            if e["inCover"]:
                f["cover"] += 1
                f["cover_seen"] += seen(e)
            if player and player["alive"] and s not in first_seen and seen(e):
                first_seen[s] = (e["spawnedAt"], distance(player, e), t - e["spawnedAt"] <= 0.5 + 1e-6)
            if e["rounds"] > 0:
                armed.add(s)
            elif s in armed:
                armed.discard(s)
                empty_since[s] = t
            if s in empty_since and (e["reloading"] or e["rounds"] > 0):
                wait = t - empty_since.pop(s)
                f["empties"] += 1
                f["reloaded"] += wait <= RELOAD_WITHIN
                f["worst_wait"] = max(f["worst_wait"], wait)
    for s, since in empty_since.items():
        # Still empty and not reloading at its last sample: a miss once it lived on past the allowance.
        if last_time[s] - since > RELOAD_WITHIN:
            f["empties"] += 1
            f["worst_wait"] = max(f["worst_wait"], last_time[s] - since)
    for spawned, d, on_arrival in first_seen.values():
        if spawned > FIRST_WAVE_BY:
            f["replacements"] += 1
            f["near"] += d < REPLACEMENT_NEAR
            f["arrival"] += d < REPLACEMENT_NEAR and on_arrival
            f["nearest"] = d if f["nearest"] is None else min(f["nearest"], d)
    return f


def hide_result(rep, lines):
    """'wounds 43.5 s' when he died of them in time; else how it went: 'alive', 'hunger' or 'wounds ... (late)',
    with when a soldier first saw him and the lowest health he fell to."""
    found = next((l["gameTime"] for l in lines if any(e["seesPlayer"] for e in l["enemies"] or [])), None)
    lowest = min((l["player"]["health"] for l in lines if l["player"]), default=None)
    text = "alive"
    for line in lines:
        p = line["player"]
        if p and not p["alive"]:
            if p["health"] <= 0 and line["gameTime"] <= HIDE_SECONDS + 0.5:
                return "wounds %.1f s" % line["gameTime"], True
            text = "hunger" if p["health"] > 0 else "wounds %.1f s (late)" % line["gameTime"]
            break
    seen_text = "never seen" if found is None else "seen %.1f s" % found
    return "%s (%s, %s hp)" % (text, seen_text, "-" if lowest is None else "%.0f" % lowest), False


def pct(a, b):
    return "-" if b == 0 else "%.1f %%" % (100.0 * a / b)


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--dll", default=DLL)
    ap.add_argument("--jobs", type=int, default=4)
    ap.add_argument("--keep", help="folder to keep the runs' reports and traces in")
    a = ap.parse_args()
    if not os.path.exists(a.dll):
        sys.exit("no game at %s: build it first (dotnet build DuskRaid.slnx -c Release)" % a.dll)
    work = a.keep or tempfile.mkdtemp(prefix="fight-aims-")
    frames = str(int(HIDE_SECONDS * 60) + 90)

    jobs = []
    for level in FIGHT_LEVELS:
        for seed in SEEDS:
            jobs.append(("fight", (level, seed), "fight-L%d-s%d" % (level, seed),
                         ["--autoplay", "--level", str(level), "--seed", str(seed)]))
    for spot, view in HIDE_SPOTS:
        for seed in SEEDS:
            args = ["--level", str(HIDE_LEVEL), "--seed", str(seed), "--frames", frames]
            jobs.append(("hide", (spot, seed), "hide-%s-s%d" % (spot, seed), args + (["--view", view] if view else [])))
    with ThreadPoolExecutor(max_workers=max(a.jobs, 1)) as pool:
        results = list(pool.map(lambda j: (j, run_game(a.dll, work, j[2], j[3])), jobs))

    print("Autopilot fights (samples every 0.5 s; idle and calm counted after the level's first contact)")
    head = ("level", "seed", "outcome", "secs", "idle", "calm", "cover seen", "comrade", "reload<=5s", "worst wait",
            "flanks", "repl. <25m", "on arrival", "nearest")
    rows, total = [head], dict(samples=0, idle=0, calm=0, cover=0, cover_seen=0, empties=0, reloaded=0, comrade=0,
                               replacements=0, near=0, arrival=0)
    flankless, worst_wait = [], 0.0
    for (kind, key, _, _), (rc, rep, lines) in results:
        if kind != "fight":
            continue
        f = fight_figures(lines)
        for k in total:
            total[k] += f[k]
        worst_wait = max(worst_wait, f["worst_wait"])
        if key[0] >= 5 and f["flanks"] == 0:
            flankless.append("L%d s%d" % key)
        outcome = rep["level"]["outcome"] if rep and rep.get("level") else "rc %d" % rc
        rows.append((str(key[0]), str(key[1]), outcome, "%.0f" % (lines[-1]["gameTime"] if lines else 0),
                     pct(f["idle"], f["samples"]), pct(f["calm"], f["samples"]), pct(f["cover_seen"], f["cover"]),
                     str(f["comrade"]), "%d/%d" % (f["reloaded"], f["empties"]), "%.1f s" % f["worst_wait"],
                     str(f["flanks"]), "%d/%d" % (f["near"], f["replacements"]), str(f["arrival"]),
                     "-" if f["nearest"] is None else "%.1f m" % f["nearest"]))
    rows.append(("all", "", "", "", pct(total["idle"], total["samples"]), pct(total["calm"], total["samples"]),
                 pct(total["cover_seen"], total["cover"]), str(total["comrade"]),
                 "%d/%d" % (total["reloaded"], total["empties"]), "%.1f s" % worst_wait, "", "%d/%d" % (total["near"], total["replacements"]), str(total["arrival"]), ""))
    table(rows)

    print()
    print("Aims")
    aims = [
        ("idle samples after first contact < 2 %", pct(total["idle"], total["samples"]), total["idle"] * 50 < total["samples"] or total["samples"] == 0),
        ("in-cover samples seen by the player < 5 %", pct(total["cover_seen"], total["cover"]), total["cover_seen"] * 20 < total["cover"] or total["cover"] == 0),
        ("comrade hits = 0", str(total["comrade"]), total["comrade"] == 0),
        ("empty magazines reloaded within 5 s", "%d/%d" % (total["reloaded"], total["empties"]), total["reloaded"] == total["empties"]),
        ("a flank every level from level 5", "none in " + ", ".join(flankless) if flankless else "all", not flankless),
        ("replacements first seen < 25 m = 0", "%d/%d" % (total["near"], total["replacements"]), total["near"] == 0),
    ]
    hide_rows, found = [("spot",) + tuple("seed %d" % s for s in SEEDS)], 0
    by_spot = {}
    for (kind, key, _, _), (rc, rep, lines) in results:
        if kind == "hide":
            text, ok = hide_result(rep, lines)
            by_spot.setdefault(key[0], []).append(text)
            found += ok
    for spot, _ in HIDE_SPOTS:
        hide_rows.append((spot,) + tuple(by_spot[spot]))
    aims.append(("hiding: killed by wounds within 120 s", "%d/%d" % (found, len(HIDE_SPOTS) * len(SEEDS)),
                 found == len(HIDE_SPOTS) * len(SEEDS)))
    table([("aim", "measured", "met")] + [(n, m, "yes" if ok else "NO") for n, m, ok in aims])

    print()
    print("Hiding runs (level %d, a still player, %d s)" % (HIDE_LEVEL, HIDE_SECONDS))
    table(hide_rows)
    print()
    print("runs kept in " + work)


def table(rows):
    widths = [max(len(r[i]) for r in rows) for i in range(len(rows[0]))]
    for n, r in enumerate(rows):
        print("  ".join(c.ljust(w) for c, w in zip(r, widths)).rstrip())
        if n == 0:
            print("  ".join("-" * w for w in widths))


if __name__ == "__main__":
    main()
