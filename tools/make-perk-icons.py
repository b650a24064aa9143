#!/usr/bin/python3
"""Draws the perk card pictures into content/UI/Icons/Perks (128 x 128 PNG, no dependencies).

Each picture is a coloured tile (teal: objects in the world, amber: stats, red: weapons, purple: blasts of
dying soldiers) with a white glyph drawn from circles, boxes and polygons. Run it again after changing a glyph.
Usage: tools/make-perk-icons.py
"""
import math
import pathlib
import struct
import zlib

ROOT = pathlib.Path(__file__).resolve().parent.parent
OUT = ROOT / "content" / "UI" / "Icons" / "Perks"
SIZE = 128
SS = 3  # supersampling per axis

TEAL, AMBER, RED, PURPLE = (32, 150, 150), (224, 150, 30), (200, 60, 55), (120, 70, 170)
WHITE, DARK = (255, 255, 255), (30, 34, 40)


class Canvas:
    def __init__(self, colour):
        n = SIZE * SS
        self.n = n
        self.px = [[None] * n for _ in range(n)]
        r = 26 * SS
        for y in range(n):
            for x in range(n):
                # Rounded tile.
                dx = max(r - x, 0, x - (n - 1 - r))
                dy = max(r - y, 0, y - (n - 1 - r))
                if dx * dx + dy * dy <= r * r:
                    self.px[y][x] = colour

    def shape(self, inside, colour):
        n = self.n
        for y in range(n):
            for x in range(n):
                if self.px[y][x] is not None and inside((x + 0.5) / SS, (y + 0.5) / SS):
                    self.px[y][x] = colour

    def circle(self, cx, cy, r, colour=WHITE):
        self.shape(lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r, colour)

    def ellipse(self, cx, cy, rx, ry, colour=WHITE):
        self.shape(lambda x, y: ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1, colour)

    def ring(self, cx, cy, r, w, colour=WHITE):
        self.shape(lambda x, y: (r - w) ** 2 <= (x - cx) ** 2 + (y - cy) ** 2 <= r * r, colour)

    def box(self, x0, y0, x1, y1, colour=WHITE):
        self.shape(lambda x, y: x0 <= x <= x1 and y0 <= y <= y1, colour)

    def poly(self, points, colour=WHITE):
        def inside(x, y):
            c = False
            j = len(points) - 1
            for i in range(len(points)):
                xi, yi = points[i]
                xj, yj = points[j]
                if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
                    c = not c
                j = i
            return c
        self.shape(inside, colour)

    def line(self, x0, y0, x1, y1, w, colour=WHITE):
        dx, dy = x1 - x0, y1 - y0
        length = math.hypot(dx, dy)
        nx, ny = -dy / length * w / 2, dx / length * w / 2
        self.poly([(x0 + nx, y0 + ny), (x1 + nx, y1 + ny), (x1 - nx, y1 - ny), (x0 - nx, y0 - ny)], colour)

    def png(self, path):
        rows = []
        for y in range(SIZE):
            row = bytearray([0])
            for x in range(SIZE):
                acc = [0, 0, 0, 0]
                for sy in range(SS):
                    for sx in range(SS):
                        p = self.px[y * SS + sy][x * SS + sx]
                        if p is not None:
                            acc[0] += p[0]; acc[1] += p[1]; acc[2] += p[2]; acc[3] += 255
                k = SS * SS
                a = acc[3] // k
                cover = acc[3] // 255
                row += bytes([acc[0] // max(cover, 1), acc[1] // max(cover, 1), acc[2] // max(cover, 1), a])
            rows.append(bytes(row))
        raw = zlib.compress(b"".join(rows), 9)

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

        header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
        path.write_bytes(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", raw) + chunk(b"IEND", b""))


def star(cx, cy, r0, r1, n, turn=0.0):
    pts = []
    for i in range(2 * n):
        r = r1 if i % 2 == 0 else r0
        a = math.pi * i / n + turn
        pts.append((cx + r * math.sin(a), cy - r * math.cos(a)))
    return pts


def turret(c):
    c.box(40, 84, 88, 98); c.box(52, 70, 76, 86); c.circle(64, 58, 20); c.box(64, 50, 108, 58); c.circle(64, 58, 7, TEAL)


def drone(c):
    c.line(36, 40, 92, 88, 7); c.line(92, 40, 36, 88, 7)
    for x, y in ((36, 40), (92, 40), (36, 88), (92, 88)):
        c.ellipse(x, y, 16, 6)
    c.ellipse(64, 64, 20, 14); c.circle(64, 68, 6, TEAL)


def grenade(c):
    c.circle(62, 72, 28); c.box(54, 34, 72, 46); c.ring(84, 36, 11, 4); c.line(46, 64, 78, 64, 3, TEAL); c.line(46, 80, 78, 80, 3, TEAL)


def miner(c):
    c.ellipse(64, 84, 42, 12); c.ellipse(64, 76, 26, 10); c.circle(64, 64, 8, (255, 80, 70)); c.ring(64, 64, 18, 3)


def shockwave(c):
    c.circle(64, 64, 10)
    for r in (24, 38, 52):
        c.ring(64, 64, r, 5)


def damage(c):
    c.poly(star(64, 64, 18, 46, 8))
    c.circle(64, 64, 12, AMBER)


def attack_speed(c):
    for x in (30, 62):
        c.poly([(x, 34), (x + 20, 34), (x + 44, 64), (x + 20, 94), (x, 94), (x + 24, 64)])


def move_speed(c):
    c.poly([(52, 30), (104, 64), (52, 98), (62, 64)])
    for y, x0 in ((46, 22), (64, 14), (82, 22)):
        c.box(x0, y - 4, x0 + 28, y + 4)


def crit(c):
    c.ring(64, 64, 36, 7); c.box(60, 18, 68, 46); c.box(60, 82, 68, 110); c.box(18, 60, 46, 68); c.box(82, 60, 110, 68); c.circle(64, 64, 7)


def rifle(c):
    c.box(18, 54, 100, 66); c.box(100, 57, 114, 63); c.poly([(18, 54), (30, 54), (26, 80), (12, 80)]); c.poly([(56, 66), (70, 66), (74, 92), (60, 92)]); c.box(40, 66, 50, 82)


def rocket(c):
    c.box(30, 54, 90, 74); c.poly([(90, 54), (112, 64), (90, 74)]); c.poly([(30, 54), (18, 42), (44, 54)]); c.poly([(30, 74), (18, 86), (44, 74)]); c.circle(24, 64, 6, (255, 200, 80))


def shotgun(c):
    c.box(34, 48, 112, 56); c.box(34, 60, 112, 68); c.poly([(34, 48), (34, 68), (20, 86), (10, 80), (20, 60)]); c.box(58, 68, 78, 74)


def sniper(c):
    c.box(12, 62, 116, 68); c.box(36, 46, 72, 56); c.circle(36, 51, 6); c.circle(72, 51, 6); c.poly([(12, 62), (30, 62), (26, 86), (8, 84)]); c.box(50, 56, 56, 62)


def tesla(c):
    c.poly([(70, 14), (34, 70), (60, 70), (50, 114), (94, 52), (66, 52), (82, 14)])


def explode(c):
    c.poly(star(64, 66, 22, 50, 10, 0.15)); c.poly(star(64, 66, 12, 28, 10, 0.3), (255, 210, 90))


def slowing(c):
    for k in range(3):
        a = math.pi * k / 3
        dx, dy = 46 * math.cos(a), 46 * math.sin(a)
        c.line(64 - dx, 64 - dy, 64 + dx, 64 + dy, 8)
        for s in (1, -1):
            bx, by = 64 + s * dx * 0.62, 64 + s * dy * 0.62
            for t in (0.6, -0.6):
                ex = bx + s * 14 * math.cos(a + t)
                ey = by + s * 14 * math.sin(a + t)
                c.line(bx, by, ex, ey, 6)
    c.circle(64, 64, 9, PURPLE)


ICONS = {
    "Turret": (TEAL, turret), "Drone": (TEAL, drone), "Grenade": (TEAL, grenade), "Miner": (TEAL, miner),
    "ShockWave": (TEAL, shockwave), "Damage": (AMBER, damage), "AttackSpeed": (AMBER, attack_speed),
    "MoveSpeed": (AMBER, move_speed), "CritChance": (AMBER, crit), "AssaultRifle": (RED, rifle),
    "Rocketman": (RED, rocket), "Shotgun": (RED, shotgun), "SniperRifle": (RED, sniper), "TeslaGun": (RED, tesla),
    "Explode": (PURPLE, explode), "Slowing": (PURPLE, slowing),
}

if __name__ == "__main__":
    OUT.mkdir(parents=True, exist_ok=True)
    for name, (colour, draw) in ICONS.items():
        canvas = Canvas(colour)
        draw(canvas)
        canvas.png(OUT / (name + ".png"))
        print(OUT / (name + ".png"))
