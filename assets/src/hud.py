"""HUD sprites, atlases, buttons, the parallax layers, the ground strip and the moon."""
import math
from px import *
from catalog import PATHS
import buildings

BIG = {  # 5x7 digits for the purse and timers
    '0': ["01110", "10001", "10011", "10101", "11001", "10001", "01110"], '1': ["00100", "01100", "00100", "00100", "00100", "00100", "01110"],
    '2': ["01110", "10001", "00001", "00110", "01000", "10000", "11111"], '3': ["11110", "00001", "00001", "01110", "00001", "00001", "11110"],
    '4': ["00010", "00110", "01010", "10010", "11111", "00010", "00010"], '5': ["11111", "10000", "11110", "00001", "00001", "10001", "01110"],
    '6': ["00110", "01000", "10000", "11110", "10001", "10001", "01110"], '7': ["11111", "00001", "00010", "00100", "01000", "01000", "01000"],
    '8': ["01110", "10001", "10001", "01110", "10001", "10001", "01110"], '9': ["01110", "10001", "10001", "01111", "00001", "00010", "01100"],
}
LETTERS = {
    'A': ["01110", "10001", "10001", "11111", "10001", "10001", "10001"], 'D': ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
    'E': ["11111", "10000", "10000", "11110", "10000", "10000", "11111"], 'G': ["01110", "10001", "10000", "10111", "10001", "10001", "01111"],
    'I': ["01110", "00100", "00100", "00100", "00100", "00100", "01110"], 'L': ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
    'N': ["10001", "11001", "10101", "10011", "10001", "10001", "10001"], 'O': ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
    'P': ["11110", "10001", "10001", "11110", "10000", "10000", "10000"], 'S': ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    'T': ["11111", "00100", "00100", "00100", "00100", "00100", "00100"], 'U': ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
    'V': ["10001", "10001", "10001", "10001", "10001", "01010", "00100"], 'W': ["10001", "10001", "10001", "10101", "10101", "10101", "01010"],
    'Y': ["10001", "10001", "01010", "00100", "00100", "00100", "00100"], 'R': ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    'M': ["10001", "11011", "10101", "10101", "10001", "10001", "10001"], 'C': ["01110", "10001", "10000", "10000", "10000", "10001", "01110"],
    'K': ["10001", "10010", "10100", "11000", "10100", "10010", "10001"], ' ': ["00000"] * 7,
}


def text(c, s, x, y, col):
    for i, ch in enumerate(s):
        g = BIG.get(ch) or LETTERS[ch]
        for r, row in enumerate(g):
            for k, bit in enumerate(row):
                if bit == '1':
                    c.set(x + i * 6 + k, y + r, col)


def digit(ch):
    c = Canvas(7, 9)
    text(c, ch, 1, 1, WHITE)
    for y in range(5, 8):
        for x in range(7):
            if c.get(x, y) == WHITE:
                c.set(x, y, ICE)
    return c.outline(NIGHT)


def coin(ph):
    c = Canvas(9, 9)
    w = [4, 3, 1.5, 3][ph]
    c.ellipse(4.5, 4.5, w, 4, YELLOW)
    c.ellipse(4.5, 4.5, max(w - 1.5, 0.5), 2.5, ORANGE if ph != 2 else YELLOW)
    if ph == 0:
        c.vline(4, 3, 5, YELLOW)
    c.set(int(4.5 - w + 1), 3, WHITE)
    return c.outline(BROWN_D)


def button(label, w, col=BLUE, hi=SKY, lo=BLUE_D):
    c = Canvas(w, 15)
    c.rect(1, 1, w - 2, 13, col); c.hline(2, w - 3, 1, hi); c.hline(2, w - 3, 13, lo); c.vline(1, 2, 12, hi)
    text(c, label, (w - (len(label) * 6 - 1)) // 2, 4, WHITE)
    c.outline(NIGHT)
    return c


def icon_button(draw, col=BLUE, hi=SKY, lo=BLUE_D):
    c = Canvas(16, 16)
    c.rect(1, 1, 14, 14, col); c.hline(2, 13, 1, hi); c.hline(2, 13, 14, lo); c.vline(1, 2, 13, hi)
    draw(c)
    return c.outline(NIGHT)


def gear(c):
    c.ellipse(8, 8, 4.5, 4.5, GREY_L)
    for a in range(0, 360, 45):
        c.set(int(8 + math.cos(math.radians(a)) * 5.5), int(8 + math.sin(math.radians(a)) * 5.5), GREY_L)
    c.ellipse(8, 8, 1.8, 1.8, BLUE)


def floppy(c):
    c.rect(4, 3, 8, 10, NIGHT); c.rect(6, 3, 4, 3, GREY_L); c.rect(5, 9, 6, 4, WHITE)


def folder(c):
    c.rect(3, 5, 10, 7, YELLOW); c.rect(3, 4, 4, 1, YELLOW); c.hline(3, 12, 11, ORANGE)


def spark(c):
    for a, b in ((8, 3), (8, 4), (8, 11), (8, 12), (3, 8), (4, 8), (11, 8), (12, 8)):
        c.set(a, b, YELLOW)
    c.rect(6, 6, 4, 4, YELLOW); c.set(7, 7, WHITE)


def exit_door(c):
    c.rect(4, 3, 5, 10, BROWN); c.set(7, 8, YELLOW); c.hline(9, 12, 8, WHITE); c.set(11, 7, WHITE); c.set(11, 9, WHITE)


def speed_up():
    c = Canvas(14, 12)
    for k in (0, 6):
        c.tri(k + 1, k + 1, 1, 10, YELLOW)
        for y in range(1, 11):
            half = 5 - abs(y - 5.5)
            c.hline(k + 1, k + 1 + int(half), y, YELLOW)
        c.set(k + 2, 3, WHITE)
    return c.outline(BROWN_D)


def lock():
    c = Canvas(11, 13)
    c.rect(3, 0, 5, 2, GREY_L); c.rect(2, 1, 2, 5, GREY_L); c.rect(7, 1, 2, 5, GREY_L)
    c.rect(1, 5, 9, 8, YELLOW); c.hline(1, 9, 5, WHITE); c.hline(1, 9, 12, ORANGE)
    c.rect(5, 8, 1, 3, BROWN_D); c.set(5, 7, BROWN_D)
    return c.outline(NIGHT)


def save_notice(ph):
    c = Canvas(20, 16)
    c.rect(2, 2, 16, 12, SKIN); c.hline(2, 17, 2, WHITE); c.rect(1, 1, 2, 14, TAN); c.rect(17, 1, 2, 14, TAN)
    for y in (5, 8, 11):
        c.hline(5, 14 - (y == 11) * 4, y, BROWN)
    c.line(11, 13, 17, 7, GREEN); c.line(11, 13, 8, 10, GREEN); c.line(12, 13, 18, 7, LIME)
    if ph:
        c.set(19, 2, WHITE); c.set(0, 14, YELLOW)
    return c.outline(NIGHT)


def joystick():
    base = Canvas(40, 40)
    base.ellipse(20, 20, 19.5, 19.5, "#22203480")
    base.ellipse(20, 20, 17.5, 17.5, "#cbdbfc40")
    base.ellipse(20, 20, 16.5, 16.5, None)
    for cx in range(40):
        for cy in range(40):
            d = math.hypot(cx + 0.5 - 20, cy + 0.5 - 20)
            if d < 16.5:
                base.set(cx, cy, "#22203440")
    for tri in ((20, 5, 0, 1), (20, 34, 0, -1), (5, 20, 1, 0), (34, 20, -1, 0)):
        x, y, dx, dy = tri
        for k in range(3):
            for s in range(-k, k + 1):
                base.set(x + dx * k + (s if dx == 0 else 0), y + dy * k + (s if dy == 0 else 0), "#ffffffa0")
    knob = Canvas(16, 16)
    knob.ellipse(8, 8, 7.5, 7.5, GREY_L); knob.ellipse(7, 7, 5, 5, ICE); knob.ellipse(6, 6, 2, 2, WHITE)
    knob.outline(NIGHT)
    return base, knob


# ---- parallax layers: each tiles horizontally over its width ----
def periodic(x, w, waves):
    return sum(a * math.sin(2 * math.pi * (x / w * f) + p) for a, f, p in waves)


def layer(w, h, top_fn, col, hi=None, detail=None):
    c = Canvas(w, h)
    for x in range(w):
        t = int(top_fn(x))
        for y in range(max(t, 0), h):
            c.set(x, y, col)
        if hi is not None and 0 <= t < h:
            c.set(x, t, hi)
    if detail:
        detail(c)
    return c


def backgrounds():
    W = 320
    ridge = lambda x: 40 + periodic(x, W, [(14, 2, 0.3), (8, 5, 1.1), (3, 11, 2.0)])
    # Tall enough to reach down behind the hills' lowest dips: the sky's bright horizon showed through there.
    bg1 = layer(W, 131, ridge, INDIGO, hi=BLUE)
    # light from the upper left: slopes rising to the right catch it, peaks keep snow
    for x in range(W):
        t = int(ridge(x))
        rising = ridge((x + 1) % W) < ridge(x)
        if rising:
            for y in range(t + 1, min(131, t + 7)):
                bg1.set(x, y, BLUE_D)
        if t < 34:
            for y in range(t, t + (34 - t) // 2 + 2):
                bg1.set(x, y, ICE if rising else GREY_L)

    def snow(c):
        for x in range(W):
            for y in range(c.h):
                if c.get(x, y) == BLUE or (c.get(x, y) == INDIGO and c.get(x, y - 1) in (BLUE,) and y < 40):
                    c.set(x, y + 1, ICE)
    bg2 = layer(W, 80, lambda x: 44 + periodic(x, W, [(9, 3, 0.7), (5, 7, 0.2)]), BLUE_D, hi=SKY)
    bg3 = Canvas(W, 72)
    # a continuous far treeline behind the single trees, so no sky shows between them and the hills
    for x in range(W):
        top = int(34 + periodic(x, W, [(3, 7, 0.4), (2, 17, 1.9)])) - [0, 2, 3, 1][x % 4]  # conifer tips
        for y in range(top, 72):
            bg3.set(x, y, BLUE_D if y < top + 2 else SLATE_D)
    for i in range(64):
        x = i * 5 + (i * i * 7) % 3
        h = 18 + (i * 37) % 26
        for dx in range(-8, 9):
            xx = (x + dx) % W
            top = 72 - h + abs(dx) * h // 9
            for y in range(max(top, 0), 72):
                bg3.set(xx, y, TEAL if i % 3 else MOSS)
    bg3.rect(0, 64, W, 8, SLATE_D)
    bg4 = Canvas(W, 64)  # clouds: the layer that drifts on its own
    for i, (cx, cy, r) in enumerate(((30, 20, 10), (44, 16, 12), (58, 22, 9), (150, 30, 8), (162, 26, 11), (176, 31, 8),
                                      (250, 14, 9), (262, 12, 12), (276, 16, 8))):
        bg4.ellipse(cx, cy, r * 1.4, r * 0.8, WHITE)
        bg4.ellipse(cx + 2, cy + r * 0.5, r * 1.3, r * 0.35, ICE)
    bg5 = Canvas(W, 56)
    for i in range(18):
        x = (i * 71) % W
        r = 8 + (i * 13) % 8
        for dx in range(-r - 2, r + 3):
            for dy in range(-r, r + 1):
                if dx * dx / (r + 2) ** 2 + dy * dy / r ** 2 <= 1:
                    bg5.set((x + dx) % W, 56 - r + dy, LIME if dy < -r // 2 and dx < 0 else (TEAL if ((x + dx) * 7919 ^ (dy + 40) * 104729) % 9 == 0 or dx > r - 2 else GREEN))
        for y in range(56 - 4, 56):
            bg5.set(x % W, y, BROWN_D)
    bg5.rect(0, 50, W, 6, MOSS)
    bg6 = layer(W, 24, lambda x: 8 + periodic(x, W, [(2, 9, 0.1), (1, 23, 1.3)]), GREEN, hi=LIME)
    for x in range(0, W, 7):
        bg6.set(x, int(8 + periodic(x, W, [(2, 9, 0.1), (1, 23, 1.3)])) - 1, LIME)
    # Layer 1 scrolls with the ground (layer 6, the grass band, shares its speed) and 4 drifts by itself,
    # so: 1 near bushes, 2 far forest, 3 hills, 4 clouds, 5 mountains, 6 grass band.
    for k, l in enumerate((bg5, bg3, bg2, bg4, bg1, bg6), 1):
        write(f"Background/bg{k}", l, note=f"parallax layer {k}, tiles horizontally")
    ground = Canvas(64, 32)
    ground.rect(0, 0, 64, 32, BROWN)
    ground.rect(0, 0, 64, 4, GREEN); ground.hline(0, 63, 0, LIME)
    for x in range(0, 64, 3):
        ground.set(x, 4, GREEN); ground.set(x + 1, 5 if x % 2 else 4, MOSS)
    for i in range(40):
        x, y = (i * 29) % 64, 8 + (i * 17) % 24
        ground.set(x, y, BROWN_D if i % 3 else TAN)
    ground.dither(0, 20, 64, 12, BROWN_D)
    write("Background/ground", ground, note="ground strip, tiles horizontally")
    moon = Canvas(22, 22)
    moon.ellipse(11, 11, 10.5, 10.5, GREY_L); moon.ellipse(10, 10, 9, 9, ICE); moon.ellipse(8.5, 8.5, 6, 6, WHITE)
    for x, y in ((6, 7), (7, 7), (6, 8), (13, 13), (14, 13), (13, 14), (14, 14), (15, 6), (9, 15), (16, 10)):
        moon.set(x, y, GREY_L if moon.get(x, y) != GREY_L else GREY)
    moon.set(7, 6, WHITE); moon.set(13, 12, WHITE)
    write("Background/moon", moon, note="moon")
    sky = Canvas(1, 64)
    for y in range(64):
        sky.set(0, y, [BLUE, SKY, CYAN, ICE][min(3, y // 16)])
    write("Background/sky", sky, note="sky gradient, tinted by the day cycle")


def build():
    write("数字", [[digit(str(d)) for d in range(10)]], note="digits 0-9, one frame each")
    # the digit atlas is the same sheet; the engine names a sheet atlas's frames "0", "1", ... in order
    write("图集/数字", [[digit(str(d)) for d in range(10)]], note="digit atlas: frames 0-9 are sprites \"0\"-\"9\"", pivot=(0.5, 0.5))
    cf = [coin(k) for k in range(4)]
    write("金币", [cf], fps=8, note="coin")
    write("加速", speed_up(), note="speed-up")
    write("锁", lock(), note="lock")
    write("Buildings/保存", [[save_notice(0), save_notice(1)]], fps=2, note="save notice")
    base, knob = joystick()
    write("UI/JoystickBase", base, note="on-screen joystick ring")
    write("UI/JoystickKnob", knob, note="on-screen joystick knob")
    write("UI/Login", button("PLAY", 40, GREEN, LIME, TEAL), note="login / play button")
    write("UI/LogOut", icon_button(exit_door, RED, PINK, PLUM), note="log-out button")
    write("UI/Settings", icon_button(gear), note="settings button")
    write("UI/Save", icon_button(floppy), note="save button")
    write("UI/Load", icon_button(folder), note="load button")
    write("UI/Init", icon_button(spark), note="new world button")
    write("UI/NewGame", button("NEW GAME", 54, RED, PINK, PLUM), note="new game button")
    write("UI/Panel", panel(120, 80), note="settings panel")
    backgrounds()
    # buildings atlas: every building picture, named as its asset is
    seen = {}
    for code, path in PATHS.items():
        if path.startswith("Buildings/") and path not in seen:
            seen[path] = load_looks(f"Looks/{code}")
    atlas("图集/建筑图集", [(p.split("/", 1)[1], pic, (0.5, 0.0)) for p, pic in seen.items()])
    # weapon atlas: the guns and tools drawn from it by path name
    weapons = [(PATHS[c], load_looks(PATHS[c]), (0.1, 0.5)) for c in sorted(PATHS) if 40000 <= c < 40101]
    atlas("图集/武器", weapons)


def panel(w, h):
    c = Canvas(w, h)
    c.rect(1, 1, w - 2, h - 2, "#222034e0"); c.frame(1, 1, w - 2, h - 2, GREY_L); c.frame(0, 0, w, h, NIGHT)
    return c


def load_looks(rel):
    """Reads back the first frame of a generated picture so the atlas copy matches it exactly."""
    import os
    key = {'.': None}
    lines = open(os.path.join(ROOT, rel + ".pxt"), encoding="utf-8").read().split("\n")
    w = h = 0
    for i, line in enumerate(lines):
        t = line.split()
        if t[:1] == ["size"]:
            w, h = int(t[1]), int(t[2])
        elif t[:1] == ["color"]:
            key[t[1]] = int(t[2]) if not t[2].startswith('#') else t[2]
        elif t == ["frame", "0", "0"]:
            c = Canvas(w, h)
            for y in range(h):
                for x, ch in enumerate(lines[i + 1 + y]):
                    c.p[y][x] = key[ch]
            return c
    raise ValueError(rel + " has no frame 0 0")


def atlas(path, sprites, pad=1):
    """Shelf-packs named pictures into one picture at PATH and writes PATH.atlas.json with their rects."""
    import json, os
    width = max(256, max(p.w for _, p, _ in sprites) + 2 * pad)
    x = y = pad
    shelf = 0
    rects = []
    for name, p, pivot in sprites:
        if x + p.w + pad > width:
            x, y, shelf = pad, y + shelf + pad, 0
        rects.append((name, x, y, p, pivot))
        x += p.w + pad
        shelf = max(shelf, p.h)
    c = Canvas(width, y + shelf + pad)
    for name, x, y, p, pivot in rects:
        c.blit(p, x, y)
    write(path, c, note="atlas picture; sprites are cut by " + os.path.basename(path) + ".atlas.json", pivot=(0.5, 0.5))
    meta = {"picture": path, "pixelsPerUnit": 0.5,
            "sprites": [{"name": n, "rect": [x, y, p.w, p.h], "pivot": list(pv)} for n, x, y, p, pv in rects]}
    with open(os.path.join(ROOT, path + ".atlas.json"), "w", encoding="utf-8") as f:
        f.write("{\n  \"picture\": " + json.dumps(path, ensure_ascii=False) + ",\n  \"pixelsPerUnit\": 0.5,\n  \"sprites\": [\n"
                + ",\n".join("    " + json.dumps(e, ensure_ascii=False) for e in meta["sprites"]) + "\n  ]\n}\n")
