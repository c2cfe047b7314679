"""Characters, enemies and animals."""
from px import *
from figures import *
from catalog import PATHS, MAID_NAMES


def emit(code, sheet, note, fps=8, look=None):
    """Pixel map from the idle frame; the sprite sheet at the code's asset path when it has one."""
    write(f"Looks/{code}", look or sheet[0][0], note=note)
    if code in PATHS:
        write(PATHS[code], sheet, fps=fps, note=note)


# ---- maids: one design, fifteen colours ----
MAID = {
    "Black": STONE_D, "Blue": BLUE, "Brown": BROWN, "Green": TEAL, "Purple": PURPLE, "Red": RED,
    "White": GREY_L, "Yellow": ORANGE,
}
FULL_HAIR = {"FullBlack": (STONE_D, GREY_D), "FullBlue": (BLUE, SKY), "FullBrown": (BROWN, TAN),
             "FullGreen": (GREEN, LIME), "FullPurple": (PURPLE, ROSE), "FullRed": (RED, PINK), "FullYellow": (ORANGE, YELLOW)}
PLAIN_HAIR = [BROWN, BROWN_D, GOLD_D, TAN, BROWN_D, BROWN, TAN, GOLD_D]


def maid_look(name, i):
    if name in FULL_HAIR:
        dress, hair = FULL_HAIR[name]
        return Look(hair=hair, hair_style="long", head="maid", top=dress, skirt=dress, apron=WHITE,
                    bottom=WHITE, boots=BROWN_D, collar=WHITE, sleeve=RAMP[dress][1])
    dress = MAID[name]
    return Look(hair=PLAIN_HAIR[i % len(PLAIN_HAIR)], hair_style="bun", head="maid", top=dress, skirt=dress,
                apron=WHITE, bottom=WHITE if dress != GREY_L else GREY, boots=NIGHT if dress != STONE_D else BROWN_D,
                collar=WHITE)


# ---- plain roles: villagers, refugees, aristocrats ----
def role_look(n):
    tops = [BROWN, TEAL, RED, BLUE, OLIVE, PURPLE, GOLD_D, GREY, MOSS, ORANGE, BLUE_D, PINK, TAN, SLATE_D, CYAN, GREEN, STONE_D, ROSE, INDIGO, BROWN_D]
    bottoms = [BROWN_D, OLIVE_D, BLUE_D, GREY_D, BROWN, INDIGO, STONE_D, BROWN_D]
    hairs = [BROWN, NIGHT, GOLD_D, TAN, BROWN_D, GREY_L, ORANGE, STONE_D, RED]
    styles = ["short", "spiky", "long", "bun", "twin", "short", "long", "topknot"]
    heads = [None, "cap", None, "band", None, "hood", None, None, "cap", None]
    skins = [SKIN, SKIN, TAN, SKIN, BROWN, SKIN, TAN]
    lk = Look(top=tops[n % len(tops)], bottom=bottoms[n % len(bottoms)], hair=hairs[(n * 5) % len(hairs)],
              hair_style=styles[(n * 3) % len(styles)], head=heads[n % len(heads)],
              head_col=[BROWN, RED, TEAL, OLIVE][n % 4], skin=skins[n % len(skins)], belt=[None, BROWN_D, None, GOLD_D][n % 4])
    if lk.hair == lk.skin:
        lk.hair = BROWN_D
    if n % 5 == 2:
        lk.skirt = lk.top
    if n % 7 == 3:
        lk.beard = lk.hair if lk.hair_style != "bald" else GREY_L
    return lk


def special_role(n):
    """Roles the game assigns by job: refugee, warrior, aristocrats, hunters, bunny girls; the rest are villagers."""
    if n == 0:
        return Look(hair=BROWN_D, hair_style="spiky", top=GOLD_D, bottom=BROWN, boots=BROWN_D, belt=BROWN_D,
                    zombie=False, collar=None, sleeve=OLIVE_D), "refugee"
    if n == 1:
        return Look(head="helmet", head_col=GREY, top=BROWN, bottom=BROWN_D, belt=GREY_L, wide=True, emblem=RED), "warrior"
    if 2 <= n <= 6:
        coats = [(PURPLE, YELLOW, RED), (RED, YELLOW, INDIGO), (BLUE, ICE, PURPLE), (TEAL, YELLOW, RED), (ROSE, WHITE, PURPLE)]
        coat, trim, cape = coats[n - 2]
        hair = [GOLD_D, BROWN_D, GREY_L, ORANGE, NIGHT][n - 2]
        lk = Look(hair=hair if hair != NIGHT else STONE_D, hair_style=["short", "long", "bun", "twin", "long"][n - 2],
                  head=["crown", None, "band", None, "crown"][n - 2], head_col=trim, top=coat, bottom=RAMP[coat][1],
                  belt=trim, collar=WHITE, cape=cape, emblem=trim, boots=NIGHT)
        if n in (3, 5, 6):
            lk.skirt = coat
        return lk, "aristocrat"
    if 11 <= n <= 14:
        tunic = [GREEN, MOSS, OLIVE, TEAL][n - 11]
        return Look(hair=[BROWN, GOLD_D, BROWN_D, ORANGE][n - 11], hair_style="short", head=["hood", "cap", "hood", "cap"][n - 11],
                    head_col=RAMP[tunic][1], top=tunic, bottom=BROWN_D, belt=BROWN, boots=BROWN_D, cape=BROWN), "hunter"
    if 16 <= n <= 19:
        suit = [NIGHT, RED, BLUE_D, PURPLE][n - 16]
        return Look(hair=[YELLOW, PINK, WHITE, ORANGE][n - 16], hair_style="long", head="ears", head_col=WHITE,
                    top=suit if suit != NIGHT else SLATE_D, skirt=suit if suit != NIGHT else SLATE_D, bottom=PINK,
                    boots=NIGHT, collar=WHITE), "bunny girl"
    return role_look(n), f"villager {n}"


def knight(armour, trim, visor=False, shield=None, cape=RED):
    return Look(head="helmet", head_col=armour, top=armour, bottom=RAMP[armour][1], boots=RAMP[armour][1],
                wide=True, belt=trim, emblem=trim, cape=cape, glow_eye=visor, sleeve=armour)


def shielded(c, col):
    c = c.copy()
    c.rect(11, 12, 4, 8, col); c.frame(11, 12, 4, 8, NIGHT); c.set(12, 15, YELLOW); c.set(13, 15, YELLOW)
    return c


def characters():
    for i, name in enumerate(MAID_NAMES):
        emit(30021 + i, humanoid_sheet(maid_look(name, i), attack="walk"), f"maid, {name}")

    emit(30001, humanoid_sheet(knight(BLUE, YELLOW)), "knight of the realm")
    emit(30002, humanoid_sheet(Look(head="hood", head_col=PURPLE, top=PURPLE, skirt=PURPLE, bottom=INDIGO,
                                   boots=INDIGO, hair=GREY_L, belt=YELLOW, emblem=CYAN, sleeve=INDIGO)), "enchanter")
    emit(30003, humanoid_sheet(knight(GREY, RED)), "knight, steel")
    emit(30004, humanoid_sheet(knight(RED, YELLOW, cape=NIGHT)), "knight, crimson")
    emit(30005, humanoid_sheet(knight(GREEN, GOLD_D, cape=BROWN)), "knight, forest")
    sh = humanoid_sheet(knight(GREY_L, BLUE, cape=BLUE))
    emit(30007, [[shielded(f, BLUE) for f in row] for row in sh], "shield knight")
    for n in list(range(0, 9)) + list(range(11, 21)):
        code = 30050 + n
        lk, note = special_role(n)
        emit(code, humanoid_sheet(lk), note)

    avatar = Look(hair=ORANGE, hair_style="short", head="crown", head_col=YELLOW, top=BLUE, bottom=ICE, boots=BROWN_D,
                  belt=YELLOW, cape=RED, collar=YELLOW, emblem=YELLOW, wide=True, sleeve=BLUE_D)
    write("动画/Role/Avatar", humanoid_sheet(avatar, attack="walk"), note="the player's avatar: the young ruler")

    goddess = Look(hair=YELLOW, hair_style="long", head="crown", head_col=YELLOW, top=WHITE, skirt=ICE,
                   bottom=ICE, boots=YELLOW, belt=YELLOW, collar=YELLOW, sleeve=ICE, cape=CYAN)
    gs = humanoid_sheet(goddess, attack="walk")
    emit(31012, gs, "wandering goddess")
    emit(31013, gs, "goddess with her reward chest", look=with_chest(gs[0][0]))
    emit(31016, humanoid_sheet(Look(hair=BROWN_D, hair_style="topknot", head="kabuto", head_col=RED, top=RED,
                                    bottom=BROWN_D, belt=YELLOW, boots=NIGHT, wide=True, sleeve=PLUM)), "samurai")
    emit(31017, humanoid_sheet(Look(head="wizard", head_col=BLUE_D, top=BLUE_D, skirt=BLUE_D, bottom=INDIGO,
                                    boots=BROWN_D, hair=GREY_L, beard=WHITE, belt=YELLOW, sleeve=INDIGO)), "wizard")
    # The NPC's scripted scene picks rows up to 71; rows past the end show the last one, so it ends with a calm idle.
    npc = humanoid_sheet(Look(hair=GOLD_D, head="cap", head_col=GREEN, top=GREEN, bottom=BROWN, belt=BROWN_D, boots=BROWN_D))
    emit(31018, npc + [npc[0]], "wandering merchant")
    emit(31019, humanoid_sheet(Look(hair=YELLOW, hair_style="long", head="ears", head_col=WHITE, top=NIGHT,
                                    skirt=NIGHT, bottom=PINK, boots=NIGHT, collar=WHITE, sleeve=SLATE_D)), "bunny girl")
    emit(31021, humanoid_sheet(role_look(6)), "free role")
    emit(31011, humanoid_sheet(Look(hair=GOLD_D, hair_style="short", head="crown", head_col=YELLOW, top=PURPLE,
                                    bottom=INDIGO, belt=YELLOW, cape=RED, collar=WHITE)), "aristocrat")


def seated(lk, bob=0, arm=("down", 0)):
    """A figure on a stool, facing right: the standing body above the hips, thighs forward, shins down."""
    body = humanoid(lk, bob=bob, front_arm=arm)
    c = Canvas(W, H)
    c.rect(2, 20, 8, 1, BROWN); c.vline(3, 21, 23, BROWN_D); c.vline(8, 21, 23, BROWN_D)   # the stool
    for y in range(0, 19):
        for x in range(W):
            if body.p[y][x] is not None:
                c.p[y][x] = body.p[y][x]
    thigh = RAMP.get(lk.bottom, (lk.bottom, lk.bottom))[1]
    c.rect(5, 18, 8, 2, lk.skirt if lk.skirt is not None else lk.bottom); c.hline(5, 12, 19, thigh)
    c.rect(11, 20, 2, 3, lk.bottom)
    c.rect(11, 23, 4, 1, lk.boots)
    return c.outline(OUTLINE)


def seated_sheet(lk):
    """Row 0: sitting, breathing, now and then raising a hand to the table."""
    return [[seated(lk), seated(lk, bob=1), seated(lk, arm=("forward", 0)), seated(lk, bob=1, arm=("forward", 1))]]


def with_chest(f):
    c = f.copy()
    c.rect(9, 16, 7, 6, BROWN); c.hline(9, 15, 18, YELLOW); c.set(12, 19, YELLOW); c.frame(9, 16, 7, 6, NIGHT)
    return c


# ---- enemies ----
def zombie(skin, shirt, trousers, hair, style="spiky", head=None):
    return Look(skin=skin, hair=hair, hair_style=style, top=shirt, bottom=trousers, zombie=True, boots=STONE_D,
                eye=RED, head=head, head_col=GREY)


def enemies():
    zs = [zombie(LIME, PURPLE, BLUE_D, MOSS)]
    cute = [(OLIVE, TEAL, BROWN_D, OLIVE_D, "bald"), (LIME, RED, INDIGO, GREEN, "long"), (GREEN, GREY, STONE_D, TEAL, "spiky"),
            (OLIVE, BROWN, BLUE_D, BROWN_D, "short"), (LIME, PINK, PURPLE, PURPLE, "twin"), (ICE, INDIGO, SLATE_D, GREY, "long"),
            (OLIVE, ORANGE, BROWN_D, MOSS, "bun"), (GREEN, SKY, BLUE_D, OLIVE_D, "short"), (LIME, GREY_D, NIGHT, GREY, "bald"),
            (ROSE, PURPLE, INDIGO, PLUM, "spiky")]
    write("Looks/60000", humanoid(zs[0], front_arm=("forward", 0), back_arm=("forward", 1)), note="zombie")
    for i, (sk, sh, tr, ha, st) in enumerate(cute):
        lk = zombie(sk, sh, tr, ha, st, head="cap" if i == 8 else None)
        write(f"Looks/{60001 + i}", humanoid(lk, legs=(1, -1, 0, 0), front_arm=("forward", i % 2), back_arm=("forward", 1)),
              note=f"zombie {i + 1}")
    dog = Beast(body=GREY_D, belly=GREY, ear="point", tail="down", snout=STONE_D, eye=RED,
                extra=lambda c, hx, hy, x0, top, ph: (c.rect(x0 + 2, top - 3, 4, 3, NIGHT), c.set(x0 + 4, top - 4, ORANGE),
                                                      c.set(x0 + 5, top - 5, YELLOW)))
    write("Looks/60101", beast(dog, phase=1, gait=1), note="boom dog with its bomb")
    skull = from_rows([
        "...oooooo...",
        "..owwwwwwo..",
        ".owwwwwwwwo.",
        ".owwwwwwwwo.",
        ".owrrwwrrwo.",
        ".owrrwwrrwo.",
        ".owwwwwwwwo.",
        "..owwoowwo..",
        "..owwwwwwo..",
        "...owowoo...",
    ], {'o': NIGHT, 'w': ICE, 'r': RED})
    c = Canvas(12, 12); c.blit(skull, 0, 0)
    c.set(1, 11, PURPLE); c.set(10, 11, PURPLE); c.set(5, 11, ROSE)
    write("Looks/60102", shade(c, keep=(RED,)), note="floating skull")
    vamp = Look(skin=ICE, hair=NIGHT, hair_style="short", top=NIGHT, bottom=NIGHT, boots=BLACK, cape=RED, collar=RED,
                eye=RED, head="horns", head_col=GREY_L, wide=True, sleeve=PLUM)
    write("Looks/60103", humanoid(vamp, front_arm=("forward", -1)), note="vampire")
    bat = from_rows([
        "o..........o",
        "oo...oo...oo",
        "opo.opopo.po",
        "oppoppppoppo",
        ".opppprpppo.",
        "..opppppppo.",
        "...oo.o.oo..",
    ], {'o': NIGHT, 'p': PURPLE, 'r': RED})
    c = Canvas(12, 8); c.blit(bat, 0, 0)
    write("Looks/60104", c, note="bat")
    gob = Look(skin=GREEN, hair=OLIVE_D, hair_style="bald", top=BROWN, bottom=OLIVE_D, boots=BROWN_D, eye=YELLOW,
               head="horns", head_col=TAN, belt=GOLD_D)
    g = humanoid(gob, legs=(1, -1, 0, 0), front_arm=("forward", 0))
    g2 = Canvas(16, 24); g2.blit(g, 0, 3)  # goblins stand shorter: crop the top by sinking the figure
    for x in range(16):
        if g2.get(x, 23) is None and g.get(x, 23) is not None:
            g2.set(x, 23, g.get(x, 23))
    write("Looks/60105", g2, note="goblin")


# ---- animals ----
def animals():
    cat1 = Beast(w=14, h=10, body=ORANGE, belly=TAN, body_len=7, body_h=3, leg_len=2, head_size=4, ear="point", tail="up", spots=BROWN)
    cat2 = Beast(w=14, h=10, body=GREY, belly=GREY_L, body_len=7, body_h=3, leg_len=2, head_size=4, ear="point", tail="up", spots=STONE_D)
    dog1 = Beast(body=TAN, belly=SKIN, ear="flop", tail="up", snout=BROWN)
    dog2 = Beast(body=STONE_D, belly=GREY_L, ear="point", tail="up", snout=GREY_D, spots=WHITE)
    deer = Beast(w=20, h=18, body=BROWN, belly=TAN, body_len=10, body_h=5, leg_len=6, head_size=4, ear="antler", tail="puff", spots=TAN)
    rabbit = Beast(w=12, h=12, body=GREY_L, belly=WHITE, body_len=5, body_h=3, leg_len=1, head_size=4, ear="long", tail="puff", eye=NIGHT)
    for code, b, note in ((80001, cat1, "ginger cat"), (80002, cat2, "grey cat"), (80003, dog1, "pet dog"),
                          (80004, dog2, "spotted dog"), (80101, deer, "deer"), (80102, rabbit, "rabbit")):
        emit(code, beast_sheet(b), note)
    bird = from_rows([
        "....ooo.",
        "...obbwo",
        "oo.obbbyo",
        "obbbbbbo.",
        ".obbbbo..",
        "..oooo...",
        "...y.y...",
    ], {'o': NIGHT, 'b': SKY, 'w': WHITE, 'y': ORANGE})
    c = Canvas(10, 8); c.blit(bird, 0, 1)
    write("Looks/80103", shade(c, keep=(WHITE, ORANGE)), note="bird")


def seated_visitors():
    """The figure a tavern seat shows while an aristocrat sits there, one per aristocrat look (2 to 6)."""
    for n in range(2, 7):
        lk, _ = special_role(n)
        write(f"Items/SeatedRoleNor{n}", seated_sheet(lk), fps=3, note="an aristocrat seated at a tavern table")


def service_counter():
    """The counter where the bunny girl fetches orders: a cook stirring a pot, and the pot's steam,
    whose frames keep in step with her ladle."""
    cook = Look(hair=BROWN_D, hair_style="bun", head="maid", head_col=WHITE, top=GREY_L, bottom=BROWN_D, apron=WHITE,
                boots=BROWN_D, collar=WHITE, sleeve=GREY)
    frames = [humanoid(cook, bob=b, front_arm=a) for b, a in ((0, ("forward", -1)), (0, ("forward", 0)), (1, ("forward", 1)), (0, ("forward", 0)))]
    write("Items/Cook", [frames], fps=4, note="the cook at the service counter")
    steam = []
    for k in range(4):
        c = Canvas(8, 10)
        for i, (x, y) in enumerate(((3, 8), (4, 6), (3, 4), (4, 2), (3, 0))):
            y -= k % 2
            if 0 <= y and i <= 2 + k % 3:
                c.set(x + (k // 2 if i % 2 else 0), y, WHITE if i < 3 else ICE); c.set(x + 1, y + 1, ICE)
        steam.append(c)
    write("Items/Steam", [steam], fps=4, note="steam over the cook's pot")
    counter = Canvas(28, 16)
    counter.rect(17, 1, 8, 5, GREY_D); counter.hline(16, 25, 1, GREY); counter.rect(18, 3, 6, 2, GREY)   # the pot
    counter.rect(0, 6, 28, 2, TAN); counter.hline(0, 27, 6, SKIN)
    counter.rect(1, 8, 26, 8, BROWN); counter.rect(3, 10, 9, 4, BROWN_D); counter.rect(16, 10, 9, 4, BROWN_D)
    write("Items/Counter", shade(counter.outline(OUTLINE), keep=(SKIN,)), note="the tavern's service counter", pivot=(0.5, 0))


def build():
    characters()
    seated_visitors()
    service_counter()
    enemies()
    animals()
