"""Weapons, tools, projectiles, markers, crops, scenery, weather and the odd large figures."""
import math
from px import *
from figures import shade, RAMP, beast, Beast
from catalog import PATHS, WEAPON_ATLAS

K = {'o': NIGHT, 'g': GREY, 'G': GREY_L, 'd': GREY_D, 's': STONE_D, 'b': BROWN, 'B': BROWN_D, 't': TAN,
     'w': WHITE, 'i': ICE, 'c': CYAN, 'k': SKY, 'y': YELLOW, 'r': RED, 'R': PLUM, 'e': ORANGE, 'p': PURPLE,
     'P': ROSE, 'n': PINK, 'l': LIME, 'm': GREEN, 'u': BLUE, 'U': BLUE_D, 'x': GOLD_D, 'a': SKIN, 'v': INDIGO}


def pic(rows, w=None, h=None, dx=0, dy=0, outline=False):
    p = from_rows(rows, K)
    c = Canvas(w or p.w, h or p.h)
    c.blit(p, dx, dy)
    if outline:
        c.outline(OUTLINE)
    return c


def emit(code, picture, note, frames=None, fps=8, rows=None, pivot=None):
    write(f"Looks/{code}", picture, note=note)
    if code in PATHS:
        write(PATHS[code], rows or ([frames] if frames else picture), fps=fps, note=note, pivot=pivot)


# ---- weapons and tools: grip at the left, pointing right ----
WEAPONS = {
    40001: ("longbow", ["..obo...", ".ob.o...", "ob..o...", "ob..o...", "ob..o...", "obyyyyyy", "ob..o...",
                        "ob..o...", "ob..o...", ".ob.o...", "..obo..."]),
    40002: ("shotgun", ["..................", "oggggggggggggggo..", "oGGGGGGGGGGGGGGdo.", "obbbbbbdddddddo...",
                        "obbbbo.o.o........", "obbbo.............", ".ooo.............."]),
    40003: ("laser rifle", ["......oooo..........", ".oooooiiiioooooooo..", "odddddccccdddddddcco", "obbbbdddddddddooo...",
                            "obbbo.odo...........", ".ooo..oo............"]),
    40004: ("rifle", ["...........o........", "ooooooooooodoooooooo", "obbbbbbbbbgggggggggo", "obbbbboddodoooooooo.",
                      "obbbo..oo...........", ".ooo................"]),
    40005: ("sniper rifle", ["......ooooooo...........", "......oddddddo..........", "oooooooooooooooooooooooo",
                             "oBBBBBBBbbggggggggggggGo", "oBBBBBooddo.ooooooooooo.", "oBBBo...oo..............", ".ooo...................."]),
    40051: ("hoe", ["........ooooo", "........oGGgo", ".......oboooo", "......obo....", ".....obo.....", "....obo......",
                    "...obo.......", "..obo........", ".obo.........", "obo..........", "oo..........."]),
    40052: ("sickle with ribbon", ["....oooo...", "...oGGGGo..", "..oG.ooGo..", "......oGo..", ".....oGo...", "..ooogo....",
                                   ".onnbo.....", "onPobo.....", ".oobo......", "..obo......", "..oo......."]),
    40053: ("hunting bow", ["..oBo..", ".oB.o..", "oB..o..", "oB..o..", "oB..oyy", "oB..o..", "oB..o..", ".oB.o..", "..oBo.."]),
    40101: ("fire sword", ["..........ooooo...", "ooo.oooooorreeyo..", "oxxoyeeeeeeeeeeyyo", "oxxoyrrrrrreeeyoo.",
                           "ooo.oooooooooo...."]),
    40102: ("blast staff", [".............ooo..", "............onnno.", "oooooooooooonPPno.", "obbbbbbbbbbbxnnno.",
                            "oooooooooooo.ooo..", "..........o.o....."]),
    40103: ("fireball staff", [".............ooo..", "............oyeeo.", "oooooooooooxoeerro", "oBBBBBBBBBBBxerro.",
                               "ooooooooooooooooo.", "..........o..o...."]),
    40104: ("magic bow", ["..oco...", ".oc.o...", "oc..o...", "oc..o...", "oc..okkk", "oc..o...", "oc..o...", ".oc.o...", "..oco..."]),
}


def servo_skull(ph=0):
    c = pic(["...oooo...", "..oiiiio..", ".oiiiiiio.", ".oirriro..", ".oiiiiiio.", "..oioioo..", "...oooo...",
             "....odo...", "...od.do..", "..o.....o."], h=11, dy=ph % 2)
    return c


def bow(height, limb, string, arrow, tip):
    """A bow drawn at full draw toward the right: limb bowed toward the target, string on the archer's side."""
    import math
    w = 10
    c = Canvas(w, height)
    mid = height // 2
    for y in range(height):
        t = y / (height - 1)
        x = 1 + int(round(4 * math.sin(math.pi * t)))
        c.set(x, y, limb); c.set(x + 1, y, limb)
    c.vline(1, 0, height - 1, string)
    c.hline(1, w - 2, mid, arrow); c.set(w - 1, mid, tip); c.set(w - 2, mid - 1, tip); c.set(w - 2, mid + 1, tip)
    c.set(0, mid, tip)
    return c  # thin lines: an outline would fill the space between string and limb


def weapons():
    WEAPONS[40001] = ("longbow", None)
    WEAPONS[40053] = ("hunting bow", None)
    WEAPONS[40104] = ("magic bow", None)
    bows = {40001: bow(13, BROWN_D, GREY_L, BROWN, GREY_L), 40053: bow(10, PLUM, ICE, BROWN, GREY_L),
            40104: bow(13, BLUE, WHITE, CYAN, WHITE)}
    for code, (note, rows) in WEAPONS.items():
        p = bows[code] if code in bows else pic(rows)
        write(f"Looks/{code}", shade(p, keep=(YELLOW, CYAN, WHITE)), note=note)
        if code in PATHS:
            write(PATHS[code], p, note=note)  # also packed into the weapon atlas
    sk = servo_skull()
    emit(40201, sk, "servo skull", frames=[servo_skull(0), servo_skull(1)], fps=4)


# ---- projectiles ----
def flicker(base, hot, cold, n=4):
    frames = []
    for k in range(n):
        f = base.copy()
        for y in range(f.h):
            for x in range(f.w):
                v = f.p[y][x]
                if v in hot and (x * 3 + y + k) % 4 == 0:
                    f.p[y][x] = hot[v]
                elif v in cold and (x + y * 2 + k) % 5 == 0:
                    f.p[y][x] = cold[v]
        frames.append(f)
    return frames


def projectiles():
    simple = {
        50000: ("servo skull bolt", ["rey"]),
        # shots are streams of pixels, each pixel a hit point's worth of damage: the rifle's burst of tracers
        # (one pixel launched per step), the shotgun's pellets, the laser's growing beam, the sniper's slug
        50001: ("rifle bullet", ["eyyyyyyw", "eyyyyyww", "eyyyyyyw"]),
        50002: ("shotgun pellet", ["eyye", "yeey", "yeey", "eyye"]),
        50003: ("laser bolt", ["kcciiwwiiccikcci"]),
        50004: ("sniper round", ["eyyyyyyyww", "eyyyyyyyww"]),
        50005: ("grenade", [".o..", "omm.", "mlmm", "mmmm", ".mm."]),
        50006: ("missile", ["..dddd.", "eygGGGw", "..dddd."]),
        50007: ("arrow", ["b....G..", "bbbbbbGG", "b....G.."]),
        # the rampart's guardian sword: a long blade with its tip at the left, so that circling with its hilt
        # on the orbit it points at the wall and sweeps the ground in front of it (offset in data.offset)
        50008: ("flying sword", ["...." + "w" * 38 + "i.xx..", ".w" + "i" * 40 + "y.xx..", "w" + "i" * 41 + "yxxxx.",
                                 ".w" + "i" * 40 + "y.xx..", "...." + "w" * 38 + "i.xx.."]),
        50009: ("trap", ["G.G.G.G.", "GdGdGdGd", "dddddddd", "ssssssss"]),
        50010: ("rose", [".rr.", "rRrr", ".rr.", "..m.", ".mm."]),
        50011: ("lituus", [".xyx", "x..y", "x...", "x...", "x..."]),
        50012: ("lotus", ["..n..", ".nPn.", "nPwPn", ".mmm."]),
        50013: ("star", ["..y..", ".yyy.", "yywyy", ".yyy.", "y...y"]),
        50201: ("hunting arrow", ["b.......G.", "bbbbbbbbGG", "b.......G."]),
    }
    for code, (note, rows) in simple.items():
        p = pic(rows)
        if code == 50201:
            emit(code, p, note, frames=[p, p.shifted(0, 0)])
        else:
            write(f"Looks/{code}", p, note=note)
    hot = {RED: ORANGE, ORANGE: YELLOW, YELLOW: WHITE, PURPLE: ROSE, CYAN: WHITE, SKY: CYAN, BLUE: SKY}
    cold = {ORANGE: RED, YELLOW: ORANGE, ROSE: PURPLE, CYAN: SKY, WHITE: CYAN}
    # the fire-sword wave is a wheel of fire rolling along the ground, a little taller than the king. Its
    # pixel count is its damage (a fighter's shot strikes with 1 a pixel whatever the zombies' strength,
    # and the samurai's waves do nearly all the killing): 23 across, 418 pixels, leaves the tenth night
    # just short enough that zombies get through to the wall while the samurai, holding off 210 from them,
    # still win it (see Data/Movement.md)
    D = 23; h = D / 2
    disc = Canvas(D, D); disc.ellipse(h, h, h, h, RED); disc.ellipse(h + 0.5, h, h * 0.7694, h * 0.8076, ORANGE)
    disc.ellipse(h + 1, h, h * 0.4618, h * 0.5, YELLOW); disc.set(int(h) + 1, int(h), WHITE)
    for k in range(0, D, 4):
        disc.set(k % 3, k, None)
    missile = Canvas(8, 8); missile.ellipse(4, 4, 3.5, 3.5, PURPLE); missile.ellipse(4.5, 3.5, 2, 2, ROSE)
    missile.set(4, 3, WHITE); missile.set(0, 4, PURPLE); missile.set(1, 6, ROSE)
    boom = []
    for k in range(4):
        c = Canvas(18, 18)
        r = 3 + k * 2
        c.ellipse(9, 9, r + 1, r + 1, RED if k < 3 else GREY)
        c.ellipse(9, 9, r, r, ORANGE if k < 3 else GREY_L)
        if k < 3:
            c.ellipse(9, 9, max(1, r - 2), max(1, r - 2), YELLOW)
        if k < 2:
            c.ellipse(9, 9, 1.5, 1.5, WHITE)
        for a in range(0, 360, 45):
            x, y = int(9 + math.cos(math.radians(a + k * 20)) * (r + 2)), int(9 + math.sin(math.radians(a + k * 20)) * (r + 2))
            c.set(x, y, YELLOW if k < 3 else GREY)
        boom.append(c)
    fireball = pic(["...eee...", ".reeyye..", "rreyywye.", ".reeyye..", "...eee..."])
    spout = Canvas(12, 18)
    for y in range(18):
        wdt = 1 + (17 - y) // 3
        cx = 6 + int(math.sin(y / 2.5) * 1.5)
        c_ = SKY if y % 3 else CYAN
        spout.hline(cx - wdt, cx + wdt - 1, y, c_)
        spout.set(cx - wdt, y, WHITE if y % 4 == 0 else BLUE)
    marrow = pic(["p........k.", "ppPPPPPPkcw", "p........k."])
    blastgun = Canvas(6, 6); blastgun.ellipse(3, 3, 3, 3, PINK); blastgun.ellipse(3, 3, 1.6, 1.6, WHITE)
    fx = {
        50101: (disc, "fire disc"), 50102: (missile, "magic missile"), 50104: (fireball, "fireball"),
        50105: (spout, "waterspout"), 50106: (marrow, "magic arrow"), 50107: (blastgun, "blast gun shot"),
    }
    for code, (p, note) in fx.items():
        frames = flicker(p, hot, cold)
        if code == 50105:
            frames = [p.shifted(dx, 0) for dx in (0, 1, 0, -1)]
        # the wheel's hit pixels stand on its record's y and rise from there, so its picture stands there
        # too; centred, its lower third was drawn under the ground, below anything it could strike
        emit(code, p, note, frames=frames, fps=10, pivot=(0.5, 0.0) if code == 50101 else None)
    emit(50103, boom[0], "blast", frames=boom, fps=10)
    write("Looks/50102", missile, note="thunder sword bolt")


# ---- markers ----
FONT3 = {
    '0': ["111", "101", "101", "101", "111"], '1': ["010", "110", "010", "010", "111"], '2': ["111", "001", "111", "100", "111"],
    '3': ["111", "001", "011", "001", "111"], '4': ["101", "101", "111", "001", "001"], '5': ["111", "100", "111", "001", "111"],
    '6': ["111", "100", "111", "101", "111"], '7': ["111", "001", "010", "010", "010"], '8': ["111", "101", "111", "101", "111"],
    '9': ["111", "101", "111", "001", "111"],
}


def digits(c, text, x, y, col):
    for i, ch in enumerate(text):
        for r, row in enumerate(FONT3[ch]):
            for k, bit in enumerate(row):
                if bit == '1':
                    c.set(x + i * 4 + k, y + r, col)


def badge(n):
    tier = (GOLD_D, TAN, BROWN_D) if n < 10 else (GREY, GREY_L, GREY_D) if n < 20 else (ORANGE, YELLOW, BROWN)
    c = Canvas(13, 13)
    c.rect(1, 0, 11, 8, tier[0]); c.tri(1, 11, 8, 12, tier[0], apex=6)
    c.hline(1, 11, 0, tier[1]); c.vline(1, 0, 8, tier[1])
    c.vline(11, 1, 8, tier[2])
    s = str(n)
    digits(c, s, 7 - len(s) * 2, 2, WHITE if n >= 10 else SKIN)
    if n >= 20:
        c.set(6, 10, RED)
    return c.outline(OUTLINE)


def role_badge(n):
    c = Canvas(11, 9)
    c.rect(0, 0, 11, 7, BLUE_D); c.hline(0, 10, 0, BLUE)
    c.tri(0, 10, 7, 8, BLUE_D)
    s = str(n)
    digits(c, s, 6 - len(s) * 2, 1, YELLOW)
    return c.outline(OUTLINE)


# Roman numeral glyphs, 12 pixels tall, carved in gold
def glyph(ch):
    if ch == 'I':
        return ["yyyy", ".yy.", ".yy.", ".yy.", ".yy.", ".yy.", ".yy.", ".yy.", ".yy.", ".yy.", ".yy.", "yyyy"]
    if ch == 'V':
        return ["yyy...yyy..", ".yy...yy...", ".yy...yy...", ".yy...yy...", "..yy.yy....", "..yy.yy....",
                "..yy.yy....", "..yy.yy....", "...yyy.....", "...yyy.....", "...yyy.....", "....y......"]
    if ch == 'X':
        return ["yyy...yyy.", ".yy...yy..", "..yy.yy...", "..yy.yy...", "...yyy....", "...yyy....", "...yyy....",
                "...yyy....", "..yy.yy...", "..yy.yy...", ".yy...yy..", "yyy...yyy."]
    if ch == 'L':
        return ["yyyy.....", ".yy......", ".yy......", ".yy......", ".yy......", ".yy......", ".yy......", ".yy......",
                ".yy......", ".yy....y.", ".yy...yy.", "yyyyyyyy."]
    if ch == 'C':
        return ["..yyyyyy..", ".yy....yy.", "yy......y.", "yy........", "yy........", "yy........", "yy........",
                "yy........", "yy........", "yy......y.", ".yy....yy.", "..yyyyyy.."]


def numeral(text, width):
    parts = [glyph(ch) for ch in text]
    c = Canvas(width, 14)
    x = (width - (sum(len(p[0]) for p in parts) + len(parts) - 1)) // 2
    for p in parts:
        g = from_rows(p, {'y': YELLOW})
        c.blit(g, x, 1)
        x += g.w + 1
    for y in range(c.h):  # lower half in the darker gold: carved look
        for xx in range(c.w):
            if c.p[y][xx] == YELLOW and y > 8:
                c.p[y][xx] = ORANGE
    return c.outline(BROWN_D)


def markers():
    write("Looks/70001", pic(["ooooooooo", "oyyyyyyyo", ".oyyyyyo.", "..oyyyo..", "...oyo...", "....o...."]), note="cursor")
    write("Looks/70002", pic([".......oo", "......olo", ".oo..olo.", "olloolo..", ".olllo...", "..olo...."]), note="finish mark")
    for n in range(1, 31):
        write(f"Looks/{70010 + n}", badge(n), note=f"building level {n}")
    for n in range(1, 11):
        write(f"Looks/{70100 + n}", role_badge(n), note=f"role level {n}")
    # widths in picture pixels are half the sign widths in world units
    for code, text, w in ((70201, "I", 4), (70202, "IV", 16), (70203, "V", 11), (70204, "IX", 16), (70205, "X", 11),
                          (70206, "XL", 21), (70207, "L", 9), (70208, "XC", 21), (70209, "C", 11)):
        write(f"Looks/{code}", numeral(text, w), note=f"Roman numeral {text}")
    fail = pic([
        "..oooooooooooooo..",
        ".orrrrrrrrrrrrrro.",
        "orrwwrrrrrrrrwwrro",
        "orrwwwrriirrwwwrro",
        "orrrwwwiiiiwwwrrro",
        "orrrrwiiiiiiwrrrro",
        "orrrriioiioiirrrro",
        "orrrriiiiiiiirrrro",
        "orrrrwiioooiwrrrro",
        "orrrwwwiiiiwwwrrro",
        "orrwwwrrrrrrwwwrro",
        "orrwwrrrrrrrrwwrro",
        ".orrrrrrrrrrrrrro.",
        "..oooooooooooooo..",
    ])
    write("Looks/70210", fail, note="the lost night")


# ---- crops and fruit ----
def stalk_outline(c, col=OUTLINE):
    """A one-pixel outline that leaves the gaps between stalks open: green crops stand in front of the
    green hedge behind the fields, and without a rim they vanish into it."""
    add = []
    for y in range(c.h):
        for x in range(c.w):
            if c.p[y][x] is not None or (c.get(x - 1, y) is not None and c.get(x + 1, y) is not None):
                continue
            if any(c.get(x + a, y + b) not in (None, col) for a, b in ((1, 0), (-1, 0), (0, 1), (0, -1))):
                add.append((x, y))
    for x, y in add:
        c.p[y][x] = col
    return c


def crop(kind, stage):
    """Crops on a 10x16 canvas, the soil line at the bottom row. Every crop gets a dark rim that keeps
    the gaps between stalks open (stalk_outline); fruit gets a full outline."""
    c = Canvas(10, 16)
    g = 15
    if kind == "rice":
        h = [3, 5, 8, 11, 12][stage]
        for x, lean in ((1, -1), (3, 0), (5, 0), (7, 1), (8, 1)):
            for k in range(h - abs(lean)):
                c.set(x + (lean if k > h * 2 // 3 else 0), g - k, GREEN if stage < 3 else (OLIVE if stage == 3 else GOLD_D))
        if stage >= 3:
            grain = LIME if stage == 3 else YELLOW
            for x in (0, 3, 5, 8, 9):
                for k in range(3):
                    c.set(x, g - h + 2 + k, grain)
    elif kind == "pumpkin":
        c.hline(0, 9, g, MOSS)
        leaves = [(2, g - 1), (6, g - 2)] if stage else [(4, g - 1)]
        for lx, ly in leaves[: 1 + min(stage, 1)]:
            c.rect(lx, ly - 1, 3, 2, GREEN); c.set(lx + 1, ly - 2, LIME)
        if stage >= 2:
            r = [0, 0, 2, 3, 4][stage]
            col = [None, None, LIME, YELLOW, ORANGE][stage]
            c.ellipse(5, g - r + 0.5, r + 0.8, r, col)
            for x in (5 - (r + 1) // 2, 5 + (r + 1) // 2):   # two ribs
                c.vline(x, g - 2 * r + 2, g - 1, RAMP[col][1])
            c.rect(5, g - 2 * r - 1, 1, 2, MOSS)
            c.outline(OUTLINE)
    elif kind == "corn":
        h = [3, 6, 9, 13, 15][stage]
        c.vline(4, g - h, g, GREEN); c.vline(5, g - h + 1, g, MOSS)
        for k in range(2, h, 3):
            side = 1 if (k // 3) % 2 else -1
            x0 = 4 if side < 0 else 5
            for d in range(1, 4):
                c.set(x0 + side * d, g - k - (d // 2) + (1 if d == 3 else 0), LIME if d < 3 else GREEN)
        if stage >= 3:
            cob = LIME if stage == 3 else YELLOW
            c.rect(6, g - h + 4, 2, 4, cob); c.set(6, g - h + 3, TAN); c.vline(8, g - h + 5, g - h + 7, GREEN)
        if stage == 4:
            c.set(4, g - h - 1, TAN); c.set(3, g - h, TAN)
    elif kind == "carrot":
        h = [3, 5, 7, 8, 9][stage]
        for x, lean in ((3, -1), (5, 0), (6, 1)):
            for k in range(1, h):
                c.set(x + (lean if k > h // 2 else 0), g - k, GREEN if k % 2 else LIME)
        if stage >= 2:
            w = [0, 0, 2, 3, 4][stage]
            c.rect(5 - w // 2, g - 1, w, 2, ORANGE); c.set(5 - w // 2, g - 1, YELLOW)
        c.hline(0, 9, g, BROWN_D)
    elif kind == "tomato":
        h = [3, 6, 9, 12, 13][stage]
        c.vline(8, g - h, g, TAN)                                      # stake
        c.vline(4, g - h + 1, g, MOSS)
        for k in range(1, h, 2):
            c.set(3, g - k, GREEN); c.set(5, g - k - 1, GREEN); c.set(2, g - k - 1, LIME); c.set(6, g - k, GREEN)
        if stage >= 2:
            col = [None, None, LIME, ORANGE, RED][stage]
            for x, y in ((1, g - 4), (5, g - 6), (2, g - 8))[: stage]:
                c.rect(x, y, 2, 2, col); c.set(x, y, PINK if col == RED else YELLOW)
    if c.opaque() == 0:
        c.set(4, g, GREEN)
    return stalk_outline(c)


def apple_tree_frames():
    frames = []
    for ph in range(3):
        c = Canvas(44, 56)
        c.rect(19, 30, 6, 26, BROWN); c.vline(19, 30, 55, TAN); c.vline(24, 30, 55, BROWN_D)
        c.line(21, 36, 12, 26, BROWN); c.line(23, 34, 32, 25, BROWN)
        sway = [0, 1, 0][ph]
        for cx, cy, r in ((22, 16, 14), (10, 24, 9), (34, 24, 9), (22, 28, 10)):
            c.ellipse(cx + sway, cy, r, r * 0.85, GREEN)
        for cx, cy, r in ((18, 11, 7), (8, 21, 4), (30, 19, 5)):
            c.ellipse(cx + sway, cy, r, r * 0.8, LIME)
        for y in range(c.h):
            for x in range(c.w):
                if c.get(x, y) == GREEN and (x * 7 + y * 3) % 11 == 0:
                    c.set(x, y, TEAL)
        for x, y in ((14, 18), (27, 14), (33, 27), (9, 27), (22, 30), (18, 24)):
            c.rect(x + sway, y, 2, 2, RED); c.set(x + sway, y, PINK)
        c.hline(14, 30, 55, MOSS)
        frames.append(c.outline(OUTLINE))
    return frames


def apple(col, hi):
    c = Canvas(5, 6)
    c.ellipse(2.5, 3.5, 2.5, 2.5, col); c.set(1, 2, hi); c.set(2, 0, BROWN_D); c.set(3, 0, GREEN)
    return c.outline(OUTLINE)


def crops():
    kinds = [("rice", 90051), ("pumpkin", 90056), ("corn", 90061), ("carrot", 90066), ("tomato", 90071)]
    for kind, base in kinds:
        for s in range(5):
            write(f"Looks/{base + s}", crop(kind, s), note=f"{kind}, stage {s + 1}")
    write("Looks/90050", crop("rice", 0), note="rice seedling")
    at = apple_tree_frames()
    emit(90201, at[0], "apple tree", frames=at, fps=3)
    write("Looks/90202", apple(LIME, WHITE), note="apple, unripe")
    write("Looks/90203", apple(ORANGE, YELLOW), note="apple, ripening")
    write("Looks/90204", apple(RED, PINK), note="apple, ripe")


# ---- scenery ----
def tree(kind, ph):
    sway = [0, 1, 0, -1][ph]
    if kind in (1, 2, 3):   # broadleaf: round crowns
        c = Canvas(32, 48)
        c.rect(14, 26, 4, 22, BROWN); c.vline(14, 26, 47, TAN); c.vline(17, 26, 47, BROWN_D)
        leaf, hi = [(GREEN, LIME), (TEAL, GREEN), (OLIVE, LIME)][kind - 1]
        c.ellipse(16 + sway, 16, 13, 12, leaf); c.ellipse(12 + sway, 24, 8, 6, leaf); c.ellipse(21 + sway, 24, 8, 6, leaf)
        c.ellipse(12 + sway, 11, 6, 5, hi)
        for y in range(c.h):
            for x in range(c.w):
                if c.get(x, y) == leaf and (x * 5 + y * 7) % 13 == 0:
                    c.set(x, y, RAMP[leaf][1])
        if kind == 3:
            for x, y in ((9, 14), (20, 10), (24, 20), (14, 22)):
                c.set(x + sway, y, PINK)
    elif kind in (4, 5):    # pines
        c = Canvas(28, 56)
        c.rect(12, 44, 4, 12, BROWN_D)
        col = TEAL if kind == 4 else MOSS
        for k, (top, base, half) in enumerate(((2, 18, 6), (10, 30, 9), (20, 44, 13))):
            c.tri(14 - half + sway * (2 - k), 14 + half + sway * (2 - k), top, base, col, apex=14 + sway * (3 - k) // 2)
            c.hline(14 - half + 1, 14 + half - 1, base, SLATE_D if kind == 4 else OLIVE_D)
        if kind == 5:
            for x, y in ((10, 14), (17, 22), (8, 35), (20, 38)):
                c.set(x, y, WHITE)
    else:                   # autumn birch
        c = Canvas(30, 50)
        c.rect(13, 20, 3, 30, WHITE); c.vline(15, 20, 49, GREY_L)
        for y in range(22, 50, 5):
            c.set(14, y, NIGHT)
        c.ellipse(15 + sway, 14, 11, 12, ORANGE); c.ellipse(10 + sway, 10, 5, 5, YELLOW); c.ellipse(20 + sway, 20, 6, 5, RED)
    return c.outline(OUTLINE)


def scenery():
    for k in range(1, 7):
        frames = [tree(k, ph) for ph in range(4)]
        hit = [frames[1].shifted(1, 0), frames[3].shifted(-1, 0)]
        write(f"Looks/{90000 + k}", frames[0], note=f"tree {k}")
        write(PATHS[90000 + k], [frames, hit], fps=3, note=f"tree {k}")
    write("Looks/90000", tree(1, 0), note="tree")
    # forest silhouettes for the far scenery
    for code, seed in ((90041, 3), (90042, 7)):
        c = Canvas(64, 40)
        for i in range(7):
            x = (i * 11 + seed * 5) % 60
            h = 18 + (i * seed) % 16
            c.tri(x - 7, x + 7, 40 - h, 39, TEAL if i % 2 else MOSS, apex=x)
        c.rect(0, 36, 64, 4, OLIVE_D)
        write(f"Looks/{code}", c.outline(SLATE_D), note="forest edge")
    flowers = {91006: RED, 91007: YELLOW, 91008: ROSE, 91009: WHITE, 91010: SKY, 90013: ORANGE, 90014: PINK, 90015: PURPLE}
    for code, col in flowers.items():
        c = Canvas(5, 7)
        c.vline(2, 3, 6, GREEN); c.set(1, 5, LIME); c.set(3, 4, GREEN)
        c.set(2, 0, col); c.set(1, 1, col); c.set(3, 1, col); c.set(2, 2, col); c.set(2, 1, YELLOW if col != YELLOW else ORANGE)
        write(f"Looks/{code}", c.outline(OUTLINE), note="flower")
    grass = pic(["l..l..l.", "lm.ml.ml", "mmmmmmmm"])
    write("Looks/90012", grass, note="grass tuft")
    for code, w, h in ((90031, 12, 6), (90032, 16, 8)):
        c = Canvas(w, h)
        c.ellipse(w / 2, h - 1, w / 2, h - 1, GREY); c.ellipse(w / 3, h / 2, w / 5, h / 3, GREY_L)
        c.ellipse(w * 0.7, h * 0.6, w / 5, h / 3, GREY_D)
        write(f"Looks/{code}", c.outline(OUTLINE), note="rock pile")
    basket = pic([".oooooooo.", "ob......bo", "oBbBbBbBbo", "obBbBbBbBo", ".oBbBbBbo.", "..oooooo.."])
    basket.set(3, 1, RED); basket.set(5, 1, ORANGE); basket.set(6, 1, LIME)
    write("Looks/90045", basket, note="basket")
    bush = Canvas(28, 10)
    for cx in (5, 12, 19, 24):
        bush.ellipse(cx, 6, 5, 4.5, GREEN)
    bush.ellipse(10, 4, 3, 2, LIME)
    write("Looks/91000", bush.outline(TEAL), note="foreground bush")


def weather():
    # The rain draws one drop per pixel of its look along one of its 400 paths: 20 x 20 pixels, so every
    # path has a drop. Each pixel is a drop's colour; the shades mix so neighbouring drops differ.
    drop = Canvas(20, 20)
    shades = ("#cbdbfcc0", "#cbdbfce0", "#ffffffd0", ICE)  # pale enough to read against the day sky
    for y in range(20):
        for x in range(20):
            drop.set(x, y, shades[(x * 7 + y * 3) % 4])
    write("Looks/92001", drop, note="rain drops, one pixel per drop path")
    for code, core, ring, note in ((94011, ORANGE, GOLD_D, "sun, dim"), (94012, YELLOW, ORANGE, "sun, bright"), (94010, YELLOW, ORANGE, "sun")):
        c = Canvas(20, 20)
        for a in range(0, 360, 30):
            r0, r1 = 7, 9.5 if a % 60 == 0 else 8.5
            for r in (r0, r1):
                c.set(int(10 + math.cos(math.radians(a)) * r), int(10 + math.sin(math.radians(a)) * r), ring)
        c.ellipse(10, 10, 6, 6, core)
        c.ellipse(9, 9, 3, 3, YELLOW if core == ORANGE else WHITE)
        write(f"Looks/{code}", c, note=note)


# ---- odd figures ----
def crystal(ph):
    c = pic(["...oo...", "..occo..", ".ocwcko.", "ocwccuko", "occcckuo", ".occkuo.", "..ocuo..", "...oo..."], w=8, h=10, dy=1 - (ph % 2))
    if ph == 2:
        c.set(2, 2 - (ph % 2), WHITE); c.set(6, 1, WHITE)
    return c


def carriage(ph):
    horse = Beast(w=20, h=18, body=WHITE, belly=ICE, body_len=10, body_h=5, leg_len=6, head_size=4, ear="point", tail="down")
    h = beast(horse, phase=ph, gait=1 if ph >= 0 else 0, bob=ph % 2)
    c = Canvas(48, 28)
    c.blit(h, 28, 10)
    c.line(22, 20, 32, 19, BROWN_D)  # shaft
    c.rect(2, 4, 22, 16, RED); c.hline(2, 23, 4, PINK); c.rect(1, 2, 24, 2, YELLOW)
    c.rect(6, 7, 6, 6, YELLOW); c.rect(15, 7, 6, 6, YELLOW); c.frame(5, 6, 8, 8, GOLD_D); c.frame(14, 6, 8, 8, GOLD_D)
    c.set(12, 0, YELLOW); c.hline(11, 13, 1, YELLOW)
    for wx in (6, 18):
        c.ellipse(wx, 22, 4.5, 4.5, BROWN_D); c.ellipse(wx, 22, 3, 3, TAN)
        sp = ph % 2
        c.line(wx - 2 + sp, 20, wx + 2 - sp, 24, BROWN_D); c.line(wx + 2 - sp, 20, wx - 2 + sp, 24, BROWN_D)
    return shade(c.outline(OUTLINE), keep=(YELLOW, WHITE))


def figures_big():
    from figures import Look, humanoid
    ac = Canvas(30, 14)
    ac.rect(6, 4, 18, 6, GREY); ac.tri(24, 29, 4, 9, GREY, apex=29); ac.hline(6, 24, 4, GREY_L)
    ac.rect(18, 5, 5, 3, CYAN); ac.set(18, 5, WHITE)
    ac.rect(10, 1, 8, 3, GREY_D); ac.rect(2, 2, 5, 3, GREY_D)   # wing, tail fin
    ac.rect(0, 5, 6, 3, ORANGE); ac.set(0, 6, YELLOW)            # thruster flame
    ac.rect(12, 10, 6, 2, GREY_D); ac.hline(14, 22, 12, GREY_L)  # gun pod
    write("Looks/30006", ac.outline(OUTLINE), note="gunship")
    ti = Canvas(30, 38)
    ti.rect(9, 26, 5, 9, GREY); ti.rect(16, 26, 5, 9, GREY)                      # legs
    ti.rect(9, 29, 5, 2, GREY_L); ti.rect(16, 29, 5, 2, GREY_L)                   # knee plates
    ti.rect(7, 35, 8, 3, GREY_D); ti.rect(15, 35, 8, 3, GREY_D)                   # feet
    ti.rect(8, 23, 14, 4, GREY_D); ti.hline(8, 21, 24, YELLOW)                    # waist and belt
    ti.rect(7, 10, 16, 14, BLUE); ti.rect(8, 11, 6, 5, SKY)                       # hull, lit chest plate
    ti.hline(11, 18, 15, YELLOW); ti.rect(14, 13, 2, 6, YELLOW)                   # emblem: a winged bar
    ti.set(10, 14, YELLOW); ti.set(19, 14, YELLOW)
    ti.ellipse(5.5, 11.5, 4, 4, BLUE); ti.ellipse(24.5, 11.5, 4, 4, BLUE_D)       # pauldrons
    ti.hline(2, 9, 15, YELLOW); ti.hline(21, 28, 15, YELLOW)
    ti.rect(3, 16, 4, 9, GREY); ti.rect(3, 24, 4, 2, GREY_D)                      # left arm and fist
    ti.rect(22, 16, 6, 4, GREY_D); ti.rect(26, 17, 4, 2, GREY); ti.set(29, 17, NIGHT)  # arm cannon
    ti.rect(12, 3, 6, 7, GREY_L); ti.hline(13, 17, 6, CYAN); ti.set(16, 6, WHITE)  # helmet, visor
    ti.rect(13, 0, 4, 3, RED)                                                       # crest
    write("Looks/30008", shade(ti.outline(OUTLINE), keep=(CYAN, YELLOW, WHITE)), note="titan")
    pot = Canvas(14, 22)
    pot.tri(1, 12, 0, 14, GREY, apex=6.5); pot.rect(1, 10, 12, 6, GREY); pot.rect(3, 6, 8, 3, CYAN)
    pot.rect(2, 15, 10, 2, YELLOW); pot.rect(4, 17, 6, 2, GREY_D)
    pot.rect(5, 19, 4, 3, ORANGE); pot.set(6, 21, YELLOW); pot.set(7, 21, YELLOW)
    write("Looks/30010", shade(pot.outline(OUTLINE), keep=(CYAN, YELLOW, ORANGE)), note="drop pod")
    cr = [crystal(k) for k in range(4)]
    emit(31020, cr[0], "crystal", frames=cr, fps=6)
    cf = [carriage(k) for k in range(4)]
    for code, note in ((31014, "carriage arriving"), (31015, "carriage leaving")):
        emit(code, cf[0], note, rows=[[cf[0]], cf], fps=8)
    # served items: one row per dish the aristocrats order
    dishes = [
        ["........", "..oooo..", ".owwwwo.", ".oyyyyoo", ".oyyyyo.o", ".oyyyyoo", "..oooo..", "........"],
        ["........", "........", "..oooo..", ".otttto.", "otbtbtto", "obbbbbbo", ".oooooo.", "........"],
        ["........", "...oo...", "..orro..", ".orrrro.", ".oeeeeo.", "oiiiiiio", ".oooooo.", "........"],
        ["...o....", "..ono...", ".onnno..", ".owwwo..", "oaaaaao.", "oaaaaao.", "owwwwwwo", ".oooooo."],
        ["........", ".oooooo.", "oppppppo", ".oppppo.", "..oppo..", "...oo...", "..oooo..", "........"],
        ["........", "........", ".o....o.", "oeooooeo", "oeeeeeeo", ".oeeeeo.", "..oooo..", "........"],
    ]
    rows = []
    for d in dishes:
        p = pic([r[:8].ljust(8, '.') for r in d], w=8, h=8)
        rows.append([p])
    write("Looks/96000", rows[0][0], note="served item")
    trunk = pic(["..oooo..", ".o....o.", "oooooooo", "obbybbbo", "oyyyyyyo", "obbybbbo", "obbbbbbo", "oooooooo"])
    write("Items/Luggage", shade(trunk, keep=(YELLOW,)), note="a visitor's luggage, left for the carriage", pivot=(0.5, 0))
    table = Canvas(16, 10)
    table.rect(0, 0, 16, 2, TAN); table.hline(0, 15, 0, SKIN); table.rect(2, 2, 2, 8, BROWN); table.rect(12, 2, 2, 8, BROWN)
    write("Items/Table", table.outline(OUTLINE), note="tavern table", pivot=(0.5, 0))
    stall = Canvas(16, 9)
    stall.rect(0, 0, 16, 1, TAN); stall.rect(1, 1, 14, 3, BROWN); stall.hline(1, 14, 2, BROWN_D)
    stall.rect(2, 4, 2, 5, BROWN_D); stall.rect(12, 4, 2, 5, BROWN_D); stall.hline(4, 11, 6, BROWN)
    write("Items/FruitStall", shade(stall.outline(OUTLINE)), note="a display stand for produce, sold at double price", pivot=(0.5, 0))
    write(PATHS[96000], rows, note="served items, one row per order")


def build():
    weapons()
    projectiles()
    markers()
    crops()
    scenery()
    weather()
    figures_big()
