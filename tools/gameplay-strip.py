#!/usr/bin/env python3
"""Takes a strip of screenshots of one level, from its start to its result, for docs/gameplay.md.

Plays the first campaign level with the autoplay player in a window under xvfb-run (a fresh data folder, a
fixed seed), saves every N-th frame with --screenshot-every, then picks a few evenly spaced pictures of the
level and, last, the result screen (the run's last dark picture), and joins them into docs/gameplay-strip.png.
Needs xvfb-run, the .NET SDK and Pillow (Debian: python3-pil). Usage:

    tools/gameplay-strip.py [--pictures 6] [--every 30] [--seed 7] [--language en] [--out docs/gameplay-strip.png]
"""
import argparse
import glob
import json
import shutil
import subprocess
import sys
import tempfile
from pathlib import Path

from PIL import Image, ImageStat

ROOT = Path(__file__).resolve().parent.parent
# Mean brightness (0-255) below which a picture counts as the result screen.
DARK = 70


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--pictures", type=int, default=6)
    parser.add_argument("--every", type=int, default=30, help="frames between saved pictures")
    parser.add_argument("--seed", type=int, default=7)
    parser.add_argument("--frames", type=int, default=6000, help="upper bound; the run ends when the level does")
    parser.add_argument("--language", default="", help="saved language id (\"en\"; empty for the designed texts)")
    parser.add_argument("--out", default=str(ROOT / "docs" / "gameplay-strip.png"))
    parser.add_argument("--keep", default="", help="folder to copy every saved picture to, for looking through them")
    parser.add_argument("--width", type=int, default=216, help="width of one picture in the strip")
    args = parser.parse_args()

    with tempfile.TemporaryDirectory() as tmp:
        data = Path(tmp) / "data"
        data.mkdir()
        if args.language:
            # The preferences file takes the language before the first start, as the settings screen would.
            (data / "prefs.json").write_text(json.dumps({"LANGUAGE_KEY": {"string": args.language}}))
        shot = Path(tmp) / "shots" / "frame.png"
        command = [
            "xvfb-run", "-a", "-s", "-screen 0 1280x1024x24",
            "dotnet", "run", "--project", str(ROOT / "src" / "Phalanx.Desktop"), "-c", "Release", "--",
            "--autoplay", "1", "--seed", str(args.seed), "--frames", str(args.frames),
            "--screenshot", str(shot), "--screenshot-every", str(args.every), "--data-dir", str(data),
        ]
        print(" ".join(command[:4]) + " ... " + " ".join(command[10:]), flush=True)
        result = subprocess.run(command, cwd=ROOT, capture_output=True, text=True)
        if result.returncode != 0:
            sys.stderr.write(result.stdout + result.stderr)
            sys.exit(f"the game run failed with exit code {result.returncode}")

        series = sorted(glob.glob(str(shot.parent / "frame-*.png")))
        pictures = series + [str(shot)] if shot.exists() else series
        if len(pictures) < 2:
            sys.exit("the run saved fewer than two pictures")
        if args.keep:
            Path(args.keep).mkdir(parents=True, exist_ok=True)
            for picture in pictures:
                shutil.copy(picture, args.keep)
        result = result_index(pictures)
        first = first_of_result(pictures, result)
        picks = [pictures[round(i * (first - 1) / (args.pictures - 2))] for i in range(args.pictures - 1)] + [pictures[result]]
        strip(picks, Path(args.out), args.width)
        print(f"{len(picks)} of {len(pictures)} pictures joined into {args.out}")


def result_index(pictures):
    """The last picture of the result screen: the last dark picture of the run (the result dims the level under
    a deep blue panel; the level, the loading overlay and the main screen are bright, and the consent screen of
    a fresh data folder, dark too, comes first)."""
    for index in range(len(pictures) - 1, 0, -1):
        if is_dark(pictures[index]):
            return index
    sys.exit("no result screen found in the run")


def first_of_result(pictures, result):
    """The result screen stays up for several pictures; the level's own pictures end before the first of them."""
    index = result
    while index > 1 and is_dark(pictures[index - 1]):
        index -= 1
    return index


def is_dark(path):
    return ImageStat.Stat(Image.open(path).convert("L").resize((54, 96))).mean[0] < DARK


def strip(paths, out, width):
    images = [Image.open(p).convert("RGB") for p in paths]
    height = round(images[0].height * width / images[0].width)
    gap = 6
    sheet = Image.new("RGB", (len(images) * width + (len(images) + 1) * gap, height + 2 * gap), (24, 28, 40))
    for i, image in enumerate(images):
        sheet.paste(image.resize((width, height), Image.LANCZOS), (gap + i * (width + gap), gap))
    out.parent.mkdir(parents=True, exist_ok=True)
    sheet.save(out, optimize=True)


if __name__ == "__main__":
    main()
