"""The furnishings of the home's rooms and corridors, written into the building by building.py: what
makes a room read at a glance as what it is (the beds' bedside tables and the lockers of the
dormitories, the bathroom's basins, stalls and bath, the sport hall's wall bars and hoops, ...),
the ceiling lamps, the posters and the children's drawings.

Nothing here is used by the story: the story's things (the beds, the vitamins, the toilets, the safe,
the linen room's shelf at night) are the building's or the scenes'. Every solid piece is checked
against KEEP_CLEAR when the building is written: the doorways' swings, the corridors' middle, the
waypoints of the people and the places the story sends the player to.

Pieces are boxes (and a few cylinders and spheres) placed in a piece of furniture's own frame: x to
its right, y up from the floor, z out of its front, turned to face one of the four sides (N is +z).
Solid furniture stands on the floor and is cut out of the walkable floor (NavObstacle); small
things on tables and shelves, pictures and lamps have no collider."""
import math

GF, FF = 0.0, 8.2
CEIL = {GF: 7.9, FF: 13.2}      # the underside of each floor's ceiling

# Where no solid furniture may stand: (x0, x1, z0, z1, floor) boxes on the floor.
KEEP_CLEAR = []


def _clear_round(x, z, floor, r=1.8):
    KEEP_CLEAR.append((x - r, x + r, z - r, z + r, floor, f"around ({x}, {z})"))


# The people's waypoints (day and night) and the places of the story.
for _x, _y, _z in [(-7.5, GF, -14), (-50, GF, 0), (-12, GF, 1), (30, GF, -1), (54, GF, 0), (-32, GF, -19), (-32, GF, -13),
                   (-14.5, GF, 21), (-30, GF, 2.5), (34, GF, -2.5), (12, FF, 15), (50, GF, -17), (-16, GF, 8.5),
                   (-44, GF, -2.5), (13, GF, -3), (-54, FF, 2.5), (54, FF, -2.5), (-18, GF, -20), (-37, GF, -9),
                   (8, FF, 2.5), (36, GF, 15), (48, GF, 11), (9, GF, 17.5), (-56, FF, 14), (-8, GF, 12), (-4, GF, 18.2),
                   (-8, GF, -12), (-30, GF, 0), (30, GF, 0), (55, GF, 0), (-12, GF, -20), (-18, FF, -14), (-52, FF, 0),
                   (-24, FF, 0), (40, FF, 0), (8, FF, 0), (-14, GF, -16), (19, GF, 16.5), (36, FF, -12),
                   (-37.5, FF, 19), (-43.25, FF, 19)]:
    _clear_round(_x, _z, _y)
KEEP_CLEAR += [
    (-44, -37, 15.5, 20.5, FF, "the sleep trigger by the player's bed"),
    (-46.5, -41.5, -25, -19, FF, "the linen room's shelf and the screwdriver (night)"),
    (17, 23, 19, 25, FF, "the director's safe"),
    (-27, -21, 12, 19, FF, "under the loose panel of the ducts"),
    (-62, -56, -2, 2, FF, "the grille"),
    (56, 62, -2, 2, FF, "the window with phone reception"),
    (-15, -9, -25, -5, GF, "the way to the front door"),
    (0, 12, -25, -5, GF, "the stairs"),
    (0, 12, -25, -5, FF, "the landing"),
    (12, 20, -25, -5, GF, "the basement stairs"),
]
# The corridors' middle, floor by floor.
for _f in (GF, FF):
    KEEP_CLEAR.append((-57, 57, -3.8, 3.8, _f, "the corridor"))
# In front of every doorway, on both sides: where its leaf swings and people go through.
for _f, _doors in ((GF, [(-48, 1, 2.9), (-24, 1, 5.4), (-4, 1, 2.9), (14, 1, 2.9), (42, 1, 5.4), (-56, -1, 2.9), (-46, -1, 2.9),
                         (-32, -1, 2.9), (16, -1, 2.9), (28, -1, 2.9), (48, -1, 2.9), (-12, -1, 8), (6, -1, 8)]),
                   (FF, [(-48, 1, 2.9), (-24, 1, 2.9), (-6, 1, 2.9), (12, 1, 2.9), (42, 1, 2.9), (-48, -1, 2.9), (-18, -1, 2.9),
                         (36, -1, 2.9), (6, -1, 8)])):
    for _x, _side, _w in _doors:
        _z0, _z1 = (5, 8.6) if _side == 1 else (-8.6, -5)
        KEEP_CLEAR.append((_x - _w / 2 - 0.7, _x + _w / 2 + 0.7, _z0, _z1, _f, f"the doorway at x {_x}"))

YAW = {"N": 0, "E": 90, "S": 180, "W": 270}


class Frame:
    """A piece of furniture's own frame: origin on the floor at (x, y, z), front facing `face`."""

    def __init__(self, x, y, z, face="N"):
        self.x, self.y, self.z, self.face = x, y, z, face

    def p(self, lx, ly, lz):
        f = self.face
        if f == "N":
            return (self.x + lx, self.y + ly, self.z + lz)
        if f == "S":
            return (self.x - lx, self.y + ly, self.z - lz)
        if f == "E":
            return (self.x + lz, self.y + ly, self.z - lx)
        return (self.x - lz, self.y + ly, self.z + lx)

    def s(self, sx, sy, sz):
        return (sx, sy, sz) if self.face in "NS" else (sz, sy, sx)


class Furnisher:
    def __init__(self, b, mesh, box):
        self.b, self.mesh, self.box_components = b, mesh, box
        self.d = 0
        self.solids = []        # (x0, x1, z0, z1, y0, name) of every piece with a collider
        self.count = 0

    # ---- pieces --------------------------------------------------------------------------------

    def box(self, f, name, lpos, lsize, mat, collider=False, rot=None, nav=None):
        """A box in frame f at local centre lpos and local size lsize; rot is an extra turn
        (degrees about x, y, z in the frame)."""
        pos, size = f.p(*lpos), f.s(*lsize)
        self.count += 1
        if collider:
            self.solids.append((pos[0] - size[0] / 2, pos[0] + size[0] / 2, pos[2] - size[2] / 2, pos[2] + size[2] / 2,
                                pos[1] - size[1] / 2, f.y, name))
        if rot is None:
            extra = [nav] if nav else []
            self.b.piece(self.d, self.b.name(name), pos, size, mat, collider=collider, extra=extra)
            return
        yaw = YAW[f.face]
        comps = self.box_components(mat, collider) + ((["NavObstacle"] if nav is None else [nav]) if collider else [])
        self.b.w.obj(self.d, self.b.name(name), pos=pos, rot=(rot[0], rot[1] + yaw, rot[2]), scale=lsize, components=comps)

    def shape(self, f, name, prim, lpos, scale, mat, rot=(0, 0, 0), collider=False):
        """A sphere or cylinder (height 2 × scale y, diameter scale x) in frame f."""
        pos = f.p(*lpos)
        self.count += 1
        comps = [self.mesh(prim, mat)]
        if collider:
            comps += ["BoxCollider", "NavObstacle"]
            r = max(scale[0], scale[2]) / 2
            self.solids.append((pos[0] - r, pos[0] + r, pos[2] - r, pos[2] + r, pos[1] - scale[1], f.y, name))
        self.b.w.obj(self.d, self.b.name(name), pos=pos, rot=(rot[0], rot[1] + YAW[f.face], rot[2]), scale=scale, components=comps)

    def picture(self, name, x, y, z, face, w, h, mat):
        """A flat picture of width w and height h hung on the wall whose face it touches at (x, z),
        facing `face`: a quad (four vertices, no sides to draw), turned so that its front
        (its -z) looks out of the wall."""
        f = Frame(x, 0, z, face)
        self.count += 1
        self.b.w.obj(self.d, self.b.name(name), pos=f.p(0, y, 0.02), rot=(0, (YAW[face] + 180) % 360, 0), scale=(w, h, 1),
                     components=[self.mesh("Quad", mat)])

    # ---- furniture -----------------------------------------------------------------------------

    def ceiling_lamp(self, x, z, floor, wide=False):
        top = CEIL[floor]
        f = Frame(x, top, z)
        self.box(f, "LampStem", (0, -0.2, 0), (0.08, 0.4, 0.08), "world/brass")
        if wide:
            self.box(f, "LampShade", (0, -0.5, 0), (2.6, 0.22, 0.9), "lamp_shade")
        else:
            self.box(f, "LampShade", (0, -0.5, 0), (1.4, 0.2, 1.4), "lamp_shade")

    def hanging_bulb(self, x, z, floor, drop=1.4):
        top = CEIL[floor]
        f = Frame(x, top, z)
        self.box(f, "BulbCord", (0, -drop / 2, 0), (0.04, drop, 0.04), "iron_dark")
        self.box(f, "Bulb", (0, -drop - 0.15, 0), (0.3, 0.3, 0.3), "lamp_shade", rot=(45, 45, 0))

    def table(self, f, name, w, dpt, h, mat, leg="metal", top=0.14):
        """A table: a top on four legs; solid from the floor up (NavObstacle over its whole height)."""
        self.box(f, name + "Top", (0, h - top / 2, 0), (w, top, dpt), mat, collider=True, nav=f"NavObstacle: {{ size: [1, {fmt_n(h / top)}, 1], center: [0, {fmt_n(-(h - top) / 2 / top)}, 0] }}")
        for sx in (-1, 1):
            for sz in (-1, 1):
                self.box(f, name + "Leg", (sx * (w / 2 - 0.15), (h - top) / 2, sz * (dpt / 2 - 0.15)), (0.14, h - top, 0.14), leg)

    def chair(self, f, name, mat, seat=0.95, size=1.1, back=1.3, leg="metal"):
        """A chair facing its frame's front; the seat is solid down to the floor."""
        s = size
        self.box(f, name + "Seat", (0, seat - 0.06, 0), (s, 0.12, s), mat, collider=True,
                 nav=f"NavObstacle: {{ size: [1, {fmt_n(seat / 0.12)}, 1], center: [0, {fmt_n(-(seat - 0.12) / 2 / 0.12)}, 0] }}")
        self.box(f, name + "Back", (0, seat + back / 2, -s / 2 + 0.05), (s, back, 0.1), mat)
        for sx in (-1, 1):
            for sz in (-1, 1):
                self.box(f, name + "Leg", (sx * (s / 2 - 0.08), (seat - 0.12) / 2, sz * (s / 2 - 0.08)), (0.09, seat - 0.12, 0.09), leg)

    def shelf_unit(self, f, name, w, h, dpt, levels, contents, frame_mat="wood"):
        """An open shelf against a wall (its back at the frame's origin): sides, boards and what is
        on each level (one textured box per level, solid, so nobody walks into the shelf)."""
        zc = dpt / 2
        self.box(f, name + "Plinth", (0, 0.15, zc), (w, 0.3, dpt), frame_mat, collider=True)
        for sx in (-1, 1):
            self.box(f, name + "Side", (sx * (w / 2 - 0.06), h / 2, zc), (0.12, h, dpt), frame_mat, collider=True)
        self.box(f, name + "Back", (0, h / 2, 0.04), (w, h, 0.08), frame_mat, collider=True)
        gap = (h - 0.3) / levels
        for i in range(levels):
            y = 0.3 + i * gap
            if i:
                self.box(f, name + "Board", (0, y, zc), (w - 0.2, 0.1, dpt), frame_mat, collider=True)
            mat = contents[i % len(contents)]
            if mat:
                fill = min(gap - 0.25, 1.4)
                self.box(f, name + "Stock", (0, y + 0.05 + fill / 2, zc + 0.05), (w - 0.3, fill, dpt - 0.2), mat, collider=True)
        self.box(f, name + "TopBoard", (0, h - 0.05, zc), (w, 0.1, dpt), frame_mat)

    def cupboard(self, f, name, w, h, dpt, mat, handle="world/brass", doors=2):
        """A closed cupboard or wardrobe against a wall, its doors on the front."""
        self.box(f, name, (0, h / 2, dpt / 2), (w, h, dpt), mat, collider=True)
        for i in range(1, doors):
            self.box(f, name + "Seam", (-w / 2 + w * i / doors, h / 2, dpt + 0.01), (0.04, h - 0.3, 0.04), "dark_wood")
        for i in range(doors):
            cx = -w / 2 + w * (i + 0.5) / doors
            off = (w / doors) * 0.3 * (1 if i % 2 == 0 else -1) if doors > 1 else w * 0.35
            self.box(f, name + "Handle", (cx + off, h * 0.55, dpt + 0.04), (0.08, 0.4, 0.06), handle)

    def bedside_table(self, f, name, mat="wood", lamp=True):
        self.box(f, name, (0, 0.65, 0.5), (1.2, 1.3, 1.0), mat, collider=True)
        self.box(f, name + "Drawer", (0, 0.95, 1.01), (1.0, 0.4, 0.03), "dark_wood")
        self.box(f, name + "Knob", (0, 0.95, 1.04), (0.12, 0.12, 0.05), "world/brass")
        if lamp:
            self.shape(f, name + "LampFoot", "Cylinder", (-0.25, 1.45, 0.45), (0.22, 0.15, 0.22), "world/brass")
            self.shape(f, name + "LampShade", "Cylinder", (-0.25, 1.78, 0.45), (0.55, 0.2, 0.55), "lamp_shade")
        self.box(f, name + "Book", (0.3, 1.36, 0.55), (0.45, 0.12, 0.6), "fabric_red")

    def radiator(self, f, name, w=3.0):
        self.box(f, name, (0, 1.1, 0.2), (w, 1.4, 0.25), "radiator")
        for sx in (-1, 1):
            self.box(f, name + "Foot", (sx * (w / 2 - 0.3), 0.2, 0.2), (0.1, 0.4, 0.1), "metal")

    def plant(self, f, name, big=True):
        r = 1.3 if big else 0.8
        self.shape(f, name + "Pot", "Cylinder", (0, r * 0.45, 0), (r, r * 0.45, r), "terracotta", collider=big)
        # Low-poly leaves: boxes stood on their corners, turned against each other.
        self.box(f, name + "Leaves", (0, r * 1.55, 0), (r * 0.95, r * 0.95, r * 0.95), "plant_green", rot=(45, 0, 45))
        if big:
            self.box(f, name + "Leaves", (0.1, r * 2.35, 0.05), (r * 0.7, r * 0.7, r * 0.7), "plant_green", rot=(45, 30, 45))

    def bench(self, f, name, w, mat="wood", h=1.0, dpt=1.0):
        self.box(f, name + "Seat", (0, h - 0.08, 0), (w, 0.16, dpt), mat, collider=True,
                 nav=f"NavObstacle: {{ size: [1, {fmt_n(h / 0.16)}, 1], center: [0, {fmt_n(-(h - 0.16) / 2 / 0.16)}, 0] }}")
        for sx in (-1, 1):
            self.box(f, name + "Leg", (sx * (w / 2 - 0.3), (h - 0.16) / 2, 0), (0.16, h - 0.16, dpt - 0.1), "metal")

    def extinguisher(self, f, name):
        self.box(f, name + "Bracket", (0, 1.6, 0.04), (0.5, 0.12, 0.08), "metal")
        self.shape(f, name, "Cylinder", (0, 1.6, 0.3), (0.45, 0.6, 0.45), "world/red_paint")
        self.box(f, name + "Nozzle", (0.1, 2.3, 0.3), (0.14, 0.2, 0.14), "iron_dark")
        self.box(f, name + "Sign", (0, 2.9, 0.02), (0.6, 0.6, 0.04), "world/red_paint")

    def teddy(self, f, name, lpos):
        x, y, z = lpos
        self.box(f, name + "Body", (x, y + 0.28, z), (0.5, 0.56, 0.4), "story_teddy")
        self.box(f, name + "Head", (x, y + 0.76, z), (0.4, 0.38, 0.36), "story_teddy")
        for sx in (-1, 1):
            self.box(f, name + "Ear", (x + sx * 0.17, y + 0.98, z), (0.14, 0.14, 0.1), "story_teddy")
            self.box(f, name + "Arm", (x + sx * 0.3, y + 0.36, z + 0.05), (0.14, 0.36, 0.16), "story_teddy")

    def ball(self, f, name, lpos, d, mat):
        x, y, z = lpos
        self.shape(f, name, "Sphere", (x, y + d / 2, z), (d, d, d), mat)


def fmt_n(v):
    s = f"{v:.3f}".rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s


# ---- the rooms ------------------------------------------------------------------------------------

def dormitory(F, x0, rug):
    """Beds are the building's (x0 + 3 + 5.5 i, z 21); these are what is round them."""
    beds = [x0 + 3 + 5.5 * i for i in range(4)]
    for i in range(4):
        x = (beds[i] + beds[i + 1]) / 2 if i < 3 else beds[3] + 2.9
        F.bedside_table(Frame(x, FF, 24.9, "S"), "BedsideTable", lamp=i % 2 == 0 or i == 3)
    # Lockers by the door, a wardrobe on the west wall, a toy chest at the foot of the first bed.
    F.box(Frame(x0 + 20, FF, 5.1, "N"), "Lockers", (0, 2.0, 0.6), (6, 4.0, 1.2), "lockers", collider=True)
    F.box(Frame(x0 + 20, FF, 5.1, "N"), "LockersTop", (0, 4.05, 0.6), (6.1, 0.1, 1.3), "metal")
    F.box(Frame(x0 + 18.5, FF, 5.1, "N"), "Suitcase", (0, 4.4, 0.6), (1.6, 0.6, 0.9), "leather")
    wardrobe = Frame(x0 + 0.1, FF, 9.5, "E")
    F.cupboard(wardrobe, "Wardrobe", 4, 4.4, 1.6, "dark_wood")
    F.box(wardrobe, "WardrobeCornice", (0, 4.45, 0.8), (4.2, 0.1, 1.7), "wood")
    chest = Frame(beds[0], FF, 17.6, "S")
    F.box(chest, "ToyChest", (0, 0.55, 0), (2.0, 1.1, 1.2), "fabric_red" if x0 < -40 else "fabric_blue", collider=True)
    F.box(chest, "ToyChestLid", (0, 1.13, 0), (2.1, 0.08, 1.3), "wood")
    F.ball(chest, "ChestBall", (-0.5, 1.17, 0), 0.6, "paint_yellow")
    F.box(chest, "ChestBlock", (0.5, 1.17 + 0.2, 0.1), (0.4, 0.4, 0.4), "paint_green")
    # The rug between the beds and the door, the children's things.
    F.shape(Frame(x0 + 12, FF, 13), "Rug", "Cylinder", (0, 0.015, 0), (9, 0.01, 6.5), rug)
    F.teddy(Frame(beds[1], FF, 22.4), "Teddy", (0, 1.47, 0))
    F.teddy(Frame(beds[2] + 0.6, FF, 19.5), "Teddy", (0, 1.5, 0))
    F.ball(Frame(x0 + 7, FF, 8.6), "FloorBall", (0, 0, 0), 0.8, "fabric_blue" if x0 < -40 else "paint_yellow")
    F.box(Frame(beds[0] + 1.9, FF, 17.4), "Slippers", (0, 0.1, 0), (0.5, 0.2, 0.9), "fabric_red")
    F.box(Frame(beds[2] - 1.9, FF, 17.4), "Slippers", (0, 0.1, 0), (0.5, 0.2, 0.9), "fabric_blue")
    # Drawings pinned on the side walls.
    pics = ["drawing_rocket", "drawing_dog", "drawing_rainbow"] if x0 < -40 else ["drawing_flower", "drawing_family", "drawing_boat"]
    F.picture("Drawing", x0 + 0.1, FF + 3.0, 15, "E", 1.8, 1.35, pics[0])
    F.picture("Drawing", x0 + 0.1, FF + 3.1, 19.5, "E", 1.8, 1.35, pics[1])
    F.picture("Drawing", x0 + 23.9, FF + 3.0, 12, "W", 1.8, 1.35, pics[2])
    F.picture("Clock", x0 + 23.9, FF + 3.6, 16.5, "W", 0.9, 0.9, "clock")
    F.ceiling_lamp(x0 + 12, 15, FF)


def bathroom(F):
    x0, x1 = -12, 0
    # Basins with mirrors along the west wall, on a tiled splashback.
    F.box(Frame(x0 + 0.1, FF, 13, "E"), "Splashback", (0, 1.6, 0.02), (10, 3.2, 0.04), "wall_tiles")
    for z in (9.5, 12.5, 15.5):
        f = Frame(x0 + 0.1, FF, z, "E")
        F.box(f, "BasinFoot", (0, 0.8, 0.4), (0.5, 1.6, 0.5), "paint_white", collider=True)
        F.box(f, "Basin", (0, 1.75, 0.6), (1.6, 0.3, 1.2), "paint_white", collider=True)
        F.box(f, "BasinWater", (0, 1.91, 0.65), (1.2, 0.04, 0.8), "paint_sky")
        F.box(f, "Tap", (0, 2.1, 0.15), (0.12, 0.35, 0.12), "world/chrome")
        F.box(f, "TapSpout", (0, 2.25, 0.3), (0.1, 0.08, 0.35), "world/chrome")
        F.box(f, "Mirror", (0, 3.3, 0.05), (1.3, 1.5, 0.04), "mirror")
        F.box(f, "MirrorFrame", (0, 3.3, 0.035), (1.45, 1.65, 0.03), "world/chrome")
        F.shape(f, "ToothMug", "Cylinder", (0.55, 2.03, 0.4), (0.22, 0.13, 0.22), "paint_yellow" if z != 12.5 else "fabric_blue")
        F.box(f, "Toothbrush", (0.55, 2.3, 0.4), (0.05, 0.4, 0.05), "paint_green")
    F.box(Frame(x0 + 0.1, FF, 19.5, "E"), "TowelRail", (0, 3.0, 0.2), (0.08, 0.08, 3.0), "world/chrome")
    for dz, mat in ((-1.0, "fabric_white"), (0, "fabric_blue"), (1.0, "fabric_white")):
        F.box(Frame(x0 + 0.1, FF, 19.5 + dz, "E"), "Towel", (0, 2.4, 0.22), (0.8, 1.3, 0.08), mat)
    # The bath under the window in the north-west corner.
    bath = Frame(-9.3, FF, 24.9, "S")
    F.box(bath, "Bath", (0, 0.65, 1.1), (5.0, 1.3, 2.2), "paint_white", collider=True)
    F.box(bath, "BathWater", (0, 1.22, 1.1), (4.4, 0.12, 1.7), "paint_sky")
    F.box(bath, "BathTap", (2.1, 1.6, 0.2), (0.14, 0.5, 0.14), "world/chrome")
    F.ball(bath, "Duck", (-1.2, 1.22, 1.2), 0.35, "paint_yellow")
    F.box(bath, "BathMat", (0, 0.015, 2.9), (2.6, 0.03, 1.2), "fabric_blue")
    # Three toilet stalls along the east wall, their doors standing open.
    for i, z in enumerate((14.0, 17.2, 20.4)):
        f = Frame(x1 - 0.1, FF, z, "W")
        F.box(f, "Cistern", (0, 1.7, 0.25), (1.1, 0.9, 0.4), "paint_white")
        F.shape(f, "Bowl", "Cylinder", (0, 0.45, 1.0), (0.9, 0.45, 1.1), "paint_white", collider=True)
        F.shape(f, "Seat", "Cylinder", (0, 0.93, 1.0), (1.0, 0.04, 1.2), "fabric_white")
        F.box(f, "Pipe", (0, 1.1, 0.5), (0.14, 0.6, 0.14), "paint_white")
        F.box(f, "PaperRoll", (0.7, 1.5, 0.1), (0.25, 0.25, 0.2), "sheet")
    for z in (12.4, 15.6, 18.8, 22.0):
        F.box(Frame(x1 - 0.1, FF, z, "W"), "Partition", (0, 2.0, 1.75), (0.1, 3.4, 3.5), "paint_mint", collider=True)
    F.box(Frame(x1 - 0.1, FF, 17.2, "W"), "StallRail", (0, 3.75, 3.5), (9.7, 0.1, 0.1), "world/chrome")
    for z in (14.0, 17.2, 20.4):
        # An open door: hinged at the stall's front, swung in against its south partition.
        F.box(Frame(x1 - 0.1, FF, z - 1.45, "W"), "StallDoor", (0, 2.0, 3.5 - 1.45), (0.08, 3.4, 2.7), "paint_sky", collider=True)
        F.box(Frame(x1 - 0.1, FF, z - 1.35, "W"), "StallLock", (0, 2.0, 3.5 - 2.6), (0.1, 0.2, 0.2), "world/chrome")
    # A shower by the door's side of the east wall, its curtain half drawn.
    shower = Frame(x1 - 0.1, FF, 10.0, "W")
    F.box(shower, "ShowerTray", (0, 0.08, 1.3), (2.6, 0.16, 2.6), "paint_white")
    F.box(shower, "ShowerPipe", (0.9, 2.6, 0.06), (0.1, 4.6, 0.1), "world/chrome")
    F.shape(shower, "ShowerHead", "Cylinder", (0.9, 4.4, 0.45), (0.5, 0.05, 0.5), "world/chrome")
    F.box(shower, "CurtainRail", (0, 4.7, 2.6), (2.7, 0.08, 0.08), "world/chrome")
    F.box(shower, "Curtain", (-0.7, 2.75, 2.6), (1.3, 3.8, 0.05), "paint_sky")
    F.box(shower, "ShowerWall", (-1.35, 2.2, 1.3), (0.08, 4.4, 2.6), "paint_sky", collider=True)
    F.picture("Poster", -10.2, FF + 3.1, 5.1, "N", 1.5, 2.0, "poster_teeth")
    F.picture("Poster", -1.8, FF + 3.1, 5.1, "N", 1.5, 2.0, "poster_wash")
    F.ceiling_lamp(-6, 15, FF)


def linen(F):
    west = Frame(-59.9, FF, -15, "E")
    F.shelf_unit(west, "LinenShelf", 12, 4.4, 1.6, 4, ["linen", "linen", "linen", "linen"])
    east = Frame(-36.1, FF, -13.5, "W")
    F.shelf_unit(east, "TowelShelf", 9, 4.4, 1.6, 4, ["linen", "linen", None, "linen"])
    for k in range(3):
        F.box(east, "Towels", (-3 + k * 2.6, 0.3 + 2 * 1.025 + 0.45, 0.85), (1.6, 0.8, 1.1), "fabric_blue" if k != 1 else "fabric_white")
    for i, x in enumerate((-57.2, -54.6, -52.0)):
        f = Frame(x, FF, -24.9, "N")
        F.box(f, "LaundryBasket", (0, 0.65, 0.8), (2.0, 1.3, 1.4), "cork", collider=True)
        F.box(f, "LaundryRim", (0, 1.32, 0.8), (2.1, 0.08, 1.5), "wood")
        F.box(f, "Washing", (0.1 * (i - 1), 1.4, 0.8), (1.6, 0.3, 1.0), ["fabric_white", "fabric_blue", "fabric_red"][i])
    for i, z in enumerate((-23.8, -21.5)):
        f = Frame(-36.1, FF, z, "W")
        F.box(f, "WashingMachine", (0, 1.1, 1.0), (2.1, 2.2, 2.0), "paint_white", collider=True)
        F.shape(f, "MachineDoor", "Cylinder", (0, 1.0, 2.02), (1.2, 0.03, 1.2), "world/chrome", rot=(90, 0, 0))
        F.shape(f, "MachineGlass", "Cylinder", (0, 1.0, 2.05), (0.9, 0.02, 0.9), "iron_dark" if i else "paint_sky", rot=(90, 0, 0))
        F.box(f, "MachinePanel", (0, 2.0, 2.01), (1.8, 0.25, 0.03), "metal")
    # The folding table with folded sheets and an ironing board beside it.
    t = Frame(-53.5, FF, -11.5, "N")
    F.table(t, "FoldingTable", 4.5, 2.2, 1.8, "wood")
    for k, mat in enumerate(("fabric_white", "sheet", "fabric_blue")):
        F.box(t, "FoldedSheets", (-1.4 + k * 1.3, 1.8 + 0.2 + 0.05 * k, 0), (1.1, 0.4 + 0.1 * k, 0.9), mat)
    ib = Frame(-53.5, FF, -16.5, "N")
    F.box(ib, "IroningBoard", (0, 1.85, 0), (3.4, 0.08, 1.0), "fabric_blue", collider=True,
          nav="NavObstacle: { size: [1, 23, 1], center: [0, -11, 0] }")
    F.box(ib, "IroningLeg", (0, 0.92, 0), (2.8, 0.1, 0.1), "metal", rot=(0, 0, 40))
    F.box(ib, "IroningLeg", (0, 0.92, 0), (2.8, 0.1, 0.1), "metal", rot=(0, 0, -40))
    F.box(ib, "Iron", (1.0, 2.02, 0), (0.6, 0.26, 0.34), "metal")
    F.ceiling_lamp(-48, -15, FF)


def night_teacher(F):
    # The bed in the south-west corner, its bedside table and lamp.
    bed = Frame(-33, FF, -24.9, "N")
    F.box(bed, "TeacherBedFrame", (0, 0.5, 1.6), (5.6, 1.0, 3.0), "dark_wood", collider=True)
    F.box(bed, "TeacherMattress", (0, 1.15, 1.6), (5.4, 0.3, 2.8), "sheet")
    F.box(bed, "TeacherBlanket", (0.6, 1.33, 1.6), (4.2, 0.1, 2.9), "paint_green")
    F.box(bed, "TeacherPillow", (-2.2, 1.45, 1.6), (0.9, 0.3, 1.8), "fabric_white")
    F.box(bed, "Headboard", (-2.85, 1.4, 1.6), (0.12, 2.8, 3.0), "dark_wood", collider=True)
    F.bedside_table(Frame(-29.3, FF, -24.9, "N"), "TeacherBedside")
    # The wardrobe on the west wall, the coat stand by the door.
    F.cupboard(Frame(-35.9, FF, -15, "E"), "TeacherWardrobe", 4, 4.4, 1.6, "wood")
    cs = Frame(-23.6, FF, -6.6)
    F.shape(cs, "CoatStandFoot", "Cylinder", (0, 0.05, 0), (0.9, 0.05, 0.9), "dark_wood")
    F.shape(cs, "CoatStand", "Cylinder", (0, 2.0, 0), (0.16, 2.0, 0.16), "dark_wood", collider=True)
    F.box(cs, "CoatHooks", (0, 3.8, 0), (0.9, 0.08, 0.08), "dark_wood")
    F.box(cs, "Coat", (0, 2.95, 0.25), (0.9, 1.7, 0.4), "uitest_coat")
    # A small round table with two chairs where she drinks her tea at night.
    rt = Frame(-28, FF, -12)
    F.shape(rt, "RoundTableTop", "Cylinder", (0, 1.72, 0), (2.6, 0.08, 2.6), "dark_wood", collider=True)
    F.box(rt, "RoundTableFoot", (0, 0.85, 0), (0.25, 1.7, 0.25), "dark_wood", collider=True)
    F.box(rt, "RoundTableBase", (0, 0.05, 0), (1.2, 0.1, 1.2), "dark_wood")
    F.shape(rt, "TeaCup", "Cylinder", (0.5, 1.92, 0.3), (0.3, 0.12, 0.3), "china")
    for dx, face in ((-2.0, "E"), (2.0, "W")):
        F.chair(Frame(-28 + dx, FF, -12, face), "TeaChair", "wood", leg="dark_wood")
    # The desk under the middle window: the night's log, a lamp, a kettle and a radio; a chair.
    desk = Frame(-18, FF, -23.95, "N")
    F.table(desk, "TeacherDesk", 4.2, 1.8, 1.8, "wood", leg="dark_wood")
    F.box(desk, "Logbook", (-0.6, 1.85, 0.2), (0.9, 0.08, 1.1), "fabric_red")
    F.shape(desk, "DeskLampFoot", "Cylinder", (1.5, 1.84, -0.4), (0.4, 0.04, 0.4), "world/brass")
    F.box(desk, "DeskLampArm", (1.5, 2.3, -0.4), (0.06, 0.9, 0.06), "world/brass")
    F.shape(desk, "DeskLampShade", "Cylinder", (1.5, 2.8, -0.3), (0.6, 0.15, 0.6), "paint_green_dark")
    F.box(desk, "Radio", (0.6, 2.05, -0.5), (0.9, 0.5, 0.4), "leather")
    F.shape(desk, "Kettle", "Cylinder", (-1.6, 2.05, -0.4), (0.4, 0.22, 0.4), "world/chrome")
    F.shape(desk, "Mug", "Cylinder", (0.2, 1.92, 0.4), (0.22, 0.12, 0.22), "china")
    F.chair(Frame(-18, FF, -21.6, "S"), "TeacherChair", "dark_wood", leg="dark_wood")
    # The armchair corner: an armchair, a low table, a standard lamp, a rug, the bookcase.
    ac = Frame(-4.5, FF, -20.5, "N")
    F.box(ac, "ArmchairSeat", (0, 0.55, 0), (2.2, 1.1, 2.0), "paint_green", collider=True)
    F.box(ac, "ArmchairBack", (0, 1.7, -0.85), (2.2, 2.2, 0.4), "paint_green", collider=True)
    for sx in (-1, 1):
        F.box(ac, "ArmchairArm", (sx * 1.0, 1.3, 0.1), (0.35, 0.7, 1.9), "paint_green")
    F.box(ac, "Cushion", (0.5, 1.35, -0.5), (0.8, 0.8, 0.25), "paint_yellow")
    lt = Frame(-6.5, FF, -16.5, "N")
    F.table(lt, "LowTable", 2.4, 1.6, 1.1, "dark_wood", leg="dark_wood")
    F.shape(lt, "TeaCup", "Cylinder", (0.4, 1.17, 0), (0.3, 0.08, 0.3), "china")
    F.box(lt, "Book", (-0.4, 1.14, 0), (0.7, 0.1, 0.9), "fabric_blue")
    F.shape(Frame(-6.5, FF, -17.5), "Rug", "Cylinder", (0, 0.015, 0), (7, 0.01, 5.5), "fabric_red")
    sl = Frame(-1.5, FF, -23.3)
    F.shape(sl, "StandardLampFoot", "Cylinder", (0, 0.05, 0), (0.8, 0.05, 0.8), "world/brass")
    F.shape(sl, "StandardLamp", "Cylinder", (0, 1.8, 0), (0.12, 1.8, 0.12), "world/brass", collider=True)
    F.shape(sl, "StandardLampShade", "Cylinder", (0, 3.8, 0), (1.0, 0.35, 1.0), "lamp_shade")
    F.shelf_unit(Frame(-0.1, FF, -10.5, "W"), "TeacherBooks", 5, 4.0, 1.2, 4, ["books"])
    F.picture("Painting", -35.9, FF + 3.0, -19.5, "E", 2.4, 1.6, "painting_mountains")
    F.picture("Clock", -0.1, FF + 3.8, -16, "W", 0.9, 0.9, "clock")
    F.ceiling_lamp(-18, -15, FF)
    F.ceiling_lamp(-5, -15, FF)


def playroom(F):
    # The reading corner in the west: a low bookcase, beanbags, an easel.
    F.shelf_unit(Frame(12.1, FF, -14, "E"), "PlayBooks", 6, 2.6, 1.2, 2, ["books"], frame_mat="paint_yellow")
    for x, z, mat in ((15.5, -20.5, "fabric_red"), (18.8, -22.3, "paint_green"), (15.2, -23.4, "paint_rose")):
        F.shape(Frame(x, FF, z), "Beanbag", "Cylinder", (0, 0.5, 0), (2.0, 0.5, 2.0), mat, collider=True)
        F.shape(Frame(x, FF, z), "BeanbagTop", "Cylinder", (0, 1.1, 0), (1.5, 0.1, 1.5), mat)
    easel = Frame(22, FF, -10.5, "S")
    F.box(easel, "EaselLeg", (-0.7, 1.9, 0), (0.12, 3.8, 0.12), "wood", rot=(-8, 0, 0))
    F.box(easel, "EaselLeg", (0.7, 1.9, 0), (0.12, 3.8, 0.12), "wood", rot=(-8, 0, 0))
    F.box(easel, "EaselBack", (0, 1.8, -0.45), (0.12, 3.6, 0.12), "wood", rot=(14, 0, 0), collider=True)
    F.box(easel, "EaselBoard", (0, 2.6, 0.08), (1.9, 1.5, 0.06), "drawing_rocket", rot=(-8, 0, 0))
    F.box(easel, "EaselLedge", (0, 1.8, 0.18), (1.9, 0.08, 0.3), "wood")
    # Blocks on the rug: a tower, a wall, some scattered (the rug is the building's).
    cols = ["fabric_red", "fabric_blue", "paint_green", "paint_yellow"]
    tower = Frame(30.8, FF, -17.5)
    for k in range(5):
        F.box(tower, "Block", (0.05 * (k % 2), 0.3 + k * 0.6, 0), (0.6, 0.6, 0.6), cols[k % 4])
    wall = Frame(40.5, FF, -17.2)
    for k in range(6):
        F.box(wall, "Block", (-1.5 + (k % 3) * 0.62 + (0.3 if k >= 3 else 0), 0.3 + (k // 3) * 0.6, 0), (0.6, 0.6, 0.6), cols[(k + 1) % 4])
    for k, (dx, dz) in enumerate(((33, -18.4), (39.0, -14.6), (32.2, -12.8), (41.2, -12.2))):
        F.box(Frame(dx, FF, dz), "Block", (0, 0.3, 0), (0.6, 0.6, 0.6), cols[(k + 2) % 4], rot=(0, 20 + 25 * k, 0))
    # A rocking horse by the rug.
    rh = Frame(27, FF, -21, "E")
    for sx in (-1, 1):
        F.box(rh, "Rocker", (sx * 0.45, 0.15, 0), (0.12, 0.3, 3.0), "dark_wood")
    F.box(rh, "HorseBody", (0, 1.3, 0), (0.9, 0.9, 2.0), "fabric_red", collider=True,
          nav="NavObstacle: { size: [1, 2, 1], center: [0, -0.5, 0] }")
    F.box(rh, "HorseNeck", (0, 2.0, 0.85), (0.6, 1.1, 0.6), "fabric_red", rot=(20, 0, 0))
    F.box(rh, "HorseHead", (0, 2.6, 1.3), (0.5, 0.5, 1.0), "fabric_red")
    F.box(rh, "HorseMane", (0, 2.3, 0.7), (0.2, 1.2, 0.4), "paint_yellow", rot=(20, 0, 0))
    for sz in (-1, 1):
        F.box(rh, "HorseLegs", (0, 0.55, sz * 0.7), (0.8, 0.8, 0.2), "fabric_red")
    # The small table and chairs for drawing in the east, crayons and paper on it.
    t = Frame(49.5, FF, -15)
    F.table(t, "KidsTable", 4.0, 2.4, 1.25, "paint_yellow", leg="fabric_blue")
    F.box(t, "Paper", (-0.8, 1.26, 0.2), (1.0, 0.02, 0.8), "drawing_sun", rot=(0, 12, 0))
    F.box(t, "Paper", (0.9, 1.26, -0.2), (1.0, 0.02, 0.8), "sheet", rot=(0, -8, 0))
    for k, mat in enumerate(cols):
        F.box(t, "Crayon", (0.2 + k * 0.16, 1.28, 0.5), (0.08, 0.06, 0.5), mat)
    for (dx, dz, face) in ((-1.0, -2.0, "N"), (1.0, -2.0, "N"), (-1.0, 2.0, "S"), (1.0, 2.0, "S")):
        F.chair(Frame(49.5 + dx, FF, -15 + dz, face), "KidsChair", cols[int(dx > 0) + 2 * int(dz > 0)], seat=0.7, size=0.9, back=0.9,
                leg="metal")
    # Toy boxes along the south wall under the windows, toys in and on them.
    for i, (x, mat) in enumerate(((43.8, "fabric_blue"), (46.6, "paint_green"), (52.5, "fabric_red"))):
        f = Frame(x, FF, -24.9, "N")
        F.box(f, "ToyBox", (0, 0.6, 0.8), (2.2, 1.2, 1.4), mat, collider=True)
        F.box(f, "ToyBoxRim", (0, 1.22, 0.8), (2.3, 0.06, 1.5), "wood")
        F.ball(f, "ToyBall", (-0.4, 1.0, 0.8), 0.7, ["paint_yellow", "fabric_red", "fabric_blue"][i])
        F.box(f, "ToyBlock", (0.5, 1.3, 0.7), (0.5, 0.5, 0.5), cols[i])
        F.teddy(f, "Teddy", (0.45, 1.25, 1.0)) if i == 1 else None
    # The dolls' house in the south-west.
    dh = Frame(20, FF, -24.9, "N")
    F.box(dh, "DollsHouse", (0, 1.0, 0.7), (2.6, 2.0, 1.4), "paint_rose", collider=True)
    F.box(dh, "DollsHouseRoof", (0, 2.35, 0.7), (2.0, 2.0, 1.45), "fabric_red", rot=(0, 0, 45))
    F.box(dh, "DollsHouseWindow", (-0.6, 1.3, 1.41), (0.5, 0.5, 0.02), "lamp_shade")
    F.box(dh, "DollsHouseWindow", (0.6, 1.3, 1.41), (0.5, 0.5, 0.02), "lamp_shade")
    F.box(dh, "DollsHouseDoor", (0, 0.45, 1.41), (0.45, 0.8, 0.02), "dark_wood")
    # Pictures: the children's drawings on the corridor wall, posters on the west wall.
    for x, mat in ((17, "drawing_tree"), (21, "drawing_cat"), (27, "drawing_house"), (45, "drawing_dog"), (50, "drawing_flower"),
                   (54, "drawing_rainbow")):
        F.picture("Drawing", x, FF + 3.0, -5.1, "S", 1.8, 1.35, mat)
    F.picture("Poster", 12.1, FF + 3.2, -20.5, "E", 1.6, 2.1, "poster_counting")
    F.picture("Poster", 59.9, FF + 3.2, -21, "W", 1.6, 2.1, "poster_planets")
    F.ceiling_lamp(24, -15, FF)
    F.ceiling_lamp(48, -15, FF)


def staff_room(F):
    # The sofa: the building's block becomes its seat; a back and arms.
    s = Frame(50, GF, -22, "N")
    F.box(s, "SofaBack", (0, 2.0, -0.95), (8, 2.0, 0.5), "fabric_blue", collider=True)
    for sx in (-1, 1):
        F.box(s, "SofaArm", (sx * 3.7, 1.4, 0.1), (0.6, 0.8, 2.2), "fabric_blue")
    for k in range(3):
        F.box(s, "SofaCushion", (-2.3 + k * 2.3, 1.14, 0.15), (2.25, 0.28, 1.9), "fabric_blue")
    F.box(s, "Cushion", (-2.6, 1.75, -0.5), (1.0, 1.0, 0.3), "paint_yellow", rot=(-15, 0, 0))
    # The table: legs and cups; chairs at its ends.
    t = Frame(50, GF, -15)
    for sx in (-1, 1):
        for sz in (-1, 1):
            F.box(t, "StaffTableLeg", (sx * 1.8, 0.56, sz * 1.3), (0.14, 1.12, 0.14), "dark_wood")
    for k, (dx, dz) in enumerate(((-1.2, 0.6), (-0.4, -0.8), (0.7, 0.5), (1.4, -0.6))):
        F.shape(t, "Cup", "Cylinder", (dx, 1.28 + 0.13, dz), (0.28, 0.13, 0.28), "china" if k % 2 else "paint_sky")
    F.shape(t, "Teapot", "Cylinder", (0.1, 1.28 + 0.25, 0.1), (0.6, 0.25, 0.6), "china")
    F.box(t, "TeapotSpout", (0.5, 1.28 + 0.35, 0.1), (0.35, 0.08, 0.08), "china", rot=(0, 0, 30))
    F.box(t, "Newspaper", (-0.6, 1.29, -0.2), (1.0, 0.02, 0.7), "sheet", rot=(0, 15, 0))
    for dx, face in ((-3.0, "E"), (3.0, "W")):
        F.chair(Frame(50 + dx, GF, -14.6, face), "StaffChair", "wood")
    # The kitchenette along the west wall: a counter, a kettle and a coffee machine, a fridge.
    k = Frame(36.1, GF, -16, "E")
    F.box(k, "Kitchenette", (0, 0.9, 0.8), (8, 1.8, 1.6), "paint_white", collider=True)
    F.box(k, "Worktop", (0, 1.85, 0.85), (8.1, 0.1, 1.7), "dark_wood")
    for i in range(4):
        F.box(k, "CupboardDoor", (-3 + i * 2, 0.85, 1.61), (1.8, 1.5, 0.03), "paint_cream")
    F.box(k, "Sink", (2.2, 1.88, 0.9), (1.4, 0.06, 1.0), "world/chrome")
    F.box(k, "SinkTap", (2.2, 2.2, 0.3), (0.12, 0.6, 0.12), "world/chrome")
    F.box(k, "CoffeeMachine", (-2.5, 2.55, 0.6), (0.9, 1.3, 0.8), "iron_dark")
    F.shape(k, "CoffeePot", "Cylinder", (-2.5, 2.15, 1.1), (0.4, 0.25, 0.4), "china")
    F.shape(k, "Kettle", "Cylinder", (-0.8, 2.2, 0.8), (0.5, 0.3, 0.5), "world/chrome")
    for i in range(3):
        F.shape(k, "Mug", "Cylinder", (0.2 + i * 0.45, 2.03, 0.9), (0.26, 0.13, 0.26), ["china", "fabric_red", "paint_sky"][i])
    F.box(k, "WallCupboard", (0, 4.6, 0.6), (8, 1.8, 1.2), "paint_white")
    fr = Frame(36.1, GF, -22.8, "E")
    F.box(fr, "Fridge", (0, 2.1, 0.9), (2.2, 4.2, 1.8), "paint_white", collider=True)
    F.box(fr, "FridgeHandle", (0.8, 2.6, 1.83), (0.1, 1.2, 0.08), "world/chrome")
    F.box(fr, "FridgeSeam", (0, 3.0, 1.81), (2.1, 0.04, 0.04), "metal")
    F.box(fr, "FridgeDrawing", (-0.2, 1.7, 1.82), (1.2, 0.9, 0.02), "drawing_sun")
    # The notice board and a clock on the east wall; a plant, a standard lamp.
    F.picture("NoticeBoard", 59.9, 3.8, -15, "W", 5.0, 3.0, "notices")
    F.picture("Clock", 59.9, 6.3, -15, "W", 1.1, 1.1, "clock")
    F.plant(Frame(58.3, GF, -23.4), "StaffPlant")
    F.plant(Frame(38, GF, -7), "StaffPlant", big=False)
    F.picture("Painting", 42, 4.4, -5.1, "S", 3.0, 2.0, "painting_mountains")
    F.ceiling_lamp(48, -15, GF)


def nurse(F):
    # The cot gets its frame and legs, a pillow and a blanket; the screen beside it.
    cot = Frame(-37, GF, -22)
    F.box(cot, "CotMattress", (0, 1.1, 0), (2.5, 0.4, 4.9), "sheet")
    F.box(cot, "CotBlanket", (0, 1.33, 0.5), (2.7, 0.08, 3.2), "fabric_blue")
    F.box(cot, "CotPillow", (0, 1.4, -1.9), (1.6, 0.28, 0.8), "fabric_white")
    F.box(cot, "CotHead", (0, 1.2, -2.45), (2.7, 2.4, 0.12), "metal", collider=True)
    for k, (dz, turn) in enumerate(((-2.0, 20), (-0.6, -20), (0.8, 20))):
        f = Frame(-34.6, GF, -21.5 + dz)
        F.box(f, "ScreenPanel", (0, 2.0, 0), (0.1, 3.4, 1.45), "fabric_white", rot=(0, turn, 0), collider=True)
        F.box(f, "ScreenFrame", (0, 3.75, 0), (0.14, 0.1, 1.5), "world/chrome", rot=(0, turn, 0))
        for dy in (0.15,):
            F.box(f, "ScreenFoot", (0, dy, 0), (0.5, 0.3, 0.12), "world/chrome", rot=(0, turn, 0))
    # The cabinet gets its red cross; a wall cabinet with another over the sink.
    cab = Frame(-26, GF, -23.6, "N")
    F.box(cab, "CrossV", (0, 3.7, 0.02), (0.35, 1.1, 0.04), "world/red_paint")
    F.box(cab, "CrossH", (0, 3.7, 0.02), (1.1, 0.35, 0.04), "world/red_paint")
    F.box(cab, "CabinetSeam", (0, 2.4, 0.01), (0.04, 4.6, 0.03), "metal")
    wc = Frame(-39.9, GF, -15, "E")
    F.box(wc, "WallCabinet", (0, 4.3, 0.35), (2.0, 1.6, 0.7), "paint_white")
    F.box(wc, "CrossV", (0, 4.3, 0.72), (0.25, 0.8, 0.04), "world/red_paint")
    F.box(wc, "CrossH", (0, 4.3, 0.72), (0.8, 0.25, 0.04), "world/red_paint")
    # The scale and the eye chart by the east wall.
    sc = Frame(-24.1, GF, -19.5, "W")
    F.box(sc, "ScalePlate", (0, 0.1, 0.9), (1.2, 0.2, 1.2), "world/chrome", collider=True)
    F.box(sc, "ScaleColumn", (0, 1.9, 0.35), (0.16, 3.6, 0.16), "world/chrome", collider=True)
    F.box(sc, "ScaleHead", (0, 3.5, 0.45), (0.5, 0.5, 0.3), "paint_white")
    F.box(sc, "ScaleBeam", (0, 3.1, 0.6), (0.8, 0.06, 0.06), "metal")
    F.picture("EyeChart", -24.1, 3.6, -12, "W", 1.6, 2.6, "eye_chart")
    # Things on the nurse's table, clear of the vitamins in its middle.
    t = Frame(-32, GF, -16)
    F.shape(t, "CottonJar", "Cylinder", (-1.8, 1.38 + 0.25, -0.6), (0.4, 0.25, 0.4), "china")
    F.box(t, "PlasterBox", (1.7, 1.38 + 0.12, -0.7), (0.7, 0.24, 0.45), "fabric_white")
    F.box(t, "Register", (1.5, 1.41, 0.4), (0.9, 0.06, 0.7), "fabric_blue")
    for sx in (-1, 1):
        for sz in (-1, 1):
            F.box(t, "NurseTableLeg", (sx * 2.05, 0.61, sz * 1.0), (0.14, 1.22, 0.14), "world/chrome")
    F.picture("Poster", -37.5, 3.8, -5.1, "S", 1.6, 2.1, "poster_wash")
    F.picture("Poster", -27.5, 3.8, -5.1, "S", 1.6, 2.1, "poster_teeth")
    F.ceiling_lamp(-32, -15, GF)


def entrance(F):
    # Coat hooks and coats above a shoe rack on the west wall.
    w = Frame(-23.9, GF, -21, "E")
    F.box(w, "CoatRail", (0, 4.3, 0.08), (4.6, 0.25, 0.12), "dark_wood")
    for k in range(6):
        F.box(w, "CoatHook", (-2 + k * 0.8, 4.15, 0.25), (0.08, 0.08, 0.3), "world/brass")
        if k != 3:
            F.box(w, "Coat", (-2 + k * 0.8, 3.35, 0.32), (0.7, 1.6, 0.36), ["uitest_coat", "fabric_red", "fabric_blue", "", "paint_green", "paint_yellow"][k])
    F.box(w, "ShoeRack", (0, 0.5, 0.55), (4.6, 1.0, 1.1), "wood", collider=True)
    for k in range(5):
        F.box(w, "Shoes", (-1.8 + k * 0.9, 1.1, 0.6), (0.5, 0.2, 0.8), ["iron_dark", "fabric_red", "leather", "fabric_blue", "iron_dark"][k])
    F.shape(Frame(-23.2, GF, -24.2), "UmbrellaStand", "Cylinder", (0, 0.6, 0), (0.8, 0.6, 0.8), "iron_dark", collider=True)
    F.box(Frame(-23.2, GF, -24.2), "Umbrella", (0.1, 1.5, 0), (0.12, 1.6, 0.12), "fabric_red", rot=(0, 0, 8))
    # The notice board gets its papers; plants in the corners; the founder's portrait; a clock.
    F.picture("Notices", -23.8, 4, -14, "E", 5.8, 2.8, "notices")
    for x, z in ((-22.6, -6.4), (-7.4, -23.6), (-1.3, -23.6)):
        F.plant(Frame(x, GF, z), "HallPlant")
    F.picture("Portrait", -0.1, 4.2, -20.5, "W", 2.0, 2.5, "painting_portrait")
    F.picture("Clock", -19.5, 6.0, -5.1, "S", 1.1, 1.1, "clock")
    F.picture("ExitSign", -12, 5.3, -24.9, "N", 1.8, 0.9, "exit_sign")
    F.ceiling_lamp(-12, -11, GF)
    F.ceiling_lamp(-12, -19, GF)


def music_room(F):
    # Chairs and music stands in a half circle round the east side, facing the piano's corner.
    for k, (x, z, turn) in enumerate(((0.2, 10.0, -60), (2.0, 12.8, -80), (2.0, 15.8, -100), (0.6, 18.4, -125))):
        face = Frame(x, GF, z, "W")
        F.chair(face, "MusicChair", ["paint_green", "fabric_red", "paint_green", "fabric_red"][k], leg="metal")
        st = Frame(x - 1.5, GF, z, "W")
        F.box(st, "StandFoot", (0, 0.05, 0), (0.7, 0.1, 0.7), "iron_dark")
        F.box(st, "StandPole", (0, 1.2, 0), (0.07, 2.3, 0.07), "iron_dark")
        F.box(st, "StandDesk", (0, 2.5, 0.05), (1.1, 0.75, 0.05), "iron_dark", rot=(-20, 0, 0))
        F.box(st, "StandMusic", (0, 2.52, 0.09), (0.9, 0.6, 0.02), "sheet", rot=(-20, 0, 0))
    # The drum kit in the north-west corner.
    dk = Frame(-9.6, GF, 21.5, "E")
    F.shape(dk, "BassDrum", "Cylinder", (0, 0.85, 0), (1.7, 0.5, 1.7), "fabric_red", rot=(90, 0, 0), collider=True)
    F.shape(dk, "BassDrumSkin", "Cylinder", (0, 0.85, 0), (1.55, 0.52, 1.55), "sheet", rot=(90, 0, 0))
    for dx, y, dz, d in ((-0.8, 1.7, -0.9, 0.9), (0.0, 2.0, 0.2, 0.75), (0.9, 1.2, -0.8, 1.0)):
        F.shape(dk, "Drum", "Cylinder", (dx, y, dz), (d, 0.2, d), "fabric_red")
        F.box(dk, "DrumStand", (dx, (y - 0.2) / 2, dz), (0.06, y - 0.2, 0.06), "world/chrome")
    F.box(dk, "CymbalStand", (-1.3, 1.5, 0.2), (0.06, 3.0, 0.06), "world/chrome")
    F.shape(dk, "Cymbal", "Cylinder", (-1.3, 3.0, 0.2), (1.3, 0.02, 1.3), "world/brass", rot=(10, 0, 0))
    F.shape(dk, "DrumStool", "Cylinder", (0, 0.55, -1.9), (0.8, 0.55, 0.8), "iron_dark", collider=True)
    # An instrument shelf on the west wall: recorders, tambourines, a xylophone; a guitar by it.
    sh = Frame(-11.9, GF, 9.5, "E")
    F.shelf_unit(sh, "InstrumentShelf", 4, 3.2, 1.2, 3, [None, None, None], frame_mat="wood")
    gap = (3.2 - 0.3) / 3
    for k in range(4):
        F.box(sh, "Recorder", (-1.4 + k * 0.3, 0.35 + gap * 2 + 0.4, 0.7), (0.1, 0.8, 0.1), "sheet" if k % 2 else "wood")
    for k in range(2):
        F.shape(sh, "Tambourine", "Cylinder", (0.5 + k * 0.9, 0.35 + gap + 0.1, 0.65), (0.8, 0.1, 0.8), "world/brass")
    F.box(sh, "Xylophone", (0, 0.3 + 0.125, 0.6), (3.0, 0.25, 0.9), "dark_wood")
    for k in range(8):
        F.box(sh, "XylophoneBar", (-1.3 + k * 0.37, 0.58, 0.6), (0.26, 0.06, 0.8 - k * 0.05), ["fabric_red", "paint_yellow", "paint_green", "fabric_blue"][k % 4])
    g = Frame(-11.9, GF, 13.6, "E")
    F.shape(g, "GuitarBody", "Cylinder", (0, 0.77, 0.35), (1.2, 0.12, 1.5), "wood", rot=(90, 0, 0))
    F.box(g, "GuitarNeck", (0, 2.17, 0.25), (0.25, 1.8, 0.1), "dark_wood", rot=(-8, 0, 0))
    F.box(g, "GuitarHole", (0, 0.87, 0.48), (0.4, 0.4, 0.01), "iron_dark")
    # On the piano: a metronome and the music.
    p = Frame(-4, GF, 22)
    F.box(p, "Metronome", (2.2, 3.4 + 0.35, 0.2), (0.4, 0.7, 0.4), "dark_wood")
    F.box(p, "PianoMusic", (0, 3.4 + 0.5, -0.95), (1.4, 0.9, 0.04), "sheet", rot=(-15, 0, 0))
    F.picture("Poster", -11.9, 5.0, 12, "E", 1.6, 2.1, "poster_music")
    F.picture("Poster", 3.9, 4.2, 21, "W", 1.6, 2.1, "poster_music")
    F.ceiling_lamp(-4, 14, GF)


def sport_hall(F):
    # Wall bars between the windows of the north wall: uprights and the rungs between them.
    for x0, x1 in ((30.3, 35.7), (39.3, 44.7)):
        for k in range(3):
            F.box(Frame(x0 + k * (x1 - x0) / 2, GF, 24.9, "S"), "WallBarUpright", (0, 3.5, 0.25), (0.2, 7.0, 0.3), "wood", collider=True)
        for k in range(14):
            F.box(Frame((x0 + x1) / 2, GF, 24.9, "S"), "WallBarRung", (0, 0.5 + k * 0.45, 0.25), (x1 - x0, 0.1, 0.1), "wood")
    # A second hoop on the west wall facing the first; the first gets a ring and a net.
    for xw, face in ((59.9, "W"), (24.1, "E")):
        f = Frame(xw, GF, 15, face)
        if face == "E":
            F.box(f, "HoopBoard", (0, 5.2, 0.2), (3.2, 2.2, 0.2), "sheet")
        F.box(f, "HoopTarget", (0, 4.8, 0.32), (1.2, 0.9, 0.03), "world/red_paint")
        F.box(f, "HoopTargetInner", (0, 4.85, 0.34), (1.0, 0.7, 0.03), "sheet")
        F.box(f, "HoopArm", (0, 4.5, 0.55), (0.1, 0.1, 0.5), "red_iron")
        for k in range(8):
            a = k / 8 * math.tau
            F.box(f, "HoopRing", (math.sin(a) * 0.65, 4.5, 1.45 + math.cos(a) * 0.65), (0.5, 0.06, 0.06), "red_iron",
                  rot=(0, k * 45, 0))
        F.shape(f, "HoopNet", "Cylinder", (0, 4.1, 1.45), (1.1, 0.35, 1.1), "paint_white")
    # Benches along the corridor wall, a vaulting box, the ball cart, a rope.
    for x in (30.5, 53.5):
        F.bench(Frame(x, GF, 5.6, "N"), "GymBench", 6, "wood", h=1.0, dpt=1.0)
    vb = Frame(29.5, GF, 18.5, "N")
    for k in range(3):
        F.box(vb, "VaultingBox", (0, 0.4 + k * 0.8, 0), (3.6 - k * 0.2, 0.8, 1.8 - k * 0.1), "wood", collider=True)
    F.box(vb, "VaultingTop", (0, 2.47, 0), (3.3, 0.14, 1.6), "leather")
    cart = Frame(57.6, GF, 7.2)
    F.box(cart, "BallCart", (0, 0.8, 0), (2.4, 1.6, 1.6), "metal", collider=True)
    for k in range(6):
        F.ball(cart, "Ball", (-0.8 + (k % 3) * 0.8, 1.6 + (k // 3) * 0.15, -0.35 + (k // 3) * 0.7), 0.8,
               ["terracotta", "fabric_red", "terracotta", "fabric_blue", "terracotta", "paint_yellow"][k])
    F.ball(Frame(58.4, GF, 11), "Ball", (0, 0, 0), 0.8, "terracotta")
    F.ball(Frame(25.2, GF, 23.6), "Ball", (0, 0, 0), 0.8, "fabric_red")
    F.box(Frame(54, GF, 20), "Rope", (0, 4.6, 0), (0.16, 6.6, 0.16), "cork")
    # The court: lines on the floor.
    lines = [(42, 15, 0.15, 16)]
    for cx, cz, sx, sz in [(42, 7, 32, 0.15), (42, 23, 32, 0.15), (26, 15, 0.15, 16), (58, 15, 0.15, 16)] + lines:
        F.box(Frame(cx, GF, cz), "CourtLine", (0, 0.012, 0), (sx, 0.02, sz), "paint_white")
    F.picture("Clock", 51, 6.2, 24.9, "S", 1.2, 1.2, "clock")
    for x in (31, 42, 53):
        F.ceiling_lamp(x, 15, GF, wide=True)


def office(F):
    # On the desk: a lamp, a telephone, papers and a name plate.
    d = Frame(12, FF, 18, "S")
    F.shape(d, "DeskLampFoot", "Cylinder", (1.6, 2.22, 0.4), (0.45, 0.04, 0.45), "world/brass")
    F.box(d, "DeskLampStem", (1.6, 2.65, 0.4), (0.07, 0.85, 0.07), "world/brass")
    F.shape(d, "DeskLampShade", "Cylinder", (1.6, 3.15, 0.45), (0.7, 0.18, 0.7), "paint_green_dark")
    F.box(d, "Telephone", (-1.6, 2.35, 0.3), (0.7, 0.3, 0.55), "iron_dark")
    F.box(d, "Papers", (0.1, 2.22, 0.1), (1.2, 0.05, 0.9), "sheet", rot=(0, 10, 0))
    F.box(d, "Blotter", (0.2, 2.21, 0.3), (2.0, 0.02, 1.2), "leather")
    F.box(d, "NamePlate", (0, 2.3, 1.0), (0.9, 0.2, 0.1), "world/brass")
    # The bookcase gets its books; another on the west wall; filing cabinets on the east wall.
    F.box(Frame(3, FF, 24.9, "S"), "Books", (0, 2.4, 1.45), (4.6, 4.2, 0.04), "books")
    F.shelf_unit(Frame(0.1, FF, 12, "E"), "OfficeBooks", 5, 4.4, 1.2, 4, ["books"], frame_mat="dark_wood")
    for z in (8.5, 10.4):
        f = Frame(23.9, FF, z, "W")
        F.box(f, "FilingCabinet", (0, 1.7, 0.8), (1.8, 3.4, 1.6), "metal", collider=True)
        for k in range(3):
            F.box(f, "FilingDrawer", (0, 0.6 + k * 1.1, 1.61), (1.6, 0.95, 0.03), "steel")
            F.box(f, "FilingHandle", (0, 0.85 + k * 1.1, 1.65), (0.5, 0.08, 0.06), "world/chrome")
    # Two chairs for visitors in front of the desk, a coat stand, a plant.
    for x in (8.6, 15.4):
        F.chair(Frame(x, FF, 14.2, "N"), "VisitorChair", "leather", leg="dark_wood")
    cs = Frame(22.4, FF, 6.6)
    F.shape(cs, "CoatStandFoot", "Cylinder", (0, 0.05, 0), (0.9, 0.05, 0.9), "dark_wood")
    F.shape(cs, "CoatStand", "Cylinder", (0, 2.0, 0), (0.16, 2.0, 0.16), "dark_wood", collider=True)
    F.box(cs, "CoatHooks", (0, 3.8, 0), (0.9, 0.08, 0.08), "dark_wood")
    F.box(cs, "Coat", (0, 2.95, -0.25), (0.9, 1.7, 0.4), "iron_dark")
    F.plant(Frame(1.4, FF, 6.5), "OfficePlant")
    F.picture("Portrait", 0.1, FF + 3.0, 19, "E", 1.8, 2.3, "painting_portrait")
    F.picture("Map", 23.9, FF + 3.0, 15, "W", 3.6, 2.7, "poster_map")
    F.picture("Clock", 23.9, FF + 3.7, 20.5, "W", 0.9, 0.9, "clock")
    F.ceiling_lamp(12, 13, FF)


def attic(F):
    # The roof's beams, bare bulbs.
    for k in range(6):
        F.box(Frame(27 + k * 6, FF, 15), "Beam", (0, 5 - 0.3, 0), (0.5, 0.6, 19.8), "dark_wood")
    for x in (33, 51):
        F.hanging_bulb(x, 15, FF)
    # Furniture under dust sheets: a wardrobe, an armchair, a sofa, a table, a mirror.
    F.box(Frame(33.5, FF, 24.9, "S"), "SheetedWardrobe", (0, 2.2, 0.85), (3.4, 4.4, 1.7), "dust_sheet", collider=True)
    F.box(Frame(33.5, FF, 24.9, "S"), "SheetedWardrobeHem", (0, 0.1, 0.85), (3.6, 0.2, 1.9), "dust_sheet")
    ac = Frame(47.5, FF, 19.5, "S")
    F.box(ac, "SheetedArmchair", (0, 0.8, 0), (2.2, 1.6, 2.0), "dust_sheet", collider=True)
    F.box(ac, "SheetedArmchairBack", (0, 2.0, -0.8), (2.2, 1.4, 0.5), "dust_sheet")
    so = Frame(51, FF, 24.9, "S")
    F.box(so, "SheetedSofa", (0, 0.9, 1.2), (6.0, 1.8, 2.2), "dust_sheet", collider=True)
    F.box(so, "SheetedSofaBack", (0, 2.3, 0.45), (6.0, 1.2, 0.7), "dust_sheet")
    tb = Frame(40.5, FF, 15.5)
    F.box(tb, "SheetedTable", (0, 1.65, 0), (4.4, 0.3, 2.8), "dust_sheet", collider=True,
          nav="NavObstacle: { size: [1, 6, 1], center: [0, -2.5, 0] }")
    for sx in (-1, 1):
        F.box(tb, "SheetedTableSkirt", (sx * 2.18, 1.1, 0), (0.04, 1.0, 2.8), "dust_sheet")
        F.box(tb, "TableLeg", (sx * 1.9, 0.75, 1.2), (0.16, 1.5, 0.16), "dark_wood")
        F.box(tb, "TableLeg", (sx * 1.9, 0.75, -1.2), (0.16, 1.5, 0.16), "dark_wood")
    F.box(tb, "UpturnedChair", (-0.9, 2.4, 0), (1.0, 1.2, 1.0), "wood")
    F.box(Frame(59.9, FF, 12, "W"), "OldMirror", (0, 2.0, 0.4), (2.0, 4.0, 0.2), "dark_wood", collider=True, rot=(-8, 0, 0))
    F.box(Frame(59.9, FF, 12, "W"), "OldMirrorGlass", (0, 2.0, 0.52), (1.6, 3.5, 0.03), "mirror", rot=(-8, 0, 0))
    # Old boxes stacked in the corners, a trunk, a rolled carpet, an old rocking chair.
    stacks = [(25.6, 23.3, [(2.4, 1.6, 2.2), (2.0, 1.4, 1.8), (1.4, 1.0, 1.2)]), (28.4, 23.6, [(2.2, 1.8, 1.8), (1.8, 1.2, 1.5)]),
              (25.7, 7.2, [(2.2, 1.6, 2.0), (1.8, 1.2, 1.6)]), (57.8, 7.0, [(2.6, 1.4, 2.2), (2.2, 1.4, 2.0), (1.6, 1.0, 1.4)]),
              (55.0, 6.6, [(2.0, 1.6, 1.8)]), (37.6, 22.8, [(2.0, 1.2, 2.0), (1.4, 0.9, 1.4)])]
    for x, z, sizes in stacks:
        y = 0.0
        for k, (sx, sy, sz) in enumerate(sizes):
            F.box(Frame(x, FF, z), "OldBox", (0.08 * (k % 2), y + sy / 2, -0.05 * k), (sx, sy, sz), "cardboard", collider=True)
            y += sy
    tr = Frame(58.5, FF, 20.5, "W")
    F.box(tr, "Trunk", (0, 0.7, 0.0), (3.0, 1.4, 1.6), "dark_wood", collider=True)
    for sx in (-1, 1):
        F.box(tr, "TrunkBand", (sx * 0.9, 0.7, 0), (0.15, 1.45, 1.65), "world/brass")
    F.box(tr, "TrunkLock", (0, 1.1, 0.82), (0.3, 0.3, 0.05), "world/brass")
    F.shape(Frame(44, FF, 24.1), "RolledCarpet", "Cylinder", (0, 0.4, 0), (0.8, 2.6, 0.8), "fabric_red", rot=(0, 0, 90), collider=True)
    rc = Frame(29.5, FF, 14, "E")
    for sx in (-1, 1):
        F.box(rc, "ChairRocker", (sx * 0.6, 0.15, 0), (0.1, 0.3, 2.4), "wood")
        F.box(rc, "ChairSide", (sx * 0.6, 1.2, -0.2), (0.1, 1.8, 0.1), "wood")
    F.box(rc, "RockingSeat", (0, 1.0, 0.2), (1.3, 0.12, 1.3), "wood", collider=True,
          nav="NavObstacle: { size: [1, 9, 1], center: [0, -4, 0] }")
    F.box(rc, "RockingBack", (0, 2.0, -0.5), (1.3, 1.8, 0.1), "wood", rot=(-12, 0, 0))
    F.box(rc, "BrokenChairLeg", (1.6, 0.06, 0.8), (0.1, 0.1, 1.0), "wood", rot=(0, 30, 0))
    F.shape(Frame(51, FF, 9.5), "Dummy", "Cylinder", (0, 2.6, 0), (1.0, 0.8, 0.7), "paint_cream")
    F.box(Frame(51, FF, 9.5), "DummyStand", (0, 0.9, 0), (0.1, 1.8, 0.1), "dark_wood", collider=True)
    F.shape(Frame(51, FF, 9.5), "DummyFoot", "Cylinder", (0, 0.05, 0), (0.9, 0.05, 0.9), "dark_wood")


def corridors(F):
    for fl in (GF, FF):
        h = 5.0 if fl == FF else 8.0
        for x in (-50, -30, -10, 10, 30, 50):
            F.ceiling_lamp(x, 0, fl)
    F.picture("Clock", -24, GF + 6.6, 4.9, "S", 1.1, 1.1, "clock")
    for x, z in ((-48, 15), (-24, 15), (14, 15), (28, -15), (-56, -15)):
        F.ceiling_lamp(x, z, GF)
    # The ground floor: radiators between the doors, benches, drawings and posters, extinguishers.
    for x in (-42.5, 2, 28, 52):
        F.radiator(Frame(x, GF, 4.9, "S"), "Radiator")
    for x in (-52, -42.5, -20.5, 37, 54):
        F.radiator(Frame(x, GF, -4.9, "N"), "Radiator")
    F.bench(Frame(-36.5, GF, 4.4, "S"), "CorridorBench", 4.0, "wood")
    F.bench(Frame(22.5, GF, -4.4, "N"), "CorridorBench", 4.0, "wood")
    gf_pics = [(-54, 4.9, "S", "drawing_sun"), (-41, 4.9, "S", "drawing_house"), (-36.5, 4.9, "S", "drawing_tree"),
               (-17, 4.9, "S", "poster_planets"), (8, 4.9, "S", "drawing_rocket"), (20, 4.9, "S", "poster_map"),
               (32, 4.9, "S", "drawing_family"), (50, 4.9, "S", "drawing_boat"),
               (-50, -4.9, "N", "poster_wash"), (-36, -4.9, "N", "drawing_flower"), (-24, -4.9, "N", "drawing_cat"),
               (24, -4.9, "N", "drawing_dog"), (38, -4.9, "N", "poster_counting"), (56, -4.9, "N", "drawing_rainbow")]
    for x, z, face, mat in gf_pics:
        poster = mat.startswith("poster")
        F.picture("Poster" if poster else "Drawing", x, GF + 3.6, z, face, *((1.7, 2.3) if poster else (2.0, 1.5)), mat)
    F.picture("Poster", -59.9, GF + 3.6, 0, "E", 1.7, 2.3, "poster_counting")
    F.picture("ExitSign", -12, GF + 6.6, -4.9, "N", 2.0, 1.0, "exit_sign")
    for x, z, face in ((-28, 4.9, "S"), (33, -4.9, "N")):
        F.extinguisher(Frame(x, GF, z, face), "Extinguisher")
    F.plant(Frame(58.6, GF, 3.6), "CorridorPlant")
    F.plant(Frame(58.6, GF, -3.6), "CorridorPlant")
    F.plant(Frame(-58.6, GF, 3.6), "CorridorPlant")
    # The first floor: the same, smaller (its ceiling is lower).
    for x in (-36, 0, 30, 54):
        F.radiator(Frame(x, FF, 4.9, "S"), "Radiator")
    for x in (-56, -40, 22, 50):
        F.radiator(Frame(x, FF, -4.9, "N"), "Radiator")
    F.bench(Frame(24, FF, 4.4, "S"), "CorridorBench", 4.0, "wood")
    F.bench(Frame(-30, FF, -4.4, "N"), "CorridorBench", 4.0, "wood")
    ff_pics = [(-56, 4.9, "S", "drawing_dog"), (-40, 4.9, "S", "drawing_rainbow"), (-31, 4.9, "S", "drawing_family"),
               (-14, 4.9, "S", "drawing_flower"), (3, 4.9, "S", "poster_planets"), (33, 4.9, "S", "drawing_boat"),
               (50, 4.9, "S", "drawing_tree"),
               (-42, -4.9, "N", "drawing_cat"), (-24, -4.9, "N", "drawing_sun"), (-10, -4.9, "N", "poster_teeth"),
               (28, -4.9, "N", "drawing_house"), (44, -4.9, "N", "drawing_rocket")]
    for x, z, face, mat in ff_pics:
        poster = mat.startswith("poster")
        F.picture("Poster" if poster else "Drawing", x, FF + 3.2, z, face, *((1.4, 1.9) if poster else (1.8, 1.35)), mat)
    for x, z, face in ((-38, -4.9, "N"), (46, 4.9, "S")):
        F.extinguisher(Frame(x, FF, z, face), "Extinguisher")
    F.picture("ExitSign", -1, FF + 3.6, -4.9, "N", 1.6, 0.8, "exit_sign")


def library(F):
    # Legs under the reading tables (the tables are the building's).
    for x in (9.0, 19.0):
        for sx in (-1, 1):
            for sz in (-1, 1):
                F.box(Frame(x, GF, 14), "ReadingTableLeg", (sx * 1.8, 0.66, sz * 1.1), (0.16, 1.32, 0.16), "dark_wood")
    F.picture("Poster", 23.9, 4.2, 12, "W", 1.6, 2.1, "poster_planets")
    F.picture("Clock", 4.1, 5.2, 14, "E", 1.0, 1.0, "clock")


def washroom(F):
    # The ground-floor washroom: a mirror over its sink, a poster, a lamp.
    F.picture("Mirror", -40.1, 3.5, -12, "W", 1.4, 1.6, "mirror")
    F.picture("Poster", -51.9, 3.6, -10, "E", 1.4, 1.9, "poster_wash")
    F.ceiling_lamp(-46, -15, GF)


ROOMS = [
    ("DormA", lambda F: dormitory(F, -60, "paint_yellow")),
    ("DormB", lambda F: dormitory(F, -36, "paint_green")),
    ("Bathroom", bathroom), ("Linen", linen), ("NightTeacher", night_teacher), ("Playroom", playroom),
    ("StaffRoom", staff_room), ("Nurse", nurse), ("Entrance", entrance), ("MusicRoom", music_room),
    ("SportHall", sport_hall), ("Office", office), ("Attic", attic), ("Library", library), ("Washroom", washroom), ("Corridors", corridors),
]


def check(F):
    """Every solid piece stays out of KEEP_CLEAR; a piece in the way stops the building's writing."""
    bad = []
    for x0, x1, z0, z1, y0, floor, name in F.solids:
        if y0 - floor > 3.4:
            continue
        for a0, a1, b0, b1, f, why in KEEP_CLEAR:
            if f == floor and why and x0 < a1 and x1 > a0 and z0 < b1 and z1 > b0:
                bad.append(f"{name} at x {x0:.1f}..{x1:.1f}, z {z0:.1f}..{z1:.1f} stands in {why}")
    if bad:
        raise SystemExit("furniture in the way:\n  " + "\n  ".join(bad))


def furnish(b, d, mesh, box):
    F = Furnisher(b, mesh, box)

    def fill(dd):
        b.obstacles = True
        for name, fn in ROOMS:
            def room(d2, fn=fn):
                F.d = d2
                fn(F)
            b.group(dd, name, room)
        b.obstacles = False
    b.group(d, "Furnishings", fill)
    check(F)
    return F.count
