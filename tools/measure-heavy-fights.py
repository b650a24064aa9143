#!/usr/bin/env python3
"""Windowed frame rate of the heaviest designed fights at 540x960 under xvfb-run, as Markdown tables.

The squads are the autoplay's own: a campaign is autoplayed headless with seed 5 through levels 9, 19, 29 and
30 (upgrades bought, perks picked as it goes) and each data folder is copied for a windowed run of:
- Survive_05 (the largest survive stages) with every perk object (--dev --perk-objects), with the squad of
  campaign level 30;
- each boss level (10, 20, 30) as the campaign reaches it, once with the autoplay's own perk, once with every
  perk object on top.
Each window run uses --bench-frames (no frame limiter) and --frame-log; the tables come from
tools/frame-log-phases.py (per phase: start, play, boss, stage N, over).

Usage: tools/measure-heavy-fights.py [--out out/heavy] [--no-build]
Needs xvfb-run. Standard library only; arguments are passed as lists, never through a shell.
"""
import argparse
import os
import shutil
import subprocess
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PROJECT = os.path.join(ROOT, "src", "Phalanx.Desktop")
PROGRAM = os.path.join(PROJECT, "bin", "Release", "net10.0", "Phalanx.dll")
PHASES = os.path.join(ROOT, "tools", "frame-log-phases.py")
XVFB = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"]


def campaign(out, through):
    folder = os.path.join(out, f"save-{through}")
    if not os.path.isdir(folder):
        subprocess.run(["dotnet", PROGRAM, "--headless", "--mute", "--autoplay", str(through), "--autoplay-through", str(through),
                        "--seed", "5", "--data-dir", folder], check=True, stdout=subprocess.DEVNULL)
    return folder


def window_run(out, name, save, extra):
    data = os.path.join(out, f"data-{name}")
    shutil.rmtree(data, ignore_errors=True)
    shutil.copytree(save, data)
    log = os.path.join(out, f"{name}.csv")
    done = subprocess.run(XVFB + ["dotnet", PROGRAM, "--window", "540x960", "--mute", "--seed", "1", "--autoplay", "1",
                                  "--bench-frames", "100000", "--frame-log", log, "--data-dir", data] + extra,
                          capture_output=True, text=True)
    lines = [l for l in done.stdout.splitlines() if l.startswith(("level ", "frames=", "stuck:"))]
    print(f"\n### {name}\n")
    print("`" + " ".join(extra) + "`: " + "; ".join(lines) + "\n")
    subprocess.run([sys.executable, PHASES, log], check=True)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--out", default=os.path.join(ROOT, "out", "heavy"))
    parser.add_argument("--no-build", action="store_true")
    args = parser.parse_args()
    if not args.no_build:
        subprocess.run(["dotnet", "build", PROJECT, "-c", "Release", "-v", "q", "-nologo"], check=True, stdout=subprocess.DEVNULL)
    os.makedirs(args.out, exist_ok=True)
    subprocess.run(["git", "-C", ROOT, "log", "-1", "--format=commit %h %s"])
    window_run(args.out, "survive-05-perk-objects", campaign(args.out, 30), ["--dev", "--survive", "Survive_05", "--perk-objects"])
    for boss in (10, 20, 30):
        save = campaign(args.out, boss - 1)
        window_run(args.out, f"boss-{boss}", save, [])
        window_run(args.out, f"boss-{boss}-perk-objects", save, ["--dev", "--perk-objects"])
    return 0


if __name__ == "__main__":
    sys.exit(main())
