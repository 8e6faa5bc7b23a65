#!/usr/bin/env python3
"""Writes assets/scenes/CharactersTest.yaml: the ground floor of the home as a test room for
the characters. Run from the repository root:
    python3 tools/characters/make_characters_test.py

Units are the game's (2.4 to a metre: an adult stands 4.3 tall). The floor runs 64 wide (x) and
48 deep (z): the canteen (north-west), the music room (north-east), the library (south-west) and
the sport corner (south-east) open onto the corridor down the middle, where the nurse's table,
an idle bench and a notice board stand. Twenty people share nineteen waypoints.
"""

M = "materials/"
C = "materials/characters/"
out = []


def emit(line=""):
    out.append(line)


def v(x):
    return "[" + ", ".join(f"{round(c, 3):g}" for c in x) + "]"


def box(name, pos, size, material, indent, obstacle=True, collider=True, rot=None):
    p = " " * indent
    emit(f"{p}- name: {name}")
    emit(f"{p}  position: {v(pos)}")
    if rot:
        emit(f"{p}  rotation: {v(rot)}")
    emit(f"{p}  scale: {v(size)}")
    comps = [f"MeshRenderer: {{ primitive: Box, sharedMaterial: {material} }}"]
    if collider:
        comps.append("BoxCollider")
    if obstacle:
        comps.append("NavObstacle")
    emit(f"{p}  components: [ " + ", ".join(comps) + " ]")


def prim(name, pos, size, material, shape, indent, rot=None, extra=""):
    p = " " * indent
    emit(f"{p}- name: {name}")
    emit(f"{p}  position: {v(pos)}")
    if rot:
        emit(f"{p}  rotation: {v(rot)}")
    emit(f"{p}  scale: {v(size)}")
    emit(f"{p}  components: [ MeshRenderer: {{ primitive: {shape}, sharedMaterial: {material} }}{extra} ]")


# ---- waypoints ------------------------------------------------------------------------------

waypoints = []  # (name, kind, pos, rta_pos, rta_yaw, animations, extra_children)


def wp(name, kind, pos, rta=None, yaw=0, anims=(), children=None):
    waypoints.append((name, kind, pos, rta, yaw, list(anims), children or []))


SEAT = 1.1
TABLE_H = 1.8

# The canteen: the serving hatch and two tables of two places each.
wp("Hatch", "CarriesTray", (-20, 0, 17.6), (-20, 0, 18.6), 0)
eat_places = []
for t, tx in enumerate([-24, -12]):
    for side, (dz, yaw) in enumerate([(2.1, 180), (-2.1, 0)]):
        name = f"Eat{t * 2 + side + 1}"
        eat_places.append(name)
        wp(name, "Eat", (tx, 0, 10 + dz + (1.5 if dz > 0 else -1.5)), (tx, 0, 10 + dz), yaw,
           children=[("Tray", (tx, TABLE_H + 0.02, 10 + (0.75 if dz > 0 else -0.75)))])
# The music room's piano.
wp("Piano", "PianoPlay", (18, 0, 16.6), (18, 0, 18.9), 0)
# The library's two reading places, each with its chair.
wp("Read1", "ReadBook", (-21, 0, -9.2), (-21, 0, -11.3), 180)
wp("Read2", "ReadBook", (-15, 0, -9.2), (-15, 0, -11.3), 180)
# The sport corner's mats.
wp("Sport1", "Sport", (11, 0, -14), (11, 0, -14), 270, ["is_squats", "is_jumping_jacks"])
wp("Sport2", "Sport", (18, 0, -14), (18, 0, -14), 270, ["is_boxing", "is_squats"])
wp("Sport3", "Sport", (25, 0, -14), (25, 0, -14), 270, ["is_jumping_jacks", "is_stretching"])
# The nurse's table in the corridor: children take their vitamins at the front, the nurse stands behind.
wp("Pills", "TakePills", (0, 0, 15.6), (0, 0, 17.9), 0)
wp("NurseDesk", "Idle", (0, 0, 22.4), (0, 0, 22.4), 180, ["is_talking", "is_phone", "is_stretching"])
# The cook's stove behind the hatch.
wp("Stove", "Idle", (-26, 0, 22.6), (-26, 0, 22.9), 0, ["is_stirring"])
# Corridor spots.
wp("WindowBench", "Idle", (0, 0, -18.2), (0, 0, -20.2), 0, ["is_sitting", "is_phone", "isSleeping"])
wp("Noticeboard", "Idle", (2, 0, -2), (2.9, 0, -2), 90, ["is_talking", "is_phone", "is_waving"])
wp("MopSpot", "Idle", (-1.5, 0, 6), (-1.5, 0, 6), 0, ["is_sweeping", "is_stretching"])
wp("Doorway", "Stay", (0, 0, 0.5), None, 0)
wp("Crossing", "NextPoint", (0, 0, -12), None, 0)

# ---- people ---------------------------------------------------------------------------------

people = [
    # prefab, name, position, yaw, route, reading place (its chair)
    ("guard", "Guard", (2, 0, -6), 0, ["Doorway", "Crossing", "Noticeboard", "WindowBench", "MopSpot"], None),
    ("nurse", "Nurse", (1.5, 0, 20), 180, ["NurseDesk", "Noticeboard", "Doorway"], None),
    ("teacher", "Teacher", (12, 0, 8), 0, ["Piano", "Read1", "Noticeboard", "Doorway", "WindowBench"], "Read1"),
    ("cook", "Cook", (-22, 0, 22.6), 90, ["Stove", "Doorway", "Noticeboard"], None),
    ("director", "Director", (-2, 0, -8), 0, ["Noticeboard", "Read2", "Doorway", "WindowBench"], "Read2"),
    ("cleaner", "Cleaner", (-2, 0, 3), 0, ["MopSpot", "Crossing", "Doorway", "WindowBench"], None),
    ("night_teacher", "NightTeacher", (-16, 0, -18), 0, ["Piano", "Read2", "Crossing", "Noticeboard"], "Read2"),
    ("monster", "Monster", (28, 0, -20), 270, ["Crossing", "Sport3", "WindowBench"], None),
    ("child_01", "Masha", (-8, 0, 16), 0, ["Hatch", "Sport1", "Pills", "WindowBench", "Read1"], "Read1"),
    ("child_02", "Tim", (8, 0, -8), 0, ["Sport2", "Hatch", "Crossing", "Noticeboard"], None),
    ("child_03", "Lena", (24, 0, 6), 0, ["Piano", "Hatch", "Sport3", "Doorway"], None),
    ("child_04", "Danya", (14, 0, -20), 0, ["Sport2", "Read2", "Hatch", "Crossing"], "Read2"),
    ("child_05", "Sonya", (-16, 0, 4), 0, ["Hatch", "WindowBench", "Pills", "Sport1"], None),
    ("child_06", "Artem", (20, 0, -8), 0, ["Sport1", "Sport2", "Hatch", "Noticeboard"], None),
    ("child_07", "Vika", (-26, 0, -6), 0, ["Read1", "Hatch", "Piano", "Doorway"], "Read1"),
    ("child_08", "Kostya", (2, 0, 10), 0, ["Pills", "Hatch", "Sport3", "Read2"], "Read2"),
    ("child_09", "Alisa", (-28, 0, 4), 0, ["Hatch", "Piano", "Noticeboard", "Crossing"], None),
    ("child_10", "Misha", (28, 0, -6), 0, ["Sport3", "Hatch", "Doorway", "Sport1"], None),
    ("child_11", "Zoya", (-2, 0, -16), 0, ["WindowBench", "Hatch", "Pills", "Read1"], "Read1"),
    ("child_12", "Pasha", (8, 0, 14), 0, ["Hatch", "Sport2", "Crossing", "Pills"], None),
]


def main():
    emit("# Written by tools/characters/make_characters_test.py; change the script and run it again.")
    emit("#")
    emit("# The characters' test floor: the canteen with its serving hatch and tables (north-west), the")
    emit("# music room's piano (north-east), the library's reading places with chairs that slide in")
    emit("# (south-west), the sport corner's mats (south-east) and, down the corridor between them, the")
    emit("# nurse's table, the window bench, the notice board and the mop spot. Twenty people share")
    emit("# nineteen waypoints: they reserve one at a time, do what it is for and walk on. Number keys")
    emit("# 1 to 8 move the free camera to the viewpoints; WASD, Q and E fly, the right mouse button")
    emit("# looks; --debug-physics draws every path and which waypoint each person holds.")
    emit("objects:")
    emit("  - name: GlobalManager")
    emit("    tag: GlobalManager")
    emit("    components:")
    emit("      - LanguageSetting")
    emit("      - GlobalManager: { mainCamera: MainCamera, mainCanvas: MainCanvas, security1: Characters/Guard }")
    emit("      - WaypointDebugView")
    emit("")
    emit("  - name: Lighting")
    emit("    components:")
    emit("      - SceneLighting: { ambientLight: [0.46, 0.43, 0.4, 1] }")
    emit("    children:")
    emit("      - name: Sun")
    emit("        rotation: [55, 35, 0]")
    emit("        components: [ Light: { type: Directional, color: [1, 0.95, 0.86, 1], intensity: 0.7 } ]")
    for i, (x, z) in enumerate([(-18, 12), (18, 12), (-18, -12), (18, -12), (0, 10), (0, -10)]):
        emit(f"      - name: Lamp{i}")
        emit(f"        position: [{x}, 7.6, {z}]")
        emit("        components: [ Light: { type: Point, color: [1, 0.88, 0.72, 1], intensity: 0.8, range: 26 } ]")
    emit("")
    emit("  - name: MainCamera")
    emit("    tag: MainCamera")
    emit("    position: [0, 26, -30]")
    emit("    rotation: [42, 0, 0]")
    emit("    components:")
    emit("      - Camera: { fieldOfView: 60, nearClipPlane: 0.1, farClipPlane: 300, backgroundColor: \"#2B2F3AFF\" }")
    emit("      - AudioListener")
    emit("      - FlyCamera: { speed: 12 }")
    emit("      - CameraViewpoints:")
    emit("          viewpoints: [Viewpoints/Overview, Viewpoints/Canteen, Viewpoints/Hatch, Viewpoints/Piano, Viewpoints/Library, Viewpoints/Sport, Viewpoints/Nurse, Viewpoints/Corridor]")
    emit("")
    emit("  - name: Viewpoints")
    emit("    children:")
    views = [
        ("Overview", (0, 26, -30), (42, 0, 0)),
        ("Canteen", (-8, 9, 0), (22, -40, 0)),
        ("Hatch", (-13, 7, 13), (20, -55, 0)),
        ("Piano", (12, 7, 10), (20, 35, 0)),
        ("Library", (-8, 8, -4), (28, -125, 0)),
        ("Sport", (4, 8, -4), (25, 120, 0)),
        ("Nurse", (-3.5, 8.5, 10), (25, 25, 0)),
        ("Corridor", (0, 8, -22.5), (16, 0, 0)),
    ]
    for name, pos, rot in views:
        emit(f"      - {{ name: {name}, position: {v(pos)}, rotation: {v(rot)} }}")
    emit("")
    emit("  - name: MainCanvas")
    emit("    layer: UI")
    emit("    components: [ Canvas ]")
    emit("    children:")
    emit("      - name: Help")
    emit("        layer: UI")
    emit("        components:")
    emit("          - UiRect: { anchorMin: [0, 1], anchorMax: [1, 1], pivot: [0.5, 1], anchoredPosition: [0, -14], sizeDelta: [-40, 44] }")
    emit("          - TextLabel: { fontSize: 26, color: \"#F2E6C8FF\", alignment: Center }")
    emit("          - StaticLanguageChanger: { numberOfRow: 240, numberOfFont: 1 }")
    emit("      - name: UseUI")
    emit("        layer: UI")
    emit("        components:")
    emit("          - UiRect: { anchorMin: [0.5, 0], anchorMax: [0.5, 0], anchoredPosition: [0, 40], sizeDelta: [900, 50] }")
    emit("          - TextLabel: { fontSize: 28, alignment: Center }")
    emit("")
    building()
    furniture()
    waypoint_objects()
    characters()
    with open("assets/scenes/CharactersTest.yaml", "w") as f:
        f.write("\n".join(out) + "\n")


def building():
    emit("  - name: Building")
    emit("    components: [ StaticGeometry ]")
    emit("    children:")
    emit("      - name: Floor")
    emit("        position: [0, -0.1, 0]")
    emit("        scale: [64, 0.2, 48]")
    emit(f"        components: [ MeshRenderer: {{ primitive: Box, sharedMaterial: {M}floor_wood.yaml }}, BoxCollider, NavSurface ]")
    H = 8.4
    walls = [
        ("WallNorth", (0, H / 2, 24.2), (64.8, H, 0.4)),
        ("WallSouth", (0, 1.2, -24.2), (64.8, 2.4, 0.4)),
        ("WallWest", (-32.2, H / 2, 0), (0.4, H, 48)),
        ("WallEast", (32.2, H / 2, 0), (0.4, H, 48)),
    ]
    # Low partitions round the corridor, with wide doorways, so one can look over them.
    P = 2.6
    parts = [
        ("CanteenWallA", (-4.2, P / 2, 3.5), (0.4, P, 7)), ("CanteenWallB", (-4.2, P / 2, 20), (0.4, P, 8)),
        ("MusicWallA", (4.2, P / 2, 3.5), (0.4, P, 7)), ("MusicWallB", (4.2, P / 2, 20), (0.4, P, 8)),
        ("LibraryWallA", (-4.2, P / 2, -3.5), (0.4, P, 7)), ("LibraryWallB", (-4.2, P / 2, -20), (0.4, P, 8)),
        ("SportWallA", (4.2, P / 2, -3.5), (0.4, P, 7)), ("SportWallB", (4.2, P / 2, -20), (0.4, P, 8)),
        ("CanteenLibraryWall", (-18, P / 2, 0), (28, P, 0.4)), ("MusicSportWall", (18, P / 2, 0), (28, P, 0.4)),
    ]
    for name, pos, size in walls + parts:
        box(name, pos, size, M + "wall.yaml", 6)
    for name, pos, size in [("SkirtingNorth", (0, 0.4, 23.95), (64, 0.8, 0.1)), ("SkirtingWest", (-31.95, 0.4, 0), (0.1, 0.8, 48)),
                            ("SkirtingEast", (31.95, 0.4, 0), (0.1, 0.8, 48))]:
        box(name, pos, size, M + "wall_panel.yaml", 6, obstacle=False, collider=False)
    emit("")


def chair(name, pos, yaw, indent, material=M + "wood.yaml"):
    p = " " * indent
    emit(f"{p}- name: {name}")
    emit(f"{p}  position: {v(pos)}")
    emit(f"{p}  rotation: [0, {yaw}, 0]")
    emit(f"{p}  children:")
    prim("Seat", (0, SEAT - 0.06, 0), (1.1, 0.12, 1.1), material, "Box", indent + 4)
    prim("Back", (0, SEAT + 0.85, -0.5), (1.1, 1.5, 0.1), material, "Box", indent + 4)
    for i, (dx, dz) in enumerate([(-0.45, -0.45), (0.45, -0.45), (-0.45, 0.45), (0.45, 0.45)]):
        prim(f"Leg{i}", (dx, (SEAT - 0.12) / 2, dz), (0.1, SEAT - 0.12, 0.1), M + "dark_wood.yaml", "Box", indent + 4)


def table(name, pos, size, indent, material=M + "wood.yaml"):
    p = " " * indent
    w, d = size
    emit(f"{p}- name: {name}")
    emit(f"{p}  position: {v(pos)}")
    emit(f"{p}  children:")
    box("Top", (0, TABLE_H - 0.08, 0), (w, 0.16, d), material, indent + 4, obstacle=False)
    emit(f"{p}    - {{ name: Block, position: [0, 0.9, 0], components: [ NavObstacle: {{ size: {v((w, 1.8, d))} }} ] }}")
    for i, (dx, dz) in enumerate([(-w / 2 + 0.2, -d / 2 + 0.2), (w / 2 - 0.2, -d / 2 + 0.2), (-w / 2 + 0.2, d / 2 - 0.2), (w / 2 - 0.2, d / 2 - 0.2)]):
        prim(f"Leg{i}", (dx, (TABLE_H - 0.16) / 2, dz), (0.16, TABLE_H - 0.16, 0.16), M + "dark_wood.yaml", "Box", indent + 4)


def furniture():
    emit("  - name: Canteen")
    emit("    children:")
    # The serving hatch: a counter with trays and pans, the kitchen wall behind with its window.
    box("Counter", (-20, 1.2, 20.6), (16, 2.4, 1.6), M + "metal.yaml", 6)
    box("CounterTop", (-20, 2.45, 20.6), (16.2, 0.1, 1.8), C + "plate_white.yaml", 6, obstacle=False, collider=False)
    for i, x in enumerate([-26, -23, -20, -17, -14]):
        prim(f"Pan{i}", (x, 2.75, 20.8), (1.1, 0.5, 1.1), C + "ladle_metal.yaml", "Cylinder", 6)
        prim(f"Food{i}", (x, 3.0, 20.8), (0.95, 0.05, 0.95), C + ("food_soup.yaml" if i % 2 == 0 else "shirt_yellow.yaml"), "Cylinder", 6)
    for i in range(4):
        prim(f"TrayStack{i}", (-12.5, 2.55 + 0.06 * i, 20.2), (1.1, 0.05, 0.8), C + "tray_plastic.yaml", "Box", 6)
    box("Stove", (-26, 1.1, 23.5), (4, 2.2, 1.0), M + "metal.yaml", 6)
    prim("Pot", (-26, 2.6, 23.5), (1.2, 0.8, 1.2), C + "ladle_metal.yaml", "Cylinder", 6)
    for t, tx in enumerate([-24, -12]):
        table(f"Table{t + 1}", (tx, 0, 10), (6, 2.6), 6)
        for side, (dz, yaw) in enumerate([(2.1, 180), (-2.1, 0)]):
            chair(f"Chair{t + 1}{'NS'[side]}", (tx, 0, 10 + dz), yaw, 6)
        # Places laid but not taken, and the salt.
        for i, dx in enumerate([-2.1, 2.1]):
            prim(f"Plate{t}{i}", (tx + dx, TABLE_H + 0.04, 10.7), (0.5, 0.03, 0.5), C + "plate_white.yaml", "Cylinder", 6)
            prim(f"Cup{t}{i}", (tx + dx + 0.5, TABLE_H + 0.18, 10.7), (0.18, 0.14, 0.18), C + "glass_water.yaml", "Cylinder", 6)
    emit("")
    emit("  - name: MusicRoom")
    emit("    children:")
    emit("      - name: Piano")
    emit("        position: [18, 0, 21.5]")
    emit("        components:")
    emit("          - AudioSource: { playOnAwake: false, spatialBlend: 1, minDistance: 4, maxDistance: 60, volume: 0.8 }")
    emit("        children:")
    box("Body", (0, 1.7, 0.8), (4.4, 3.4, 1.4), M + "dark_wood.yaml", 10)
    box("Keybed", (0, 1.85, -0.25), (4.2, 0.3, 0.8), M + "dark_wood.yaml", 10, obstacle=False)
    box("Keys", (0, 2.02, -0.35), (3.9, 0.06, 0.55), C + "plate_white.yaml", 10, obstacle=False, collider=False)
    for i in range(14):
        prim(f"Black{i}", (-1.8 + i * 0.28, 2.08, -0.2), (0.1, 0.06, 0.3), C + "phone_black.yaml", "Box", 10)
    box("Music", (0, 3.0, 0.05), (1.2, 0.9, 0.05), C + "plate_white.yaml", 10, obstacle=False, collider=False, rot=(-12, 0, 0))
    emit("      - name: Bench")
    emit("        position: [18, 0, 18.9]")
    emit("        children:")
    box("Seat", (0, SEAT - 0.1, 0), (2.4, 0.2, 1.0), M + "dark_wood.yaml", 10)
    box("Legs", (0, (SEAT - 0.2) / 2, 0), (2.0, SEAT - 0.2, 0.6), M + "dark_wood.yaml", 10, obstacle=False)
    for i, x in enumerate([8, 28]):
        prim(f"MusicStand{i}", (x, 1.8, 22), (0.1, 1.8, 0.1), C + "torch_metal.yaml", "Cylinder", 6)
    emit("")
    emit("  - name: Library")
    emit("    children:")
    for i, x in enumerate([-29, -25, -21, -17, -13, -9]):
        emit(f"      - name: Shelf{i}")
        emit(f"        position: [{x}, 0, -23.2]")
        emit("        children:")
        box("Case", (0, 3.2, 0), (3.8, 6.4, 1.4), M + "wood.yaml", 10)
        for r in range(4):
            colours = ["book_cover", "shirt_red", "shirt_green", "shirt_yellow"]
            box(f"Books{r}", (0, 0.9 + 1.5 * r, -0.72), (3.4, 1.0, 0.1), C + colours[(r + i) % 4] + ".yaml", 10, obstacle=False, collider=False)
    table("ReadingTable", (-18, 0, -14), (9, 2.4), 6)
    for i, x in enumerate([-21, -15]):
        # The reader's chair slides in under the table with the reader on it, and back.
        emit(f"      - name: ReadChair{i + 1}")
        emit(f"        position: [{x}, 0, -11.3]")
        emit("        rotation: [0, 180, 0]")
        emit("        components:")
        emit("          - Animator: { controllerPath: animators/chair.yaml }")
        emit("          - PropPose: { hingeAxis: [0, 0, 0], openAngle: 0, slideOffset: [0, 0, 0.9] }")
        emit("        children:")
        prim("Seat", (0, SEAT - 0.06, 0), (1.1, 0.12, 1.1), M + "fabric_red.yaml", "Box", 10)
        prim("Back", (0, SEAT + 0.85, -0.5), (1.1, 1.5, 0.1), M + "fabric_red.yaml", "Box", 10)
        prim("Stem", (0, (SEAT - 0.12) / 2, 0), (0.14, SEAT - 0.12, 0.14), M + "metal.yaml", "Cylinder", 10)
        prim(f"Lamp", (0, TABLE_H + 0.5, -2.2), (0.5, 0.4, 0.5), M + "paint_green.yaml", "Sphere", 10)
    emit("")
    emit("  - name: SportCorner")
    emit("    children:")
    for i, x in enumerate([11, 18, 25]):
        box(f"Mat{i}", (x, 0.04, -14), (4.6, 0.08, 3.2), M + "fabric_blue.yaml", 6, obstacle=False, collider=False)
    for i in range(8):
        box(f"WallBarPost{i}", (31.6, 3.6, -22 + i * 2.4), (0.2, 7.2, 0.2), M + "wood.yaml", 6, obstacle=i % 2 == 0)
    for r in range(10):
        prim(f"WallBarRung{r}", (31.5, 0.6 + r * 0.7, -13.6), (0.12, 8.4, 0.12), M + "wood.yaml", "Cylinder", 6, rot=(90, 0, 0))
    prim("PunchingBag", (18, 4.6, -20.5), (1.2, 1.6, 1.2), M + "fabric_red.yaml", "Capsule", 6)
    prim("BagRope", (18, 7.3, -20.5), (0.06, 1.1, 0.06), C + "torch_metal.yaml", "Cylinder", 6)
    for i in range(3):
        prim(f"Ball{i}", (28 + i * 0.9, 0.5, -5.5), (0.9, 0.9, 0.9), C + ["shirt_orange", "shirt_red", "shirt_blue"][i] + ".yaml", "Sphere", 6)
    emit("")
    emit("  - name: Corridor")
    emit("    children:")
    table("NurseTable", (0, 0, 20), (3.2, 1.4), 6, material=C + "white_coat.yaml")
    prim("PillBox", (-0.6, TABLE_H + 0.12, 19.6), (0.5, 0.2, 0.3), C + "red_cross.yaml", "Box", 6)
    for i in range(3):
        prim(f"Cup{i}", (0.2 + 0.45 * i, TABLE_H + 0.15, 19.5), (0.2, 0.14, 0.2), C + "glass_water.yaml", "Cylinder", 6)
    prim("Jug", (1.2, TABLE_H + 0.4, 20.2), (0.35, 0.4, 0.35), C + "glass_water.yaml", "Cylinder", 6)
    emit("      - name: WindowBench")
    emit("        position: [0, 0, -20.6]")
    emit("        children:")
    box("Seat", (0, SEAT - 0.1, 0), (4.6, 0.2, 1.2), M + "dark_wood.yaml", 10)
    box("Legs", (0, (SEAT - 0.2) / 2, 0), (4.2, SEAT - 0.2, 0.8), M + "dark_wood.yaml", 10, obstacle=False)
    box("Window", (0, 4.8, -3.55), (6, 3.6, 0.1), M + "glass.yaml", 6, obstacle=False, collider=False)
    box("Noticeboard", (3.95, 3.4, -2), (0.1, 2.4, 3.2), M + "dark_wood.yaml", 6, obstacle=False, collider=False)
    for i, (y, z, col) in enumerate([(3.8, -2.8, "plate_white"), (3.1, -1.6, "shirt_yellow"), (3.9, -1.2, "shirt_pink"), (2.9, -2.6, "nurse_blue")]):
        box(f"Notice{i}", (3.89, y, z), (0.03, 0.7, 0.55), C + col + ".yaml", 6, obstacle=False, collider=False)
    emit("      - { name: Bucket, position: [-2.8, 0.5, 6.8], scale: [0.8, 1.0, 0.8], components: [ MeshRenderer: { primitive: Cylinder, sharedMaterial: materials/paint_yellow.yaml } ] }")
    emit("")


def waypoint_objects():
    emit("  - name: Waypoints")
    emit("    children:")
    for name, kind, pos, rta, yaw, anims, children in waypoints:
        emit(f"      - name: {name}")
        emit(f"        position: {v(pos)}")
        emit("        components:")
        emit("          - BoxCollider: { isTrigger: true, size: [2, 4, 2], center: [0, 2, 0] }")
        line = f"          - isPointFree: {{ typeOfPoint: {kind}"
        if anims:
            line += f", _animationsToPlayAtPoint: [{', '.join(anims)}]"
        emit(line + " }")
        kids = []
        if rta is not None:
            kids.append(("RotateToAngle", [rta[0] - pos[0], rta[1] - pos[1], rta[2] - pos[2]], yaw))
        if kids or children:
            emit("        children:")
        for n, p, y in kids:
            emit(f"          - {{ name: {n}, position: {v(p)}, rotation: [0, {y}, 0] }}")
        for n, world in children:
            # The tray laid on the table for whoever eats here, with the food on it; hidden until then.
            local = [world[0] - pos[0], world[1] - pos[1], world[2] - pos[2]]
            emit(f"          - name: {n}")
            emit(f"            active: false")
            emit(f"            position: {v(local)}")
            emit("            children:")
            emit(f"              - {{ name: Board, scale: [1.1, 0.05, 0.75], components: [ MeshRenderer: {{ primitive: Box, sharedMaterial: {C}tray_plastic.yaml }} ] }}")
            emit(f"              - {{ name: Plate, position: [-0.2, 0.05, 0], scale: [0.48, 0.03, 0.48], components: [ MeshRenderer: {{ primitive: Cylinder, sharedMaterial: {C}plate_white.yaml }} ] }}")
            emit("              - name: Food_ToEat")
            emit(f"                position: [-0.2, 0.08, 0]")
            emit(f"                scale: [0.36, 0.02, 0.36]")
            emit(f"                components: [ MeshRenderer: {{ primitive: Cylinder, sharedMaterial: {C}food_soup.yaml }} ]")
            emit(f"              - {{ name: Cup, position: [0.35, 0.14, 0.1], scale: [0.17, 0.12, 0.17], components: [ MeshRenderer: {{ primitive: Cylinder, sharedMaterial: {C}glass_water.yaml }} ] }}")
    emit("")


def characters():
    emit("  - name: Characters")
    emit("    children:")
    eats = ", ".join(f"Waypoints/{e}" for e in eat_places)
    for prefab, name, pos, yaw, route, reading in people:
        emit(f"      - prefab: prefabs/characters/{prefab}.yaml")
        emit(f"        name: {name}")
        emit(f"        position: {v(pos)}")
        if yaw:
            emit(f"        rotation: [0, {yaw}, 0]")
        emit("        set:")
        emit(f"          AINavMesh.movePositionTransform: [{', '.join('Waypoints/' + r for r in route)}]")
        emit(f"          Bot_CarryTray.moveFoodPositionTransform: [{eats}]")
        emit("          Bot_PianoPlay._audioSource: MusicRoom/Piano")
        emit("          Bot_PianoPlay._audioClips: [sounds/piano_waltz.wav, sounds/piano_practice.wav, sounds/piano_scales.wav]")
        emit("          Bot_SitAtLibrary.realParentGroup: Characters")
        if reading:
            emit(f"          Bot_SitAtLibrary.chair: Library/ReadChair{reading[-1]}")


if __name__ == "__main__":
    main()
