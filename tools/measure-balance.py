#!/usr/bin/env python3
"""Builds the desktop in Release and runs its balance report, then prints the CSV as a Markdown table.

The work is done by the game's own flag `--balance SEEDS LEVELS OUT` (docs/balance.md): one campaign per
seed 1..SEEDS autoplayed from a fresh start through level LEVELS (upgrades and perks accumulating), each a
headless process on its own data folder, the seeds in parallel; it writes OUT/balance.csv and OUT/balance.png.

Usage: tools/measure-balance.py [--seeds 5] [--levels 30] [--out out/balance] [--no-build]
Standard library only. Run from anywhere inside the repository.
"""
import argparse
import csv
import os
import subprocess
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PROJECT = os.path.join(ROOT, "src", "Phalanx.Desktop")
PROGRAM = os.path.join(PROJECT, "bin", "Release", "net10.0", "Phalanx.dll")


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--seeds", type=int, default=5)
    parser.add_argument("--levels", type=int, default=30)
    parser.add_argument("--out", default=os.path.join(ROOT, "out", "balance"))
    parser.add_argument("--no-build", action="store_true")
    args = parser.parse_args()
    if not args.no_build:
        subprocess.run(["dotnet", "build", PROJECT, "-c", "Release", "-v", "q", "-nologo"], check=True, stdout=subprocess.DEVNULL)
    # Arguments as a list: nothing passes through a shell.
    done = subprocess.run(["dotnet", PROGRAM, "--balance", str(args.seeds), str(args.levels), args.out])
    with open(os.path.join(args.out, "balance.csv"), newline="") as f:
        rows = list(csv.DictReader(f))
    print("| level | scene | kind | seeds | won | stuck | mean time (s) | spread (s) | coins | squad at end | perks | upgrades |")
    print("| ---: | --- | --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |")
    for r in rows:
        print(f"| {r['level']} | {r['scene']} | {r['kind']} | {r['seeds']} | {r['won']}/{r['runs']} | {r['stuck']} | {r['time_mean_s'] or '-'} | {r['time_sd_s'] or '-'} | {r['coins_mean'] or '-'} | {r['squad_end_mean'] or '-'} | {r['perks_picked']} | {r['upgrades_bought']} |")
    return done.returncode


if __name__ == "__main__":
    sys.exit(main())
