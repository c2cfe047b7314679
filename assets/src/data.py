"""Data assets: pixel-map entries for every look and movement data for every fighting look."""
import json, os, re
from px import ROOT


def sizes():
    out = {}
    for name in os.listdir(os.path.join(ROOT, "Looks")):
        if name.endswith(".pxt"):
            with open(os.path.join(ROOT, "Looks", name), encoding="utf-8") as f:
                m = re.search(r"^size (\d+) (\d+)$", f.read(), re.M)
            out[int(name[:-4])] = (int(m.group(1)), int(m.group(2)))
    return out


def family_speed(code):
    """Pixel speed w lies in [speed, 1.5 speed). Easing movements (markers' Rank, scenery's Environment) step
    w / 2 of the way per step, so their looks stay at 1 and settle without overshoot; shots use w as velocity."""
    if 50000 <= code < 60000:
        return {50002: 1, 50005: 1, 50001: 2}.get(code, 2)
    if 70000 <= code < 71000:
        return 1
    if 90000 <= code < 92000 or 96000 <= code < 97000:
        return 1
    if code == 92001:
        return 1  # a rain drop falls for 100 / w steps: the slowest rate keeps the most drops in the air
    return 2


# Crop looks (every stage of the five kinds) stand on the field plot they grow from: their lowest row
# sits in the plot's top row of soil (the plot picture is 6 pixels, 12 world units, tall).
CROP_LOOKS = range(90050, 90076)
FIELD_SOIL_TOP = 10


def offset(code, w, h):
    """Display offset: x centres the picture on the record (in picture pixels, scaled by the kernel),
    y is world units. Carried weapons hang from their grip; projectiles and sky things are centred."""
    if code in CROP_LOOKS:
        return [-(w // 2), FIELD_SOIL_TOP, 0]
    if 40000 <= code < 50000:
        return [-2, -h, 0]
    if code == 50008:  # the flying sword's hilt rides its orbit, the blade reaching inward
        return [-w, -h, 0]
    if code == 50101:  # the fire-sword wave keeps y 0, as its balance runs were measured (Data/Movement.md)
        return [-(w // 2), 0, 0]
    if 50000 <= code < 60000 or code in (60102, 60104, 92001, 94010, 94011, 94012, 70210):
        return [-(w // 2), -h, 0]
    return [-(w // 2), 0, 0]


def pixel_maps():
    entries = []
    for code, (w, h) in sorted(sizes().items()):
        entries.append({"pixelType": code, "picture": f"Looks/{code}", "size": 1.0, "speed": family_speed(code),
                        "pos": offset(code, w, h), "width": 0, "height": 0})
    return entries


def mv(code, probe, length, angle, cycle, spread, turn, begin, shot, sound=True, loop=False, recoil=(0, 0)):
    return {"pixelType": code, "checkPosBegin": list(probe), "checkLen": list(length), "angle": angle,
            "showTime": cycle, "showTimeOffset": spread, "rotationTime": turn,
            "attackData": {"beginTime": begin, "showTime": shot, "playSound": sound, "loop": loop},
            "rotationOffset": list(recoil)}


def movement():
    """Per-look fight tuning; Data/Movement.md explains every field and why these values.
    Reach is checkLen.y probes stepped 32 units (the grid's extend) from the probe start."""
    m = []
    # carried weapons: rest pointing up (90), aim level (0) or slightly up for arcs; cycles at 50 steps a second.
    # Soldiers stand at x -925 and up, facing the wall at -1000 whose foot zombies reach at about -1055:
    # every gun must reach past the wall from the far end of the post line (-925 + 15 x 10), and a shot
    # must fly at least as far as its weapon looks.
    m += [
        mv(40001, (0, 0), (0, 7), 8, 70, 10, 0.3, 0.6, 60, recoil=(-2, 2)),         # longbow (no weapon fires it)
        mv(40002, (0, 0), (0, 8), 0, 60, 10, 0.2, 0.4, 24, recoil=(-8, 8)),         # shotgun: pellets 10-15 a step for 24 steps
        mv(40003, (0, 0), (0, 10), 0, 40, 6, 0.2, 0.3, 30, recoil=(-1, 1)),         # laser: the beam grows 12 a step
        mv(40004, (0, 0), (0, 16), 0, 50, 8, 0.2, 0.5, 60, recoil=(-3, 3)),         # rifle: tracers come down 500-700 ahead
        mv(40005, (0, 0), (0, 20), 0, 110, 15, 0.3, 0.7, 40, recoil=(-6, 2)),       # sniper: 1000 units in 40 steps, longest reach
        mv(40051, (0, 0), (0, 1), -45, 40, 5, 0.5, 0.5, 10, sound=False),           # hoe (never searches)
        mv(40052, (0, 0), (0, 1), -60, 36, 5, 0.5, 0.5, 10, sound=False),           # bunny-girl ear (never searches)
        mv(40053, (0, 0), (0, 8), 10, 80, 10, 0.3, 0.6, 70),                         # hunting bow: game within 256
        mv(40101, (0, 0), (0, 8), -70, 45, 5, 0.5, 0.5, 60, recoil=(-10, 10)),      # fire sword: discs 5 a step for 60 steps
        mv(40102, (0, 0), (0, 10), 20, 90, 10, 0.3, 0.6, 40),                        # blast staff: blasts at the target
        mv(40103, (0, 0), (0, 10), 15, 80, 10, 0.3, 0.6, 60),                        # fireball staff: fireballs over the target
        mv(40104, (0, 0), (0, 12), 5, 60, 8, 0.3, 0.5, 60, recoil=(-2, 2)),         # magic bow: arrows onto the target
        mv(40201, (0, 0), (0, 8), 0, 30, 5, 0.1, 0.5, 30, recoil=(-4, 4)),          # servo skull
    ]
    # enemies: a zombie probes its own spot only (probe 0, one probe), so it hops on until it stands
    # in a grid cell of the wall or of a defender and bursts there, its spray reaching what it found.
    # The cycle is the burst's length: the spray travels 2 w a step, 100-200 units in 50-70 steps.
    m.append(mv(60000, (0, 0), (0, 1), 0, 60, 10, 0.0, 0.5, 30, sound=False))
    for code in range(60001, 60011):
        m.append(mv(code, (0, 0), (0, 1), 0, 50 + (code % 5) * 5, 10, 0.0, 0.5, 30, sound=False))
    m += [
        mv(60101, (1, 0), (2, 4), 0, 90, 15, 0.0, 0.5, 80),     # boom dog lobs skulls 2-4 probes ahead
        mv(60102, (0, 0), (0, 2), 0, 60, 10, 0.0, 0.5, 40, sound=False),
        mv(60103, (1, 2), (2, 5), 0, 110, 20, 0.0, 0.5, 90),    # vampire throws bats, landing about two cells up
        mv(60104, (0, 0), (0, 2), 0, 60, 10, 0.0, 0.5, 40, sound=False),
        mv(60105, (0, 0), (0, 4), 0, 70, 10, 0.0, 0.5, 50),     # goblin: rifle shots
    ]
    # hired fighters: a fighter backs off to 400 from an enemy nearer than 200 and must see it again from
    # there, so every fighter reaches 14 probes (448). The cycle is the bout before a rest; the shot time
    # is how long a volley flies. The samurai's discs go 5 a step: 50 steps carry them 264 from the
    # samurai, about 60 past zombies it holds off 210 from, so a samurai that backed off from the wall
    # still burns what comes up to it; from the posts they burn out some 150 before the wall, in the
    # player's view (at 90 they died 250-450 units out, unseen; Data/Movement.md).
    for code, reach, cycle, shot in ((30001, 14, 60, 40), (30002, 14, 150, 50), (31016, 14, 150, 50),
                                     (31017, 14, 150, 50)):
        m.append(mv(code, (0, 0), (0, reach), 0, cycle, 10, 0.2, 0.5, shot))
    # other looks of the role family: no fighting behaviour reads them, kept for looks a save may carry
    for code, reach, cycle in ((30003, 7, 60), (30004, 7, 55), (30005, 7, 65), (30006, 9, 40), (30007, 4, 70),
                               (30008, 6, 90), (31021, 5, 60)):
        m.append(mv(code, (0, 0), (0, reach), 0, cycle, 10, 0.2, 0.5, 50))
    return m


def rgba(r, g, b, a=1.0):
    return [round(r, 3), round(g, 3), round(b, 3), a]


# Eight phases: 0 daybreak, 1 morning, 2 noon, 3 afternoon, 4 dusk, 5 night, 6 midnight, 7 before dawn.
# Night stays around half brightness and leans blue, so warm lit windows and bright shots still read.
SKY = {
    "timeLen": 1500,
    "weathers": [
        {"name": "ordinary", "colors": [rgba(1.0, 0.8, 0.66), rgba(1.0, 0.96, 0.88), rgba(1.0, 1.0, 1.0), rgba(1.0, 0.92, 0.8),
                                        rgba(0.95, 0.62, 0.48), rgba(0.52, 0.54, 0.82), rgba(0.44, 0.47, 0.76), rgba(0.56, 0.54, 0.8)]},
        {"name": "tenth day", "colors": [rgba(0.96, 0.72, 0.7), rgba(0.96, 0.86, 0.84), rgba(0.95, 0.9, 0.9), rgba(0.92, 0.76, 0.7),
                                         rgba(0.9, 0.46, 0.4), rgba(0.58, 0.34, 0.5), rgba(0.5, 0.28, 0.44), rgba(0.62, 0.4, 0.55)]},
    ],
    # anchored moon position per phase start: x from the screen centre, y from the top edge (negative is down),
    # in pixels of a 1280x720 reference screen; daytime phases park it below the horizon
    "moonPositions": [[560, -820, 0], [-560, -820, 0], [-560, -820, 0], [-520, -700, 0],
                      [-480, -300, 0], [-180, -90, 0], [160, -70, 0], [470, -260, 0]],
    # The day-cycle code's layout of the sky (see the README's sky section): near layers scroll slower
    # than the walking ground, pictures stand on the ground line in picture pixels.
    "layerSpeeds": [96, 64, 40, 16, 8],
    "layers": [
        {"picture": "Background/bg1", "bottom": 2, "order": 15, "shade": 1.0},
        {"picture": "Background/bg2", "bottom": 10, "order": 13, "shade": 1.3},
        {"picture": "Background/bg3", "bottom": 20, "order": 12, "shade": 1.6},
        {"picture": "Background/bg4", "top": 0, "order": 14, "shade": 2.0},
        {"picture": "Background/bg5", "bottom": 20, "order": 10, "shade": 2.0},
        {"picture": "Background/bg6", "bottom": -3, "order": 40, "shade": 1.0},
    ],
    "sky": "Background/sky",
    "skyShade": 3.0,
    "moon": "Background/moon",
    "bloom": {"intensity": 0.3, "threshold": 0.7},
}


def scene_items():
    """Items the carried-item registry lends out, by item type."""
    female = []
    for i, x in enumerate((600, 650, 750, 800)):
        # The seated figure stands in for the aristocrat while it sits (it is hidden meanwhile).
        female.append({"sprite": f"Items/SeatedRoleNor{i + 2}", "pos": [x, 0, 0], "animIndex": 0,
                       "attach": [{"sprite": "Items/Table", "pos": [x + 18, 0, 0], "animIndex": 0, "ignore": True},
                                  {"sprite": "Item32", "pos": [x + 18, 22, 0], "animIndex": (0, 3, 4, 0)[i]}]})
    # A display place is the top of its stand (always shown); the produce is set down there. The stands
    # keep clear of the counter, the tree, the tool stand, the workbench, the tower and the dish.
    fruits = [{"sprite": "Looks/90045", "pos": [x, 20, 0], "animIndex": 0,
               "attach": [{"sprite": "Items/FruitStall", "pos": [x, 0, 0], "animIndex": 0, "ignore": True}]}
              for x in (1092, 1370, 1420, 1570, 1615, 1650)]
    # The visitors' luggage piles up behind the waiting carriage (it stops at x = -500) as they board.
    leave = [{"sprite": "Items/Luggage", "pos": [x, y, 0], "animIndex": 0, "attach": []} for x, y in ((-580, 0), (-563, 0), (-571, 16))]
    # Where the bunny girl fetches what a seated visitor ordered: she stands at its left end, x = 1000 (the
    # table orders' position), and the cook keeps clear of the portal there.
    counter = {"sprite": "Items/Counter", "cook": "Items/Cook", "steam": "Items/Steam", "pos": [1040, 0, 0]}
    return {"Female": female, "Fruits": fruits, "Male": [], "Wine": [], "AristocracyLeave": leave, "Counter": counter}


def build():
    templates()
    with open(os.path.join(ROOT, "Data", "SceneItems.json"), "w", encoding="utf-8") as f:
        items = scene_items()
        f.write("{\n" + ",\n".join(f'  "{k}": ' + (json.dumps(v, ensure_ascii=False) if isinstance(v, dict) else
                                    "[" + ",".join("\n    " + json.dumps(e, ensure_ascii=False) for e in v) + ("\n  ]" if v else "]"))
                                    for k, v in items.items()) + "\n}\n")
    with open(os.path.join(ROOT, "Data", "Sky.json"), "w", encoding="utf-8") as f:
        f.write(compact(SKY))
    d = os.path.join(ROOT, "Data")
    os.makedirs(d, exist_ok=True)
    for name, data in (("PixelMaps.json", pixel_maps()), ("Movement.json", movement())):
        with open(os.path.join(d, name), "w", encoding="utf-8") as f:
            f.write("[\n" + ",\n".join("  " + json.dumps(e, ensure_ascii=False) for e in data) + "\n]\n")


# Scene-object templates the frame drivers pool by name: one child with a sprite drawer, whose sprite the
# driver replaces with the record's own sheet. "sprite" is what the template shows before that.
TEMPLATES = {
    "Role/RoleAstarte": "动画/Role/Astarte", "Role/RoleMaid": "动画/Role/RoleMaid1Black", "Role/RoleNor": "动画/Role/RoleNor0",
    "Animal": "动画/Animal/Dog1", "Animal2": "动画/Animal/Deer", "Tree": "动画/环境/tree1", "Weapon": "Rifle",
    "Weapon2": "武器/火剑", "Tool": "锄头", "ServerSkull": "武器/伺服颅骨", "Arrow": "动画/Arrow", "特效": "动画/Effect/火球",
}


def templates():
    """Engine prefab files (NAME.prefab.json): the object, then its first child "Sprite" with a drawer."""
    for name, sprite in TEMPLATES.items():
        path = os.path.join(ROOT, name + ".prefab.json")
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "w", encoding="utf-8") as f:
            json.dump({"name": name.split("/")[-1], "children": [{"name": "Sprite", "sprite": sprite}]}, f, ensure_ascii=False)
            f.write("\n")


def compact(obj, indent=""):
    """JSON with one line per leaf list, so colour tables read as tables."""
    if isinstance(obj, dict):
        inner = indent + "  "
        return "{\n" + ",\n".join(f'{inner}"{k}": {compact(v, inner)}' for k, v in obj.items()) + "\n" + indent + "}" + ("\n" if not indent else "")
    if isinstance(obj, list) and obj and isinstance(obj[0], (dict, list)) and not all(isinstance(x, (int, float)) for x in obj[0]):
        inner = indent + "  "
        return "[\n" + ",\n".join(inner + compact(v, inner) for v in obj) + "\n" + indent + "]"
    if isinstance(obj, list) and obj and isinstance(obj[0], list):
        return "[" + ", ".join(json.dumps(v) for v in obj) + "]"
    return json.dumps(obj, ensure_ascii=False)
