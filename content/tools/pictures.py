"""The picture-drawing helpers the content's picture scripts share (make_pictures.py,
make_reward_pictures.py, make_gold_pictures.py, make_atlas.py): PNG encoding, and drawing a
picture pixel by pixel from shapes given by their signed distance, with one pixel of smoothing so
that the edges are anti-aliased at the size they are drawn. Only the standard library is used
(zlib for the PNG), and nothing random: a script run again writes the same files byte for byte.
"""
import math
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
ASSETS = os.path.normpath(os.path.join(HERE, "..", "assets"))
UI = os.path.join(ASSETS, "UI")


def png(width, height, scanlines):
    """An 8-bit RGBA PNG file: `scanlines` is every row, top row first, each after its filter byte (0)."""
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n"
            + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(bytes(scanlines), 9))
            + chunk(b"IEND", b""))


def write_png(path, width, height, pixels):
    """Writes a PNG of `pixels`, a bytearray of RGBA rows, top row first; prints the path from the repository's root."""
    raw = bytearray()
    stride = width * 4
    for y in range(height):
        raw.append(0)
        raw.extend(pixels[y * stride:(y + 1) * stride])
    with open(path, "wb") as f:
        f.write(png(width, height, raw))
    print(os.path.relpath(path, os.path.join(HERE, "..", "..")))


def cover(d, soft=1.0):
    """Coverage of a shape at signed distance d (negative inside), smoothed over `soft` pixels."""
    t = 0.5 - d / soft
    return 0.0 if t <= 0.0 else 1.0 if t >= 1.0 else t


def over(dst, src):
    """Composites src (r, g, b, a floats 0..1, straight alpha) over dst."""
    sr, sg, sb, sa = src
    dr, dg, db, da = dst
    a = sa + da * (1.0 - sa)
    if a <= 0.0:
        return (0.0, 0.0, 0.0, 0.0)
    return ((sr * sa + dr * da * (1.0 - sa)) / a, (sg * sa + dg * da * (1.0 - sa)) / a,
            (sb * sa + db * da * (1.0 - sa)) / a, a)


def render(width, height, shade, name, folder=UI):
    """Draws the picture `name` into `folder`: shade(x, y) -> (r, g, b, a) at pixel centre (x, y), y growing downward."""
    pixels = bytearray(width * height * 4)
    i = 0
    for y in range(height):
        for x in range(width):
            r, g, b, a = shade(x + 0.5, y + 0.5)
            pixels[i] = int(max(0.0, min(1.0, r)) * 255 + 0.5)
            pixels[i + 1] = int(max(0.0, min(1.0, g)) * 255 + 0.5)
            pixels[i + 2] = int(max(0.0, min(1.0, b)) * 255 + 0.5)
            pixels[i + 3] = int(max(0.0, min(1.0, a)) * 255 + 0.5)
            i += 4
    write_png(os.path.join(folder, name), width, height, pixels)


def box(px, py, cx, cy, hx, hy):
    """Signed distance to an axis-aligned box with centre (cx, cy) and half sizes (hx, hy)."""
    dx = abs(px - cx) - hx
    dy = abs(py - cy) - hy
    outside = math.hypot(max(dx, 0.0), max(dy, 0.0))
    return outside + min(max(dx, dy), 0.0)


def segment(px, py, ax, ay, bx, by):
    """Distance to the segment a-b."""
    vx, vy = bx - ax, by - ay
    t = ((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy)
    t = max(0.0, min(1.0, t))
    return math.hypot(px - (ax + vx * t), py - (ay + vy * t))


def shaded_disc(px, dx, dy, y, c, radius, top, bottom, shadow):
    """Over px: a soft drop shadow (offset down, softness, alpha) and a disc filled from `top` at its top to `bottom` at its foot."""
    drop, soft, alpha = shadow
    px = over(px, (0.0, 0.0, 0.0, alpha * cover(math.hypot(dx, dy - drop) - radius, soft)))
    t = max(0.0, min(1.0, (y - (c - radius)) / (2 * radius)))
    col = tuple(top[i] + (bottom[i] - top[i]) * t for i in range(3))
    return over(px, col + (cover(math.hypot(dx, dy) - radius),))
