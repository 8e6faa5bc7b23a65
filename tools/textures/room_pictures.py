#!/usr/bin/env python3
"""Pictures for furnishing the rooms of the home (assets/textures/rooms/): wall posters without
words (the planets, a world map, washing hands, brushing teeth, notes on a stave, counting, the
green exit sign, the nurse's chart of turned letters), framed paintings, and faces of furniture
that would cost many boxes otherwise: a radiator's fins, locker doors, book spines, folded sheets
on a shelf, a notice board with its papers, cardboard, a dust sheet and a wall clock.

Needs python3-pil (Debian); digits in the Andika font of assets/fonts. Deterministic: the same
files every run."""
import math
import os
import random

from PIL import Image, ImageDraw, ImageFont

REPO = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(REPO, "assets", "textures", "rooms")
FONT = os.path.join(REPO, "assets", "fonts", "Andika-Bold.ttf")


def grain(img, rng, n, spread):
    px = img.load()
    w, h = img.size
    for _ in range(n):
        x, y = rng.randrange(w), rng.randrange(h)
        k = rng.randrange(-spread, spread + 1)
        px[x, y] = tuple(max(0, min(255, c + k)) for c in px[x, y][:3])


def poster(bg, size=(192, 256)):
    img = Image.new("RGB", size, bg)
    d = ImageDraw.Draw(img)
    w, h = size
    d.rectangle([0, 0, w - 1, h - 1], outline=(250, 250, 246), width=6)
    return img, d


def planets(rng):
    img, d = poster((24, 34, 78))
    for _ in range(90):
        x, y = rng.randrange(8, 184), rng.randrange(8, 248)
        d.point((x, y), fill=(230, 230, 255))
    d.ellipse([-60, 90, 40, 190], fill=(255, 200, 60))
    bodies = [(58, 9, (170, 160, 150)), (80, 13, (230, 190, 120)), (104, 14, (70, 130, 220)), (126, 11, (210, 90, 60)),
             (150, 24, (220, 170, 120)), (172, 18, (230, 210, 150))]
    for i, (x, r, col) in enumerate(bodies):
        y = 140 + int(math.sin(i * 1.3) * 50)
        d.ellipse([x - r, y - r, x + r, y + r], fill=col)
        if i == 5:
            d.ellipse([x - r - 10, y - 4, x + r + 10, y + 4], outline=(240, 230, 190), width=2)
    return img


def world_map(rng):
    img, d = poster((120, 180, 226), (256, 192))
    land = (118, 176, 92)
    blobs = [(40, 40, 60, 40), (60, 90, 30, 50), (120, 40, 40, 30), (130, 90, 34, 46), (190, 50, 56, 36), (210, 130, 28, 20)]
    for cx, cy, rx, ry in blobs:
        pts = []
        for k in range(18):
            a = k / 18 * math.tau
            f = rng.uniform(0.75, 1.15)
            pts.append((cx + math.cos(a) * rx * f, cy + math.sin(a) * ry * f))
        d.polygon(pts, fill=land, outline=(80, 130, 60))
    for y in range(32, 192, 32):
        d.line([(6, y), (250, y)], fill=(150, 200, 236), width=1)
    for x in range(32, 256, 32):
        d.line([(x, 6), (x, 186)], fill=(150, 200, 236), width=1)
    return img


def wash_hands(rng):
    img, d = poster((226, 242, 250))
    d.rectangle([60, 30, 132, 46], fill=(180, 186, 196))           # the tap
    d.rectangle([118, 46, 132, 76], fill=(180, 186, 196))
    for i in range(6):
        y = 84 + i * 14
        d.ellipse([120, y, 130, y + 10], fill=(80, 150, 230))
    skin = (240, 196, 160)
    d.ellipse([50, 150, 120, 210], fill=skin)
    d.ellipse([100, 150, 170, 210], fill=skin)
    for k in range(4):
        d.rounded_rectangle([58 + k * 14, 120, 70 + k * 14, 170], 6, fill=skin)
        d.rounded_rectangle([108 + k * 14, 120, 120 + k * 14, 170], 6, fill=skin)
    for _ in range(14):
        x, y, r = rng.randrange(30, 170), rng.randrange(110, 230), rng.randrange(4, 12)
        d.ellipse([x - r, y - r, x + r, y + r], outline=(120, 170, 220), width=2)
    return img


def brush_teeth(rng):
    img, d = poster((250, 236, 240))
    d.rounded_rectangle([46, 60, 146, 160], 34, fill=(255, 255, 255), outline=(190, 190, 200), width=4)
    d.polygon([(60, 150), (78, 220), (96, 150)], fill=(255, 255, 255), outline=(190, 190, 200))
    d.polygon([(96, 150), (114, 220), (132, 150)], fill=(255, 255, 255), outline=(190, 190, 200))
    d.ellipse([70, 92, 82, 104], fill=(40, 40, 60))
    d.ellipse([110, 92, 122, 104], fill=(40, 40, 60))
    d.arc([76, 100, 116, 130], 20, 160, fill=(220, 80, 100), width=4)
    d.rounded_rectangle([120, 20, 180, 32], 5, fill=(60, 150, 220))
    for k in range(6):
        d.line([(124 + k * 8, 20), (124 + k * 8, 8)], fill=(240, 240, 250), width=4)
    return img


def music(rng):
    img, d = poster((250, 244, 226))
    ink = (40, 40, 52)
    for s in range(3):
        top = 40 + s * 70
        for k in range(5):
            d.line([(16, top + k * 8), (176, top + k * 8)], fill=ink, width=2)
        for n in range(5):
            x = 40 + n * 28
            y = top + rng.randrange(0, 5) * 8 - 4
            d.ellipse([x - 7, y - 5, x + 7, y + 5], fill=[(220, 60, 60), (60, 120, 220), (60, 160, 90), ink][rng.randrange(4)])
            d.line([(x + 6, y), (x + 6, y - 28)], fill=ink, width=2)
    return img


def counting(rng):
    img, d = poster((255, 246, 210))
    font = ImageFont.truetype(FONT, 46)
    colours = [(220, 70, 60), (60, 120, 220), (60, 160, 80), (240, 160, 40), (150, 80, 190)]
    for i in range(5):
        y = 12 + i * 48
        d.text((18, y - 4), str(i + 1), font=font, fill=colours[i])
        for k in range(i + 1):
            cx = 76 + k * 22
            d.ellipse([cx - 8, y + 16, cx + 8, y + 32], fill=colours[i])
    return img


def exit_sign(rng):
    img = Image.new("RGB", (256, 128), (30, 150, 80))
    d = ImageDraw.Draw(img)
    white = (245, 250, 245)
    d.rectangle([4, 4, 251, 123], outline=white, width=4)
    d.rectangle([24, 18, 84, 110], outline=white, width=6)            # the door
    d.ellipse([116, 16, 138, 38], fill=white)                          # the running man
    d.line([(124, 40), (112, 76)], fill=white, width=12)
    d.line([(120, 50), (140, 62), (152, 54)], fill=white, width=8)
    d.line([(120, 50), (100, 56), (94, 46)], fill=white, width=8)
    d.line([(112, 76), (132, 94), (128, 112)], fill=white, width=9)
    d.line([(112, 76), (98, 98), (80, 100)], fill=white, width=9)
    d.polygon([(172, 50), (206, 50), (206, 34), (240, 64), (206, 94), (206, 78), (172, 78)], fill=white)   # the arrow
    return img


def eye_chart(rng):
    img = Image.new("RGB", (160, 256), (250, 250, 246))
    d = ImageDraw.Draw(img)
    y = 12
    for row, size in enumerate((44, 32, 24, 18, 13, 10, 7)):
        n = min(6, row + 1)
        gap = size // 2
        total = n * size + (n - 1) * gap
        x = (160 - total) // 2
        for _ in range(n):
            turn = rng.randrange(4)
            bar = max(2, size // 5)
            boxes = [(0, 0, size, bar), (0, 0, bar, size), (0, (size - bar) // 2, size, (size + bar) // 2), (0, size - bar, size, size)]
            for bx0, by0, bx1, by1 in boxes:
                pts = [(bx0, by0), (bx1, by1)]
                for _ in range(turn):      # turn the E a quarter at a time about its middle
                    pts = [(size - py, px) for px, py in pts]
                (ax, ay), (cx, cy) = pts
                d.rectangle([x + min(ax, cx), y + min(ay, cy), x + max(ax, cx) - 1, y + max(ay, cy) - 1], fill=(20, 20, 24))
            x += size + gap
        y += size + 10
    d.line([(10, y), (150, y)], fill=(200, 40, 40), width=2)
    return img


def painting(rng, kind):
    img = Image.new("RGB", (160, 200) if kind == "portrait" else (240, 160), (110, 70, 30))
    d = ImageDraw.Draw(img)
    w, h = img.size
    d.rectangle([0, 0, w - 1, h - 1], outline=(196, 160, 70), width=10)
    d.rectangle([10, 10, w - 11, h - 11], outline=(90, 56, 22), width=3)
    if kind == "portrait":
        d.rectangle([13, 13, w - 14, h - 14], fill=(70, 80, 70))
        d.polygon([(30, 188), (50, 130), (110, 130), (130, 188)], fill=(34, 36, 44))        # the coat
        d.polygon([(72, 130), (80, 160), (88, 130)], fill=(240, 240, 236))
        d.ellipse([56, 54, 104, 118], fill=(226, 190, 160))                               # the face
        d.chord([54, 44, 106, 90], 180, 360, fill=(120, 120, 118))                       # grey hair
        d.line([(66, 80), (76, 80)], fill=(40, 30, 30), width=3)
        d.line([(84, 80), (94, 80)], fill=(40, 30, 30), width=3)
        d.line([(72, 104), (88, 104)], fill=(120, 60, 50), width=3)
        d.rectangle([70, 92, 90, 96], fill=(90, 90, 90))                                   # the moustache
    else:
        d.rectangle([13, 13, w - 14, 90], fill=(150, 196, 230))
        d.rectangle([13, 90, w - 14, h - 14], fill=(110, 160, 80))
        d.polygon([(13, 100), (80, 40), (150, 100)], fill=(120, 130, 150))
        d.polygon([(100, 100), (170, 30), (227, 100)], fill=(100, 110, 130))
        d.polygon([(150, 52), (170, 30), (188, 52)], fill=(245, 245, 250))
        d.ellipse([190, 24, 214, 48], fill=(255, 230, 120))
        for i in range(6):
            x = 24 + i * 36
            d.polygon([(x, 140), (x + 10, 110), (x + 20, 140)], fill=(50, 110, 60))
    grain(img, rng, 900, 10)
    return img


def radiator(rng):
    img = Image.new("RGB", (128, 64), (236, 234, 226))
    d = ImageDraw.Draw(img)
    for x in range(0, 128, 8):
        d.rectangle([x, 4, x + 5, 59], fill=(246, 244, 238))
        d.line([(x + 6, 4), (x + 6, 59)], fill=(176, 174, 166), width=2)
    d.rectangle([0, 0, 127, 3], fill=(200, 198, 190))
    d.rectangle([0, 60, 127, 63], fill=(200, 198, 190))
    return img


def lockers(rng):
    img = Image.new("RGB", (192, 256), (40, 40, 44))
    d = ImageDraw.Draw(img)
    colours = [(86, 140, 200), (90, 170, 140), (230, 170, 70)]
    for i, col in enumerate(colours):
        x0 = i * 64 + 2
        d.rectangle([x0, 2, x0 + 59, 253], fill=col)
        for k in range(5):
            d.line([(x0 + 14, 20 + k * 7), (x0 + 46, 20 + k * 7)], fill=tuple(c - 50 for c in col), width=3)
        d.rectangle([x0 + 46, 120, x0 + 52, 150], fill=(210, 210, 214))
        d.rectangle([x0 + 18, 64, x0 + 42, 76], fill=(248, 246, 236))       # a name card
    return img


def books(rng):
    img = Image.new("RGB", (256, 64), (60, 40, 26))
    d = ImageDraw.Draw(img)
    x = 0
    palette = [(160, 40, 40), (40, 70, 140), (50, 110, 60), (200, 160, 50), (110, 60, 110), (210, 200, 180), (30, 30, 34), (180, 90, 40)]
    while x < 256:
        wd = rng.randrange(8, 18)
        top = rng.randrange(2, 16)
        col = palette[rng.randrange(len(palette))]
        d.rectangle([x, top, x + wd - 2, 63], fill=col)
        d.line([(x + 2, top + 10), (x + wd - 4, top + 10)], fill=tuple(min(255, c + 70) for c in col), width=2)
        x += wd
    return img


def linen(rng):
    img = Image.new("RGB", (256, 64), (170, 130, 90))
    d = ImageDraw.Draw(img)
    colours = [(246, 246, 240), (200, 220, 240), (246, 246, 240), (240, 214, 214), (214, 236, 214), (246, 246, 240)]
    x = 6
    while x < 240:
        wd = rng.randrange(34, 44)
        y = 60
        while y > rng.randrange(6, 20):
            col = colours[rng.randrange(len(colours))]
            th = rng.randrange(5, 8)
            d.rounded_rectangle([x, y - th, x + wd, y], 3, fill=col, outline=tuple(c - 40 for c in col))
            y -= th
        x += wd + rng.randrange(4, 10)
    return img


def notices(rng):
    img = Image.new("RGB", (256, 160), (185, 138, 85))
    grain(img, rng, 3000, 18)
    d = ImageDraw.Draw(img)
    d.rectangle([0, 0, 255, 159], outline=(110, 74, 40), width=8)
    papers = [(18, 16, 80, 90, (250, 250, 244)), (92, 22, 150, 70, (255, 240, 150)), (160, 14, 236, 84, (250, 250, 244)),
              (30, 98, 96, 146, (200, 230, 250)), (108, 80, 170, 146, (250, 250, 244)), (184, 96, 238, 144, (250, 210, 220))]
    for x0, y0, x1, y1, col in papers:
        d.rectangle([x0, y0, x1, y1], fill=col, outline=(200, 196, 186))
        for ly in range(y0 + 12, y1 - 6, 8):
            d.line([(x0 + 6, ly), (x1 - 6 - rng.randrange(0, 20), ly)], fill=(120, 120, 140), width=2)
        px = (x0 + x1) // 2
        d.ellipse([px - 4, y0 - 2, px + 4, y0 + 6], fill=[(210, 40, 40), (40, 90, 200), (40, 160, 60)][rng.randrange(3)])
    return img


def cardboard(rng):
    img = Image.new("RGB", (128, 128), (186, 146, 98))
    grain(img, rng, 2500, 14)
    d = ImageDraw.Draw(img)
    d.rectangle([0, 56, 127, 72], fill=(204, 176, 126))            # the tape
    d.rectangle([0, 0, 127, 127], outline=(150, 114, 72), width=3)
    return img


def dust_sheet(rng):
    img = Image.new("RGB", (128, 128), (214, 212, 204))
    d = ImageDraw.Draw(img)
    for _ in range(14):              # the folds the sheet hangs in
        x = rng.randrange(0, 128)
        d.line([(x, 0), (x + rng.randrange(-30, 30), 127)], fill=(186, 184, 176), width=rng.randrange(2, 6))
    grain(img, rng, 2500, 10)
    return img


def clock(rng):
    img = Image.new("RGB", (128, 128), (60, 40, 26))
    d = ImageDraw.Draw(img)
    d.ellipse([6, 6, 121, 121], fill=(250, 248, 240), outline=(30, 30, 30), width=4)
    for k in range(12):
        a = k / 12 * math.tau
        r0, r1 = (44, 54) if k % 3 else (38, 54)
        d.line([(64 + math.sin(a) * r0, 64 - math.cos(a) * r0), (64 + math.sin(a) * r1, 64 - math.cos(a) * r1)], fill=(30, 30, 30), width=4)
    d.line([(64, 64), (64 + 24, 64 - 14)], fill=(30, 30, 30), width=5)
    d.line([(64, 64), (64 - 6, 64 - 44)], fill=(30, 30, 30), width=3)
    return img


PICTURES = {
    "poster_planets": planets, "poster_map": world_map, "poster_wash": wash_hands, "poster_teeth": brush_teeth,
    "poster_music": music, "poster_counting": counting, "exit_sign": exit_sign, "eye_chart": eye_chart,
    "painting_portrait": lambda r: painting(r, "portrait"), "painting_mountains": lambda r: painting(r, "landscape"),
    "radiator": radiator, "lockers": lockers, "books": books, "linen": linen, "notices": notices,
    "cardboard": cardboard, "dust_sheet": dust_sheet, "clock": clock,
}


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, fn in PICTURES.items():
        fn(random.Random(name)).save(os.path.join(OUT, name + ".png"), optimize=True)


if __name__ == "__main__":
    main()
