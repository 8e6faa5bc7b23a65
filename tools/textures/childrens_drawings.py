#!/usr/bin/env python3
"""Children's drawings for the classroom, the corridors and the dormitories (a sun, a house, a cat, a
tree, a family, a dog, a rocket, a flower, a boat and a rainbow) as small crayon-style PNGs in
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


def tree(rng):
    img, d = paper(rng)
    scribble_fill(d, rng, (0, 160, W, H), (96, 176, 72))
    scribble_fill(d, rng, (112, 100, 140, 165), (130, 84, 50), 5)
    for cx, cy, r in ((126, 70, 46), (92, 88, 30), (160, 88, 30)):
        d.ellipse([cx - r, cy - r, cx + r, cy + r], fill=(70, 150, 60))
    for _ in range(7):
        x, y = rng.randrange(80, 176), rng.randrange(40, 110)
        d.ellipse([x - 6, y - 6, x + 6, y + 6], fill=(220, 50, 40))
    return img


def figure(d, rng, x, ground, height, shirt, hair):
    head = height * 0.22
    top = ground - height
    d.ellipse([x - head / 2, top, x + head / 2, top + head], fill=(246, 206, 170), outline=(150, 100, 70))
    crayon(d, rng, [(x - head / 2, top + 4), (x, top - 3), (x + head / 2, top + 4)], hair, 5)
    d.polygon([(x - head * 0.6, top + head + 2), (x + head * 0.6, top + head + 2), (x + head * 0.8, ground - height * 0.32),
               (x - head * 0.8, ground - height * 0.32)], fill=shirt)
    for s in (-1, 1):
        crayon(d, rng, [(x + s * head * 0.3, ground - height * 0.32), (x + s * head * 0.4, ground)], (60, 60, 90), 4)
        crayon(d, rng, [(x + s * head * 0.6, top + head + 8), (x + s * head * 1.3, top + head + 24)], (246, 206, 170), 4)


def family(rng):
    img, d = paper(rng)
    scribble_fill(d, rng, (0, 170, W, H), (96, 176, 72))
    d.ellipse([206, 14, 240, 48], fill=(255, 214, 64))
    for x, h, shirt, hair in ((50, 130, (60, 100, 200), (90, 60, 30)), (100, 120, (220, 80, 120), (200, 150, 40)),
                              (150, 80, (240, 170, 40), (90, 60, 30)), (196, 66, (120, 190, 90), (40, 30, 20))):
        figure(d, rng, x, 174, h, shirt, hair)
    return img


def dog(rng):
    img, d = paper(rng)
    scribble_fill(d, rng, (0, 160, W, H), (96, 176, 72))
    brown = (150, 100, 60)
    d.ellipse([70, 90, 170, 140], fill=brown)
    d.ellipse([150, 60, 200, 106], fill=brown)
    d.ellipse([148, 62, 166, 96], fill=(100, 64, 36))
    d.ellipse([178, 74, 186, 82], fill=(30, 30, 30))
    d.ellipse([194, 84, 204, 92], fill=(30, 30, 30))
    for x in (82, 104, 136, 156):
        crayon(d, rng, [(x, 130), (x, 162)], brown, 8)
    crayon(d, rng, [(72, 104), (46, 80)], brown, 7)
    return img


def rocket(rng):
    img, d = paper(rng)
    scribble_fill(d, rng, (0, 0, W, H), (50, 60, 120), 8)
    for _ in range(20):
        x, y = rng.randrange(W), rng.randrange(H)
        d.ellipse([x - 2, y - 2, x + 2, y + 2], fill=(255, 240, 150))
    d.polygon([(110, 50), (128, 18), (146, 50)], fill=(220, 60, 50))
    d.rectangle([110, 50, 146, 130], fill=(230, 230, 236))
    d.ellipse([118, 66, 138, 86], fill=(90, 170, 230), outline=(60, 60, 80))
    d.polygon([(110, 110), (92, 136), (110, 130)], fill=(220, 60, 50))
    d.polygon([(146, 110), (164, 136), (146, 130)], fill=(220, 60, 50))
    d.polygon([(114, 130), (128, 176), (142, 130)], fill=(255, 170, 40))
    return img


def flower(rng):
    img, d = paper(rng)
    scribble_fill(d, rng, (0, 165, W, H), (96, 176, 72))
    for cx, cy, col in ((70, 80, (230, 80, 120)), (130, 60, (250, 200, 50)), (190, 90, (150, 90, 210))):
        crayon(d, rng, [(cx, cy), (cx + rng.uniform(-6, 6), 168)], (60, 140, 50), 5)
        for k in range(6):
            a = k / 6 * math.tau
            px, py = cx + math.cos(a) * 16, cy + math.sin(a) * 16
            d.ellipse([px - 11, py - 11, px + 11, py + 11], fill=col)
        d.ellipse([cx - 9, cy - 9, cx + 9, cy + 9], fill=(250, 170, 40))
    return img


def boat(rng):
    img, d = paper(rng)
    scribble_fill(d, rng, (0, 120, W, H), (80, 140, 220), 7)
    d.ellipse([20, 16, 60, 56], fill=(255, 214, 64))
    d.polygon([(60, 110), (196, 110), (176, 140), (80, 140)], fill=(180, 70, 40))
    crayon(d, rng, [(128, 110), (128, 30)], (100, 60, 30), 5)
    d.polygon([(132, 34), (132, 104), (186, 104)], fill=(250, 250, 250), outline=(140, 140, 160))
    d.polygon([(124, 44), (124, 104), (82, 104)], fill=(240, 90, 80))
    return img


def rainbow(rng):
    img, d = paper(rng)
    scribble_fill(d, rng, (0, 165, W, H), (96, 176, 72))
    for i, col in enumerate([(230, 60, 50), (245, 150, 40), (250, 220, 50), (90, 180, 70), (60, 120, 220), (140, 80, 200)]):
        r = 110 - i * 12
        d.arc([128 - r, 170 - r, 128 + r, 170 + r], 180, 360, fill=col, width=11)
    for cx in (40, 216):
        for k in range(3):
            d.ellipse([cx - 24 + k * 14, 150, cx - 4 + k * 14, 172], fill=(250, 250, 252), outline=(180, 190, 210))
    return img


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, fn in (("sun", sun), ("house", house), ("cat", cat), ("tree", tree), ("family", family), ("dog", dog),
                     ("rocket", rocket), ("flower", flower), ("boat", boat), ("rainbow", rainbow)):
        fn(random.Random(name)).save(os.path.join(OUT, name + ".png"), optimize=True)


if __name__ == "__main__":
    main()
