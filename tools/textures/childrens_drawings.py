#!/usr/bin/env python3
"""Children's drawings for the classroom walls (a sun, a house, a cat) as small crayon-style PNGs in
assets/textures/drawings/. Needs python3-pil (Debian). Deterministic: the same files every run."""
import math
import os
import random

from PIL import Image, ImageDraw

REPO = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(REPO, "assets", "textures", "drawings")
W, H = 256, 192


def crayon(draw, rng, points, colour, width=5, closed=False):
    """A wobbly crayon line through the points."""
    pts = points + ([points[0]] if closed else [])
    for (x0, y0), (x1, y1) in zip(pts, pts[1:]):
        steps = max(2, int(math.hypot(x1 - x0, y1 - y0) / 6))
        prev = (x0, y0)
        for i in range(1, steps + 1):
            t = i / steps
            p = (x0 + (x1 - x0) * t + rng.uniform(-1.4, 1.4), y0 + (y1 - y0) * t + rng.uniform(-1.4, 1.4))
            draw.line([prev, p], fill=colour, width=width)
            prev = p


def scribble_fill(draw, rng, box, colour, spacing=7):
    x0, y0, x1, y1 = box
    y = y0
    while y < y1:
        draw.line([(x0 + rng.uniform(0, 4), y), (x1 - rng.uniform(0, 4), y + rng.uniform(-3, 3))], fill=colour, width=4)
        y += spacing


def paper(rng):
    img = Image.new("RGB", (W, H), (250, 247, 238))
    d = ImageDraw.Draw(img)
    for _ in range(400):  # paper grain
        x, y = rng.randrange(W), rng.randrange(H)
        g = rng.randrange(232, 246)
        d.point((x, y), fill=(g, g - 2, g - 8))
    return img, d


def sun(rng):
    img, d = paper(rng)
    scribble_fill(d, rng, (0, 150, W, H), (96, 176, 72))
    cx, cy, r = 128, 80, 36
    d.ellipse([cx - r, cy - r, cx + r, cy + r], fill=(255, 214, 64))
    crayon(d, rng, [(cx + r * math.cos(a / 20 * math.tau), cy + r * math.sin(a / 20 * math.tau)) for a in range(20)], (240, 160, 30), 5, True)
    for i in range(12):
        a = i / 12 * math.tau
        crayon(d, rng, [(cx + (r + 8) * math.cos(a), cy + (r + 8) * math.sin(a)), (cx + (r + 30) * math.cos(a), cy + (r + 30) * math.sin(a))], (245, 170, 30), 5)
    d.ellipse([cx - 14, cy - 10, cx - 6, cy - 2], fill=(60, 40, 30))
    d.ellipse([cx + 6, cy - 10, cx + 14, cy - 2], fill=(60, 40, 30))
    d.arc([cx - 16, cy - 8, cx + 16, cy + 18], 20, 160, fill=(200, 60, 40), width=4)
    return img


def house(rng):
    img, d = paper(rng)
    scribble_fill(d, rng, (0, 0, W, 60), (150, 200, 245), 9)
    scribble_fill(d, rng, (0, 158, W, H), (96, 176, 72))
    scribble_fill(d, rng, (70, 90, 186, 160), (230, 120, 90), 6)
    crayon(d, rng, [(70, 90), (186, 90), (186, 160), (70, 160)], (150, 60, 40), 5, True)
    crayon(d, rng, [(60, 92), (128, 40), (196, 92)], (170, 40, 40), 6, True)
    scribble_fill(d, rng, (112, 118, 140, 160), (110, 70, 40), 5)
    d.rectangle([146, 104, 172, 126], fill=(255, 240, 150), outline=(80, 80, 160), width=3)
    crayon(d, rng, [(30, 160), (30, 120)], (120, 80, 40), 6)
    d.ellipse([12, 96, 50, 130], fill=(70, 150, 60))
    return img


def cat(rng):
    img, d = paper(rng)
    scribble_fill(d, rng, (0, 160, W, H), (230, 200, 150), 8)
    body = (88, 92, 178, 158)
    d.ellipse(body, fill=(245, 160, 60))
    d.ellipse([96, 48, 150, 100], fill=(245, 160, 60))
    crayon(d, rng, [(100, 62), (104, 34), (118, 54)], (200, 110, 30), 5, True)
    crayon(d, rng, [(130, 54), (144, 34), (148, 62)], (200, 110, 30), 5, True)
    d.ellipse([108, 66, 116, 76], fill=(40, 120, 60))
    d.ellipse([130, 66, 138, 76], fill=(40, 120, 60))
    d.polygon([(120, 80), (126, 80), (123, 85)], fill=(220, 90, 110))
    for s in (-1, 1):
        crayon(d, rng, [(123 + s * 6, 84), (123 + s * 30, 80)], (80, 60, 40), 2)
        crayon(d, rng, [(123 + s * 6, 87), (123 + s * 30, 90)], (80, 60, 40), 2)
    crayon(d, rng, [(176, 130), (206, 118), (214, 92), (204, 80)], (230, 140, 40), 8)
    return img


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, fn in (("sun", sun), ("house", house), ("cat", cat)):
        fn(random.Random(name)).save(os.path.join(OUT, name + ".png"), optimize=True)


if __name__ == "__main__":
    main()
