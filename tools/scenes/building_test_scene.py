#!/usr/bin/env python3
"""Writes assets/scenes/BuildingTest.yaml: the player alone in the empty home by daylight, to walk
every room, stair and duct of assets/prefabs/building/building.yaml."""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import exam_canteen_scene as ec  # noqa: E402
from scenewriter import Writer  # noqa: E402

OUT = os.path.join(ec.REPO, "assets", "scenes", "BuildingTest.yaml")


def write():
    w = Writer()
    ec.header(w)
    ec.canvases(w)
    w.lines += [
        "  - prefab: prefabs/building/building.yaml",
        "    name: Building",
        "",
        "  # Daylight through the windows and lamps in the corridors.",
        "  - name: DayLight",
        "    components:",
        "      - SceneLighting: { ambientLight: [0.5, 0.48, 0.45, 1] }",
        "    children:",
        "      - name: Sun",
        "        rotation: [42, 28, 0]",
        "        components:",
        "          - Light: { type: Directional, color: [1, 0.95, 0.84, 1], intensity: 0.6 }",
    ]
    for i, x in enumerate(range(-50, 60, 20)):
        for floor, y in (("G", 7.4), ("F", 12.6)):
            w.lines += [
                f"      - name: Lamp{floor}{i}",
                f"        position: [{x}, {y}, 0]",
                "        components:",
                "          - Light: { type: Point, color: [1, 0.9, 0.75, 1], intensity: 0.8, range: 18 }",
            ]
    text = w.text()
    # The test walks start in the entrance hall, facing the corridor.
    text = text.replace("position: [-12, 1.5, -4.5]", "position: [-12, 1.5, -18]", 1)
    with open(OUT, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)


if __name__ == "__main__":
    write()
