#!/usr/bin/env python3
"""Writes the pictures of the gold display, RGBA PNGs, to ../assets/Textures/:

  coin.png   128 x 128: a round gold coin seen face-on: a darker rim, a raised inner ring, a face
             shaded from a light upper left to a deeper lower right, a five-pointed star embossed
             in the middle and a soft highlight (the coin shower, the wallet's icon)
  panel.png  64 x 64: a white rounded rectangle with a corner radius of 24 pixels, drawn nine-sliced
             and tinted by the wallet, the roulette and its buttons

Everything is computed here (4 x 4 samples a pixel for smooth edges), so running the script again
gives the same file byte for byte."""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pictures import png  # noqa: E402

SIZE = 128
SAMPLES = 4
CENTER = SIZE / 2.0
RADIUS = SIZE / 2.0 - 2.0          # the coin's edge
RIM = RADIUS - 9.0                 # inside the rim
RING = RIM - 4.0                   # inside the raised ring
STAR_OUTER = RING * 0.62
STAR_INNER = STAR_OUTER * 0.45

RIM_DARK = (0.62, 0.40, 0.06)
RIM_LIGHT = (0.93, 0.70, 0.18)
FACE_LIGHT = (1.00, 0.87, 0.36)
FACE_DARK = (0.86, 0.58, 0.10)
RING_COLOR = (0.99, 0.80, 0.30)
STAR_LIGHT = (1.00, 0.95, 0.62)
STAR_DARK = (0.80, 0.52, 0.08)


def lerp(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def star_points():
    points = []
    for k in range(10):
        angle = math.pi / 2 + k * math.pi / 5
        r = STAR_OUTER if k % 2 == 0 else STAR_INNER
        points.append((CENTER + r * math.cos(angle), CENTER - r * math.sin(angle)))
    return points


STAR = star_points()


def inside_star(x, y):
    # even-odd rule over the star's outline
    inside = False
    n = len(STAR)
    for i in range(n):
        x1, y1 = STAR[i]
        x2, y2 = STAR[(i + 1) % n]
        if (y1 > y) != (y2 > y):
            cross = x1 + (y - y1) * (x2 - x1) / (y2 - y1)
            if x < cross:
                inside = not inside
    return inside


def shade(x, y):
    """Colour and coverage (0 or 1) of one sample; y grows downwards."""
    dx, dy = x - CENTER, y - CENTER
    d = math.hypot(dx, dy)
    if d > RADIUS:
        return (0.0, 0.0, 0.0), 0.0
    # light comes from the upper left
    light = max(0.0, min(1.0, 0.5 - (dx + dy) / (2.4 * RADIUS)))
    if d > RIM:
        color = lerp(RIM_DARK, RIM_LIGHT, light)
    elif d > RING:
        color = lerp(RING_COLOR, FACE_DARK, 1.0 - light)
    else:
        color = lerp(FACE_DARK, FACE_LIGHT, light)
        if inside_star(x, y):
            color = lerp(STAR_DARK, STAR_LIGHT, light)
        elif inside_star(x - 1.5, y - 1.5):
            # the star's shadow on the face, down and to the right
            color = lerp(color, FACE_DARK, 0.6)
    # a soft highlight in the upper left
    hx, hy = x - (CENTER - RADIUS * 0.38), y - (CENTER - RADIUS * 0.42)
    glow = max(0.0, 1.0 - math.hypot(hx, hy) / (RADIUS * 0.45))
    color = lerp(color, (1.0, 1.0, 0.92), 0.35 * glow * glow)
    return color, 1.0


def pixels():
    rows = []
    step = 1.0 / SAMPLES
    for py in range(SIZE):
        row = bytearray([0])  # PNG filter type 0 for the row
        for px in range(SIZE):
            r = g = b = a = 0.0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    color, cover = shade(px + (sx + 0.5) * step, py + (sy + 0.5) * step)
                    r += color[0] * cover
                    g += color[1] * cover
                    b += color[2] * cover
                    a += cover
            n = SAMPLES * SAMPLES
            if a > 0:
                r, g, b = r / a, g / a, b / a
            row += bytes(int(round(max(0.0, min(1.0, c)) * 255)) for c in (r, g, b, a / n))
        rows.append(bytes(row))
    return b"".join(rows)


PANEL = 64
PANEL_RADIUS = 24.0


def panel_pixels():
    rows = []
    step = 1.0 / SAMPLES
    inner = PANEL_RADIUS
    for py in range(PANEL):
        row = bytearray([0])
        for px in range(PANEL):
            cover = 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    x, y = px + (sx + 0.5) * step, py + (sy + 0.5) * step
                    # distance outside the inner rectangle whose corners are rounded by the radius
                    cx = min(max(x, inner), PANEL - inner)
                    cy = min(max(y, inner), PANEL - inner)
                    if math.hypot(x - cx, y - cy) <= PANEL_RADIUS:
                        cover += 1
            row += bytes((255, 255, 255, int(round(cover * 255 / (SAMPLES * SAMPLES)))))
        rows.append(bytes(row))
    return b"".join(rows)


def write_png(path, size, data):
    with open(path, "wb") as f:
        f.write(png(size, size, data))


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    folder = os.path.join(here, "..", "assets", "Textures")
    os.makedirs(folder, exist_ok=True)
    write_png(os.path.join(folder, "coin.png"), SIZE, pixels())
    write_png(os.path.join(folder, "panel.png"), PANEL, panel_pixels())


if __name__ == "__main__":
    main()
