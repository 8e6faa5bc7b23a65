#!/usr/bin/env python3
"""Canteen floor tiles: a 64 x 64 tile of four pale ceramic squares with grout, for tiling
(assets/textures/tiles.png). Needs python3-pil (Debian). Deterministic."""
import os
import random

from PIL import Image, ImageDraw

REPO = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))


def main():
    rng = random.Random("tiles")
    img = Image.new("RGB", (64, 64), (150, 150, 146))
    d = ImageDraw.Draw(img)
    colours = [(226, 230, 232), (214, 224, 230), (214, 224, 230), (226, 230, 232)]
    for i, (x, y) in enumerate([(0, 0), (32, 0), (0, 32), (32, 32)]):
        base = colours[i]
        d.rectangle([x + 1, y + 1, x + 30, y + 30], fill=base)
        for _ in range(60):
            px, py = x + 1 + rng.randrange(30), y + 1 + rng.randrange(30)
            k = rng.randrange(-6, 6)
            d.point((px, py), fill=tuple(max(0, min(255, c + k)) for c in base))
        d.line([(x + 2, y + 2), (x + 29, y + 2)], fill=tuple(min(255, c + 14) for c in base))
    img.save(os.path.join(REPO, "assets", "textures", "tiles.png"), optimize=True)


if __name__ == "__main__":
    main()
