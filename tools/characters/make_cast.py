#!/usr/bin/env python3
"""Writes the cast prefabs (assets/prefabs/characters/*.yaml other than person.yaml).

Every character places the shared person prefab and says only what makes it itself: its kind,
height, skin, clothes, hair and headwear. Run from the repository root:
    python3 tools/characters/make_cast.py
"""
import os

F = "Figure/Hips"
T = F + "/Torso"
H = T + "/Head"
ARMS = [T + "/ArmL", T + "/ArmR"]
LEGS = [(F + "/LegL", "ShinL"), (F + "/LegR", "ShinR")]
HAIR = ["HairShort", "HairBob", "HairLong", "Ponytail", "PigtailL", "PigtailR", "Bun", "Crest", "Curls", "HairSides"]
M = "materials/characters/"
SEAT = 1.1  # seat height of the home's chairs, in game units


def mat(name):
    return M + name + ".yaml"


def person(root, kind, scale, skin, shirt, legs, shoes, hair=("HairShort",), hair_colour="hair_brown",
           sleeves="long", leg_skin=None, extras=(), skirt=None, long_skirt=None, more=None, tag=None,
           idle=None, sport=None, comment=""):
    s = {}
    s["Figure.scale"] = [scale] * 3
    height = round(1.8 * scale, 2)
    s["NavMeshAgent.height"] = height
    s["CapsuleCollider.height"] = height
    s["CapsuleCollider.center"] = [0, round(height / 2, 3), 0]
    s["CapsuleCollider.radius"] = round(min(0.5, 0.21 * scale), 3)
    s["Figure/FigurePose.sitDrop"] = round(max(0.05, 0.92 - (SEAT + 0.1) / scale), 3)
    s["AINavMesh._typeOfPerson"] = kind
    # Footfalls: a stride that fits the height; children tread lightly in soft shoes.
    s["WalkerFootsteps.stride"] = round(0.9 * scale, 2)
    if scale < 2.0:
        s["WalkerFootsteps.volume"] = 0.3
        s["WalkerFootsteps.brightness"] = 1050
    for part in ["HeadMesh", "Nose"]:
        s[f"{H}/{part}/MeshRenderer.sharedMaterial"] = mat(skin)
    s[f"{T}/NeckMesh/MeshRenderer.sharedMaterial"] = mat(skin)
    s[f"{T}/TorsoMesh/MeshRenderer.sharedMaterial"] = mat(shirt)
    for arm in ARMS:
        side = arm[-1]
        s[f"{arm}/UpperArmMesh/MeshRenderer.sharedMaterial"] = mat(shirt)
        s[f"{arm}/Forearm{side}/ForearmMesh/MeshRenderer.sharedMaterial"] = mat(shirt if sleeves == "long" else skin)
        s[f"{arm}/Forearm{side}/Hand/HandMesh/MeshRenderer.sharedMaterial"] = mat(skin)
    s[f"{F}/PelvisMesh/MeshRenderer.sharedMaterial"] = mat(legs)
    for leg, shin in LEGS:
        s[f"{leg}/ThighMesh/MeshRenderer.sharedMaterial"] = mat(legs)
        s[f"{leg}/{shin}/ShinMesh/MeshRenderer.sharedMaterial"] = mat(leg_skin or legs)
        s[f"{leg}/{shin}/FootMesh/MeshRenderer.sharedMaterial"] = mat(shoes)
    for h in HAIR:
        on = h in hair
        if h == "HairShort" and not on:
            s[f"{H}/HairShort.active"] = False
        elif on and h != "HairShort":
            s[f"{H}/{h}.active"] = True
        if on and h != "Curls":
            s[f"{H}/{h}/MeshRenderer.sharedMaterial"] = mat(hair_colour)
        if on and h == "Curls":
            for c in range(5):
                s[f"{H}/Curls/C{c}/MeshRenderer.sharedMaterial"] = mat(hair_colour)
    if skirt:
        s[f"{F}/Skirt.active"] = True
        s[f"{F}/Skirt/MeshRenderer.sharedMaterial"] = mat(skirt)
    if long_skirt:
        s[f"{F}/LongSkirt.active"] = True
        s[f"{F}/LongSkirt/MeshRenderer.sharedMaterial"] = mat(long_skirt)
    for e in extras:
        s[e + ".active"] = True
    if idle:
        s["Bot_Idle._animationsToPlayAtPointInIdle"] = idle
    if sport:
        s["Bot_Sport._animationsToPlayAtPointAtSport"] = sport
    if more:
        s.update(more)
    return {"root": root, "tag": tag, "set": s, "comment": comment}


def value(v):
    if isinstance(v, bool):
        return "true" if v else "false"
    if isinstance(v, list):
        return "[" + ", ".join(value(x) for x in v) + "]"
    if isinstance(v, float):
        return repr(round(v, 3))
    return str(v)


GUARD_CHILDREN = """    children:
      # What the guard's catcher looks for: the eyes it sees with, the voice it shouts with and
      # the camera that films a catch.
      - name: Eyes
        position: [0, 4.05, 0.35]
      - name: AudioSourceToSpeak
        position: [0, 3.9, 0]
        components:
          - AudioSource: { playOnAwake: false, spatialBlend: 1, maxDistance: 40 }
      - name: CameraCatch
        active: false
        position: [2.6, 4.6, 4.4]
        rotation: [22, 212, 0]
        components:
          - Camera: { fieldOfView: 60, depth: 2 }
"""

MONSTER_CHILDREN = """    children:
      # What the monster's catcher looks for: its eyes, voice and catch camera, and the sounds of
      # its running feet, of sitting down, of standing up and of sniffing (their clips are the
      # scene's to give).
      - name: AudioSourceLegsRun
        active: false
        components:
          - AudioSource: { loop: true, spatialBlend: 1, maxDistance: 40 }
      - name: AudioSourceSitSound
        components:
          - AudioSource: { playOnAwake: false, spatialBlend: 1, maxDistance: 30 }
      - name: AudioSourceStaySound
        components:
          - AudioSource: { playOnAwake: false, spatialBlend: 1, maxDistance: 40 }
      - name: AudioSourceSniffSound
        components:
          - AudioSource: { playOnAwake: false, loop: true, spatialBlend: 1, maxDistance: 20 }
      - name: Eyes
        position: [0, 4.6, 1.2]
      - name: AudioSourceToSpeak
        position: [0, 4.6, 0.8]
        components:
          - AudioSource: { playOnAwake: false, spatialBlend: 1, maxDistance: 50 }
      - name: CameraCatch
        active: false
        position: [3, 5.2, 5]
        rotation: [24, 212, 0]
        components:
          - Camera: { fieldOfView: 60, depth: 2 }
"""


def write(path, p, children=""):
    lines = ["# Written by tools/characters/make_cast.py; change the script and run it again.", ]
    if p["comment"]:
        lines += ["# " + l for l in p["comment"].split("\n")]
    lines += ["objects:", "  - prefab: prefabs/characters/person.yaml", f"    name: {p['root']}"]
    if p["tag"]:
        lines.append(f"    tag: {p['tag']}")
    s = dict(p["set"])
    lines.append("    set:")
    for k, v in s.items():
        lines.append(f"      {k}: {value(v)}")
    text = "\n".join(lines) + "\n" + children
    with open(path, "w") as f:
        f.write(text)


def main():
    out = "assets/prefabs/characters"
    cast = {}
    cast["guard"] = (person("Guard", "Security", 2.45, "skin_fair", "guard_navy", "guard_trousers", "shoes_black",
        hair=("HairShort",), hair_colour="hair_black",
        extras=[f"{H}/GuardCap", f"{T}/Badge", f"{T}/Belt", f"{T}/Torch", f"{H}/Moustache"],
        more={f"{H}/Moustache/MeshRenderer.sharedMaterial": mat("hair_black"), "NavMeshAgent.avoidancePriority": 30,
              # His boots: heavy and heard from far down the corridor.
              "WalkerFootsteps.brightness": 850, "WalkerFootsteps.volume": 0.85, "WalkerFootsteps.maxDistance": 44},
        tag="Security", idle=["is_phone", "is_stretching", "is_talking"],
        comment="The security guard: navy uniform, peaked cap with its badge, belt and torch, a moustache."), GUARD_CHILDREN)
    cast["nurse"] = (person("Nurse", "Builder", 2.3, "skin_light", "white_coat", "white_coat", "shoes_white",
        hair=("HairShort", "Bun"), hair_colour="hair_blonde", skirt="white_coat", leg_skin="socks_white",
        extras=[f"{H}/NurseCap", f"{T}/RedCross"], idle=["is_phone", "is_talking", "is_stretching"],
        comment="The nurse: white coat and dress, white cap with a red cross, fair hair in a bun."), "")
    cast["teacher"] = (person("Teacher", "Teacher", 2.35, "skin_fair", "teacher_tweed", "teacher_skirt", "shoes_brown",
        hair=("HairShort", "Bun"), hair_colour="hair_chestnut", long_skirt="teacher_skirt",
        extras=[f"{H}/Glasses", f"{T}/Collar"], idle=["is_talking", "is_phone", "is_waving"],
        comment="The teacher: a tweed jacket over a long blue-grey skirt, glasses, chestnut hair in a bun."), "")
    cast["cook"] = (person("Cook", "Builder", 2.4, "skin_tan", "cook_white", "cook_check", "shoes_black",
        hair=("HairShort",), hair_colour="hair_black", sleeves="short",
        extras=[f"{H}/ChefHat", f"{F}/Apron", f"{T}/Belly", f"{H}/Moustache"],
        more={f"{T}/Belly/MeshRenderer.sharedMaterial": mat("cook_white"), f"{H}/Moustache/MeshRenderer.sharedMaterial": mat("hair_black")},
        idle=["is_stirring", "is_talking", "is_stretching"],
        comment="The cook: white jacket with short sleeves, tall chef's hat, apron over checked trousers, a belly and a moustache."), "")
    cast["director"] = (person("Director", "Builder", 2.5, "skin_light", "director_suit", "director_suit", "shoes_black",
        hair=("HairSides",), hair_colour="hair_grey",
        extras=[f"{T}/Tie", f"{T}/Belly", f"{H}/Glasses"], idle=["is_phone", "is_talking"],
        comment="The director: black suit, white collar and red tie, a round belly, glasses, grey hair round a bald top."), "")
    cast["cleaner"] = (person("Cleaner", "Builder", 2.25, "skin_brown", "cleaner_overall", "cleaner_overall", "shoes_black",
        hair=(), sleeves="short", extras=[f"{H}/Headscarf"],
        more={f"{T}/Collar/MeshRenderer.sharedMaterial": mat("cleaner_overall")},
        idle=["is_sweeping", "is_stretching", "is_talking"],
        comment="The cleaner: teal overalls with short sleeves, an orange headscarf; she mops while she idles."), "")
    cast["night_teacher"] = (person("NightTeacher", "Builder", 2.55, "skin_pale", "night_dress", "night_dress", "shoes_black",
        hair=("HairShort", "Bun"), hair_colour="hair_black", long_skirt="night_dress",
        extras=[f"{H}/Glasses"], idle=["is_talking", "is_phone"],
        comment="The night teacher: tall and pale in a long dark plum dress, black hair pulled into a tight bun."), "")

    kids = [
        ("Masha", 1.75, "skin_light", "shirt_pink", "skirt_plaid", "shoes_red", ("HairShort", "PigtailL", "PigtailR"), "hair_blonde", dict(skirt="skirt_plaid", leg_skin="socks_white")),
        ("Tim", 1.9, "skin_fair", "shirt_green", "jeans", "shoes_white", ("HairShort",), "hair_brown", dict(extras=[f"{H}/BaseballCap"], more={f"{H}/BaseballCap/Crown/MeshRenderer.sharedMaterial": mat("cap_blue"), f"{H}/BaseballCap/Peak/MeshRenderer.sharedMaterial": mat("cap_blue")})),
        ("Lena", 1.65, "skin_tan", "shirt_yellow", "jeans", "shoes_white", ("HairShort", "Ponytail"), "hair_black", dict(sleeves="short", leg_skin="skin_tan")),
        ("Danya", 2.05, "skin_brown", "shirt_grey", "trousers_black", "shoes_black", ("Curls",), "hair_black", {}),
        ("Sonya", 1.5, "skin_fair", "shirt_purple", "shirt_purple", "shoes_white", ("HairBob",), "hair_red", dict(skirt="shirt_purple", leg_skin="socks_white", sleeves="short")),
        ("Artem", 1.8, "skin_light", "shirt_red", "jeans", "shoes_brown", ("HairShort", "Crest"), "hair_blonde", dict(sleeves="short")),
        ("Vika", 1.95, "skin_dark", "shirt_teal", "trousers_grey", "shoes_white", ("HairShort", "HairLong"), "hair_black", {}),
        ("Kostya", 1.6, "skin_tan", "shirt_orange", "trousers_brown", "shoes_black", ("HairShort",), "hair_chestnut", dict(leg_skin="skin_tan", extras=[f"{H}/Glasses"])),
        ("Alisa", 1.85, "skin_pale", "shirt_white", "guard_trousers", "shoes_black", ("HairBob",), "hair_black", dict(skirt="guard_trousers", leg_skin="socks_white", extras=[f"{T}/Tie"])),
        ("Misha", 1.7, "skin_fair", "shirt_blue", "jeans", "shoes_red", ("HairShort",), "hair_brown", dict(extras=[f"{H}/BaseballCap"])),
        ("Zoya", 1.55, "skin_brown", "shirt_yellow", "shirt_yellow", "shoes_white", ("HairShort", "Bun"), "hair_chestnut", dict(skirt="shirt_yellow", leg_skin="skin_brown", sleeves="short")),
        ("Pasha", 2.0, "skin_light", "cap_blue", "cap_blue", "shoes_white", ("HairShort",), "hair_red", {}),
    ]
    for i, (name, scale, skin, shirt, legs, shoes, hair, colour, opts) in enumerate(kids, start=1):
        cast[f"child_{i:02d}"] = (person(f"Child_{name}", "Builder", scale, skin, shirt, legs, shoes, hair=hair, hair_colour=colour,
            idle=["is_phone", "is_talking", "is_waving", "is_sitting"], sport=["is_squats", "is_jumping_jacks", "is_boxing", "is_stretching"],
            comment=f"{name}, one of the home's children, {round(1.8 * scale, 1)} units tall.", **opts), "")

    monster = person("Monster", "Laz_monster", 2.9, "monster_skin", "monster_rags", "monster_rags", "monster_dark",
        hair=(), sleeves="short", leg_skin="monster_skin", idle=["isSleeping", "is_stretching"],
        more={
            # Hunched, with a small head sunk forward, long arms and claws.
            f"{T}.rotation": [28, 0, 0],
            f"{T}/Head.position": [0, 0.5, 0.1],
            f"{T}/Head.rotation": [-25, 0, 0],
            f"{H}/HeadMesh.scale": [0.17, 0.19, 0.21],
            f"{H}/EyeL/MeshRenderer.sharedMaterial": mat("monster_eye"),
            f"{H}/EyeR/MeshRenderer.sharedMaterial": mat("monster_eye"),
            f"{H}/EyeL.position": [-0.04, 0.14, 0.1],
            f"{H}/EyeR.position": [0.04, 0.13, 0.1],
            f"{H}/Nose.active": False,
            # A barrel of a body under the rags, a loincloth, bare grey skin.
            f"{T}/TorsoMesh/MeshRenderer.primitive": "Capsule",
            f"{T}/TorsoMesh/MeshRenderer.sharedMaterial": mat("monster_skin"),
            f"{T}/TorsoMesh.scale": [0.5, 0.34, 0.36],
            f"{T}/TorsoMesh.position": [0, 0.28, 0],
            f"{T}/Belly.active": True,
            f"{T}/Belly/MeshRenderer.sharedMaterial": mat("monster_rags"),
            f"{T}/Belly.position": [0, 0.12, 0.02],
            f"{T}/Belly.scale": [0.5, 0.3, 0.38],
            f"{F}/Skirt.active": True,
            f"{F}/Skirt/MeshRenderer.sharedMaterial": mat("monster_rags"),
            f"{F}/PelvisMesh/MeshRenderer.sharedMaterial": mat("monster_rags"),
            f"{T}/Collar.active": False,
            f"{T}/ArmL.position": [-0.3, 0.5, 0],
            f"{T}/ArmR.position": [0.3, 0.5, 0],
            f"{T}/ArmL/UpperArmMesh.scale": [0.11, 0.22, 0.11],
            f"{T}/ArmR/UpperArmMesh.scale": [0.11, 0.22, 0.11],
            f"{T}/ArmL/UpperArmMesh.position": [0, -0.19, 0],
            f"{T}/ArmR/UpperArmMesh.position": [0, -0.19, 0],
            f"{T}/ArmL/ForearmL.position": [0, -0.4, 0],
            f"{T}/ArmR/ForearmR.position": [0, -0.4, 0],
            f"{T}/ArmL/ForearmL/ForearmMesh.scale": [0.09, 0.2, 0.09],
            f"{T}/ArmR/ForearmR/ForearmMesh.scale": [0.09, 0.2, 0.09],
            f"{T}/ArmL/ForearmL/ForearmMesh.position": [0, -0.18, 0],
            f"{T}/ArmR/ForearmR/ForearmMesh.position": [0, -0.18, 0],
            f"{T}/ArmL/ForearmL/Hand.position": [0, -0.4, 0],
            f"{T}/ArmR/ForearmR/Hand.position": [0, -0.4, 0],
            f"{T}/ArmL/ForearmL/Hand/HandMesh.scale": [0.1, 0.16, 0.06],
            f"{T}/ArmR/ForearmR/Hand/HandMesh.scale": [0.1, 0.16, 0.06],
            f"{T}/ArmL/ForearmL/Hand/HandMesh/MeshRenderer.sharedMaterial": mat("monster_dark"),
            f"{T}/ArmR/ForearmR/Hand/HandMesh/MeshRenderer.sharedMaterial": mat("monster_dark"),
            "NavMeshAgent.avoidancePriority": 20,
        },
        comment="The monster of the basement: half again as big as an adult, hunched, grey-green, with a small\nhead sunk forward, arms to its knees, dark claws and red glowing eyes, in rags.")
    cast["monster"] = (monster, MONSTER_CHILDREN)
    for name, (p, children) in cast.items():
        write(os.path.join(out, name + ".yaml"), p, children)


if __name__ == "__main__":
    main()
