#!/usr/bin/env python3
"""Draws the interface icons (coin, lock, power bolt, one per location) into content/UI/Icons.

Our own work: every icon is drawn here from circles, polygons and rectangles, so rerunning the script
rebuilds them exactly. Needs Pillow (Debian: python3-pil). Usage: tools/make-icons.py
"""
from pathlib import Path

from PIL import Image, ImageDraw

ROOT = Path(__file__).resolve().parent.parent
OUT = ROOT / "content" / "UI" / "Icons"
SIZE = 128
SS = 4  # drawn at four times the size and scaled down, for smooth edges
S = SIZE * SS


def canvas():
    img = Image.new("RGBA", (S, S), (0, 0, 0, 0))
    return img, ImageDraw.Draw(img)


def p(*xy):
    """Points given on a 0..128 grid, scaled to the drawing size."""
    return [v * SS for v in xy]


def save(img, name):
    img.resize((SIZE, SIZE), Image.LANCZOS).save(OUT / f"{name}.png", optimize=True)


def coin():
    img, d = canvas()
    d.ellipse(p(6, 6, 122, 122), fill=(201, 138, 20, 255))
    d.ellipse(p(14, 12, 114, 112), fill=(255, 200, 40, 255))
    d.ellipse(p(26, 24, 102, 100), fill=(240, 170, 25, 255))
    d.ellipse(p(30, 28, 98, 96), fill=(255, 210, 70, 255))
    # a raised star in the middle
    star = [(64, 36), (71, 55), (91, 55), (75, 67), (81, 87), (64, 75), (47, 87), (53, 67), (37, 55), (57, 55)]
    d.polygon([c * SS for xy in star for c in xy], fill=(214, 140, 10, 255))
    d.arc(p(18, 16, 110, 108), 200, 290, fill=(255, 244, 200, 255), width=5 * SS)
    save(img, "coin")


def lock():
    img, d = canvas()
    d.rounded_rectangle(p(38, 14, 90, 74), radius=26 * SS, outline=(255, 255, 255, 255), width=12 * SS)
    d.rounded_rectangle(p(22, 56, 106, 118), radius=14 * SS, fill=(255, 255, 255, 255))
    d.ellipse(p(56, 72, 72, 88), fill=(0, 0, 0, 0))
    d.rectangle(p(60, 84, 68, 102), fill=(0, 0, 0, 0))
    save(img, "lock")


def bolt():
    img, d = canvas()
    pts = [(74, 6), (26, 72), (60, 72), (50, 122), (102, 50), (68, 50), (84, 6)]
    d.polygon([c * SS for xy in pts for c in xy], fill=(255, 255, 255, 255))
    save(img, "bolt")


def meadow():
    img, d = canvas()
    d.ellipse(p(-30, 70, 80, 160), fill=(86, 170, 72, 255))
    d.ellipse(p(40, 80, 160, 170), fill=(64, 145, 58, 255))
    d.rectangle(p(58, 52, 70, 96), fill=(120, 78, 44, 255))
    d.ellipse(p(36, 10, 92, 66), fill=(46, 125, 50, 255))
    d.ellipse(p(28, 30, 70, 70), fill=(56, 142, 60, 255))
    d.ellipse(p(58, 28, 100, 70), fill=(67, 160, 71, 255))
    d.ellipse(p(96, 10, 120, 34), fill=(255, 214, 64, 255))
    save(img, "location_meadow")


def desert():
    img, d = canvas()
    d.ellipse(p(70, 8, 114, 52), fill=(255, 152, 0, 255))
    d.ellipse(p(-40, 86, 90, 170), fill=(214, 160, 70, 255))
    d.ellipse(p(30, 94, 170, 170), fill=(190, 135, 55, 255))
    green = (46, 125, 50, 255)
    d.rounded_rectangle(p(48, 30, 64, 108), radius=8 * SS, fill=green)
    d.rounded_rectangle(p(26, 52, 38, 80), radius=6 * SS, fill=green)
    d.rectangle(p(30, 72, 52, 82), fill=green)
    d.rounded_rectangle(p(74, 42, 86, 70), radius=6 * SS, fill=green)
    d.rectangle(p(60, 62, 82, 72), fill=green)
    save(img, "location_desert")


def glacier():
    img, d = canvas()
    d.polygon([c * SS for xy in [(4, 118), (46, 30), (88, 118)] for c in xy], fill=(84, 130, 180, 255))
    d.polygon([c * SS for xy in [(40, 118), (84, 14), (126, 118)] for c in xy], fill=(110, 160, 210, 255))
    d.polygon([c * SS for xy in [(84, 14), (70, 48), (78, 42), (86, 52), (94, 42), (100, 48)] for c in xy], fill=(255, 255, 255, 255))
    d.polygon([c * SS for xy in [(46, 30), (34, 56), (42, 50), (48, 58), (56, 50), (58, 54)] for c in xy], fill=(236, 244, 255, 255))
    save(img, "location_glacier")



def main():
    OUT.mkdir(parents=True, exist_ok=True)
    for draw in (coin, lock, bolt, meadow, desert, glacier):
        draw()
    print(f"icons written to {OUT}")


if __name__ == "__main__":
    main()
