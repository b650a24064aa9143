#!/usr/bin/env python3
"""Measures how often the autoplay player wins campaign levels without upgrades.

Each (level, seed) pair is one headless run on a fresh data folder started at that level with
`--dev --start-level N --autoplay 1 --seed S`; runs go in parallel, one per core by default. Prints a
Markdown table (level, scene, kind, won share, mean time of the won runs, mean time of all runs) and,
with --details, the reason lines the autoplay logged for lost or stuck runs.

Usage: tools/measure-balance.py [--levels 11-30] [--seeds 10] [--jobs 15] [--details] [--no-build]
Standard library only. Run from anywhere inside the repository.
"""
import argparse
import concurrent.futures
import os
import re
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PROJECT = os.path.join(ROOT, "src", "Phalanx.Desktop")
PROGRAM = os.path.join(PROJECT, "bin", "Release", "net10.0", "Phalanx.dll")
RESULT = re.compile(r"^level (\d+) (\w+) (won|lost) time=([\d.]+)")
STUCK = re.compile(r"^stuck: level \d+ (\w+) ")
PLACED = re.compile(r"Campaign placed at level \d+: .*\((\w+)\)")


def parse_levels(text):
    levels = []
    for part in text.split(","):
        if "-" in part:
            a, b = part.split("-")
            levels.extend(range(int(a), int(b) + 1))
        else:
            levels.append(int(part))
    return levels


def bunker_note(scene):
    """A general level that ends in a bunker fight is not a plain teleport level; the table says so."""
    path = os.path.join(ROOT, "content", "levels", scene + ".json")
    if not os.path.exists(path):
        return ""
    return " (bunker)" if re.search(r'"Bunker"', open(path, encoding="utf-8").read()) else ""


def run_one(level, seed, timeout):
    with tempfile.TemporaryDirectory(prefix="phalanx-balance-") as data:
        args = ["dotnet", PROGRAM, "--headless", "--dev", "--start-level", str(level), "--autoplay", "1",
                "--seed", str(seed), "--data-dir", data]
        try:
            done = subprocess.run(args, capture_output=True, text=True, timeout=timeout, cwd=ROOT)
            out = done.stdout
            code = done.returncode
        except subprocess.TimeoutExpired:
            return {"level": level, "seed": seed, "outcome": "timeout", "time": None, "kind": "?", "scene": "?", "why": []}
        log = open(os.path.join(data, "phalanx.log"), encoding="utf-8", errors="replace").read() if os.path.exists(os.path.join(data, "phalanx.log")) else ""
    scene = "?"
    m = PLACED.search(log)
    if m:
        scene = m.group(1)
    for line in out.splitlines():
        r = RESULT.match(line)
        if r:
            return {"level": level, "seed": seed, "outcome": r.group(3), "time": float(r.group(4)), "kind": r.group(2),
                    "scene": scene, "why": [l for l in out.splitlines() if l.startswith("  ")]}
    outcome = "stuck" if code == 4 else f"error({code})"
    kind = next((m.group(1) for m in map(STUCK.match, out.splitlines()) if m), "?")
    return {"level": level, "seed": seed, "outcome": outcome, "time": None, "kind": kind, "scene": scene,
            "why": [l for l in out.splitlines() if l.strip()][-12:]}


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--levels", default="11-30", help="campaign levels, e.g. 11-30 or 12,15,21-23")
    parser.add_argument("--seeds", type=int, default=10, help="seeds 1..N per level")
    parser.add_argument("--jobs", type=int, default=os.cpu_count() or 4)
    parser.add_argument("--timeout", type=float, default=600, help="wall seconds one run may take")
    parser.add_argument("--details", action="store_true", help="print the autoplay's reasons for each lost run")
    parser.add_argument("--no-build", action="store_true", help="use the last Release build as it is")
    options = parser.parse_args()

    if not options.no_build:
        subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "-nologo", PROJECT], check=True, cwd=ROOT,
                       stdout=subprocess.DEVNULL)
    levels = parse_levels(options.levels)
    pairs = [(l, s) for l in levels for s in range(1, options.seeds + 1)]
    results = []
    with concurrent.futures.ThreadPoolExecutor(max_workers=options.jobs) as pool:
        for r in pool.map(lambda p: run_one(p[0], p[1], options.timeout), pairs):
            results.append(r)

    print("| level | scene | kind | won | mean time won (s) | mean time all (s) |")
    print("| ---: | --- | --- | ---: | ---: | ---: |")
    for level in levels:
        rows = [r for r in results if r["level"] == level]
        won = [r for r in rows if r["outcome"] == "won"]
        timed = [r["time"] for r in rows if r["time"] is not None]
        kind = next((r["kind"] for r in rows if r["kind"] != "?"), "?")
        scene = next((r["scene"] for r in rows if r["scene"] != "?"), "?")
        kind += bunker_note(scene)
        other = [r["outcome"] for r in rows if r["outcome"] not in ("won", "lost")]
        note = f" ({len(other)} {', '.join(sorted(set(other)))})" if other else ""
        mean_won = f"{sum(r['time'] for r in won) / len(won):.1f}" if won else "-"
        mean_all = f"{sum(timed) / len(timed):.1f}" if timed else "-"
        print(f"| {level} | {scene} | {kind} | {len(won)}/{len(rows)}{note} | {mean_won} | {mean_all} |")

    if options.details:
        for r in results:
            if r["outcome"] != "won":
                print(f"\nlevel {r['level']} seed {r['seed']}: {r['outcome']}")
                for line in r["why"]:
                    print(line)
    return 0


if __name__ == "__main__":
    sys.exit(main())
