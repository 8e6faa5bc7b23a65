#!/usr/bin/env python3
"""Writes assets/prefabs/ui/comfort_page.yaml: the settings menu's page of comfort, accessibility
and difficulty. Every control is named as the stored setting it keeps (see ComfortSettings and
Difficulty); run from the repository root after changing the rows below."""
import pathlib

SLIDERS = [  # key, caption row, min, max, start
    ("sliderShakeStrength", 246, 0, 100, 100),
    ("sliderFearOverlay", 247, 0, 100, 100),
    ("sliderHeartbeatVolume", 248, 0, 100, 100),
    ("sliderFieldOfView", 249, 50, 100, 60),
    ("sliderCaptionSize", 254, 50, 200, 100),
]
SWITCHES = [  # key, caption row
    ("toggleInvertLook", 250), ("toggleHeadBob", 251), ("toggleCrouchToggle", 252),
    ("toggleRunToggle", 253), ("toggleCaptions", 256), ("toggleCaptionBackground", 255),
    ("toggleColourBlind", 257), ("toggleHighContrastPrompts", 258), ("toggleCatchReplay", 259),
]

CAPTION = ('TextLabel: { fontSize: 32, color: "#E8ECF2FF", alignment: Left, enableAutoSizing: true, '
           'fontSizeMin: 16, fontSizeMax: 32, enableWordWrapping: false }')


def rect(x, y, w, h, extra=""):
    return (f"UiRect: {{ anchorMin: [0.5, 0.5], anchorMax: [0.5, 0.5], anchoredPosition: [{x}, {y}], "
            f"sizeDelta: [{w}, {h}]{extra} }}")


def obj(out, indent, name, components, children=None):
    p = " " * indent
    out.append(f"{p}- name: {name}")
    out.append(f"{p}  layer: UI")
    out.append(f"{p}  components:")
    for c in components:
        out.append(f"{p}    - {c}")
    if children:
        out.append(f"{p}  children:")
        for child in children:
            child(out, indent + 4)


def slider(key, row, lo, hi, start, x, y):
    def make(out, ind):
        obj(out, ind, key + "Caption", [rect(x + 63, y + 46, 520, 46), CAPTION,
                                       f"StaticLanguageChanger: {{ numberOfRow: {row}, numberOfFont: 1 }}"])
        p = " " * ind
        out.append(f"{p}- name: {key}")
        out.append(f"{p}  layer: UI")
        out.append(f"{p}  components:")
        out.append(f"{p}    - {rect(x, y, 374, 26)}")
        out.append(f'{p}    - Image: {{ color: "#2A3142FF", cornerRadius: 13 }}')
        out.append(f"{p}    - Slider:")
        for line in [f"minValue: {lo}", f"maxValue: {hi}", f"value: {start}", "wholeNumbers: true",
                     f"fillRect: Panel/{key}/FillArea/Fill", f"handleRect: Panel/{key}/HandleArea/Handle",
                     f"targetGraphic: Panel/{key}/HandleArea/Handle", "onValueChanged:"]:
            out.append(f"{p}        {line}")
        out.append(f"{p}          - {{ target: ., call: ComfortMenu.setSliderFromSlider, args: [Panel/{key}] }}")
        out.append(f"{p}  children:")
        obj(out, ind + 4, "FillArea", ["UiRect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }"],
            [lambda o, i: obj(o, i, "Fill", ["UiRect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }",
                                             'Image: { color: "#E0A640FF", cornerRadius: 13, raycastTarget: false }'])])
        obj(out, ind + 4, "HandleArea", ["UiRect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }"],
            [lambda o, i: obj(o, i, "Handle", ["UiRect: { anchorMin: [0, 0.5], anchorMax: [0, 0.5], sizeDelta: [46, 46] }",
                                               'Image: { color: "#FFFFFFFF", cornerRadius: 23 }'])])
        obj(out, ind, key + "Value", [rect(x + 273, y, 100, 44),
                                      f'TextLabel: {{ fontSize: 32, color: "#E8ECF2FF", alignment: Right, text: "{start}" }}',
                                      "StaticFontChanger: { numberOfFont: 2 }"])
    return make


def switch(key, row, x, y):
    def make(out, ind):
        p = " " * ind
        out.append(f"{p}- name: {key}")
        out.append(f"{p}  layer: UI")
        out.append(f"{p}  components:")
        out.append(f"{p}    - {rect(x, y, 620, 50)}")
        out.append(f'{p}    - Image: {{ color: "#00000000" }}')
        out.append(f"{p}    - Toggle:")
        out.append(f"{p}        targetGraphic: Panel/{key}/Box")
        out.append(f"{p}        graphic: Panel/{key}/Box/Check")
        out.append(f"{p}        onValueChanged:")
        out.append(f"{p}          - {{ target: ., call: ComfortMenu.setSwitchFromToggle, args: [Panel/{key}] }}")
        out.append(f"{p}  children:")
        obj(out, ind + 4, "Box", ["UiRect: { anchorMin: [1, 0.5], anchorMax: [1, 0.5], pivot: [1, 0.5], sizeDelta: [50, 50] }",
                                  'Image: { color: "#EDE8DCFF", cornerRadius: 10 }'],
            [lambda o, i: obj(o, i, "Check", ["UiRect: { anchorMin: [0.5, 0.5], anchorMax: [0.5, 0.5], sizeDelta: [30, 30] }",
                                              'Image: { color: "#3E9D5AFF", cornerRadius: 6, raycastTarget: false }'])])
        obj(out, ind + 4, "Caption", ["UiRect: { anchorMin: [0, 0.5], anchorMax: [0, 0.5], pivot: [0, 0.5], "
                                      "anchoredPosition: [0, 0], sizeDelta: [550, 50] }", CAPTION,
                                      f"StaticLanguageChanger: {{ numberOfRow: {row}, numberOfFont: 1 }}"])
    return make


def main():
    panel = []
    panel.append(lambda o, i: obj(o, i, "Title", [
        rect(0, 440, 1200, 90),
        'TextLabel: { fontSize: 60, color: "#FFD27AFF", alignment: Center, enableAutoSizing: true, fontSizeMin: 30, fontSizeMax: 60, enableWordWrapping: false }',
        "StaticLanguageChanger: { numberOfRow: 245, numberOfFont: 0 }"]))
    for n, (key, row, lo, hi, start) in enumerate(SLIDERS):
        panel.append(slider(key, row, lo, hi, start, -600, 290 - 110 * n))
    # The difficulty: its caption names the preset in play.
    panel.append(lambda o, i: obj(o, i, "DifficultyCaption", [
        rect(-537, -290, 520, 46), CAPTION, "DifficultyLabel: { numberOfFont: 1 }"]))
    def difficulty(out, ind):
        p = " " * ind
        out.append(f"{p}- name: dropDownDifficulty")
        out.append(f"{p}  layer: UI")
        out.append(f"{p}  components:")
        out.append(f"{p}    - {rect(-663, -350, 300, 56)}")
        out.append(f'{p}    - Image: {{ color: "#EDE8DCFF", cornerRadius: 10 }}')
        out.append(f"{p}    - Dropdown:")
        out.append(f"{p}        captionText: Panel/dropDownDifficulty/Caption")
        out.append(f"{p}        itemHeight: 56")
        out.append(f"{p}        value: 1")
        out.append(f"{p}        options:")
        for t in ("Gentle", "Classic", "Harsh"):
            out.append(f'{p}          - {{ text: "{t}" }}')
        out.append(f"{p}        onValueChanged:")
        out.append(f"{p}          - {{ target: ., call: ComfortMenu.setDifficultyFromDropdown, args: [Panel/dropDownDifficulty] }}")
        out.append(f"{p}    - LocalisedDropdownOptions: {{ numbersOfRows: [242, 243, 244] }}")
        out.append(f"{p}  children:")
        obj(out, ind + 4, "Caption", ["UiRect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [-28, 0] }",
                                      'TextLabel: { fontSize: 30, color: "#25222EFF", alignment: Left, enableWordWrapping: false }',
                                      "StaticFontChanger: { numberOfFont: 0 }"])
    panel.append(difficulty)
    for n, (key, row) in enumerate(SWITCHES):
        panel.append(switch(key, row, 300, 330 - 74 * n))
    panel.append(lambda o, i: obj(o, i, "Back", [
        rect(0, -430, 420, 90), 'Image: { color: "#3B4660FF", cornerRadius: 16 }',
        "Button:\n" + " " * (i + 8) + "onClick:\n" + " " * (i + 10) + "- { target: ., call: SceneObject.SetActive, args: [false] }"],
        [lambda o2, i2: obj(o2, i2, "Label", ["UiRect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }",
                                              'TextLabel: { fontSize: 44, color: "#E8ECF2FF", alignment: Center, enableAutoSizing: true, fontSizeMin: 22, fontSizeMax: 44, enableWordWrapping: false }',
                                              "StaticLanguageChanger: { numberOfRow: 7, numberOfFont: 0 }"])]))

    out = ["# The settings menu's page of comfort, accessibility and difficulty, made by",
           "# tools/ui/comfort_page.py. Every control is stored under its own name; the settings menus",
           "# place this page closed and open it with their comfort button.",
           "objects:"]
    obj(out, 2, "ComfortPage", [
        "Canvas: { sortingOrder: 31 }",
        "UiRect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }",
        "ComfortMenu",
    ], [
        lambda o, i: obj(o, i, "Backdrop", ["UiRect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }",
                                            'Image: { color: "#05070CE6" }']),
        lambda o, i: obj(o, i, "Panel", ["UiRect: { anchorMin: [0.5, 0.5], anchorMax: [0.5, 0.5], sizeDelta: [1780, 1000] }",
                                         'Image: { color: "#161B27FF", cornerRadius: 30 }'], panel),
    ])
    pathlib.Path("assets/prefabs/ui/comfort_page.yaml").write_text("\n".join(out) + "\n", encoding="utf-8")


if __name__ == "__main__":
    main()
