"""Writing scene data from layout scripts: objects with their components and children, boxes of a
material, localised world texts and the shell of a room (floor, ceiling, walls with doorways).

Scripts in this folder lay out rooms that repeat the same furniture many times over and write
them out as ordinary scene or prefab files; the files are committed with the script that makes them.
"""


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


def pockets_ui(hint_beside=False):
    """The player's four pockets at the bottom of the main canvas and the line that says how to use
    what is in hand, as lines of a canvas's children: the hint above the pockets, or beside them
    where a dialogue panel takes the space above."""
    out = [
        "      - name: Inventory",
        "        layer: UI",
        "        components:",
        "          - UiRect: { anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0.5, 0], sizeDelta: [0, 0] }",
        "        children:",
        "          - name: Frame",
        "            layer: UI",
        "            components:",
        "              - UiRect: { anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0.5, 0], anchoredPosition: [0, 10], sizeDelta: [500, 128] }",
        '              - Image: { color: "#14181FB3", cornerRadius: 16, raycastTarget: false }',
    ]
    for i, x in enumerate((-180, -60, 60, 180)):
        out += [
            f"          - name: Slot{i}",
            "            layer: UI",
            "            components:",
            f"              - UiRect: {{ anchorMin: [0.5, 0], anchorMax: [0.5, 0], anchoredPosition: [{x}, 74], sizeDelta: [108, 108] }}",
            '              - Image: { color: "#47474700", cornerRadius: 12, raycastTarget: false }',
            "            children:",
            "              - name: Icon",
            "                layer: UI",
            "                components:",
            "                  - UiRect: { sizeDelta: [88, 88] }",
            "                  - Image: { sprite: prefabs/items/icons/Empty.png, raycastTarget: false }",
        ]
    out += ["      - name: InventoryHint", "        layer: UI", "        components:"]
    if hint_beside:
        out += ["          - UiRect: { anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0, 0], anchoredPosition: [266, 10], sizeDelta: [560, 128] }",
                '          - TextLabel: { fontSize: 26, alignment: Left, color: "#F2F2F2FF" }']
    else:
        out += ["          - UiRect: { anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0.5, 0], anchoredPosition: [0, 146], sizeDelta: [900, 84] }",
                '          - TextLabel: { fontSize: 28, alignment: Bottom, color: "#E8E8E8FF" }']
    return out
