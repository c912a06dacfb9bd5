#!/usr/bin/env python3
"""Draws the sniper stages' UI pictures into ../assets/UI/ as RGBA PNG files:

  scope.png        the rifle scope: black outside a circle, a soft rim shadow, a crosshair with
                   thick outer posts, mil dots along both hairs and a small red centre dot
  shoot.png        the shoot button: a red-orange disc with a white ring and a reticle
  explore.png      the explore picture: a slate disc with a white ring and four arrows
  target_icon.png  the counter's icon: a white head-and-shoulders silhouette
  badge_clear.png  the cleared view's badge: a gold disc with a white tick
  badge_failed.png the failed view's badge: a red disc with a white cross
  round_rect.png   a white rounded rectangle for sliced panels and buttons (border 40 px)

and the running stages' pictures (their markers and the joypad's knob use the white disc of
make_reward_pictures.py):

  ring.png         a white ring (the joypad's pad, the drag circle)
  finish_flag.png  a chequered flag on a short pole (the finish end of the track map)

Drawn with the helpers of pictures.py: every shape from its distance function with one pixel of
smoothing, so the edges are anti-aliased at the size they are drawn.
Run it from anywhere: python3 content/tools/make_pictures.py
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pictures import UI as OUT, box, cover, over, render, segment, shaded_disc  # noqa: E402


# ---------------------------------------------------------------- the scope

def scope():
    size = 1024
    c = size / 2
    radius = size * 0.47
    hair = 1.6            # half width of the fine hairs
    post = 7.0            # half width of the outer posts
    post_start = radius * 0.55
    dot_step = radius * 0.075
    red = (0.95, 0.12, 0.1)

    def shade(x, y):
        dx, dy = x - c, y - c
        r = math.hypot(dx, dy)
        px = (0.0, 0.0, 0.0, 0.0)
        # a soft shadow inside the rim, as a real tube throws
        rim = max(0.0, (r - radius * 0.72) / (radius * 0.28))
        px = over(px, (0.0, 0.0, 0.0, 0.55 * rim * rim))
        # a thin ring at two thirds of the view
        px = over(px, (0.0, 0.0, 0.0, 0.5 * cover(abs(r - radius * 0.66) - 0.8)))
        # the fine hairs
        d_hair = min(abs(dx), abs(dy)) - hair
        px = over(px, (0.02, 0.02, 0.02, cover(d_hair)))
        # the posts: thick hairs from the rim inward, tapered at their inner ends
        if r > post_start - post:
            d_post = min(box(x, y, c, c, post, radius * 2) if abs(dy) > post_start else 1e9,
                         box(x, y, c, c, radius * 2, post) if abs(dx) > post_start else 1e9)
            # rounded inner ends
            for ex, ey in ((c, c - post_start), (c, c + post_start), (c - post_start, c), (c + post_start, c)):
                d_post = min(d_post, math.hypot(x - ex, y - ey) - post)
            px = over(px, (0.02, 0.02, 0.02, cover(d_post)))
        # mil dots along both hairs
        for k in range(1, 7):
            for s in (-1, 1):
                off = s * k * dot_step
                d = min(math.hypot(dx - off, dy), math.hypot(dx, dy - off)) - 4.2
                if d < 2:
                    px = over(px, (0.02, 0.02, 0.02, cover(d)))
        # the red centre dot with a dark edge
        px = over(px, (0.0, 0.0, 0.0, cover(r - 6.5)))
        px = over(px, red + (cover(r - 4.5),))
        # black outside the glass
        px = over(px, (0.0, 0.0, 0.0, cover(radius - r, 1.5)))
        return px

    render(size, size, shade, "scope.png")


# ---------------------------------------------------------------- round buttons

def disc_button(path, top, bottom, icon):
    size = 256
    c = size / 2
    radius = size * 0.46

    def shade(x, y):
        dx, dy = x - c, y - c
        r = math.hypot(dx, dy)
        # the disc, lighter at the top, over its drop shadow
        px = shaded_disc((0.0, 0.0, 0.0, 0.0), dx, dy, y, c, radius, top, bottom, (6, 8.0, 0.35))
        # a white ring just inside the edge
        px = over(px, (1.0, 1.0, 1.0, 0.9 * cover(abs(r - radius * 0.86) - 4.0)))
        # the icon in white
        a = icon(dx, dy, radius)
        if a > 0:
            px = over(px, (1.0, 1.0, 1.0, a))
        return px

    render(size, size, shade, path)


def reticle(dx, dy, radius):
    r = math.hypot(dx, dy)
    ring = abs(r - radius * 0.42) - 5.0
    # four hairs from the ring outward and inward, with a gap at the centre
    hairs = 1e9
    for ax, ay in ((1, 0), (-1, 0), (0, 1), (0, -1)):
        hairs = min(hairs, segment(dx, dy, ax * radius * 0.16, ay * radius * 0.16, ax * radius * 0.64, ay * radius * 0.64) - 5.0)
    dot = r - 7.0
    return max(cover(ring), cover(hairs), cover(dot))


def arrows(dx, dy, radius):
    a = 0.0
    for ax, ay in ((1, 0), (-1, 0), (0, 1), (0, -1)):
        # a shaft and a triangular head pointing outward
        shaft = segment(dx, dy, ax * radius * 0.12, ay * radius * 0.12, ax * radius * 0.42, ay * radius * 0.42) - 6.0
        a = max(a, cover(shaft))
        tip = radius * 0.64
        base = radius * 0.38
        # triangle in the arrow's own frame: u along the arrow, v across
        u = dx * ax + dy * ay
        v = abs(dx * ay - dy * ax)
        half = (tip - u) * 0.75
        if base - 1 <= u <= tip + 1:
            d = max(v - half, base - u, u - tip)
            a = max(a, cover(d))
    a = max(a, cover(math.hypot(dx, dy) - 10.0))
    return a


# ---------------------------------------------------------------- icons and badges

def target_icon():
    size = 128
    c = size / 2

    def shade(x, y):
        head = math.hypot(x - c, y - 40) - 20
        # shoulders: the top half of an ellipse
        ex, ey = (x - c) / 44.0, (y - 118) / 52.0
        body = (math.hypot(ex, ey) - 1.0) * 44.0
        body = max(body, y - 118)
        d = min(head, body)
        return (1.0, 1.0, 1.0, cover(d, 1.2))

    render(size, size, shade, "target_icon.png")


def badge(path, top, bottom, icon):
    size = 256
    c = size / 2
    radius = size * 0.44

    def shade(x, y):
        dx, dy = x - c, y - c
        r = math.hypot(dx, dy)
        px = shaded_disc((0.0, 0.0, 0.0, 0.0), dx, dy, y, c, radius, top, bottom, (7, 10.0, 0.3))
        px = over(px, (1.0, 1.0, 1.0, 0.35 * cover(abs(r - radius * 0.9) - 3.0)))
        px = over(px, (1.0, 1.0, 1.0, icon(dx, dy, radius)))
        return px

    render(size, size, shade, path)


def tick(dx, dy, radius):
    d = min(segment(dx, dy, -radius * 0.42, 0, -radius * 0.12, radius * 0.32),
            segment(dx, dy, -radius * 0.12, radius * 0.32, radius * 0.46, -radius * 0.34)) - 14.0
    return cover(d)


def cross(dx, dy, radius):
    k = radius * 0.36
    d = min(segment(dx, dy, -k, -k, k, k), segment(dx, dy, -k, k, k, -k)) - 14.0
    return cover(d)


def round_rect():
    size = 128
    corner = 36.0

    def shade(x, y):
        d = box(x, y, size / 2, size / 2, size / 2 - 2 - corner, size / 2 - 2 - corner) - corner
        return (1.0, 1.0, 1.0, cover(d))

    render(size, size, shade, "round_rect.png")


# ---------------------------------------------------------------- the running stages

def ring():
    size = 256
    c = size / 2

    def shade(x, y):
        r = math.hypot(x - c, y - c)
        return (1.0, 1.0, 1.0, cover(abs(r - (c - 14)) - 10.0))

    render(size, size, shade, "ring.png")


def finish_flag():
    size = 128
    left, right, top, bottom = 34.0, 112.0, 14.0, 70.0
    cells = 5

    def shade(x, y):
        px = (0.0, 0.0, 0.0, 0.0)
        pole = box(x, y, 28, 64, 4, 56)
        px = over(px, (0.85, 0.85, 0.88, cover(pole)))
        flag = box(x, y, (left + right) / 2, (top + bottom) / 2, (right - left) / 2, (bottom - top) / 2)
        if flag < 1.0:
            i = int((x - left) / ((right - left) / cells))
            j = int((y - top) / ((bottom - top) / 3))
            light = (i + j) % 2 == 0
            col = (0.97, 0.97, 0.97) if light else (0.08, 0.08, 0.1)
            px = over(px, col + (cover(flag),))
        return px

    render(size, size, shade, "finish_flag.png")


def main():
    os.makedirs(OUT, exist_ok=True)
    scope()
    disc_button("shoot.png", (1.0, 0.45, 0.22), (0.82, 0.16, 0.1), reticle)
    disc_button("explore.png", (0.36, 0.5, 0.62), (0.17, 0.26, 0.36), arrows)
    target_icon()
    badge("badge_clear.png", (1.0, 0.82, 0.25), (0.93, 0.55, 0.08), tick)
    badge("badge_failed.png", (0.95, 0.35, 0.3), (0.72, 0.12, 0.14), cross)
    round_rect()
    ring()
    finish_flag()


if __name__ == "__main__":
    main()
