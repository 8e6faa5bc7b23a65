#!/usr/bin/env python3
"""Screenshots of every room of the home, by day or by night, for looking at the building as a
player sees it: the game runs once per room under a virtual display with the player stood in
the doorway looking in (--at), and writes OUT/<scene>-<room>.png.

    /usr/bin/python3 tools/screenshots/rooms.py [--night] [--out shots] [--only Canteen,Library]

Needs xvfb-run (Debian package xvfb); runs several rooms at once."""
import argparse
import os
import subprocess
import sys
from concurrent.futures import ThreadPoolExecutor

REPO = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GF, FF, BF = 1.5, 9.7, -6.7        # where the player's body stands on each floor

# room -> (x, y, z, yaw, pitch): just inside the door, looking across the room.
ROOMS = {
    "Entrance": (-12, GF, -16, 200, 8),
    "CorridorGround": (-52, GF, 0, 90, 6),
    "Classroom": (-46, GF, 7.5, -40, 10),
    "Canteen": (-22, GF, 7.5, -30, 10),
    "MusicRoom": (-2, GF, 7.5, -35, 10),
    "Library": (16, GF, 7.5, 35, 10),
    "SportHall": (40, GF, 7.5, 30, 10),
    "Washroom": (-46, GF, -7.5, 200, 12),
    "Nurse": (-32, GF, -7.5, 190, 10),
    "StaffRoom": (48, GF, -7.5, 160, 10),
    "Stairs": (3, GF, -3.5, 180, -18),
    "CorridorFirst": (-52, FF, 0, 90, 6),
    "DormA": (-48, FF, 7.5, 10, 14),
    "DormB": (-24, FF, 7.5, 10, 14),
    "Bathroom": (-6, FF, 7.5, -20, 12),
    "Office": (12, FF, 7.5, 0, 10),
    "Attic": (42, FF, 7.5, 20, 10),
    "Linen": (-48, FF, -7.5, 190, 12),
    "NightTeacher": (-18, FF, -7.5, 200, 12),
    "Playroom": (36, FF, -7.5, 170, 12),
    "Basement": (16, BF, -26, -90, 6),
}


def shoot(scene, room, at, out):
    png = os.path.join(out, f"{scene}-{room}.png")
    cmd = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "dotnet", "run", "--no-build", "--project",
           os.path.join(REPO, "src", "QuietHalls"), "--", "--scene", scene, "--size", "1280x720",
           "--at", ",".join(str(v) for v in at), "--frames", "150", "--fixed-dt", "0.0166667", "--screenshot", png]
    r = subprocess.run(cmd, capture_output=True, text=True, cwd=REPO)
    return room, png, r.returncode, (r.stderr or "")[-400:]


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--night", action="store_true")
    ap.add_argument("--out", default="shots")
    ap.add_argument("--only", default="")
    a = ap.parse_args()
    scene = "SampleSceneNight" if a.night else "SampleScene"
    os.makedirs(a.out, exist_ok=True)
    rooms = {k: v for k, v in ROOMS.items() if not a.only or k in a.only.split(",")}
    subprocess.run(["dotnet", "build", os.path.join(REPO, "src", "QuietHalls")], check=True, capture_output=True, cwd=REPO)
    failed = 0
    with ThreadPoolExecutor(max_workers=6) as pool:
        for room, png, rc, err in pool.map(lambda kv: shoot(scene, kv[0], kv[1], a.out), rooms.items()):
            print(f"{'ok' if rc == 0 else 'FAILED'} {png}" + ("" if rc == 0 else f"\n{err}"))
            failed += rc != 0
    sys.exit(1 if failed else 0)


if __name__ == "__main__":
    main()
