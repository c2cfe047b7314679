"""Parametric figures: one humanoid and one quadruped builder, so every character shares proportions,
outline and shading. Facing right; feet on the bottom row."""
from px import *

# (light, dark) neighbours of each palette colour along its ramp; light from the upper left.
RAMP = {
    SKIN: (WHITE, TAN), TAN: (SKIN, BROWN), BROWN: (TAN, BROWN_D), BROWN_D: (BROWN, PLUM), ORANGE: (YELLOW, BROWN),
    YELLOW: (WHITE, ORANGE), LIME: (WHITE, GREEN), GREEN: (LIME, TEAL), TEAL: (GREEN, SLATE_D), MOSS: (OLIVE, OLIVE_D),
    OLIVE_D: (MOSS, SLATE_D), BLUE_D: (BLUE, INDIGO), BLUE: (SKY, INDIGO), SKY: (CYAN, BLUE), CYAN: (ICE, SKY),
    ICE: (WHITE, GREY_L), WHITE: (WHITE, ICE), GREY_L: (ICE, GREY), GREY: (GREY_L, GREY_D), GREY_D: (GREY, STONE_D),
    STONE_D: (GREY_D, SLATE_D), PURPLE: (ROSE, INDIGO), RED: (PINK, PLUM), PINK: (ROSE, RED), ROSE: (PINK, PURPLE),
    OLIVE: (LIME, MOSS), GOLD_D: (TAN, OLIVE_D), INDIGO: (BLUE, NIGHT), PLUM: (BROWN_D, NIGHT), SLATE_D: (GREY_D, NIGHT),
    BLACK: (SLATE_D, BLACK), NIGHT: (SLATE_D, BLACK),
}


def shade(c, keep=(), outline=OUTLINE):
    """Right edges of each colour region take the dark shade, left edges facing the light the light one."""
    out = c.copy()
    for y in range(c.h):
        for x in range(c.w):
            v = c.p[y][x]
            if v is None or v == outline or v in keep or not isinstance(v, int):
                continue
            light, dark = RAMP.get(v, (v, v))
            r, l, u = c.get(x + 1, y), c.get(x - 1, y), c.get(x, y - 1)
            if r in (None, outline):
                out.p[y][x] = dark
            elif (l in (None, outline)) and (u in (None, outline)) and light != WHITE:
                out.p[y][x] = light
    return out


class Look:
    """What a humanoid wears. All colours are palette indices."""
    def __init__(self, **kw):
        self.skin = SKIN
        self.hair = BROWN
        self.hair_style = "short"      # short, long, bun, twin, spiky, bald
        self.head = None               # maid, helmet, hood, wizard, crown, ears, horns, cap, kabuto, band, veil
        self.head_col = WHITE
        self.top = BLUE
        self.bottom = BLUE_D           # legs colour (trousers or stockings)
        self.skirt = None              # skirt/dress colour, None for trousers
        self.apron = None
        self.boots = BROWN_D
        self.cape = None
        self.belt = None
        self.eye = NIGHT
        self.beard = None
        self.wide = False              # broad armoured build
        self.zombie = False
        self.collar = None
        self.emblem = None
        self.glow_eye = False
        self.__dict__.update(kw)


W, H = 16, 24


def _leg(c, hipx, footdx, lift, col, boot):
    # two pixels wide from the hip (row 18) to the foot (row 23 - lift)
    top, bottom = 18, 23 - lift
    for y in range(top, bottom + 1):
        t = (y - top) / max(1, bottom - top)
        x = hipx + int(round(footdx * t))
        c.set(x, y, col); c.set(x + 1, y, col)
    fx = hipx + footdx
    c.set(fx, bottom, boot); c.set(fx + 1, bottom, boot); c.set(fx + 2, bottom, boot)
    c.set(fx, bottom - 1, boot); c.set(fx + 1, bottom - 1, boot)


def _arm(c, sx, sy, mode, swing, col, hand):
    """sx, sy: shoulder. mode: down, forward, up, back."""
    if mode == "down":
        pts = [(sx, sy), (sx, sy + 1), (sx + (swing > 0), sy + 2), (sx + swing, sy + 3), (sx + swing, sy + 4)]
    elif mode == "forward":
        pts = [(sx, sy), (sx + 1, sy + 1), (sx + 2, sy + 1), (sx + 3, sy + 1 + swing)]
    elif mode == "up":
        pts = [(sx + 1, sy), (sx + 2, sy - 1), (sx + 3, sy - 2), (sx + 4, sy - 3 - swing)]  # raised clear of the face
    else:  # raised overhead work stroke start / end handled by swing
        pts = [(sx, sy), (sx - 1, sy + 1), (sx - 1, sy + 2), (sx - 2, sy + 3)]
    for i, (x, y) in enumerate(pts):
        last = i == len(pts) - 1
        c.set(x, y, hand if last else col)
        c.set(x + 1, y, hand if last else col)
    return pts[-1]


def humanoid(lk, bob=0, legs=(0, 0, 0, 0), front_arm=("down", 0), back_arm=("down", 0), lean=0):
    """legs = (front foot dx, back foot dx, front lift, back lift)."""
    c = Canvas(W, H)
    ox = 0
    y0 = bob  # the upper body sinks by bob
    body_l, body_r = (4, 11) if lk.wide else (5, 10)
    # cape behind everything
    if lk.cape is not None:
        for y in range(12 + y0, 21):
            spread = (y - 12 - y0) // 3
            c.hline(body_l - 1 - spread, body_l + 1, y, lk.cape)
    # back arm and leg in the darker shade
    dark_top = RAMP.get(lk.top, (lk.top, lk.top))[1]
    dark_bottom = RAMP.get(lk.bottom, (lk.bottom, lk.bottom))[1]
    darker = RAMP.get(dark_top, (dark_top, dark_top))[1]
    _arm(c, body_l - 1 + lean, 13 + y0, back_arm[0], back_arm[1], darker if darker != OUTLINE else dark_top, RAMP[lk.skin][1])
    _leg(c, 5 if not lk.wide else 5, legs[1], legs[3], dark_bottom, lk.boots)
    _leg(c, 8, legs[0], legs[2], lk.bottom, lk.boots)
    # torso
    for y in range(12 + y0, 19):
        c.hline(body_l + lean * (y < 15), body_r + lean * (y < 15), y, lk.top)
    if lk.collar is not None:
        c.hline(body_l + 1 + lean, body_r - 1 + lean, 12 + y0, lk.collar)
    if lk.belt is not None:
        c.hline(body_l, body_r, 17, lk.belt)
    if lk.emblem is not None:
        c.set(body_l + 3 + lean, 14 + y0, lk.emblem); c.set(body_l + 4 + lean, 14 + y0, lk.emblem)
        c.set(body_l + 3 + lean, 15 + y0, lk.emblem)
    if lk.skirt is not None:
        for y in range(16 + (y0 > 0), 21):
            spread = (y - 16) // 2
            c.hline(body_l - spread, body_r + spread, y, lk.skirt)
        c.hline(body_l - 2, body_r + 2, 20, RAMP.get(lk.skirt, (0, lk.skirt))[1])
    if lk.apron is not None:
        for y in range(14 + y0, 20):
            c.hline(body_l + 1 + lean * (y < 15), body_r - 1, y, lk.apron)
        c.hline(body_l + 2 + lean, body_r - 2 + lean, 13 + y0, lk.apron)
    if lk.zombie:  # torn hem and a rib of skin
        c.set(body_l + 1, 18, None); c.set(body_r - 1, 18, None); c.set(body_l + 3, 15 + y0, lk.skin)
    # head: 7x7 face block, rounded
    hx, hy = 4 + lean, 4 + y0
    c.rect(hx + 1, hy, 6, 8, lk.skin)
    c.rect(hx, hy + 1, 8, 6, lk.skin)
    # hair
    hs = lk.hair_style
    if hs != "bald":
        c.rect(hx, hy, 8, 2, lk.hair)
        c.rect(hx + 1, hy - 1, 6, 1, lk.hair)
        c.rect(hx, hy, 3, 5, lk.hair)         # back of the head (left, away from the face)
        c.set(hx + 7, hy + 2, lk.hair)
        if hs == "long":
            c.rect(hx - 1, hy + 1, 3, 10, lk.hair)
        elif hs == "bun":
            c.rect(hx - 2, hy, 3, 3, lk.hair)
        elif hs == "twin":
            c.rect(hx - 2, hy + 2, 2, 7, lk.hair); c.rect(hx + 8, hy + 2, 1, 4, lk.hair)
        elif hs == "spiky":
            for i in range(0, 8, 2):
                c.set(hx + i, hy - 2, lk.hair)
        elif hs == "topknot":
            c.rect(hx + 2, hy - 3, 2, 2, lk.hair)
    # face
    eye = YELLOW if lk.glow_eye else lk.eye
    c.set(hx + 5, hy + 3, eye); c.set(hx + 5, hy + 4, eye)
    if lk.zombie:
        c.set(hx + 6, hy + 6, RED)
    else:
        c.set(hx + 6, hy + 6, RAMP[lk.skin][1])
    if lk.beard is not None:
        c.rect(hx + 3, hy + 6, 5, 2, lk.beard)
    # headwear
    h = lk.head
    hc = lk.head_col
    if h == "maid":
        c.hline(hx + 1, hx + 6, hy - 1, hc); c.set(hx + 2, hy - 2, hc); c.set(hx + 4, hy - 2, hc); c.set(hx + 6, hy - 2, hc)
    elif h == "band":
        c.hline(hx, hx + 7, hy + 1, hc)
    elif h == "helmet":
        c.rect(hx, hy - 1, 8, 4, hc); c.rect(hx, hy, 3, 7, hc); c.hline(hx + 3, hx + 7, hy + 3, NIGHT)
        c.set(hx + 6, hy + 3, CYAN if lk.glow_eye else NIGHT); c.rect(hx + 3, hy - 3, 2, 2, RED)
    elif h == "kabuto":
        c.rect(hx, hy - 1, 8, 3, hc); c.rect(hx - 1, hy + 1, 2, 4, hc)
        c.set(hx + 2, hy - 2, YELLOW); c.set(hx + 5, hy - 2, YELLOW); c.set(hx + 1, hy - 3, YELLOW); c.set(hx + 6, hy - 3, YELLOW)
    elif h == "hood":
        c.rect(hx - 1, hy - 1, 9, 3, hc); c.rect(hx - 1, hy, 3, 9, hc); c.set(hx + 7, hy + 2, hc)
    elif h == "wizard":
        c.hline(hx - 2, hx + 9, hy, hc)
        c.tri(hx, hx + 7, hy - 5, hy - 1, hc, apex=hx + 1)
        c.set(hx - 1, hy - 5, hc); c.set(hx + 3, hy - 2, YELLOW)
    elif h == "crown":
        c.hline(hx + 1, hx + 6, hy - 1, hc); c.set(hx + 1, hy - 2, hc); c.set(hx + 3, hy - 2, hc); c.set(hx + 6, hy - 2, hc)
        c.set(hx + 4, hy - 1, CYAN)
    elif h == "ears":
        c.rect(hx + 2, hy - 4, 2, 4, hc); c.rect(hx + 5, hy - 4, 2, 3, hc); c.set(hx + 3, hy - 3, PINK); c.set(hx + 6, hy - 3, PINK)
    elif h == "horns":
        c.set(hx + 1, hy - 1, hc); c.set(hx, hy - 2, hc); c.set(hx + 6, hy - 1, hc); c.set(hx + 7, hy - 2, hc)
    elif h == "cap":
        c.rect(hx, hy - 1, 8, 2, hc); c.hline(hx + 5, hx + 9, hy + 1, hc)
    elif h == "veil":
        c.rect(hx - 1, hy - 1, 9, 2, hc); c.rect(hx - 1, hy, 2, 10, hc)
    # front arm last so it overlaps the body
    sleeve = lk.sleeve if getattr(lk, "sleeve", None) is not None else dark_top
    _arm(c, body_r - 1 + lean, 13 + y0, front_arm[0], front_arm[1], sleeve, lk.skin)
    c.outline(OUTLINE)
    return shade(c, keep=(lk.eye, YELLOW, CYAN, RED, WHITE))


# animation rows every humanoid sheet has: 0 idle, 1 walk, 2 run/attack, 3 act (hurry/cheer), 4 work
WALK = [(2, -2, 0, 0), (0, 0, 1, 0), (-2, 2, 0, 0), (0, 0, 0, 1)]
RUN = [(3, -3, 0, 1), (1, -1, 2, 0), (-3, 3, 1, 0), (-1, 1, 0, 2)]
SHUFFLE = [(1, -1, 0, 0), (0, 0, 0, 0), (-1, 1, 0, 0), (0, 0, 0, 0)]


def humanoid_sheet(lk, attack="forward"):
    idle = [humanoid(lk), humanoid(lk, bob=1)]
    walk = [humanoid(lk, bob=i % 2, legs=WALK[i], front_arm=("down", [-1, 0, 1, 0][i]), back_arm=("down", [1, 0, -1, 0][i]))
            for i in range(4)]
    if attack == "forward":
        run = [humanoid(lk, bob=i % 2, legs=RUN[i], front_arm=("forward", [0, 1, 0, -1][i]), back_arm=("down", 1), lean=1)
               for i in range(4)]
    else:
        run = [humanoid(lk, bob=i % 2, legs=RUN[i], front_arm=("down", [-1, 0, 1, 0][i]), back_arm=("down", [1, 0, -1, 0][i]), lean=1)
               for i in range(4)]
    act = [humanoid(lk, front_arm=("up", 0), back_arm=("up", 0)), humanoid(lk, bob=1, front_arm=("up", 1), back_arm=("up", 1))]
    work = [humanoid(lk, bob=[0, 0, 1, 1][i], legs=SHUFFLE[i], front_arm=[("up", 0), ("forward", -1), ("forward", 1), ("down", 1)][i])
            for i in range(4)]
    return [idle, walk, run, act, work]


# ---- quadrupeds ----------------------------------------------------------------------------

class Beast:
    def __init__(self, **kw):
        self.w, self.h = 16, 12
        self.body = BROWN
        self.belly = TAN
        self.body_len = 9
        self.body_h = 4
        self.leg_len = 3
        self.head_size = 4
        self.ear = "point"       # point, flop, long, antler, none
        self.tail = "up"         # up, down, puff, none
        self.spots = None
        self.eye = NIGHT
        self.snout = None
        self.extra = None
        self.__dict__.update(kw)


def beast(b, phase=0, gait=0, bob=0, head_down=0):
    """gait 0 stand, 1 walk, 2 run; phase 0..3."""
    c = Canvas(b.w, b.h)
    ground = b.h - 1
    top = ground - b.leg_len - b.body_h + 1 + bob
    x0 = (b.w - b.body_len) // 2 - 1
    x1 = x0 + b.body_len - 1
    # legs: two pairs, front pair under the head (right)
    swing = [0, 1, 0, -1][phase] * gait * (2 if b.leg_len >= 5 else 1)
    dark = RAMP.get(b.body, (b.body, b.body))[1]
    for lx, s, col in ((x0 + 1, -swing, dark), (x1 - 1, swing, dark), (x0, swing, b.body), (x1 - 2, -swing, b.body)):
        for k in range(b.leg_len):  # k = 0 is the hoof; the swing grows from the hip down
            c.set(lx + int(round(s * (b.leg_len - k) / b.leg_len)), ground - k, col)
    # body
    c.rect(x0, top, b.body_len, b.body_h, b.body)
    c.hline(x0 + 1, x1 - 1, top + b.body_h - 1, b.belly)
    if b.spots is not None:
        c.set(x0 + 2, top + 1, b.spots); c.set(x0 + 5, top, b.spots); c.set(x0 + 3, top + 2, b.spots)
    # head in front, a little above the back
    hs = b.head_size
    hx, hy = x1 - 1, top - hs + 2 + head_down
    c.rect(hx, hy, hs, hs - 1, b.body)
    c.rect(hx + 1, hy - 0, hs, hs - 2, b.body)
    if b.snout is not None:
        c.rect(hx + hs, hy + hs - 3, 2, 2, b.snout)
    c.set(hx + hs - 1, hy + 1, b.eye)
    # ears
    if b.ear == "point":
        c.set(hx + 1, hy - 1, b.body); c.set(hx + 3, hy - 1, b.body)
    elif b.ear == "flop":
        c.rect(hx, hy, 1, 3, dark)
    elif b.ear == "long":
        c.vline(hx + 1, hy - 5, hy - 1, b.body); c.vline(hx + 2, hy - 4, hy - 1, b.belly)
    elif b.ear == "antler":
        c.vline(hx + 1, hy - 4, hy - 1, BROWN_D); c.set(hx, hy - 3, BROWN_D); c.set(hx + 2, hy - 3, BROWN_D)
        c.set(hx - 1, hy - 4, BROWN_D); c.set(hx + 3, hy - 5, BROWN_D); c.set(hx + 2, hy - 5, BROWN_D)
    # tail at the back (left)
    if b.tail == "up":
        c.set(x0 - 1, top, b.body); c.set(x0 - 2, top - 1, b.body); c.set(x0 - 2, top - 2 + (phase % 2), b.body)
    elif b.tail == "down":
        c.set(x0 - 1, top + 1, b.body); c.set(x0 - 2, top + 2, b.body)
    elif b.tail == "puff":
        c.rect(x0 - 2, top, 2, 2, WHITE)
    if b.extra:
        b.extra(c, hx, hy, x0, top, phase)
    c.outline(OUTLINE)
    return shade(c, keep=(b.eye, WHITE, RED, YELLOW))


def beast_sheet(b):
    idle = [beast(b), beast(b, bob=0, head_down=1)]
    walk = [beast(b, phase=i, gait=1, bob=i % 2) for i in range(4)]
    run = [beast(b, phase=i, gait=2, bob=[0, 1, 0, 1][i]) for i in range(4)]
    act = [beast(b, head_down=2), beast(b, head_down=1)]
    return [idle, walk, run, act]
