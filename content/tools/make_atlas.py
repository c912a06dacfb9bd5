#!/usr/bin/env python3
"""Writes the sprite atlases of the services library's screens to ../assets/Atlas/:

  PreviewsTexture.png / PreviewsLayout.tsv
      128 character previews "00" ... "127" (64 x 64: a figure on a coloured round tile, its
      number in the corner) and 30 stage thumbnails "Stage_01" ... "Stage_30" (128 x 64: sky,
      ground, sun and the stage number).
  IconsTexture.png / IconsLayout.tsv
      white icons on a clear ground (the UI tints them): "SoundOn", "SoundOff", "Camera",
      "Bubble", "People", "Close" (128 x 128) and "Dot" (32 x 32).

A layout line is: name, x, y, width, height, in pixels with y from the texture's bottom row.
Everything is drawn here from distance fields with one-pixel edge smoothing, so running the
script again gives the same files byte for byte."""
import colorsys
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pictures import box, over, png, segment as segment_distance  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "assets", "Atlas")


class Canvas:
    """RGBA pixels, row 0 at the top, with shapes blended over them."""

    def __init__(self, width, height):
        self.w, self.h = width, height
        self.px = [(0.0, 0.0, 0.0, 0.0)] * (width * height)

    def blend(self, x, y, color, coverage):
        if coverage <= 0.0 or not (0 <= x < self.w and 0 <= y < self.h):
            return
        r, g, b, a = color
        i = y * self.w + x
        self.px[i] = over(self.px[i], (r, g, b, a * min(1.0, coverage)))

    def shape(self, box, distance, color):
        """Fills where the signed distance (pixels, negative inside) is below 0, smoothed over one pixel."""
        x0, y0, x1, y1 = (int(math.floor(v)) for v in box)
        for y in range(max(0, y0), min(self.h, y1 + 1)):
            for x in range(max(0, x0), min(self.w, x1 + 1)):
                d = distance(x + 0.5, y + 0.5)
                self.blend(x, y, color, 0.5 - d)

    def png(self):
        raw = bytearray()
        for y in range(self.h):
            raw.append(0)
            for x in range(self.w):
                r, g, b, a = self.px[y * self.w + x]
                raw += bytes(max(0, min(255, int(round(v * 255)))) for v in (r, g, b, a))
        return png(self.w, self.h, raw)


# ---------------- distance fields ----------------

def circle(cx, cy, r):
    return (cx - r - 1, cy - r - 1, cx + r + 1, cy + r + 1), lambda x, y: math.hypot(x - cx, y - cy) - r


def ring(cx, cy, r, width):
    return (cx - r - width, cy - r - width, cx + r + width, cy + r + width), lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - width / 2


def rounded_rect(x0, y0, x1, y1, radius):
    cx, cy, hx, hy = (x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2, (y1 - y0) / 2
    return (x0 - 1, y0 - 1, x1 + 1, y1 + 1), lambda x, y: box(x, y, cx, cy, hx - radius, hy - radius) - radius


def segment(ax, ay, bx, by, width):
    pad = width
    return ((min(ax, bx) - pad, min(ay, by) - pad, max(ax, bx) + pad, max(ay, by) + pad),
            lambda x, y: segment_distance(x, y, ax, ay, bx, by) - width / 2)


def polygon(points):
    """A convex or concave polygon (even-odd inside test, distance to the nearest edge)."""
    xs, ys = [p[0] for p in points], [p[1] for p in points]

    def d(x, y):
        inside = False
        best = 1e9
        n = len(points)
        for i in range(n):
            ax, ay = points[i]
            bx, by = points[(i + 1) % n]
            if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
                inside = not inside
            px, py, vx, vy = x - ax, y - ay, bx - ax, by - ay
            t = max(0.0, min(1.0, (px * vx + py * vy) / (vx * vx + vy * vy)))
            best = min(best, math.hypot(px - vx * t, py - vy * t))
        return -best if inside else best
    return (min(xs) - 1, min(ys) - 1, max(xs) + 1, max(ys) + 1), d


def arc(cx, cy, r, width, start_deg, end_deg):
    """A ring piece between two angles (0 = right, counter-clockwise, y down on the canvas)."""
    a0, a1 = math.radians(start_deg), math.radians(end_deg)

    def d(x, y):
        ang = math.atan2(-(y - cy), x - cx)
        if a0 <= ang <= a1:
            return abs(math.hypot(x - cx, y - cy) - r) - width / 2
        ends = [(cx + r * math.cos(a), cy - r * math.sin(a)) for a in (a0, a1)]
        return min(math.hypot(x - ex, y - ey) for ex, ey in ends) - width / 2
    return (cx - r - width, cy - r - width, cx + r + width, cy + r + width), d


# ---------------- digits ----------------

DIGITS = {
    "0": ["111", "101", "101", "101", "111"], "1": ["010", "110", "010", "010", "111"],
    "2": ["111", "001", "111", "100", "111"], "3": ["111", "001", "111", "001", "111"],
    "4": ["101", "101", "111", "001", "001"], "5": ["111", "100", "111", "001", "111"],
    "6": ["111", "100", "111", "101", "111"], "7": ["111", "001", "010", "010", "010"],
    "8": ["111", "101", "111", "101", "111"], "9": ["111", "101", "111", "001", "111"],
}


def text(c, s, x, y, cell, color, shadow=(0, 0, 0, 0.6)):
    """Blocky digits, each `cell` pixels a dot, top-left at (x, y), with a drop shadow."""
    for offset, col in ((1, shadow), (0, color)):
        for i, ch in enumerate(s):
            for row, bits in enumerate(DIGITS[ch]):
                for colno, bit in enumerate(bits):
                    if bit == "1":
                        px = x + i * 4 * cell + colno * cell + offset
                        py = y + row * cell + offset
                        c.shape(*rounded_rect(px, py, px + cell, py + cell, 0.5), col)


# ---------------- pictures ----------------

def rgb(h, s, v, a=1.0):
    r, g, b = colorsys.hsv_to_rgb(h % 1.0, s, v)
    return (r, g, b, a)


def preview(c, ox, oy, number):
    hue = (number * 0.618034) % 1.0
    c.shape(*rounded_rect(ox + 2, oy + 2, ox + 62, oy + 62, 12), rgb(hue, 0.45, 0.92))
    c.shape(*rounded_rect(ox + 5, oy + 5, ox + 59, oy + 59, 10), rgb(hue, 0.55, 0.78))
    skin = rgb(0.07, 0.35 + 0.1 * (number % 3), 0.95 - 0.12 * (number % 4))
    shirt = rgb(hue + 0.5, 0.6, 0.55 + 0.1 * (number % 3))
    dark = (0.08, 0.08, 0.12, 1.0)
    # body, then the head on top, both with a dark edge
    c.shape(*rounded_rect(ox + 17, oy + 33, ox + 47, oy + 62, 9), dark)
    c.shape(*rounded_rect(ox + 19, oy + 35, ox + 45, oy + 62, 7), shirt)
    c.shape(*circle(ox + 32, oy + 23, 12.5), dark)
    c.shape(*circle(ox + 32, oy + 23, 10.5), skin)
    for ex in (28, 36):
        c.shape(*circle(ox + ex, oy + 22, 1.6), dark)
    label = "%02d" % number
    text(c, label, ox + 59 - len(label) * 8, oy + 49, 2, (1, 1, 1, 1))


def stage(c, ox, oy, number):
    hue = 0.55 + 0.05 * math.sin(number * 1.7)
    for y in range(64):
        t = y / 63
        col = rgb(hue, 0.35 + 0.3 * t, 0.95 - 0.25 * t)
        for x in range(128):
            c.blend(ox + x, oy + y, col, 1.0)
    c.shape(*circle(ox + 28 + (number * 17) % 70, oy + 18, 8), (1.0, 0.93, 0.6, 1.0))
    ground = rgb(0.25 + 0.1 * math.cos(number), 0.55, 0.55)
    c.shape(*polygon([(ox, oy + 64), (ox, oy + 44), (ox + 40, oy + 38), (ox + 80, oy + 46), (ox + 128, oy + 40), (ox + 128, oy + 64)]), ground)
    text(c, "%02d" % number, ox + 98, oy + 46, 3, (1, 1, 1, 1))


WHITE = (1, 1, 1, 1)


def speaker(c, ox, oy):
    c.shape(*polygon([(ox + 18, oy + 48), (ox + 40, oy + 48), (ox + 64, oy + 24), (ox + 64, oy + 104),
                      (ox + 40, oy + 80), (ox + 18, oy + 80)]), WHITE)


def icon_sound_on(c, ox, oy):
    speaker(c, ox, oy)
    c.shape(*arc(ox + 66, oy + 64, 18, 8, -50, 50), WHITE)
    c.shape(*arc(ox + 66, oy + 64, 36, 8, -50, 50), WHITE)


def icon_sound_off(c, ox, oy):
    speaker(c, ox, oy)
    c.shape(*segment(ox + 80, oy + 46, ox + 112, oy + 82, 9), WHITE)
    c.shape(*segment(ox + 112, oy + 46, ox + 80, oy + 82, 9), WHITE)


def icon_camera(c, ox, oy):
    """A photo camera: a body with the viewfinder's hump on top and a lens cut out as a ring."""
    body_box, body = rounded_rect(ox + 12, oy + 38, ox + 116, oy + 106, 14)
    hump_box, hump = rounded_rect(ox + 40, oy + 24, ox + 80, oy + 46, 6)
    lens = lambda x, y: abs(math.hypot(x - ox - 64, y - oy - 72) - 19) - 5
    c.shape((ox + 10, oy + 22, ox + 118, oy + 108), lambda x, y: max(min(body(x, y), hump(x, y)), -lens(x, y)), WHITE)


def icon_bubble(c, ox, oy):
    c.shape(*rounded_rect(ox + 14, oy + 22, ox + 114, oy + 88, 24), WHITE)
    c.shape(*polygon([(ox + 36, oy + 80), (ox + 62, oy + 84), (ox + 30, oy + 110)]), WHITE)


def icon_people(c, ox, oy):
    for cx, cy, r, bw in ((44, 44, 15, 26), (84, 44, 15, 26)):
        c.shape(*circle(ox + cx, oy + cy, r), WHITE)
        c.shape(*rounded_rect(ox + cx - bw, oy + cy + 22, ox + cx + bw, oy + cy + 64, 20), WHITE)


def icon_close(c, ox, oy):
    c.shape(*segment(ox + 32, oy + 32, ox + 96, oy + 96, 14), WHITE)
    c.shape(*segment(ox + 96, oy + 32, ox + 32, oy + 96, 14), WHITE)


def icon_dot(c, ox, oy):
    c.shape(*circle(ox + 16, oy + 16, 12), WHITE)


def write(name, canvas, entries):
    os.makedirs(OUT, exist_ok=True)
    with open(os.path.join(OUT, name + "Texture.png"), "wb") as f:
        f.write(canvas.png())
    with open(os.path.join(OUT, name + "Layout.tsv"), "w", newline="\n") as f:
        for sprite, x, y, w, h in entries:
            # the engine's textures keep row 0 at the bottom
            f.write("%s\t%d\t%d\t%d\t%d\n" % (sprite, x, canvas.h - y - h, w, h))


def main():
    previews = Canvas(1024, 768)
    entries = []
    for n in range(128):
        x, y = (n % 16) * 64, (n // 16) * 64
        preview(previews, x, y, n)
        entries.append(("%02d" % n, x, y, 64, 64))
    for s in range(1, 31):
        x, y = ((s - 1) % 8) * 128, 512 + ((s - 1) // 8) * 64
        stage(previews, x, y, s)
        entries.append(("Stage_%02d" % s, x, y, 128, 64))
    write("Previews", previews, entries)

    icons = Canvas(512, 256)
    entries = []
    for i, (name, draw) in enumerate((("SoundOn", icon_sound_on), ("SoundOff", icon_sound_off), ("Camera", icon_camera),
                                       ("Bubble", icon_bubble), ("People", icon_people), ("Close", icon_close))):
        x, y = (i % 4) * 128, (i // 4) * 128
        draw(icons, x, y)
        entries.append((name, x, y, 128, 128))
    icon_dot(icons, 256, 128)
    entries.append(("Dot", 256, 128, 32, 32))
    write("Icons", icons, entries)


if __name__ == "__main__":
    main()
