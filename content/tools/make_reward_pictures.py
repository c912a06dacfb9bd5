#!/usr/bin/env python3
"""Draws the pictures of the rewards and menus into ../assets/UI/ as RGBA PNG files:

  disc.png        a white disc (the roulette's wedges are radial fills of it; hubs, knobs)
  gear.png        the settings button's icon: a white gear with eight teeth
  pin.png         the roulette's pin: a white drop pointing down with a dark edge
  chest.png       a closed treasure chest: wooden body and lid, gold bands and lock
  key.png         a golden key lying flat, its bow on the left
  check.png       a white tick
  home.png        the home tab's icon: a white house
  wheel_icon.png  the roulette button's icon: a small wheel of coloured wedges with a rim and hub
  rays.png        soft white sun rays fading outward (turned slowly behind rewards)
  crosshair.png   the challenge prize's icon: a white ring with four hairs and a centre dot

Drawn like make_pictures.py, with the helpers of pictures.py: every shape from its distance
function with one pixel of smoothing.
Run it from anywhere: python3 content/tools/make_reward_pictures.py
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pictures import UI as OUT, box, cover, over, render, segment  # noqa: E402


def disc():
    size = 256
    c = size / 2

    def shade(x, y):
        return (1.0, 1.0, 1.0, cover(math.hypot(x - c, y - c) - (c - 2)))

    render(size, size, shade, "disc.png")


def gear():
    size = 128
    c = size / 2
    teeth = 8

    def shade(x, y):
        dx, dy = x - c, y - c
        r = math.hypot(dx, dy)
        a = math.atan2(dy, dx)
        # a tooth wherever the angle lies within a third of a tooth's period of its centre
        period = 2 * math.pi / teeth
        phase = abs(((a + period / 2) % period) - period / 2)
        tooth_half = period * 0.22
        outer = 58.0 if phase < tooth_half else 44.0
        d = r - outer
        if phase < tooth_half * 1.25 and r > 44:
            # soften the tooth's sides
            d = max(d, (phase - tooth_half) * r)
        d = max(d, 18.0 - r)   # the hole
        return (1.0, 1.0, 1.0, cover(d, 1.2))

    render(size, size, shade, "gear.png")


def pin():
    w, h = 96, 128
    cx = w / 2

    def shade(x, y):
        # a circle on top and a point at the bottom, joined by tangents
        cy, rad = 40.0, 36.0
        tip = (cx, h - 6.0)
        d_circle = math.hypot(x - cx, y - cy) - rad
        # the triangle from the circle's sides to the tip
        u = (y - cy) / (tip[1] - cy)
        if 0 <= u <= 1:
            half = rad * (1 - u)
            d_tri = abs(x - cx) - half
        else:
            d_tri = 1e9
        d = min(d_circle, d_tri)
        px = (0.0, 0.0, 0.0, 0.0)
        px = over(px, (0.1, 0.05, 0.05, cover(d - 4.0)))
        px = over(px, (1.0, 1.0, 1.0, cover(d)))
        # a dark dot in the circle
        px = over(px, (0.25, 0.05, 0.05, 0.8 * cover(math.hypot(x - cx, y - cy) - 11.0)))
        return px

    render(w, h, shade, "pin.png")


def chest():
    w, h = 200, 170
    wood_top = (0.72, 0.44, 0.2)
    wood_bottom = (0.5, 0.28, 0.12)
    gold = (1.0, 0.8, 0.25)
    dark = (0.22, 0.12, 0.05)

    def shade(x, y):
        px = (0.0, 0.0, 0.0, 0.0)
        # shadow
        px = over(px, (0.0, 0.0, 0.0, 0.3 * cover(box(x, y, 100, 162, 88, 4) - 4, 6.0)))
        # the body: a rounded box in the lower part
        body = box(x, y, 100, 112, 84, 46) - 6
        # the lid: the top half of an ellipse over the body
        ex, ey = (x - 100) / 90.0, (y - 70) / 52.0
        lid = (math.hypot(ex, ey) - 1.0) * 52.0
        lid = max(lid, y - 70)
        shape = min(body, lid)
        px = over(px, dark + (cover(shape - 4),))
        t = max(0.0, min(1.0, (y - 18) / 140))
        wood = tuple(wood_top[i] + (wood_bottom[i] - wood_top[i]) * t for i in range(3))
        px = over(px, wood + (cover(shape),))
        # planks: dark lines across the body
        for ly in (100, 130):
            px = over(px, dark + (0.5 * cover(abs(y - ly) - 1.2) * cover(body),))
        # the seam between lid and body
        px = over(px, dark + (cover(abs(y - 72) - 3.0) * cover(shape),))
        # gold bands up the sides and the middle
        for bx in (34, 166):
            px = over(px, gold + (cover(abs(x - bx) - 7.0) * cover(shape),))
        # the lock plate and its keyhole
        plate = box(x, y, 100, 84, 16, 20) - 4
        px = over(px, dark + (cover(plate - 3),))
        px = over(px, gold + (cover(plate),))
        hole = min(math.hypot(x - 100, y - 80) - 5, box(x, y, 100, 90, 2.5, 8))
        px = over(px, dark + (cover(hole),))
        return px

    render(w, h, shade, "chest.png")


def key():
    w, h = 160, 80
    gold = (1.0, 0.82, 0.28)
    edge = (0.55, 0.36, 0.06)

    def shade(x, y):
        cy = h / 2
        bow = abs(math.hypot(x - 34, y - cy) - 20.0) - 8.0
        shaft = box(x, y, 96, cy, 44, 6)
        teeth = min(box(x, y, 122, cy + 14, 6, 10), box(x, y, 138, cy + 12, 5, 8))
        d = min(bow, shaft, teeth)
        px = (0.0, 0.0, 0.0, 0.0)
        px = over(px, edge + (cover(d - 3.0),))
        px = over(px, gold + (cover(d),))
        # a highlight along the top of the shaft
        px = over(px, (1.0, 0.95, 0.7, 0.6 * cover(box(x, y, 96, cy - 3, 40, 1.2)) * cover(d)))
        return px

    render(w, h, shade, "key.png")


def check():
    size = 128
    c = size / 2

    def shade(x, y):
        dx, dy = x - c, y - c
        d = min(segment(dx, dy, -36, 2, -12, 28), segment(dx, dy, -12, 28, 38, -26)) - 11.0
        return (1.0, 1.0, 1.0, cover(d))

    render(size, size, shade, "check.png")


def home():
    size = 128

    def shade(x, y):
        # the roof: a triangle, and the walls below with a door cut out
        roof_u = (y - 18) / 44.0
        roof = 1e9
        if 0 <= roof_u <= 1:
            roof = max(abs(x - 64) - 56 * roof_u, 18 - y, y - 62)
        walls = box(x, y, 64, 84, 36, 26)
        door = box(x, y, 64, 96, 10, 16)
        d = max(min(roof, walls), -door)
        return (1.0, 1.0, 1.0, cover(d))

    render(size, size, shade, "home.png")


WEDGE_COLOURS = [(0.95, 0.3, 0.28), (1.0, 0.78, 0.2), (0.3, 0.7, 0.95), (0.4, 0.82, 0.4),
                 (0.95, 0.5, 0.2), (0.7, 0.45, 0.9), (1.0, 0.85, 0.35), (0.25, 0.6, 0.85)]


def wheel_icon():
    size = 160
    c = size / 2
    radius = 70.0

    def shade(x, y):
        dx, dy = x - c, y - c
        r = math.hypot(dx, dy)
        px = (0.0, 0.0, 0.0, 0.0)
        px = over(px, (0.0, 0.0, 0.0, 0.35 * cover(math.hypot(dx, dy - 4) - radius, 6.0)))
        px = over(px, (0.98, 0.9, 0.7, cover(r - radius)))
        a = (math.atan2(dy, dx) + math.pi) / (2 * math.pi)
        k = int(a * 8) % 8
        px = over(px, WEDGE_COLOURS[k] + (cover(r - (radius - 8)),))
        # thin white lines between the wedges
        for i in range(8):
            t = i * math.pi / 4
            d = segment(dx, dy, 0, 0, math.cos(t) * radius, math.sin(t) * radius) - 1.5
            px = over(px, (1.0, 1.0, 1.0, 0.9 * cover(d) * cover(r - (radius - 8))))
        px = over(px, (0.98, 0.9, 0.7, cover(r - 14)))
        px = over(px, (0.55, 0.35, 0.1, cover(r - 7)))
        return px

    render(size, size, shade, "wheel_icon.png")


def rays():
    size = 512
    c = size / 2
    count = 12

    def shade(x, y):
        dx, dy = x - c, y - c
        r = math.hypot(dx, dy)
        a = math.atan2(dy, dx)
        period = 2 * math.pi / count
        phase = abs(((a + period / 2) % period) - period / 2) / (period / 2)   # 0 on a ray's axis, 1 between
        ray = max(0.0, 1.0 - phase * 1.8)
        fade = max(0.0, 1.0 - r / (c - 4)) ** 1.2
        glow = max(0.0, 1.0 - r / (c * 0.55)) ** 2
        return (1.0, 1.0, 1.0, min(1.0, 0.8 * ray * fade + 0.5 * glow))

    render(size, size, shade, "rays.png")


def crosshair():
    size = 128
    c = size / 2

    def shade(x, y):
        dx, dy = x - c, y - c
        r = math.hypot(dx, dy)
        d = abs(r - 38.0) - 7.0
        for ax, ay in ((1, 0), (-1, 0), (0, 1), (0, -1)):
            d = min(d, segment(dx, dy, ax * 18, ay * 18, ax * 60, ay * 60) - 5.0)
        d = min(d, r - 8.0)
        return (1.0, 1.0, 1.0, cover(d))

    render(size, size, shade, "crosshair.png")


def main():
    os.makedirs(OUT, exist_ok=True)
    disc()
    gear()
    pin()
    chest()
    key()
    check()
    home()
    wheel_icon()
    rays()
    crosshair()


if __name__ == "__main__":
    main()
