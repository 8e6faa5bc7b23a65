#!/usr/bin/env python3
"""Writes assets/scenes/ExamCanteenTest.yaml: a corridor with the classroom (the exam) on one side
and the canteen (dishes, tray, tables) on the other.

The rooms repeat the same furniture many times over (desks, answer boxes, benches), so they are
laid out here and written out as ordinary scene data; edit this file and run it again rather than
editing the scene by hand. Units are the player's: he is 3.4 tall, his eyes 2.9 above the floor.
"""
import os

REPO = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(REPO, "assets", "scenes", "ExamCanteenTest.yaml")

BODY = ("[Player/MainPerson_BodyHead/Torso/TorsoMesh, Player/MainPerson_BodyHead/Torso/ArmL/ArmLMesh, "
        "Player/MainPerson_BodyHead/Torso/ArmR/ArmRMesh, Player/MainPerson_BodyHead/LegL/LegLMesh, "
        "Player/MainPerson_BodyHead/LegR/LegRMesh]")

# ---- the exam's questions: (row of the question, options as texts or rows, index of the right one)
QUESTIONS = [
    (462, ["11", "12", "13"], 1),
    (463, ["7", "5", "10"], 0),
    (464, ["6", "10", "8"], 2),
    (465, ["27", "24", "36"], 0),
    (466, [472, 473, 474], 1),
    (467, ["10 °C", "100 °C", "0 °C"], 2),
    (468, ["12", "1", "6"], 0),
    (469, ["73", "63", "67"], 1),
    (470, [475, 477, 476], 2),
    (471, ["60", "30", "100"], 0),
]
PAGES = [(0, 4), (4, 8), (8, 10)]   # questions on each sheet: the classmates turn after 4 and 8
LETTERS = "ABCDEFGHIJ"


def fmt(v):
    if isinstance(v, float):
        s = f"{v:.3f}".rstrip("0").rstrip(".")
        return "0" if s in ("-0", "") else s
    return str(v)


def vec(*v):
    return "[" + ", ".join(fmt(float(x)) for x in v) + "]"


class Writer:
    def __init__(self):
        self.lines = []

    def add(self, depth, text):
        self.lines.append("  " * depth + text)

    def obj(self, depth, name, pos=None, rot=None, scale=None, tag=None, layer=None, active=None,
            components=(), children=None, prefab=None, comment=None):
        """One scene object; components are ready-made lines ("MeshRenderer: {...}")."""
        if comment:
            self.add(depth, "# " + comment)
        first = f"- prefab: {prefab}" if prefab else f"- name: {name}"
        self.add(depth, first)
        if prefab:
            self.add(depth + 1, f"name: {name}")
        if tag:
            self.add(depth + 1, f"tag: {tag}")
        if layer:
            self.add(depth + 1, f"layer: {layer}")
        if active is not None:
            self.add(depth + 1, f"active: {'true' if active else 'false'}")
        if pos is not None:
            self.add(depth + 1, f"position: {vec(*pos)}")
        if rot is not None:
            self.add(depth + 1, f"rotation: {vec(*rot)}")
        if scale is not None:
            self.add(depth + 1, f"scale: {vec(*scale)}")
        if components:
            self.add(depth + 1, "components:")
            for c in components:
                if isinstance(c, str):
                    self.add(depth + 2, "- " + c)
                else:  # (head, [lines]) for a component written as a block
                    head, body = c
                    self.add(depth + 2, f"- {head}:")
                    for line in body:
                        self.add(depth + 4, line)
        if children is not None:
            self.add(depth + 1, "children:")
            children(depth + 2)

    def text(self):
        return "\n".join(self.lines) + "\n"


def box(material, collider=True, trigger=False):
    comps = [f"MeshRenderer: {{ primitive: Box, sharedMaterial: materials/{material}.yaml }}"]
    if collider:
        comps.append("BoxCollider: { isTrigger: true }" if trigger else "BoxCollider")
    return comps


def mesh(primitive, material):
    return f"MeshRenderer: {{ primitive: {primitive}, sharedMaterial: materials/{material}.yaml }}"


def world_text(size, color="#1E2238FF", align=None, face=False, text=None):
    parts = [f"characterSize: {fmt(size)}", f"color: \"{color}\""]
    if not face:
        parts.append("faceCamera: false")
    if align:
        parts.append(f"alignment: {align}")
    if text is not None:
        parts.append(f"text: \"{text}\"")
    return "WorldText: { " + ", ".join(parts) + " }"


def localised(row, font=1):
    return f"StaticLanguageChanger: {{ numberOfRow: {row}, numberOfFont: {font} }}"


def room_shell(w, d, name, x0, z0, x1, z1, height, floor_mat, floor_tag, wall_mat, doors, skip=""):
    """Floor, ceiling and four walls of a room; doors are (side, centre, width) gaps 4.6 high."""
    cx, cz = (x0 + x1) / 2, (z0 + z1) / 2

    def kids(dd):
        w.obj(dd, "Floor", pos=(cx, -0.1, cz), scale=(x1 - x0, 0.2, z1 - z0), tag=floor_tag, components=box(floor_mat))
        w.obj(dd, "Ceiling", pos=(cx, height + 0.1, cz), scale=(x1 - x0, 0.2, z1 - z0), components=box("ceiling"))
        for side, a0, a1, fixed in (("S", x0, x1, z0), ("N", x0, x1, z1), ("W", z0, z1, x0), ("E", z0, z1, x1)):
            if side in skip:
                continue  # the neighbour's wall stands there
            gaps = sorted((c - wd / 2, c + wd / 2) for s, c, wd in doors if s == side)
            cuts, start = [], a0
            for g0, g1 in gaps:
                cuts.append((start, g0))
                cuts.append(("lintel", g0, g1))
                start = g1
            cuts.append((start, a1))
            for i, cut in enumerate(cuts):
                if cut[0] == "lintel":
                    _, g0, g1 = cut
                    m, length, y, h = (g0 + g1) / 2, g1 - g0, (4.6 + height) / 2, height - 4.6
                else:
                    g0, g1 = cut
                    if g1 - g0 < 0.01:
                        continue
                    m, length, y, h = (g0 + g1) / 2, g1 - g0, height / 2, height
                if side in ("S", "N"):
                    pos, scale = (m, y, fixed), (length, h, 0.2)
                else:
                    pos, scale = (fixed, y, m), (0.2, h, length)
                w.obj(dd, f"Wall{side}{i}", pos=pos, scale=scale, components=box(wall_mat))
    w.obj(1, name, children=kids)


# ---------------------------------------------------------------------------------------------

def header(w):
    w.lines += [
        "# Generated by tools/scenes/exam_canteen_scene.py; edit that script and run it again.",
        "# The exam and the canteen: from the corridor, the classroom (4B) is on the left, the",
        "# canteen on the right. Sit at the free desk with the test on it to start the exam; in the",
        "# canteen ring the bell, take three dishes onto the tray, carry it to a table and eat.",
        "objects:",
    ]
    w.add(1, "- name: GlobalManager")
    w.add(2, "tag: GlobalManager")
    w.add(2, "components:")
    for line in [
        "- LanguageSetting:",
        "    serializeDropDownWithLanguages: SettingsMenu/Panel/Language",
        "- GlobalManager:",
        "    fpp: Player",
        "    playerMovement: Player",
        "    mouseLook: Player/MainCamera",
        "    mainCamera: Player/MainCamera",
        "    secondCamera: Player/SecondCamera",
        "    fppPhysics: Player/PhysicsBody",
        "    fppPhysicsCamera: Player/PhysicsBody/PhysicsCamera",
        "    fppSkeletModel: Player/MainPerson_BodyHead",
        "    headAudioSource: Player",
        "    mainCanvas: MainCanvas",
        "    notMainCanvas: NotMainCanvas",
        "    cameraSecurityCanvas: CanteenCameraCanvas",
        "    secondCameraSmallHint: NotMainCanvas/Hint",
        "    _objectsInHand: Player/MainCamera/ObjectsInHand",
        "    playerInput: PlayerInput",
        "    inputController: PlayerInput",
        "    _interactive: Player",
        "    tasksAtUI: MainCanvas/TaskList",
        "    tasksAtUIMobile: MainCanvas/TaskList",
        "    menuSettings: SettingsMenu",
        "    menuSettingsMobile: SettingsMenuMobile",
        "    _joystick: MobileControls/MoveJoystick",
        "    _joystickTouchField: MobileControls/LookField",
        "    _joystickTouchFieldFullScreen: MobileControls/LookFieldFullScreen",
        "- ActivateForBuild:",
        "    mobileOnly: [MobileControls]",
        "    desktopOnly: [DesktopControls]",
    ]:
        w.add(3, line)
    w.lines.append("")
    w.add(1, "- name: PlayerInput")
    w.add(2, "components:")
    w.add(3, "- PlayerInput: { actionsPath: input/player.yaml }")
    w.add(3, "- InputController")
    w.lines.append("")

    def lights(d):
        w.obj(d, "Sun", rot=(48, 35, 0), components=["Light: { type: Directional, color: [1, 0.95, 0.85, 1], intensity: 0.55 }"])
        for i, (x, z) in enumerate([(-12, 6), (-12, 14), (12, 6), (12, 14), (0, -3)]):
            w.obj(d, f"Lamp{i}", pos=(x, 7.2, z), components=[
                "Light: { type: Point, color: [1, 0.9, 0.74, 1], intensity: 0.85, range: 16 }"])
            w.obj(d, f"LampShade{i}", pos=(x, 7.75, z), scale=(1.6, 0.2, 1.6), components=[mesh("Box", "bulb")])
    w.add(1, "- name: Lighting")
    w.add(2, "components:")
    w.add(3, "- SceneLighting: { ambientLight: [0.46, 0.44, 0.41, 1] }")
    w.add(2, "children:")
    lights(3)
    w.lines.append("")

    # The player, with a place in front of him where the tray is carried.
    w.add(1, "- prefab: prefabs/player.yaml")
    w.add(2, "name: Player")
    w.add(2, "position: [-12, 1.5, -4.5]")
    w.add(2, "components:")
    w.add(3, "- interactive:")
    w.add(5, "_fppCamera: Player/MainCamera")
    w.add(5, "_maxDistanceRay: 4.5")
    w.lines.append("")


def canvases(w):
    w.lines += """  - name: MainCanvas
    tag: MainCanvas
    layer: UI
    components:
      - Canvas
    children:
      - name: Crosshair
        layer: UI
        components:
          - UiRect: { sizeDelta: [6, 6] }
          - Image: { color: [1, 1, 1, 0.8] }
      - name: UseUI
        layer: UI
        components:
          - UiRect: { anchorMin: [0.5, 0.5], anchorMax: [0.5, 0.5], anchoredPosition: [0, -90], sizeDelta: [900, 120] }
          - TextLabel: { fontSize: 34, alignment: Center }
      - name: prompt
        layer: UI
        components:
          - UiRect: { anchorMin: [0.5, 0.5], anchorMax: [0.5, 0.5], anchoredPosition: [0, 120], sizeDelta: [1100, 90] }
          - TextLabel: { fontSize: 34, alignment: Center, color: "#FFE08AFF" }
      # Today's tasks, as a page of the diary.
      - name: TaskList
        layer: UI
        components:
          - UiRect: { anchorMin: [0, 1], anchorMax: [0, 1], pivot: [0, 1], anchoredPosition: [30, -30], sizeDelta: [560, 190] }
          - Image: { color: [0.98, 0.95, 0.86, 0.9], cornerRadius: 14 }
          - TasksAtUI: { TextToEditOrChange: MainCanvas/TaskList/Text }
        children:
          - name: Text
            layer: UI
            components:
              - UiRect: { anchorMin: [0, 0], anchorMax: [1, 1], offsetMin: [22, 14], offsetMax: [-18, -14] }
              - TextLabel: { fontSize: 30, color: "#2A2F45FF", text: "{0}<br></s class='Eat'>{1}</s><br></s class='Exam'>{2}</s>" }
              - StaticLanguageChanger2: { numberOfFont: 1, arrayNumbersOfRowsToReplace: "143;144;145" }
      # The exam's mark, shown once the test is handed in.
      - name: ExamMark
        layer: UI
        active: false
        components:
          - UiRect: { anchorMin: [1, 1], anchorMax: [1, 1], pivot: [1, 1], anchoredPosition: [-40, -40], sizeDelta: [420, 80] }
          - Image: { color: [0.98, 0.96, 0.9, 0.92], cornerRadius: 14 }
        children:
          - name: Caption
            layer: UI
            components:
              - UiRect: { anchorMin: [0, 0], anchorMax: [0.6, 1] }
              - TextLabel: { fontSize: 36, alignment: Right, color: "#2A2F45FF" }
              - StaticLanguageChanger: { numberOfRow: 482, numberOfFont: 1 }
          - name: Letter
            layer: UI
            components:
              - UiRect: { anchorMin: [0.6, 0], anchorMax: [1, 1] }
              - TextLabel: { fontSize: 46, alignment: Left, color: "#C0282EFF" }
      - name: prompt_Help
        layer: UI
        components:
          - UiRect: { anchorMin: [0.5, 1], anchorMax: [0.5, 1], pivot: [0.5, 1], anchoredPosition: [0, -40], sizeDelta: [1200, 110] }
          - TextLabel: { fontSize: 32, alignment: Center, color: "#A8E6A3FF" }

  # The exam's view: only the crosshair and the hint of the keys.
  - name: NotMainCanvas
    layer: UI
    active: false
    components:
      - Canvas
    children:
      - name: Crosshair
        layer: UI
        components:
          - UiRect: { sizeDelta: [8, 8] }
          - Image: { color: [0.1, 0.1, 0.2, 0.9] }
      - name: PageNumber
        layer: UI
        components:
          - UiRect: { anchorMin: [0.5, 1], anchorMax: [0.5, 1], pivot: [0.5, 1], anchoredPosition: [0, -30], sizeDelta: [240, 64] }
          - Image: { color: [0.98, 0.96, 0.9, 0.9], cornerRadius: 12 }
          - TextLabel: { fontSize: 38, alignment: Center, color: "#2A2F45FF" }
      - name: Hint
        layer: UI
        components:
          - UiRect: { anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0.5, 0], anchoredPosition: [0, 30], sizeDelta: [1500, 70] }
          - Image: { color: [0, 0, 0, 0.55], cornerRadius: 12 }
          - TextLabel: { fontSize: 30, alignment: Center }

  # What the canteen's camera shows while the player eats.
  - name: CanteenCameraCanvas
    layer: UI
    active: false
    components:
      - Canvas
    children:
      - name: Label
        layer: UI
        components:
          - UiRect: { anchorMin: [0, 1], anchorMax: [0, 1], pivot: [0, 1], anchoredPosition: [40, -30], sizeDelta: [700, 60] }
          - TextLabel: { fontSize: 34, color: "#F2F2F2FF" }
          - StaticLanguageChanger: { numberOfRow: 485, numberOfFont: 2 }
      - name: Rec
        layer: UI
        components:
          - UiRect: { anchorMin: [1, 1], anchorMax: [1, 1], pivot: [1, 1], anchoredPosition: [-50, -36], sizeDelta: [34, 34] }
          - Image: { color: [0.9, 0.1, 0.1, 0.95], cornerRadius: 17 }

  - prefab: prefabs/ui/desktop_controls.yaml
    name: DesktopControls

  - prefab: prefabs/ui/mobile_controls.yaml
    name: MobileControls
    children:
      # The exam's look: the whole screen turns the view, the buttons still answer.
      - name: LookFieldFullScreen
        layer: UI
        active: false
        components:
          - UiRect: { anchorMin: [0, 0], anchorMax: [1, 1] }
          - Image: { color: [0, 0, 0, 0] }
          - TouchField
          - TouchFieldLookRelay

  - prefab: prefabs/ui/settings_menu.yaml
    name: SettingsMenu
    active: false
    children:
      - name: MainMenuButton
        layer: UI
        components:
          - UiRect: { anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0.5, 0], anchoredPosition: [-420, 66], sizeDelta: [360, 84] }
          - Image: { color: "#5A3440FF", cornerRadius: 16 }
          - Button:
              onClick:
                - { target: SettingsMenu, call: MenuSettings.switchToScene, args: [MainMenuScene] }
        children:
          - name: Label
            layer: UI
            components:
              - UiRect: { anchorMin: [0, 0], anchorMax: [1, 1] }
              - TextLabel: { fontSize: 40, alignment: Center }
              - StaticLanguageChanger: { numberOfRow: 9, numberOfFont: 0 }

  - prefab: prefabs/ui/settings_menu_mobile.yaml
    name: SettingsMenuMobile
    active: false
""".split("\n")


def corridor(w):
    room_shell(w, 0, "Corridor", -24, -7, 24, 0, 8, "floor_wood", "SimpleFloor", "wall",
               doors=[("N", -12, 3.6), ("N", 12, 3.6)])

    def signs(d):
        w.obj(d, "ClassroomSign", pos=(-12, 5.4, -0.2),
              components=[world_text(0.42, "#F4ECD8FF"), localised(487, 0)])
        w.obj(d, "ClassroomSignBoard", pos=(-12, 5.4, -0.13), scale=(3.4, 0.7, 0.05), components=box("dark_wood", collider=False))
        w.obj(d, "CanteenSign", pos=(12, 5.4, -0.2),
              components=[world_text(0.42, "#F4ECD8FF"), localised(486, 0)])
        w.obj(d, "CanteenSignBoard", pos=(12, 5.4, -0.13), scale=(3.4, 0.7, 0.05), components=box("dark_wood", collider=False))
        w.obj(d, "Radiator", pos=(0, 1.1, -6.75), scale=(5, 1.4, 0.3), components=box("metal"))
        w.obj(d, "Bench", pos=(-4, 0.55, -6.3), scale=(4, 0.2, 1.0), components=box("wood"))
    w.add(1, "- name: CorridorFurniture")
    w.add(2, "children:")
    signs(3)


def sheet(w, d, name, x, z, player, extra=None):
    """A test paper on a desk: three pages; the player's has answer boxes with colliders."""
    y = 1.72

    def pages(dd):
        for p, (q0, q1) in enumerate(PAGES):
            page_name = f"Page{p}" if player else f"PaperWIthQuestion_{p}"

            def page(d3, p=p, q0=q0, q1=q1):
                w.obj(d3, "Paper", pos=(0, 0, 0), scale=(1.5, 0.012, 2.0), components=box("sheet", collider=False))
                if p == 0:
                    w.obj(d3, "Title", pos=(0, 0.012, 0.82), rot=(90, 0, 0),
                          components=[world_text(0.075), localised(460)] if player else [mesh("Box", "ink")],
                          scale=None if player else (1.1, 0.01, 0.05))
                for q in range(q0, q1):
                    row, options, right = QUESTIONS[q]
                    top = 0.62 - (q - q0) * 0.42
                    if player:
                        w.obj(d3, f"Q{q}", pos=(-0.68, 0.012, top), rot=(90, 0, 0),
                              components=[world_text(0.062, align="Left"), localised(row)])
                    else:  # scribbles, too small to read from the next desk
                        w.obj(d3, f"Q{q}", pos=(-0.15, 0.012, top), scale=(1.0, 0.01, 0.035), components=[mesh("Box", "ink")])
                    for o in range(3):
                        bx = -0.52 + o * 0.46
                        bz = top - 0.17
                        comps = [mesh("Box", "answer_box")]
                        if player:
                            comps.append("BoxCollider: { size: [3.2, 6, 3.2] }")

                        def marker(d4):
                            w.obj(d4, "Marker", active=False, pos=(0, 0.6, 0), scale=(0.9, 0.6, 0.9), components=[mesh("Box", "ink_blue")])
                        w.obj(d3, f"{LETTERS[q]}_{o}", tag="Answer", pos=(bx, 0.01, bz), scale=(0.085, 0.02, 0.085),
                              components=comps, children=marker)
                        if player:
                            opt = options[o]
                            comps = [world_text(0.055, align="Left")]
                            if isinstance(opt, int):
                                comps.append(localised(opt))
                            else:
                                comps = [world_text(0.055, align="Left", text=opt), "StaticFontChanger: { numberOfFont: 1 }"]
                            w.obj(d3, f"{LETTERS[q]}_{o}_Text", pos=(bx + 0.08, 0.012, bz - 0.005), rot=(90, 0, 0), components=comps)
            w.obj(dd, page_name, active=(p == 0), children=page)
        if extra:
            extra(dd)
    w.obj(d, name, pos=(x, y, z), children=pages)


def classroom(w):
    room_shell(w, 0, "Classroom", -24, 0, 0, 20, 8, "floor_wood", "SimpleFloor", "paint_yellow", doors=[], skip="S")

    def furniture(d):
        # The blackboard with today's warning.
        w.obj(d, "Blackboard", pos=(-12, 4.1, 19.85), scale=(9, 3.2, 0.12), components=box("blackboard"))
        w.obj(d, "BlackboardFrame", pos=(-12, 4.1, 19.92), scale=(9.4, 3.6, 0.06), components=box("dark_wood", collider=False))
        w.obj(d, "BlackboardText", pos=(-12, 4.7, 19.72),
              components=[world_text(0.55, "#F2F2EAFF"), localised(481, 0)])
        w.obj(d, "Chalk", pos=(-9, 2.5, 19.72), scale=(0.3, 0.06, 0.06), components=box("sheet", collider=False))
        # The teacher's desk and chair.
        w.obj(d, "TeacherDesk", pos=(-12, 1.0, 16.5), scale=(4.2, 2.0, 1.8), components=box("dark_wood") + ["NavObstacle"])
        w.obj(d, "TeacherChair", pos=(-12, 0.7, 17.9), scale=(1.2, 1.4, 1.2), components=box("wood"))
        w.obj(d, "Globe", pos=(-13.4, 2.45, 16.5), scale=(0.8, 0.8, 0.8), components=[mesh("Sphere", "uitest_globe")])
        w.obj(d, "Apple", pos=(-10.6, 2.2, 16.4), scale=(0.3, 0.3, 0.3), components=[mesh("Sphere", "apple")])
        # Shelves with books along the west wall, a cupboard and drawings on the east wall.
        w.obj(d, "Bookshelf", pos=(-23.4, 2.5, 10), scale=(1.0, 5, 6), components=box("wood"))
        for i in range(6):
            w.obj(d, f"Books{i}", pos=(-23.0, 1.0 + (i % 3) * 1.5, 8 + (i // 3) * 4 - 1),
                  scale=(0.5, 0.9, 2.6), components=box(["fabric_red", "fabric_blue", "paint_green"][i % 3], collider=False))
        for i, mat in enumerate(["drawing_sun", "drawing_house", "drawing_cat"]):
            w.obj(d, f"Drawing{i}", pos=(-0.15, 4.2, 5 + i * 4), rot=(0, 90, 0), scale=(2.2, 1.6, 0.04), components=box(mat, collider=False))
        # Desks in rows; the free desk in the middle of the second row is the player's.
        for row, z in enumerate((6.0, 10.0, 14.0)):
            for col, x in enumerate((-18.0, -12.0, -6.0)):
                tag = f"{row}{col}"
                w.obj(d, f"Desk{tag}", pos=(x, 0.8, z), scale=(3.0, 1.6, 1.7), components=box("wood") + ["NavObstacle"])
                w.obj(d, f"Chair{tag}", pos=(x, 0.5, z - 1.5), scale=(1.3, 1.0, 1.2), components=box("paint_green"))
                w.obj(d, f"ChairBack{tag}", pos=(x, 1.6, z - 2.05), scale=(1.3, 1.4, 0.12), components=box("paint_green"))
    w.add(1, "- name: ClassroomFurniture")
    w.add(2, "children:")
    furniture(3)
    w.lines.append("")

    # The exam itself: the trigger at the free desk, the player's sheet, page buttons, the grade.
    px, pz = -12.0, 10.0
    w.add(1, "# Walking up to the free desk seats the player for the test.")
    w.add(1, "- name: ExamTrigger")
    w.add(2, f"position: {vec(px, 1.5, pz - 2.6)}")
    w.add(2, "components:")
    w.add(3, "- BoxCollider: { isTrigger: true, size: [9, 3, 1.4] }")
    w.add(3, "- ExamInClassrom:")
    for line in [
        "pointForCamera: ExamTrigger/CameraPoint",
        "pointForFppAfterExam: ExamTrigger/AfterExam",
        "pointForFppAtExam: ExamTrigger/Seat",
        "lookAtAfterExit: ExamTrigger/LookAt",
        f"skinnedMeshRenderersOfFpp: {BODY}",
        "_audioSource: ExamTrigger/PaperSound",
        "_audioSourceForMarker: ExamTrigger/TickSound",
        "listOfPages: [ExamSheet/Page0, ExamSheet/Page1, ExamSheet/Page2]",
        "tmpNumberOfPage: NotMainCanvas/PageNumber",
        "goNextButton: ExamButtons/GoNext",
        "goBackButton: ExamButtons/GoBack",
        "listOfTrueAnswers: [" + ", ".join(f"{LETTERS[q]}_{r}" for q, (_, _, r) in enumerate(QUESTIONS)) + "]",
        "minusesGameObjects: [ExamSheet/Minus0, ExamSheet/Minus1, ExamSheet/Minus2]",
        "listOfAudioClips: [sounds/exam/tick.wav, sounds/exam/page_1.wav, sounds/exam/page_2.wav, sounds/exam/page_3.wav]",
        "aINavMeshTeacher: Teacher",
        "callVoidOnExamEnd:",
        "  - { target: MainCanvas/ExamMark, call: SceneObject.SetActive, args: [true] }",
        "  - { target: ExamTrigger, call: ExamInClassrom.setResultOfTestToTMP, args: [MainCanvas/ExamMark/Letter] }",
    ]:
        w.add(5, line)
    w.add(2, "children:")
    w.add(3, "- name: Seat")
    w.add(4, f"position: {vec(0, 0, -0.4)}")
    w.add(3, "- name: CameraPoint")
    w.add(4, f"position: {vec(0, 1.75, 1.55)}")
    w.add(4, "rotation: [62, 0, 0]")
    w.add(3, "- name: LookAt")
    w.add(4, f"position: {vec(0, 1.0, 12)}")
    w.add(3, "- name: AfterExam")
    w.add(4, f"position: {vec(2.9, 0, 0)}")
    w.add(3, "- name: PaperSound")
    w.add(4, "components:")
    w.add(5, "- AudioSource: { spatialBlend: 1 }")
    w.add(3, "- name: TickSound")
    w.add(4, "components:")
    w.add(5, "- AudioSource: { spatialBlend: 1 }")
    w.lines.append("")

    def minuses(d):
        for i in range(3):
            w.obj(d, f"Minus{i}", active=False, pos=(0.45 + i * 0.15, 0.02, 0.85), scale=(0.12, 0.01, 0.03),
                  components=[mesh("Box", "ink_red")])
    sheet(w, 1, "ExamSheet", px, pz + 0.1, player=True, extra=minuses)
    w.lines.append("")

    def buttons(d):
        for name, x, row in (("GoBack", -1.25, 479), ("GoNext", 1.25, 478)):
            w.obj(d, name, pos=(x, 0.02, -0.55), scale=(0.55, 0.04, 0.28), components=[mesh("Box", "button_paper"), "BoxCollider"],
                  children=lambda d2, row=row: w.obj(d2, "Label", pos=(0, 0.7, 0), rot=(90, 0, 0), scale=(1 / 0.55, 1 / 0.04, 1 / 0.28),
                                                     components=[world_text(0.06), localised(row)]))
        w.obj(d, "FinishExam", pos=(1.25, 0.02, 0.55), scale=(0.55, 0.04, 0.32), components=[mesh("Box", "button_finish"), "BoxCollider"],
              children=lambda d2: w.obj(d2, "Label", pos=(0, 0.7, 0), rot=(90, 0, 0), scale=(1 / 0.55, 1 / 0.04, 1 / 0.32),
                                        components=[world_text(0.06, "#FFFFFFFF"), localised(480)]))
    w.add(1, "- name: ExamButtons")
    w.add(2, f"position: {vec(px, 1.72, pz + 0.1)}")
    w.add(2, "children:")
    buttons(3)
    w.lines.append("")


# ---- the canteen ------------------------------------------------------------------------------
DISHES = [  # name, x on the counter
    ("Soup", 9.0), ("Porridge", 11.0), ("FruitDrink", 13.0), ("Bread", 15.0),
]
# Dishes are named "Dish_<name>" so that no prop of the people (their own trays, spoons) shares a name.
TABLES = [(8.0, 9.0), (16.0, 9.0)]


def dish_body(w, d, name):
    if name == "Soup":
        w.obj(d, "Bowl", pos=(0, 0.12, 0), scale=(0.62, 0.24, 0.62), components=[mesh("Cylinder", "china")])
        w.obj(d, "Food", pos=(0, 0.23, 0), scale=(0.54, 0.03, 0.54), components=[mesh("Cylinder", "soup")])
    elif name == "Porridge":
        w.obj(d, "Plate", pos=(0, 0.04, 0), scale=(0.8, 0.08, 0.8), components=[mesh("Cylinder", "china")])
        w.obj(d, "Food", pos=(0, 0.12, 0), scale=(0.5, 0.16, 0.5), components=[mesh("Sphere", "porridge")])
    elif name == "FruitDrink":
        w.obj(d, "Glass", pos=(0, 0.22, 0), scale=(0.28, 0.44, 0.28), components=[mesh("Cylinder", "glass")])
        w.obj(d, "Food", pos=(0, 0.18, 0), scale=(0.24, 0.34, 0.24), components=[mesh("Cylinder", "fruit_drink")])
    else:
        w.obj(d, "Plate", pos=(0, 0.03, 0), scale=(0.6, 0.06, 0.6), components=[mesh("Cylinder", "china")])
        w.obj(d, "Food", pos=(0, 0.12, 0), scale=(0.42, 0.14, 0.26), components=[mesh("Box", "bread")])


def canteen(w):
    room_shell(w, 0, "Canteen", 0, 0, 24, 20, 8, "floor_tiles", "SimpleFloor", "paint_mint", doors=[], skip="SNW")

    def furniture(d):
        # The counter along the kitchen wall, the hatch above it and the kitchen seen through it.
        w.obj(d, "Counter", pos=(12, 0.85, 18.6), scale=(18, 1.7, 1.6), components=box("steel"))
        w.obj(d, "CounterFront", pos=(12, 0.7, 17.78), scale=(18, 1.2, 0.06), components=box("wood", collider=False))
        # The wall shared with the classroom gets the canteen's paint on this side.
        w.obj(d, "WestPanel", pos=(0.12, 4, 10), scale=(0.02, 8, 20), components=box("paint_mint", collider=False))
        w.obj(d, "MenuBoard", pos=(0.18, 4.2, 14), rot=(0, 90, 0), scale=(4.4, 2.4, 0.08), components=box("blackboard", collider=False))
        w.obj(d, "MenuText", pos=(0.25, 4.4, 14), rot=(0, -90, 0), components=[world_text(0.3, "#F2F2EAFF"), localised(483, 0)])
        for i, (tx, tz) in enumerate(TABLES):
            w.obj(d, f"Table{i}", pos=(tx, 1.45, tz), scale=(5.2, 0.16, 2.6), components=box("wood"))
            for lx in (-2.3, 2.3):
                for lz in (-1.1, 1.1):
                    w.obj(d, f"Table{i}Leg{lx}{lz}".replace(".", "").replace("-", "m"), pos=(tx + lx, 0.69, tz + lz),
                          scale=(0.16, 1.38, 0.16), components=box("metal", collider=False))
            for bz in (-2.1, 2.1):
                w.obj(d, f"Table{i}Bench{'S' if bz < 0 else 'N'}", pos=(tx, 0.5, tz + bz), scale=(5.2, 1.0, 0.8), components=box("dark_wood"))
        w.obj(d, "Stove", pos=(9, 1.2, 22.5), scale=(3, 2.4, 1.5), components=box("metal", collider=False))
        w.obj(d, "Pot", pos=(9, 2.7, 22.5), scale=(1, 0.7, 1), components=[mesh("Cylinder", "steel")])
        w.obj(d, "KitchenWall", pos=(12, 4, 24), scale=(24, 8, 0.2), components=box("wall", collider=False))
        w.obj(d, "KitchenFloor", pos=(12, -0.1, 22), scale=(24, 0.2, 4), components=box("floor_tiles", collider=False))
        w.obj(d, "KitchenLight", pos=(12, 6, 22), components=["Light: { type: Point, color: [1, 0.85, 0.6, 1], intensity: 0.7, range: 9 }"])
        # The camera that watches the tables while the player eats.
        w.obj(d, "CanteenCamera", active=False, pos=(19.5, 6.8, 2.5), rot=(34, -38, 0),
              components=["Camera: { fieldOfView: 60, depth: 1 }", "BadTVEffect", "ScanlinesEffect"])
    w.add(1, "- name: CanteenFurniture")
    w.add(2, "children:")
    furniture(3)
    w.lines.append("")

    # The kitchen wall with the serving hatch cut into it over the counter.
    w.lines += [
        "  # The serving hatch: ring the bell and the shutter rolls up; walk away and it comes down.",
        "  - name: Hatch",
        "    position: [12, 0, 20]",
        "    components:",
        "      - OpenFood",
        "      - Animator: { controllerPath: animators/canteen_hatch.yaml }",
        "      - BoxCollider: { isTrigger: true, center: [0, 1.5, -6], size: [14, 3, 8] }",
        "      - AudioSource: { clip: sounds/canteen/hatch.wav, spatialBlend: 1 }",
        "      - CallScriptEventOnTriggerEnterExit:",
        "          CallVoidOnTriggerEnter:",
        "            - { target: Hatch, call: OpenFood.lookAtDoor }",
        "    children:",
        "      - name: WallLeft",
        "        position: [-7.5, 4, 0]",
        "        scale: [9, 8, 0.2]",
        "        components:",
        "          - MeshRenderer: { primitive: Box, sharedMaterial: materials/paint_mint.yaml }",
        "          - BoxCollider",
        "      - name: WallRight",
        "        position: [7.5, 4, 0]",
        "        scale: [9, 8, 0.2]",
        "        components:",
        "          - MeshRenderer: { primitive: Box, sharedMaterial: materials/paint_mint.yaml }",
        "          - BoxCollider",
        "      - name: WallBelow",
        "        position: [0, 0.95, 0]",
        "        scale: [6, 1.9, 0.2]",
        "        components:",
        "          - MeshRenderer: { primitive: Box, sharedMaterial: materials/paint_mint.yaml }",
        "          - BoxCollider",
        "      - name: WallAbove",
        "        position: [0, 6.1, 0]",
        "        scale: [6, 3.8, 0.2]",
        "        components:",
        "          - MeshRenderer: { primitive: Box, sharedMaterial: materials/paint_mint.yaml }",
        "          - BoxCollider",
        "      - name: Shutter",
        "        position: [0, 3.05, 0.2]",
        "        components:",
        "          - PropPose: { openAngle: 0, slideOffset: [0, 2.5, 0] }",
        "        children:",
        "          - name: Slats",
        "            scale: [6, 2.3, 0.1]",
        "            components:",
        "              - MeshRenderer: { primitive: Box, sharedMaterial: materials/shutter.yaml }",
        "              - BoxCollider",
        "      - name: Hint",
        "        position: [0, 4.6, -0.6]",
        "        components:",
        "          - WorldText: { characterSize: 0.26, color: \"#FFE08AFF\" }",
        "          - StaticLanguageChanger: { numberOfRow: 484, numberOfFont: 1 }",
        "",
        "  # The bell on the counter calls the cook.",
        "  - name: Bell",
        "    position: [17.5, 1.78, 18.2]",
        "    components:",
        "      - CallScriptEvent:",
        "          CallVoid:",
        "            - { target: Hatch, call: OpenFood.OpenWall }",
        "            - { target: Hatch, call: AudioSource.Play }",
        "      - MeshRenderer: { primitive: Sphere, sharedMaterial: materials/paint_yellow.yaml }",
        "      - BoxCollider: { size: [1.2, 1.2, 1.2] }",
        "    scale: [0.35, 0.22, 0.35]",
        "",
    ]

    # The tray at the left end of the counter, with three food places and the carry zone.
    w.lines += [
        "  - name: CanteenTray",
        "    position: [6, 1.74, 18.3]",
        "    components:",
        "      - TrayTake:",
        "          SecurityCamera: CanteenFurniture/CanteenCamera",
        "          globalManager: GlobalManager",
        "          listOfPointsTransforms: [CanteenTray/Place0, CanteenTray/Place1, CanteenTray/Place2]",
        "          handPlace: Player/MainCamera/TrayHold",
        "          _eatingSounds: [sounds/canteen/tray.wav, " + ", ".join(f"sounds/canteen/eat_{i}.wav" for i in range(1, 13)) + "]",
        "          _zoneForEat: CanteenTray/ZoneForEat",
        f"          skinnedMeshRenderersOfFpp: {BODY}",
        "          eatPlaces:",
    ]
    for i, (tx, tz) in enumerate(TABLES):
        for j in range(2):
            w.lines.append(f"            - gameObjectForPlace: EatPlaces/Table{i}Place{j}")
    w.lines += [
        "      - BoxCollider: { size: [1.7, 0.08, 1.15] }",
        "      - RigidBody: { mass: 0.6, isKinematic: true }",
        "      - AudioSource: { spatialBlend: 1 }",
        "    children:",
        "      - name: Board",
        "        scale: [1.7, 0.06, 1.15]",
        "        components:",
        "          - MeshRenderer: { primitive: Box, sharedMaterial: materials/tray.yaml }",
        "      - name: Rim",
        "        position: [0, 0.04, 0.56]",
        "        scale: [1.7, 0.06, 0.04]",
        "        components:",
        "          - MeshRenderer: { primitive: Box, sharedMaterial: materials/tray.yaml }",
        "      - name: Place0",
        "        position: [-0.5, 0.05, 0.15]",
        "      - name: Place1",
        "        position: [0.05, 0.05, -0.2]",
        "      - name: Place2",
        "        position: [0.55, 0.05, 0.2]",
        "      - name: ZoneForEat",
        "        active: false",
        "        components:",
        "          - BoxCollider: { isTrigger: true, size: [1.8, 0.6, 1.3] }",
        "",
    ]

    # The dishes: each rises when looked at and flies up over the counter and onto the tray.
    for name, x in DISHES:
        w.lines += [
            f"  - name: Dish_{name}",
            f"    position: [{fmt(x)}, 1.72, 18.2]",
            "    components:",
            "      - SelectFood:",
            "          trayTake: CanteenTray",
            f"          Waypoints: [DishPaths/{name}Above]",
            "      - BoxCollider: { center: [0, 0.2, 0], size: [0.8, 0.45, 0.8] }",
            "      - BoxCollider: { isTrigger: true, center: [0, 0.2, 0], size: [0.9, 0.6, 0.9] }",
            "      - AudioSource: { clip: sounds/canteen/dish.wav, spatialBlend: 1 }",
            "    children:",
        ]
        dish_body(w, 3, name)
        w.lines.append("")

    # The dishes' way up over the counter: they lift toward the player before they cross to the tray.
    w.add(1, "- name: DishPaths")
    w.add(2, "children:")
    for name, x in DISHES:
        w.obj(3, f"{name}Above", pos=(x - 0.6, 2.9, 17.6))
    w.lines.append("")

    def places(d):
        for i, (tx, tz) in enumerate(TABLES):
            for j, side in enumerate((-1.25, 1.25)):
                w.obj(d, f"Table{i}Place{j}", pos=(tx + side, 1.9, tz - 0.9),
                      components=["BoxCollider: { isTrigger: true, size: [2.2, 0.8, 1.5] }"],
                      children=lambda d2: w.obj(d2, "PlaceForTray", pos=(0, -0.33, 0)))
    w.add(1, "# Where a tray may stand at the tables; it slides into place once it is inside one.")
    w.add(1, "- name: EatPlaces")
    w.add(2, "children:")
    places(3)
    w.lines.append("")


# ---- people --------------------------------------------------------------------------------------

CLASSMATES = [("ClassmateLeft", -18.0, "child_03", 2), ("ClassmateRight", -6.0, "child_08", 3)]


def classmates(w):
    w.add(1, "# The classmates answer at their own pace; zoom in on a sheet and they tell the teacher.")
    w.add(1, "- name: Classmates")
    w.add(2, "children:")
    for name, x, child, errors in CLASSMATES:
        w.add(3, f"- prefab: prefabs/characters/{child}.yaml")
        w.add(4, f"name: {name}")
        w.add(4, f"position: {vec(x, 0, 10.0 - 1.45)}")
        w.add(4, "set:")
        # Seated at the desk for the whole test: no route to walk.
        w.add(5, "Animator.controllerPath: animators/exam_classmate.yaml")
        w.add(5, "AINavMesh.enabled: false")
        w.add(5, "NavMeshAgent.enabled: false")
        w.add(4, "components:")
        for line in [
            "- ExamInClass_Bot:",
            "    _examInClassromMain: ExamTrigger",
            f"    _maxErrors: {errors}",
            "    _audioClips: [sounds/exam/page_1.wav, sounds/exam/page_2.wav, sounds/exam/page_3.wav, sounds/exam/tick.wav, sounds/exam/tick.wav, sounds/exam/call_teacher.wav]",
            "- AudioSource: { spatialBlend: 1, volume: 0.6 }",
            "- AudioSource: { spatialBlend: 1 }",
        ]:
            w.add(5, line)
        w.add(4, "children:")
        classmate_parts(w, 5, name)
    w.lines.append("")


def classmate_parts(w, d, name):
    # Their sheets lie on their desks: the same boxes as the player's, ticked by the classmate.
    for p, (q0, q1) in enumerate(PAGES):
        def page(dd, p=p, q0=q0, q1=q1):
            w.obj(dd, "Paper", scale=(1.5, 0.012, 2.0), components=box("sheet", collider=False))
            for q in range(q0, q1):
                top = 0.62 - (q - q0) * 0.42
                w.obj(dd, f"Q{q}", pos=(-0.15, 0.012, top), scale=(1.0, 0.01, 0.035), components=[mesh("Box", "ink")])
                for o in range(3):
                    w.obj(dd, f"{LETTERS[q]}_{o}", pos=(-0.52 + o * 0.46, 0.01, top - 0.17), scale=(0.085, 0.02, 0.085),
                          components=[mesh("Box", "answer_box")],
                          children=lambda d4: w.obj(d4, "Marker", active=False, pos=(0, 0.6, 0), scale=(0.9, 0.6, 0.9), components=[mesh("Box", "ink_blue")]))
        w.obj(d, f"PaperWIthQuestion_{p}", active=(p == 0), pos=(0, 1.72, 1.55), children=page)
    # What the player's zoomed look catches: the sheet, seen from the next desk.
    w.obj(d, "StopCheating", pos=(0, 1.8, 1.55), components=[
        "BoxCollider: { size: [1.6, 0.2, 2.1] }",
        ("CallScriptEvent", ["CallVoid:", f"  - {{ target: Classmates/{name}, call: ExamInClass_Bot.CallTeacher, args: [Classmates/{name}] }}"]),
    ])


TEACHER_POINTS = [(-13.8, 18.6, 180), (-21.5, 15.0, 90), (-21.0, 3.0, 45), (-3.0, 3.0, -45), (-14.6, 9.6, 90)]


def teacher(w):
    def points(d):
        for i, (x, z, facing) in enumerate(TEACHER_POINTS):
            w.obj(d, f"Point{i}", pos=(x, 0, z), components=["BoxCollider: { isTrigger: true, center: [0, 1.5, 0], size: [1.2, 3, 1.2] }",
                                                           "isPointFree: { typeOfPoint: Stay }"],
                  children=lambda d2, facing=facing: w.obj(d2, "RotateToAngle", pos=(0, 0, 0.3), rot=(0, facing, 0)))
    # The classroom floor for walking, with the furniture cut out of it; before the people who
    # stand on it, so they find it as they wake.
    w.obj(1, "ClassroomWalkable", pos=(-12, -0.5, 10), components=["NavSurface: { size: [24, 1, 20] }"])
    w.lines.append("")
    w.add(1, "# The teacher walks between her places; her fifth is at the player's desk.")
    w.add(1, "- name: TeacherPoints")
    w.add(2, "children:")
    points(3)
    w.lines.append("")
    w.add(1, "- prefab: prefabs/characters/teacher.yaml")
    w.add(2, "name: Teacher")
    w.add(2, f"position: {vec(-13.8, 0, 18.6)}")
    w.add(2, "rotation: [0, 180, 0]")
    w.add(2, "set:")
    w.add(3, "AINavMesh.movePositionTransform: [" + ", ".join(f"TeacherPoints/Point{i}" for i in range(len(TEACHER_POINTS))) + "]")
    w.lines.append("")


def write():
    w = Writer()
    header(w)
    canvases(w)
    corridor(w)
    w.lines.append("")
    classroom(w)
    classmates(w)
    teacher(w)
    canteen(w)
    with open(OUT, "w", encoding="utf-8", newline="\n") as f:
        f.write(w.text())


if __name__ == "__main__":
    write()
