#!/usr/bin/env python3
"""Draws the game's flat interface icons (upgrades, head skins) as PNG files under content/UI/Icons.

Pure Python (zlib only), so it runs anywhere the repository does. Each icon is white on transparent;
the interface tints it. Run from the repository root: python3 tools/make-ui-icons.py
"""
import math
import os
import struct
import zlib

SIZE = 128
OUT = os.path.join("content", "UI", "Icons")


def png(path, pixels):
    raw = b"".join(b"\x00" + bytes(row) for row in pixels)

    def chunk(tag, data):
        return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def render(inside):
    """inside(x, y) -> bool on the unit square; 4x4 supersampling for smooth edges."""
    rows = []
    for py in range(SIZE):
        row = []
        for px in range(SIZE):
            hits = 0
            for sy in range(4):
                for sx in range(4):
                    if inside((px + (sx + 0.5) / 4) / SIZE, (py + (sy + 0.5) / 4) / SIZE):
                        hits += 1
            row += [255, 255, 255, hits * 255 // 16]
        rows.append(row)
    return rows


def circle(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def box(x0, y0, x1, y1):
    return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


def polygon(points):
    def inside(x, y):
        result = False
        j = len(points) - 1
        for i in range(len(points)):
            xi, yi = points[i]
            xj, yj = points[j]
            if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
                result = not result
            j = i
        return result
    return inside


def union(*shapes):
    return lambda x, y: any(s(x, y) for s in shapes)


def minus(a, b):
    return lambda x, y: a(x, y) and not b(x, y)


def person(cx, scale):
    return union(circle(cx, 0.36, 0.11 * scale), polygon([(cx - 0.17 * scale, 0.85), (cx - 0.12 * scale, 0.52), (cx + 0.12 * scale, 0.52), (cx + 0.17 * scale, 0.85)]))


ICONS = {
    # Squad size: three soldiers.
    "Upgrade_Quantity": union(person(0.28, 0.8), person(0.72, 0.8), person(0.5, 1.15)),
    # Attack speed: a lightning bolt.
    "Upgrade_AttackSpeed": polygon([(0.58, 0.08), (0.22, 0.56), (0.47, 0.56), (0.38, 0.92), (0.78, 0.40), (0.53, 0.40)]),
    # Income: a coin with a slot.
    "Upgrade_Income": minus(circle(0.5, 0.5, 0.38), union(minus(circle(0.5, 0.5, 0.29), circle(0.5, 0.5, 0.24)), box(0.45, 0.32, 0.55, 0.68))),
    # Damage: a sword.
    "Upgrade_Damage": union(
        polygon([(0.5, 0.06), (0.58, 0.16), (0.58, 0.64), (0.42, 0.64), (0.42, 0.16)]),
        box(0.26, 0.64, 0.74, 0.71),
        box(0.46, 0.71, 0.54, 0.86),
        circle(0.5, 0.9, 0.06)),
    # Head skins, for the store grid and the chest.
    "Skin_Helmet": union(minus(circle(0.5, 0.62, 0.34), box(0, 0.62, 1, 1)), box(0.1, 0.6, 0.9, 0.68)),
    "Skin_Cap": union(minus(circle(0.45, 0.62, 0.3), box(0, 0.62, 1, 1)), box(0.4, 0.58, 0.92, 0.66)),
    "Skin_Beret": union(polygon([(0.12, 0.6), (0.2, 0.44), (0.5, 0.36), (0.82, 0.42), (0.9, 0.58), (0.5, 0.66)]), circle(0.55, 0.33, 0.05)),
    "Skin_TopHat": union(box(0.3, 0.16, 0.7, 0.7), box(0.12, 0.7, 0.88, 0.78)),
    "Skin_Viking": union(minus(circle(0.5, 0.66, 0.3), box(0, 0.66, 1, 1)), polygon([(0.22, 0.55), (0.08, 0.2), (0.3, 0.5)]), polygon([(0.78, 0.55), (0.92, 0.2), (0.7, 0.5)])),
    "Skin_Crown": union(box(0.16, 0.58, 0.84, 0.76), polygon([(0.16, 0.58), (0.16, 0.26), (0.33, 0.46), (0.5, 0.2), (0.67, 0.46), (0.84, 0.26), (0.84, 0.58)])),
}


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, shape in ICONS.items():
        png(os.path.join(OUT, name + ".png"), render(shape))
        print(os.path.join(OUT, name + ".png"))


if __name__ == "__main__":
    main()
