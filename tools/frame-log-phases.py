#!/usr/bin/env python3
"""Prints a frame log's figures per phase (--frame-log CSV: frame,ms,objects,phase) as a Markdown table.

For each phase in the order it first appears: frames, mean frame time and the frames per second it gives,
the 99th percentile (nearest rank, as --bench-frames), the worst frame and the most objects. The first
--skip frames of each phase (default 30) are left out so a level's loading frame does not count as play.

Usage: tools/frame-log-phases.py FRAMES.csv [--skip 30] [--phase boss ...]
Standard library only.
"""
import argparse
import csv
import math
import sys


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("log")
    parser.add_argument("--skip", type=int, default=30)
    parser.add_argument("--phase", action="append", help="only these phases (repeatable)")
    args = parser.parse_args()
    phases = {}
    with open(args.log, newline="") as f:
        for row in csv.DictReader(f):
            phases.setdefault(row["phase"], []).append((float(row["ms"]), int(row["objects"])))
    print("| phase | frames | mean ms | fps | p99 ms | worst ms | most objects |")
    print("| --- | ---: | ---: | ---: | ---: | ---: | ---: |")
    for name, frames in phases.items():
        if args.phase and name not in args.phase:
            continue
        frames = frames[args.skip:]
        if not frames:
            continue
        times = sorted(ms for ms, _ in frames)
        mean = sum(times) / len(times)
        p99 = times[min(len(times) - 1, math.ceil(0.99 * len(times)) - 1)]
        print(f"| {name} | {len(times)} | {mean:.2f} | {1000 / mean:.1f} | {p99:.2f} | {times[-1]:.1f} | {max(o for _, o in frames)} |")
    return 0


if __name__ == "__main__":
    sys.exit(main())
