#!/usr/bin/env python3
"""Writes assets/prefabs/building/building.yaml: the Quiet Halls home that the day and the night
share, as one prefab of walls, floors, stairs, ducts, basement and furniture.

What moves or is used (doors, windows, the fuse box, toilets, beds to hide under, the grille) is
placed from the world prefabs; people, waypoints, lights and the story's objects belong to the
scenes. What furnishes the rooms beyond their main pieces (bedside tables, basins, wall bars,
posters, ceiling lamps, ...) is written by furnishings.py, which checks that none of it stands in
a doorway, a corridor or a person's way. Units are the player's (he stands 3.4 tall, his eyes 2.9 above the floor).

Layout, x east, z north:
  ground floor (y 0): the main corridor x -60..60, z -5..5; north of it the classroom, canteen,
    music room, library and sport hall; south the utility room, washroom, nurse, entrance hall
    (front door in the south wall), stairs up, the basement stairs behind the keypad door, a
    storeroom and the staff room.
  first floor (y 8.2, ceilings at 13.2): the same corridor; north the two dormitories, the
    bathroom and the director's office; south the stair landing, a linen room and the night
    teacher's room; the corridor's east end has the window with phone reception; the grille is
    in the west end wall.
  ducts (y 13.2..16.2): from behind the grille up a ladder, east above the corridor, a branch
    north over dormitory B ending in the loose panel, and the shaft to the roof vent at x 52.
  basement (y -8.2): boiler room, storage, the monster's den and the old coal door at the west end.
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from scenewriter import Writer, box, fmt, localised, mesh, vec, world_text  # noqa: E402
import furnishings  # noqa: E402

REPO = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(REPO, "assets", "prefabs", "building", "building.yaml")

GF, FF, BF = 0.0, 8.2, -8.2          # floor tops
GF_H, FF_H, BF_H = 8.0, 5.0, 8.0     # clear heights
DOOR_W, DOOR_H = 2.9, 4.6
# The door prefabs: the width of their doorway and the hinge turns a placement adds its own turn to.
# Every door of the home swings away from the corridor (into its room, the front door out into the
# yard): an open leaf is no obstacle on the walkable floor, so one standing in the corridor would
# stop whoever walks it.
DOOR_KINDS = {
    "world/door_wood": (DOOR_W, [("OpenDoor4.quaternionTo", 260)]),
    "world/door_locked": (DOOR_W, [("OpenDoor4.quaternionTo", 260)]),
    "world/door_padlock": (DOOR_W, [("OpenDoor4.quaternionTo", 260)]),
    "world/door_glass": (DOOR_W, [("GlassDoor/OpenDoor3.quaternionTo", 260)]),
    "world/door_double": (5.4, [("LeftDoor/OpenDoor4.quaternionTo", 260), ("RightDoor/OpenDoor4.quaternionTo", 280)]),
}


def door_sets(prefab, turn):
    return [(key, f"[0, {fmt((base + turn) % 360)}, 0]") for key, base in DOOR_KINDS[prefab][1]]
WIN_W, WIN_LO, WIN_HI = 2.6, 2.0, 4.4
STAIR_X1, STAIR_TOP_Z = 6.0, -22.5    # the stairwell up: x 0..6, its landing south of z -22.5


class B:
    """The building being written: a Writer with a running name counter per prefix."""

    def __init__(self):
        self.w = Writer()
        self.n = {}
        self.obstacles = False   # furniture with a collider is cut out of the walkable floor


    def name(self, prefix):
        self.n[prefix] = self.n.get(prefix, 0) + 1
        return f"{prefix}{self.n[prefix]}"

    def piece(self, d, name, pos, scale, material, collider=True, tag=None, layer=None, extra=(), obstacle=None):
        extra = list(extra)
        if (self.obstacles if obstacle is None else obstacle) and collider and not any(e.startswith(("NavObstacle", "NavSurface")) for e in extra):
            extra.append("NavObstacle")
        self.w.obj(d, name, pos=pos, scale=scale, tag=tag, layer=layer, components=box(material, collider) + extra)

    def wall(self, d, axis, fixed, a0, a1, y0, h, material, openings=()):
        """A wall along x (axis "x", at z = fixed) or z (axis "z", at x = fixed) from a0 to a1,
        y0 up h, with openings (centre, width, bottom, top) above y0."""
        cuts = sorted(openings)
        start = a0
        for c, width, lo, hi in cuts:
            g0, g1 = c - width / 2, c + width / 2
            self._wall_piece(d, axis, fixed, start, g0, y0, y0 + h, material)
            if lo > 0.01:
                self._wall_piece(d, axis, fixed, g0, g1, y0, y0 + lo, material)
            if hi < h - 0.01:
                self._wall_piece(d, axis, fixed, g0, g1, y0 + hi, y0 + h, material)
            start = g1
        self._wall_piece(d, axis, fixed, start, a1, y0, y0 + h, material)

    def _wall_piece(self, d, axis, fixed, a0, a1, y0, y1, material):
        if a1 - a0 < 0.02 or y1 - y0 < 0.02:
            return
        m, length, ym, hh = (a0 + a1) / 2, a1 - a0, (y0 + y1) / 2, y1 - y0
        if axis == "x":
            pos, scale = (m, ym, fixed), (length, hh, 0.2)
        else:
            pos, scale = (fixed, ym, m), (0.2, hh, length)
        # Walls standing on the floor are cut out of the walkable floor, a little wider than they
        # are so that no path squeezes through; lintels and the parts above windows are out of
        # everybody's way.
        on_floor = y0 - self.floor_of(y0) < 0.5
        cut = ["NavObstacle: { size: [1, 1, 4] }" if axis == "x" else "NavObstacle: { size: [4, 1, 1] }"] if on_floor else []
        self.piece(d, self.name("Wall"), pos, scale, material, extra=cut, obstacle=False)

    @staticmethod
    def floor_of(y):
        return max(f for f in (BF, GF, FF) if f <= y + 0.01) if y >= BF - 0.01 else y

    def slab(self, d, name, x0, z0, x1, z1, top, material, tag=None, thickness=0.2, nav=True, collider=True):
        extra = ["NavSurface: { size: [1, 1, 1] }"] if nav else []
        self.piece(d, name, ((x0 + x1) / 2, top - thickness / 2, (z0 + z1) / 2), (x1 - x0, thickness, z1 - z0), material,
                   collider=collider, tag=tag, extra=extra)

    def prefab(self, d, path, name, pos, rot=None, sets=()):
        w = self.w
        w.add(d, f"- prefab: prefabs/{path}.yaml")
        w.add(d + 1, f"name: {name}")
        w.add(d + 1, f"position: {vec(*pos)}")
        if rot is not None:
            w.add(d + 1, f"rotation: {vec(*rot)}")
        if sets:
            w.add(d + 1, "set:")
            for k, v in sets:
                w.add(d + 2, f"{k}: {v}")

    def group(self, d, name, fill, pos=None):
        self.w.obj(d, name, pos=pos, children=fill)


# Rooms: (name, x0, x1, z0, z1, floor material, floor tag, wall paint); doors are on the corridor side.
GF_NORTH = [
    ("Classroom", -60, -36, "floor_wood", "SimpleFloor", "paint_yellow"),
    ("Canteen", -36, -12, "floor_tiles", "SimpleFloor", "paint_mint"),
    ("MusicRoom", -12, 4, "floor_wood", "SimpleFloor", "paint_rose"),
    ("Library", 4, 24, "floor_wood", "Silence", "paint_sage"),
    ("SportHall", 24, 60, "floor_sport", "SimpleFloor", "paint_sky"),
]
GF_SOUTH = [
    ("Utility", -60, -52, "floor_concrete", "BetonFloor", "paint_grey"),
    ("Washroom", -52, -40, "floor_tiles", "SimpleFloor", "paint_mint"),
    ("Nurse", -40, -24, "floor_tiles", "SimpleFloor", "paint_white"),
    ("Entrance", -24, 0, "floor_stone", "BetonFloor", "paint_cream"),
    ("Stairs", 0, 12, "floor_stone", "BetonFloor", "paint_cream"),
    ("BasementStairs", 12, 20, "floor_concrete", "BetonFloor", "paint_grey"),
    ("Storeroom", 20, 36, "floor_concrete", "BetonFloor", "paint_grey"),
    ("StaffRoom", 36, 60, "floor_wood", "SimpleFloor", "paint_sage"),
]
FF_NORTH = [
    ("DormA", -60, -36, "floor_carpet_blue", "Silence", "paint_sky"),
    ("DormB", -36, -12, "floor_carpet_red", "Silence", "paint_rose"),
    ("Bathroom", -12, 0, "floor_tiles", "SimpleFloor", "paint_mint"),
    ("Office", 0, 24, "floor_parquet", "SimpleFloor", "paint_green_dark"),
    ("Attic", 24, 60, "floor_wood", "SimpleFloor", "paint_cream"),
]
FF_SOUTH = [
    ("Linen", -60, -36, "floor_wood", "SimpleFloor", "paint_white"),
    ("NightTeacher", -36, 0, "floor_carpet_red", "Silence", "paint_cream"),
    ("Landing", 0, 12, "floor_stone", "BetonFloor", "paint_cream"),
    ("Playroom", 12, 60, "floor_carpet_blue", "Silence", "paint_yellow"),
]
# Doors between the corridor and each room: (room, x of the door, prefab)
GF_DOORS = {"Classroom": (-48, "world/door_wood"), "Canteen": (-24, "world/door_double"), "MusicRoom": (-4, "world/door_wood"),
            "Library": (14, "world/door_wood"), "SportHall": (42, "world/door_double"), "Utility": (-56, "world/door_locked"),
            "Washroom": (-46, "world/door_wood"), "Nurse": (-32, "world/door_wood"), "BasementStairs": (16, "world/door_locked"),
            "Storeroom": (28, "world/door_padlock"), "StaffRoom": (48, "world/door_wood")}
GF_OPEN = {"Entrance": (-12, 8.0), "Stairs": (6, 8.0)}          # open archways: (x, width)
OUTER_DOORS = {"Entrance": (-12, 5.4)}                            # doorways in the outside wall
FF_DOORS = {"DormA": (-48, "world/door_wood"), "DormB": (-24, "world/door_wood"), "Bathroom": (-6, "world/door_wood"),
            "Office": (12, "world/door_locked"), "Attic": (42, "world/door_padlock"), "Linen": (-48, "world/door_wood"),
            "NightTeacher": (-18, "world/door_wood"), "Playroom": (36, "world/door_wood")}
FF_OPEN = {"Landing": (6, 8.0)}


# The loose duct panel over dormitory B: its hole through the duct's floor and the dormitory's
# ceiling (centre x, centre z, side), a little wider than the 2.4 panel so it drops clean.
PANEL_HOLE = (-24.0, 14.0, 2.6)

# The canteen's north wall is the kitchen's, with the serving hatch (centre x, width, bottom, top);
# the hatch's shutter, bell and hint belong to the scenes.
HATCH_WALLS = {"Canteen": (-24, 6, 1.9, 4.2)}
# The canteen's tables, where the player and the children sit to eat (centres).
CANTEEN_TABLES = [(-28.0, 14.0), (-20.0, 14.0)]


def kitchen(b, d, x0, x1, z0, floor_y, height):
    """The kitchen behind the hatch: seen through it, not walked into."""
    z1 = z0 + 4
    b.piece(d, "KitchenFloor", ((x0 + x1) / 2, floor_y - 0.1, (z0 + z1) / 2), (x1 - x0, 0.2, z1 - z0), "floor_tiles", collider=False)
    b.piece(d, "KitchenCeiling", ((x0 + x1) / 2, floor_y + height + 0.05, (z0 + z1) / 2), (x1 - x0, 0.1, z1 - z0), "ceiling", collider=False)
    b.piece(d, "KitchenWall", ((x0 + x1) / 2, floor_y + height / 2, z1), (x1 - x0, height, 0.2), "wall")
    for xx in (x0, x1):
        b.piece(d, b.name("KitchenSide"), (xx, floor_y + height / 2, (z0 + z1) / 2), (0.2, height, z1 - z0), "wall")
    b.piece(d, "Stove", (-27, floor_y + 1.2, z0 + 2.5), (3, 2.4, 1.5), "metal", collider=False)
    b.w.obj(d, "Pot", pos=(-27, floor_y + 2.7, z0 + 2.5), scale=(1, 0.7, 1), components=[mesh("Cylinder", "steel")])
    b.piece(d, "KitchenShelf", (-19, floor_y + 3.2, z1 - 0.4), (6, 0.2, 0.6), "steel", collider=False)
    for i in range(4):
        b.w.obj(d, b.name("KitchenPan"), pos=(-21 + i * 1.4, floor_y + 3.6, z1 - 0.4), scale=(0.9, 0.5, 0.9), components=[mesh("Cylinder", "steel")])
    b.w.obj(d, "KitchenLight", pos=(-24, floor_y + 6, z0 + 2), components=["Light: { type: Point, color: [1, 0.85, 0.6, 1], intensity: 0.7, range: 9 }"])


def rooms_row(b, d, rooms, side, floor_y, height, doors, openings, windows=True):
    """One row of rooms on one side of the corridor: floors, the outer and side walls, and the
    corridor wall with its doorways."""
    z_in, z_out = (5, 25) if side == "N" else (-5, -25)
    lo, hi = min(z_in, z_out), max(z_in, z_out)
    for name, x0, x1, floor_mat, floor_tag, paint in rooms:
        def fill(dd, name=name, x0=x0, x1=x1, floor_mat=floor_mat, floor_tag=floor_tag, paint=paint):
            if name == "BasementStairs" and floor_y == GF:
                # Only a landing inside the door: the stairs go down through the rest.
                b.slab(dd, "Floor", x0, -6.5, x1, hi, floor_y, floor_mat, tag=floor_tag)
            elif name == "Landing" and floor_y == FF:
                # The stairwell (x 0..6) stays open: the stairs come up through it to their own
                # landing at the south wall; a railing keeps anybody from stepping into it.
                b.slab(dd, "Floor", STAIR_X1, lo, x1, hi, floor_y, floor_mat, tag=floor_tag)
                b.piece(dd, "StairRailSide", (STAIR_X1, floor_y + 0.55, (STAIR_TOP_Z + z_in) / 2), (0.14, 1.1, z_in - STAIR_TOP_Z),
                        "dark_wood", extra=["NavObstacle"])
                b.piece(dd, "StairRailFront", ((2 + STAIR_X1) / 2, floor_y + 0.55, z_in - 0.1), (STAIR_X1 - 2, 1.1, 0.14),
                        "dark_wood", extra=["NavObstacle"])
                b.piece(dd, "StairRailTop", (STAIR_X1, floor_y + 1.12, (STAIR_TOP_Z + z_in) / 2), (0.24, 0.06, z_in - STAIR_TOP_Z),
                        "dark_wood", collider=False)
            else:
                b.slab(dd, "Floor", x0, lo, x1, hi, floor_y, floor_mat, tag=floor_tag)
            wins = []
            outer = OUTER_DOORS.get(name) if floor_y == GF else None
            if name in HATCH_WALLS and floor_y == GF:
                hx, hw, hlo, hhi = HATCH_WALLS[name]
                b.wall(dd, "x", z_out, x0, x1, floor_y, height, paint, [(hx, hw, hlo, hhi)])
                kitchen(b, dd, x0, x1, z_out, floor_y, height)
            elif windows:
                n = max(1, int((x1 - x0) // 8))
                for i in range(n):
                    cx = x0 + (x1 - x0) * (i + 0.5) / n
                    if outer and abs(cx - outer[0]) < outer[1]:
                        continue
                    wins.append((cx, WIN_W, WIN_LO, WIN_HI if height > 5 else 3.6))
            if not (name in HATCH_WALLS and floor_y == GF):
                b.wall(dd, "x", z_out, x0, x1, floor_y, height, paint, wins + ([(outer[0], outer[1], 0, DOOR_H)] if outer else []))
            b.wall(dd, "z", x1, lo, hi, floor_y, height, paint)
            if x0 == -60:
                b.wall(dd, "z", x0, lo, hi, floor_y, height, paint)
            gaps = []
            if name in doors:
                gaps.append((doors[name][0], DOOR_KINDS[doors[name][1]][0], 0, DOOR_H))
            if name in openings:
                ox, ow = openings[name]
                gaps.append((ox, ow, 0, min(height, DOOR_H + 1.4)))
            b.wall(dd, "x", z_in, x0, x1, floor_y, height, paint, gaps)
            for i, (cx, *_rest) in enumerate(wins):
                b.prefab(dd, "world/window_sash", f"Window{i + 1}", (cx, floor_y, z_out), rot=(0, 0 if side == "N" else 180, 0))
            if name in doors:
                x, prefab = doors[name]
                turn = 0 if side == "N" else 180
                b.prefab(dd, prefab, "Door", (x, floor_y, z_in), rot=(0, turn, 0), sets=door_sets(prefab, turn))
        b.group(d, name, fill)


def corridor(b, d, name, floor_y, height, ceiling_mat="ceiling"):
    def fill(dd):
        b.slab(dd, "Floor", -60, -5, 60, 5, floor_y, "floor_corridor", tag="SimpleFloor")
        b.wall(dd, "z", -60, -5, 5, floor_y, height, "paint_cream", [(0, 2.4, 0.2, 2.8)] if floor_y == FF else [])
        b.wall(dd, "z", 60, -5, 5, floor_y, height, "paint_cream", [(0, WIN_W, WIN_LO - 0.6, 3.6)] if floor_y == FF else [])
        b.slab(dd, "Ceiling", -60, -5, 60, 5, floor_y + height + (0.2 if floor_y == FF else 0.0), ceiling_mat, nav=False,
               thickness=0.2 if floor_y == FF else 0.1)
        # Skirting and a dado rail so the long walls read at a glance.
        for zz in (-4.88, 4.88):
            b.piece(dd, b.name("Skirting"), (0, floor_y + 0.12, zz), (120, 0.24, 0.06), "dark_wood", collider=False)
            b.piece(dd, b.name("Dado"), (0, floor_y + 2.6, zz), (120, 0.12, 0.05), "dark_wood", collider=False)
    b.group(d, name, fill)


def ground_floor(b, d):
    def fill(dd):
        corridor(b, dd, "Corridor", GF, GF_H)
        rooms_row(b, dd, GF_NORTH, "N", GF, GF_H, GF_DOORS, GF_OPEN)
        rooms_row(b, dd, GF_SOUTH, "S", GF, GF_H, GF_DOORS, GF_OPEN)
        # The ceilings of the ground floor are the first floor's floors.
        # Just under the first floor's floors, so their faces never fight.
        b.slab(dd, "CeilingNorth", -60, 5, 60, 25, GF_H, "ceiling", nav=False, thickness=0.1)
        b.slab(dd, "CeilingSouthWest", -60, -25, 0, -5, GF_H, "ceiling", nav=False, thickness=0.1)
        b.slab(dd, "CeilingSouthEast", 12, -25, 60, -5, GF_H, "ceiling", nav=False, thickness=0.1)
        b.slab(dd, "CeilingStairs", 6, -25, 12, -5, GF_H, "ceiling", nav=False, thickness=0.1)
        b.prefab(dd, "world/door_double", "FrontDoor", (-12, GF, -25), rot=(0, 180, 0), sets=door_sets("world/door_double", 180))
    b.group(d, "GroundFloor", fill)


def first_floor(b, d):
    def fill(dd):
        corridor(b, dd, "Corridor", FF, FF_H)
        rooms_row(b, dd, FF_NORTH, "N", FF, FF_H, FF_DOORS, FF_OPEN)
        rooms_row(b, dd, FF_SOUTH, "S", FF, FF_H, FF_DOORS, FF_OPEN)
        b.slab(dd, "Roof", -60, -25, 60, 25, FF + FF_H + 3.2, "roof", nav=False, thickness=0.3)
        for i, (x0, z0, x1, z1) in enumerate(around_hole(-60, 5, 60, 25, PANEL_HOLE)):
            b.slab(dd, "CeilingNorth" if i == 0 else f"CeilingNorth{i}", x0, z0, x1, z1, FF + FF_H + 0.2, "ceiling", nav=False)
        b.slab(dd, "CeilingSouth", -60, -25, 60, -5, FF + FF_H + 0.2, "ceiling", nav=False)
    b.group(d, "FirstFloor", fill)


def stairs(b, d):
    """Stairs up (x 0..6 rising south to the first floor) and down to the basement (x 13..19)."""
    def fill(dd):
        steps = 20
        rise, run = FF / steps, 16.0 / steps
        # The top step is the landing's edge, so the walkable slope meets the landing edge to edge.
        for i in range(steps - 1):
            top = rise * (i + 1)
            b.piece(dd, b.name("StepUp"), (3, top / 2, -6.5 - run * (i + 0.5)), (5.8, top, run), "floor_stone", tag="BetonFloor")
        b.slab(dd, "LandingUp", 0, -25, 6, -6.5 - run * (steps - 1), FF, "floor_stone", tag="BetonFloor")
        # The walkable slope lies on the steps' noses, from the corridor's floor (z -5.7) to the
        # top step (z -21.7), so no step stands above it: a turn about x lifts its south (-z) end.
        slope = math.atan2(FF, 16.0)
        z_mid, y_top = -6.5 + run - 8.0, FF / 2
        centre = (3, y_top - 0.2 * math.cos(slope), z_mid - 0.2 * math.sin(slope))
        b.w.obj(dd, "RampUpWalk", pos=centre, rot=(math.degrees(slope), 0, 0), components=["NavSurface: { size: [5.8, 0.4, 18] }"])
        b.piece(dd, "Banister", (6.05, FF / 2 + 1.4, -14.5), (0.12, 2.4, 16), "dark_wood")
        down = abs(BF) / steps
        for i in range(steps):
            bottom = -down * (i + 1)
            b.piece(dd, b.name("StepDown"), (16, bottom - 0.1, -6.5 - run * (i + 0.5)), (5.8, 0.2, run), "floor_concrete", tag="BetonFloor")
        # Its top face runs through the steps' edges, from the landing's floor to the basement's.
        down_centre = (16, BF / 2 - 0.2 * math.cos(slope), -14.5 + 0.2 * math.sin(slope))
        b.w.obj(dd, "RampDownWalk", pos=down_centre, rot=(-math.degrees(slope), 0, 0), components=["NavSurface: { size: [5.8, 0.4, 18] }"])
    b.group(d, "Stairways", fill)


def basement(b, d):
    def fill(dd):
        b.slab(dd, "Floor", -40, -45, 40, -22, BF, "floor_concrete", tag="BetonFloor")
        b.slab(dd, "StairFoot", 12, -22.5, 20, -22, BF, "floor_concrete", tag="BetonFloor")
        b.slab(dd, "Ceiling", -40, -45, 40, -22, BF + BF_H + 0.2, "ceiling_concrete", nav=False)
        b.wall(dd, "x", -45, -40, 40, BF, BF_H, "brick")
        b.wall(dd, "x", -22, -40, 40, BF, BF_H, "brick", [(16, 6, 0, BF_H - 0.5)])
        b.wall(dd, "z", -40, -45, -22, BF, BF_H, "brick", [(-33.5, 3.2, 0, DOOR_H)])
        b.wall(dd, "z", 40, -45, -22, BF, BF_H, "brick")
        # Inner walls: boiler room (east), storage (middle), the den (west).
        b.wall(dd, "z", 20, -45, -22, BF, BF_H, "brick", [(-30, DOOR_W, 0, DOOR_H)])
        b.wall(dd, "z", -10, -45, -22, BF, BF_H, "brick", [(-38, DOOR_W + 1, 0, DOOR_H)])
        # Boiler room.
        b.w.obj(dd, "Boiler", pos=(32, BF + 3, -36), scale=(5, 6, 5), components=[mesh("Cylinder", "iron_dark"), "BoxCollider", "NavObstacle"])
        b.piece(dd, "BoilerPipe", (32, BF + 6.8, -30), (0.8, 0.8, 12), "iron_dark", collider=False)
        # Storage: shelves and crates.
        for i in range(4):
            b.piece(dd, b.name("Crate"), (-2 + i * 4.5, BF + 1.0, -42.5), (2.6, 2.0, 2.6), "crate", extra=["NavObstacle"])
        b.piece(dd, "StorageShelf", (8, BF + 2.5, -23), (12, 5, 1.4), "wood", extra=["NavObstacle"])
        # The den: a nest of torn mattresses and bones.
        b.piece(dd, "Nest", (-26, BF + 0.3, -38), (7, 0.6, 5), "fabric_dirty", collider=False)
        for i in range(5):
            b.piece(dd, b.name("Bone"), (-28 + i * 1.1, BF + 0.65, -36.5 + (i % 2)), (0.9, 0.15, 0.15), "bone", collider=False)
        # The old coal door in the west wall, black iron, ending the tunnels.
        b.piece(dd, "CoalDoorFrame", (-39.85, BF + 2.4, -33.5), (0.3, 4.9, 3.6), "iron_dark", collider=False)
    b.group(d, "Basement", fill)


def around_hole(x0, z0, x1, z1, hole):
    """The rectangles of x0..x1, z0..z1 left round a square hole (centre x, centre z, side)."""
    if hole is None:
        return [(x0, z0, x1, z1)]
    hx, hz, hs = hole
    a0, a1, b0, b1 = hx - hs / 2, hx + hs / 2, hz - hs / 2, hz + hs / 2
    parts = [(x0, z0, x1, b0), (x0, b1, x1, z1), (x0, b0, a0, b1), (a1, b0, x1, b1)]
    return [p for p in parts if p[2] - p[0] > 0.01 and p[3] - p[1] > 0.01]


def ducts(b, d):
    """Crawl-height ducts (3 high, 4 wide) above the first-floor corridor."""
    y0, y1 = FF + FF_H + 0.2, FF + FF_H + 3.2

    def duct(dd, name, x0, z0, x1, z1, north_gaps=(), hole=None):
        def fill(d2):
            for i, (a0, c0, a1, c1) in enumerate(around_hole(x0, z0, x1, z1, hole)):
                b.piece(d2, "Floor" if i == 0 else f"Floor{i}", ((a0 + a1) / 2, y0 - 0.05, (c0 + c1) / 2), (a1 - a0, 0.1, c1 - c0), "duct",
                        tag="VentilationFloor", extra=["NavSurface: { size: [1, 1, 1] }"])
            b.piece(d2, "Top", ((x0 + x1) / 2, y1 + 0.05, (z0 + z1) / 2), (x1 - x0, 0.1, z1 - z0), "duct")
            if x1 - x0 > z1 - z0:
                for zz in (z0, z1):
                    # A branch leaves through a gap in the north side.
                    edges = [x0] + [e for g in (north_gaps if zz == z1 else ()) for e in g] + [x1]
                    for k in range(0, len(edges), 2):
                        a0, a1 = edges[k], edges[k + 1]
                        b.piece(d2, b.name("Side"), ((a0 + a1) / 2, (y0 + y1) / 2, zz), (a1 - a0, y1 - y0, 0.1), "duct")
            else:
                for xx in (x0, x1):
                    b.piece(d2, b.name("Side"), (xx, (y0 + y1) / 2, (z0 + z1) / 2), (0.1, y1 - y0, z1 - z0), "duct")
            b.w.obj(d2, "Volume", tag="VentilationFloor", layer="Ignore Raycast", pos=((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2),
                    scale=(x1 - x0, y1 - y0, z1 - z0), components=["BoxCollider: { isTrigger: true }"])
        b.group(dd, name, fill)

    def fill(dd):
        # Behind the grille: a short crawl west, then up the ladder shaft to the duct level.
        b.piece(dd, "MouthFloor", (-62, FF - 0.05, 0), (4, 0.1, 4), "duct", tag="VentilationFloor")
        b.piece(dd, "MouthTop", (-62, FF + 3.05, 0), (4, 0.1, 4), "duct", collider=False)
        for zz in (-2, 2):
            b.piece(dd, b.name("MouthSide"), (-62, FF + 4, zz), (4, 8, 0.1), "duct")
        b.piece(dd, "ShaftBack", (-64, FF + 4, 0), (0.1, 8, 4), "duct")
        # The ladder ends at the duct's floor; the shaft is capped at the duct's top.
        b.w.obj(dd, "ShaftLadder", tag="Ladder", layer="Ignore Raycast", pos=(-63.4, (FF + y0 + 1.6) / 2, 0), scale=(1.2, y0 + 1.6 - FF, 3.6),
                components=["BoxCollider: { isTrigger: true }"])
        b.piece(dd, "ShaftCap", (-63, y1 + 0.05, 0), (2.2, 0.1, 4), "duct")
        for i in range(10):
            b.piece(dd, b.name("Rung"), (-63.8, FF + 0.6 + i * 0.8, 0), (0.1, 0.1, 1.2), "metal", collider=False)
        # The main duct starts past the ladder shaft, so the shaft stays open up to it.
        duct(dd, "Main", -61.5, -2, 54, 2, north_gaps=[(-26, -22)])
        # North over dormitory B; its floor has the loose panel's hole (the night puts the panel
        # in it, the day a fixed cover under it in the dormitory's ceiling).
        duct(dd, "BranchDormB", -26, 2, -22, 18, hole=PANEL_HOLE)
        hx, hz, hs = PANEL_HOLE
        b.piece(dd, "PanelCover", (hx, FF + FF_H - 0.03, hz), (hs + 0.3, 0.06, hs + 0.3), "metal", collider=False)
        # The roof vent: a shaft up through the roof at the duct's east end.
        b.w.obj(dd, "RoofLadder", tag="Ladder", layer="Ignore Raycast", pos=(52, y1 + 1.6, 0), scale=(2.4, 5, 3.6),
                components=["BoxCollider: { isTrigger: true }"])
        b.piece(dd, "RoofVentHood", (52, y1 + 4.6, 0), (4.4, 0.3, 4.4), "metal", collider=False)
    b.group(d, "Ducts", fill)


def furniture(b, d):
    """Static furniture of each room (what people and the story use is placed by the scenes)."""
    def fill(dd):
        b.obstacles = True
        # Classroom: rows of desks and chairs, the teacher's desk, the blackboard.
        for row, z in enumerate((11.0, 15.0, 19.0)):
            for col, x in enumerate((-54.0, -48.0, -42.0)):
                t = f"{row}{col}"
                b.piece(dd, f"ClassDesk{t}", (x, 0.8, z), (3.0, 1.6, 1.7), "wood", extra=["NavObstacle"])
                b.piece(dd, f"ClassChair{t}", (x, 0.5, z - 1.5), (1.3, 1.0, 1.2), "paint_green")
                b.piece(dd, f"ClassChairBack{t}", (x, 1.6, z - 2.05), (1.3, 1.4, 0.12), "paint_green")
        b.piece(dd, "Blackboard", (-48, 4.1, 24.85), (9, 3.2, 0.12), "blackboard")
        b.piece(dd, "TeacherDesk", (-48, 1.0, 21.5), (4.2, 2.0, 1.8), "dark_wood", extra=["NavObstacle"])
        # Canteen: the counter along the kitchen wall and long tables with benches.
        b.piece(dd, "Counter", (-24, 0.85, 23.6), (18, 1.7, 1.6), "steel", extra=["NavObstacle"])
        for tx, tz in CANTEEN_TABLES:
            b.piece(dd, b.name("CanteenTable"), (tx, 1.45, tz), (5.2, 0.16, 2.6), "wood", extra=["NavObstacle: { size: [1, 12, 1] }"])
            for lx in (-2.3, 2.3):
                for lz in (-1.1, 1.1):
                    b.piece(dd, b.name("CanteenTableLeg"), (tx + lx, 0.69, tz + lz), (0.16, 1.38, 0.16), "metal", collider=False)
            for bz in (-2.1, 2.1):
                b.piece(dd, b.name("CanteenBench"), (tx, 0.5, tz + bz), (5.2, 1.0, 0.8), "dark_wood")
        b.piece(dd, "CounterFront", (-24, 0.7, 22.78), (18, 1.2, 0.06), "wood", collider=False)
        b.piece(dd, "MenuBoard", (-35.82, 4.2, 19), (0.08, 2.4, 4.4), "blackboard", collider=False)
        b.w.obj(dd, "MenuText", pos=(-35.75, 4.4, 19), rot=(0, 270, 0), components=[world_text(0.3, "#F2F2EAFF"), localised(483, 0)])
        # Classroom: the teacher's chair, a globe, books and the children's drawings on the wall.
        b.piece(dd, "TeacherChair", (-48, 0.7, 22.9), (1.2, 1.4, 1.2), "wood")
        b.w.obj(dd, "Globe", pos=(-49.4, 2.45, 21.5), scale=(0.8, 0.8, 0.8), components=[mesh("Sphere", "uitest_globe")])
        b.w.obj(dd, "Apple", pos=(-46.6, 2.2, 21.4), scale=(0.3, 0.3, 0.3), components=[mesh("Sphere", "apple")])
        b.w.obj(dd, "BlackboardText", pos=(-48, 4.7, 24.72), components=[world_text(0.55, "#F2F2EAFF"), localised(481, 0)])
        b.piece(dd, "ClassBookshelf", (-59.4, 2.5, 15), (1.0, 5, 6), "wood", extra=["NavObstacle"])
        for i, mat in enumerate(["drawing_sun", "drawing_house", "drawing_cat"]):
            b.w.obj(dd, f"ClassDrawing{i}", pos=(-36.15, 4.2, 10 + i * 4), rot=(0, 90, 0), scale=(2.2, 1.6, 0.04), components=box(mat, collider=False))
        # Music room: the piano and chairs in a half circle.
        b.piece(dd, "Piano", (-4, 1.7, 22), (6, 3.4, 2.2), "piano_black", extra=["NavObstacle"])
        b.piece(dd, "PianoKeys", (-4, 2.6, 20.8), (5.4, 0.12, 0.5), "sheet", collider=False)
        b.piece(dd, "PianoStool", (-4, 0.6, 19.4), (1.6, 1.2, 1.0), "dark_wood")
        # Library: shelves along the walls and reading tables.
        for i, x in enumerate((6.0, 10.0, 14.0, 18.0, 22.0)):
            b.piece(dd, b.name("Shelf"), (x, 2.6, 24.1), (3.4, 5.2, 1.4), "wood", extra=["NavObstacle"])
            for k, mat in enumerate(("fabric_red", "fabric_blue", "paint_green", "paint_yellow")):
                b.piece(dd, b.name("Books"), (x, 0.9 + k * 1.2, 23.5), (3.0, 0.9, 0.3), mat, collider=False)
        for x in (9.0, 19.0):
            b.piece(dd, b.name("ReadingTable"), (x, 1.4, 14), (4, 0.16, 2.6), "wood", extra=["NavObstacle: { size: [1, 12, 1] }"])
        # Sport hall: mats and a basketball hoop's board (the wall bars and the hoops' rings are
        # among the furnishings).
        for i in range(3):
            b.piece(dd, b.name("GymMat"), (40 + i * 6, 0.15, 15), (4.5, 0.3, 3), "fabric_blue", collider=False)
        b.piece(dd, "HoopBoard", (59.7, 5.2, 15), (0.2, 2.2, 3.2), "sheet")
        # Nurse: the table with the vitamins' place, a cot and a cabinet.
        b.piece(dd, "NurseTable", (-32, 1.3, -16), (4.5, 0.16, 2.4), "sheet", extra=["NavObstacle: { size: [1, 12, 1] }"])
        b.piece(dd, "NurseCot", (-37, 0.45, -22), (2.6, 0.9, 5), "metal")
        b.piece(dd, "NurseCabinet", (-26, 2.4, -24.2), (3, 4.8, 1.2), "paint_white", extra=["NavObstacle"])
        # Washroom: toilets and sinks (the ones the story uses are scene objects).
        for i in range(3):
            b.piece(dd, b.name("Cubicle"), (-50.5 + i * 4, 2.4, -21.5), (0.15, 4.8, 7), "paint_mint")
        # Entrance hall: the guard's post with its desk and monitors, a bench, the notice board.
        b.piece(dd, "GuardDesk", (-4, 1.1, -14), (2.2, 2.2, 6), "dark_wood", extra=["NavObstacle"])
        b.piece(dd, "NoticeBoard", (-23.85, 4, -14), (0.1, 3, 6), "cork", collider=False)
        b.piece(dd, "EntranceBench", (-18, 0.55, -23), (6, 1.1, 1.2), "wood")
        b.piece(dd, "Doormat", (-12, 0.02, -22.5), (6, 0.04, 3), "fabric_red", collider=False, tag="Doormat")
        # Staff room: sofa and table.
        b.piece(dd, "StaffSofa", (50, 0.5, -22), (8, 1.0, 2.4), "fabric_blue")
        b.piece(dd, "StaffTable", (50, 1.2, -15), (4, 0.16, 3), "wood", extra=["NavObstacle: { size: [1, 12, 1] }"])
        # Storeroom: shelves and boxes.
        for i in range(3):
            b.piece(dd, b.name("StoreShelf"), (24 + i * 5, 2.5, -24.2), (4, 5, 1.2), "wood", extra=["NavObstacle"])
        # Dormitories: beds in rows (the beds the story uses are scene objects), wardrobes.
        for dorm, x0 in (("DormA", -60), ("DormB", -36)):
            for i in range(4):
                x = x0 + 3 + i * 5.5
                b.piece(dd, f"{dorm}BedFrame{i}", (x, FF + 0.6, 21), (2.8, 1.2, 5.2), "dark_wood")
                b.piece(dd, f"{dorm}Mattress{i}", (x, FF + 1.3, 21), (2.6, 0.3, 5), "sheet")
                b.piece(dd, f"{dorm}Pillow{i}", (x, FF + 1.55, 23), (1.6, 0.3, 0.8), "fabric_white", collider=False)
                b.piece(dd, f"{dorm}Blanket{i}", (x, FF + 1.47, 20.3), (2.7, 0.1, 3.2), "fabric_blue" if dorm == "DormA" else "fabric_red", collider=False)
        # Director's office: the desk, bookcase, the safe's cabinet.
        b.piece(dd, "DirectorDesk", (12, FF + 1.1, 18), (5, 2.2, 2.4), "dark_wood", extra=["NavObstacle"])
        b.piece(dd, "DirectorChair", (12, FF + 0.9, 20.2), (1.6, 1.8, 1.4), "leather")
        b.piece(dd, "DirectorBookcase", (3, FF + 2.4, 24), (5, 4.8, 1.4), "dark_wood", extra=["NavObstacle"])
        b.piece(dd, "DirectorRug", (12, FF + 0.02, 14), (9, 0.04, 6), "fabric_red", collider=False)
        # Playroom: toy shelf and a rug.
        b.piece(dd, "PlayRug", (36, FF + 0.02, -15), (12, 0.04, 8), "fabric_blue", collider=False)
        b.piece(dd, "ToyShelf", (58.5, FF + 1.5, -15), (1.4, 3, 6), "paint_yellow", extra=["NavObstacle"])
        b.obstacles = False
    b.group(d, "Furniture", fill)


def signs(b, d):
    """Door signs in the corridors (rows of the language files)."""
    rows = {"Classroom": 487, "Canteen": 486}

    def fill(dd):
        for name, (x, _) in GF_DOORS.items():
            if name in rows:
                b.piece(dd, f"{name}SignBoard", (x, 5.4, 4.87), (3.4, 0.7, 0.05), "dark_wood", collider=False)
                # A world text reads from its -z side, the corridor's side of the north wall.
                b.w.obj(dd, f"{name}Sign", pos=(x, 5.4, 4.82),
                        components=[world_text(0.42, "#F4ECD8FF"), localised(rows[name], 0)])
    b.group(d, "Signs", fill)


def write():
    b = B()
    w = b.w
    w.lines += [
        "# Generated by tools/scenes/building.py; edit that script and run it again.",
        "# The Quiet Halls home shared by the day and the night: two floors, ducts and a basement.",
        "objects:",
        "  - name: Building",
        "    children:",
    ]
    ground_floor(b, 3)
    first_floor(b, 3)
    stairs(b, 3)
    basement(b, 3)
    ducts(b, 3)
    furniture(b, 3)
    furnishings.furnish(b, 3, mesh, box)
    signs(b, 3)
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    with open(OUT, "w", encoding="utf-8", newline="\n") as f:
        f.write(w.text())


if __name__ == "__main__":
    write()
