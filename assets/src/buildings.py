"""Buildings, signs and big scenery pieces. Light from the upper left: left faces and roof tops lighter."""
from px import *
from catalog import PATHS


def emit(code, pic, note, frames=None, fps=6):
    write(f"Looks/{code}", pic, note=note)
    if code in PATHS:
        write(PATHS[code], [frames] if frames else pic, fps=fps, note=note)


def bricks(c, x, y, w, h, base=GREY, mortar=GREY_D, light=GREY_L, course=3, brick=5):
    c.rect(x, y, w, h, base)
    for r, yy in enumerate(range(y, y + h, course)):
        c.hline(x, x + w - 1, yy + course - 1, mortar)
        off = (r % 2) * (brick // 2)
        for xx in range(x + off, x + w, brick):
            c.vline(xx, yy, min(yy + course - 2, y + h - 1), mortar)
            if xx + 1 < x + w:
                c.set(xx + 1, yy, light)
    c.vline(x, y, y + h - 1, light)
    c.vline(x + w - 1, y, y + h - 1, mortar)


def planks(c, x, y, w, h, base=BROWN, line=BROWN_D, light=TAN, vertical=True):
    c.rect(x, y, w, h, base)
    if vertical:
        for xx in range(x, x + w, 3):
            c.vline(xx, y, y + h - 1, line)
        c.vline(x + 1, y, y + h - 1, light)
    else:
        for yy in range(y, y + h, 3):
            c.hline(x, x + w - 1, yy, line)
        c.hline(x, x + w - 1, y + 1, light)


def roof(c, xl, xr, ytop, ybase, col=RED, dark=PLUM, light=PINK, apex=None, eaves=True):
    c.tri(xl, xr, ytop, ybase, col, apex=apex)
    for y in range(ytop + 2, ybase + 1, 3):  # shingle courses
        t = (y - ytop) / max(1, ybase - ytop)
        a = (apex if apex is not None else (xl + xr) / 2)
        l, r = int(round(a + (xl - a) * t)), int(round(a + (xr - a) * t))
        for x in range(l + (y % 2), r, 3):
            c.set(x, y, dark)
    # lit left slope, dark eave band
    a = apex if apex is not None else (xl + xr) / 2
    for y in range(ytop, ybase + 1):
        t = (y - ytop) / max(1, ybase - ytop)
        c.set(int(round(a + (xl - a) * t)), y, light)
    if eaves:
        c.hline(xl, xr, ybase, dark)


def window(c, x, y, w=4, h=5, lit=True, frame=BROWN_D):
    c.rect(x, y, w, h, YELLOW if lit else BLUE_D)
    c.frame(x - 1, y - 1, w + 2, h + 2, frame)
    if w >= 4:
        c.vline(x + w // 2, y, y + h - 1, frame)
    c.set(x, y, WHITE if lit else SKY)
    if lit:
        c.hline(x, x + w - 1, y + h - 1, ORANGE)


def door(c, x, y, w=6, h=9, col=BROWN_D, knob=YELLOW):
    c.rect(x, y + 1, w, h - 1, col)
    c.hline(x + 1, x + w - 2, y, col)
    c.vline(x + w // 2, y + 1, y + h - 1, PLUM)
    c.set(x + w - 2, y + h // 2 + 1, knob)


def finish(c, outline=True, keep=(YELLOW, WHITE, CYAN, LIME, ORANGE)):
    """Silhouette outline, then light from the upper left: the two columns nearest a right-hand edge
    take the darker shade, the row under an open top the lighter one. Glows and lit windows keep theirs."""
    from figures import RAMP
    src = c.copy()
    for y in range(c.h):
        for x in range(c.w):
            v = src.p[y][x]
            if v is None or not isinstance(v, int) or v in keep or v == OUTLINE:
                continue
            light, dark = RAMP.get(v, (v, v))
            if src.get(x + 1, y) is None or src.get(x + 2, y) is None:
                c.p[y][x] = dark
            elif src.get(x, y - 1) is None and light != WHITE:
                c.p[y][x] = light
    if outline:
        c.outline(OUTLINE)
    return c


def flag_frames():
    frames = []
    for ph in range(4):
        c = Canvas(52, 96)
        # flanking towers, lower and set back
        for x0 in (2, 38):
            bricks(c, x0, 58, 12, 38, base=GREY_D, mortar=STONE_D, light=GREY)
            for x in range(x0, x0 + 12, 4):
                c.rect(x, 54, 2, 4, GREY_D)
            c.rect(x0 + 5, 66, 2, 4, NIGHT)
        # keep: stone tower with crenellations
        bricks(c, 12, 40, 28, 56)
        for x in range(12, 40, 4):
            c.rect(x, 36, 2, 4, GREY); c.set(x, 36, GREY_L)
        c.hline(12, 39, 40, GREY_D); c.hline(11, 40, 41, GOLD_D)
        # arched door with steps and a lamp either side
        c.ellipse(26, 82, 5, 4, BROWN_D); c.rect(21, 82, 10, 14, BROWN_D)
        c.vline(26, 80, 95, PLUM); c.set(29, 88, YELLOW)
        c.rect(18, 94, 16, 2, GREY_L)
        for x in (18, 33):
            c.rect(x, 80, 2, 3, YELLOW); c.set(x, 79, ORANGE)
        # hanging banners with the sun
        for x0 in (14, 33):
            c.rect(x0, 48, 5, 16, RED); c.hline(x0, x0 + 4, 48, GOLD_D)
            c.set(x0 + 1, 64, RED); c.set(x0 + 3, 64, RED)
            c.rect(x0 + 1, 53, 3, 3, YELLOW); c.set(x0 + 2, 54, ORANGE)
        window(c, 24, 52, 4, 6)
        window(c, 24, 66, 4, 4)
        # pole
        c.vline(25, 2, 36, GREY_L); c.vline(26, 2, 36, GREY)
        c.rect(24, 0, 4, 2, YELLOW)
        # banner waving: columns shift down in a travelling wave
        for x in range(27, 48):
            wave = [0, 1, 1, 0, -1, -1][((x - 27) // 3 + ph) % 6]
            for y in range(4, 22):
                col = RED if y < 20 else YELLOW
                if y == 4:
                    col = PINK
                c.set(x, y + wave, col)
            c.set(x, 21 + wave, PLUM)
        wave = [0, 1, 1, 0, -1, -1][((37 - 27) // 3 + ph) % 6]
        c.ellipse(37.5, 12.5 + wave, 3, 3, YELLOW); c.set(37, 12 + wave, ORANGE)
        frames.append(finish(c))
    return frames


def tavern():
    c = Canvas(60, 56)
    planks(c, 6, 28, 48, 28, base=TAN, line=BROWN, light=SKIN, vertical=False)
    # timber frame
    for x in (6, 22, 38, 53):
        c.vline(x, 28, 55, BROWN_D)
    c.hline(6, 53, 28, BROWN_D); c.hline(6, 53, 41, BROWN_D)
    c.rect(4, 54, 52, 2, GREY)  # stone footing
    roof(c, 1, 58, 6, 28, apex=30)
    c.rect(42, 4, 5, 12, RED); c.rect(41, 2, 7, 2, GREY_D); c.set(43, 0, GREY_L); c.set(45, 1, GREY_L)  # chimney, smoke
    window(c, 11, 32, 6, 5); window(c, 43, 32, 6, 5); window(c, 27, 31, 6, 6)
    door(c, 26, 44, 8, 12)
    window(c, 11, 45, 6, 5); window(c, 43, 45, 6, 5)
    # hanging sign with a mug
    c.hline(53, 58, 36, BROWN_D); c.rect(54, 37, 5, 6, BROWN)
    c.rect(55, 38, 2, 3, YELLOW); c.set(57, 39, YELLOW); c.hline(55, 56, 38, WHITE)
    return finish(c)


def sun_god():
    c = Canvas(34, 78)
    # stepped plinth
    bricks(c, 6, 62, 22, 16, base=GREY_L, mortar=GREY, light=WHITE, course=4, brick=8)
    c.rect(3, 59, 28, 3, GREY); c.hline(3, 30, 59, GREY_L)
    c.rect(1, 76, 32, 2, GREY); c.hline(1, 32, 76, GREY_L)
    c.rect(12, 66, 10, 5, GOLD_D); c.hline(13, 20, 68, YELLOW)          # name plate
    # gilded robed figure, folds running down the robe
    c.tri(9, 24, 31, 58, ORANGE, apex=16.5)
    c.rect(12, 31, 9, 27, ORANGE)
    for x in (13, 16, 19):
        c.vline(x, 38, 57, GOLD_D)
    c.vline(12, 31, 57, YELLOW)
    c.hline(12, 20, 37, YELLOW)                                        # sash
    c.ellipse(16.5, 26, 3.5, 4, ORANGE); c.vline(14, 24, 28, YELLOW)   # head
    c.set(18, 26, BROWN)
    # arms raised to the sun
    c.line(12, 32, 8, 19, ORANGE); c.line(13, 32, 9, 19, GOLD_D)
    c.line(21, 32, 25, 19, ORANGE); c.line(20, 32, 24, 19, GOLD_D)
    c.set(8, 18, YELLOW); c.set(25, 18, YELLOW)
    # the sun disc and its rays
    c.ellipse(16.5, 10.5, 7.5, 7.5, ORANGE)
    c.ellipse(16.5, 10.5, 6, 6, YELLOW)
    c.ellipse(15.5, 9.5, 3, 3, WHITE)
    for k in range(12):
        import math
        a_ = math.radians(k * 30)
        c.set(int(16.5 + math.cos(a_) * 9.5), int(10.5 + math.sin(a_) * 9.5), YELLOW if k % 2 else ORANGE)
    return finish(c)


def gun_shop():
    c = Canvas(52, 52)
    bricks(c, 4, 20, 44, 32, base=BROWN, mortar=BROWN_D, light=TAN)
    c.rect(2, 14, 48, 6, GREY_D); c.hline(2, 49, 14, GREY)  # flat roof with parapet
    c.rect(8, 4, 36, 10, NIGHT); c.frame(8, 4, 36, 10, GREY)  # signboard
    # a rifle on the sign
    c.hline(12, 38, 8, GREY_L); c.hline(12, 30, 9, GREY); c.rect(12, 9, 6, 3, BROWN); c.set(34, 7, GREY_L)
    # striped awning
    for x in range(4, 48):
        for y in range(22, 27):
            c.set(x, y, RED if (x // 4) % 2 == 0 else WHITE)
    for x in range(4, 48, 4):
        c.set(x + 1, 27, RED); c.set(x + 2, 27, RED)
    window(c, 9, 31, 10, 8); window(c, 33, 31, 10, 8)
    door(c, 22, 40, 8, 12)
    c.rect(4, 50, 44, 2, GREY)
    return finish(c)


def rampart():
    c = Canvas(36, 52)
    bricks(c, 2, 10, 32, 42, base=GREY, course=4, brick=6)
    for x in range(2, 34, 6):
        c.rect(x, 4, 4, 6, GREY); c.hline(x, x + 3, 4, GREY_L); c.vline(x + 3, 4, 9, GREY_D)
    c.rect(2, 10, 32, 2, GREY_D)
    c.rect(12, 30, 12, 22, BROWN_D); c.tri(12, 23, 26, 30, BROWN_D)  # gate
    planks(c, 13, 30, 10, 22, base=BROWN, line=BROWN_D, light=TAN)
    c.hline(13, 22, 36, GREY_D); c.hline(13, 22, 44, GREY_D)
    c.set(8, 18, NIGHT); c.set(8, 19, NIGHT); c.set(27, 18, NIGHT); c.set(27, 19, NIGHT)  # arrow slits
    return finish(c)


def turret():
    c = Canvas(24, 44)
    bricks(c, 3, 10, 18, 34)
    for x in range(3, 21, 4):
        c.rect(x, 6, 2, 4, GREY)
    c.rect(8, 2, 12, 3, GREY_D); c.hline(8, 19, 2, GREY_L); c.rect(18, 1, 5, 2, GREY_D)  # gun
    c.set(11, 20, NIGHT); c.set(11, 21, NIGHT)
    return finish(c)


def workbench():
    c = Canvas(44, 40)
    planks(c, 4, 8, 36, 32, base=BROWN_D, line=PLUM, light=BROWN)  # back wall
    roof(c, 0, 43, 0, 8, col=BROWN, dark=BROWN_D, light=TAN)
    c.vline(4, 8, 39, GOLD_D); c.vline(39, 8, 39, GOLD_D)
    # bench
    c.rect(8, 26, 28, 3, TAN); c.hline(8, 35, 26, SKIN)
    c.rect(9, 29, 2, 11, BROWN); c.rect(33, 29, 2, 11, BROWN)
    # tools on the wall
    c.vline(12, 12, 20, GREY_L); c.rect(10, 12, 5, 2, GREY)        # hammer
    c.vline(20, 12, 21, BROWN); c.rect(19, 11, 3, 3, GREY_L)       # axe
    c.line(27, 12, 33, 18, GREY_L); c.line(33, 12, 27, 18, GREY)   # saw/crossed tools
    c.rect(14, 23, 6, 3, GREY); c.rect(24, 24, 4, 2, RED)          # vice, box
    return finish(c)


def cat_house():
    c = Canvas(34, 34)
    planks(c, 5, 14, 24, 20, base=ORANGE, line=BROWN, light=YELLOW)
    roof(c, 2, 31, 4, 14, col=PURPLE, dark=INDIGO, light=ROSE)
    c.tri(4, 9, 0, 6, PURPLE, apex=5); c.tri(24, 29, 0, 6, PURPLE, apex=28)  # cat ears
    c.set(6, 4, PINK); c.set(27, 4, PINK)
    c.ellipse(17, 26, 4.5, 5, NIGHT)  # round entrance
    c.rect(12.5 and 12, 31, 11, 3, NIGHT)
    c.set(15, 25, YELLOW); c.set(19, 25, YELLOW)  # eyes in the dark
    window(c, 8, 18, 3, 3)
    c.rect(3, 32, 28, 2, BROWN_D)
    return finish(c)


def windmill_tower():
    c = Canvas(44, 84)
    c.tri(6, 37, 20, 82, GREY_L, apex=21.5)
    c.rect(6, 80, 32, 4, GREY)
    for y in range(24, 82, 6):
        t = (y - 20) / 62
        l, r = int(21.5 - 15.5 * t), int(21.5 + 15.5 * t)
        c.hline(l, r, y, GREY)
        c.set(r, y - 1, GREY_D); c.set(r, y - 2, GREY_D)
    for y in range(20, 83):
        t = (y - 20) / 62
        c.set(int(round(21.5 - 15.5 * t)), y, WHITE)
    roof(c, 10, 33, 6, 22, col=BROWN, dark=BROWN_D, light=TAN, apex=21.5)
    c.rect(20, 14, 4, 4, GREY_D)  # hub mount
    window(c, 20, 36, 3, 5); window(c, 20, 54, 3, 5)
    door(c, 18, 72, 7, 11)
    return finish(c)


def with_sails(tower, sails):
    """The tower with its sails turning on the hub (the hub sits at the tower's (22, 16))."""
    c = Canvas(60, 98)
    c.blit(tower, 8, 14)
    hub_x, hub_y = 8 + 22, 14 + 16
    c.blit(sails, hub_x - 28, hub_y - 28)
    return c


def fan_frames():
    import math
    frames = []
    for ph in range(4):
        c = Canvas(56, 56)
        for k in range(4):
            a = math.radians(ph * 22.5 + k * 90)
            dx, dy = math.cos(a), math.sin(a)
            px_, py_ = -dy, dx
            for s in range(4, 27):
                cx, cy = 27.5 + dx * s, 27.5 + dy * s
                c.set(int(cx), int(cy), BROWN_D)
                if s > 7:
                    for w in range(1, 6):
                        col = WHITE if (s + w) % 4 else GREY_L
                        c.set(int(cx + px_ * w), int(cy + py_ * w), col)
        c.ellipse(28, 28, 2.5, 2.5, GREY_D); c.set(27, 27, GREY_L)
        frames.append(finish(c))
    return frames


def stand(tool=False):
    c = Canvas(26, 22)
    c.rect(2, 6, 22, 3, BROWN); c.hline(2, 23, 6, TAN)   # top rail
    c.rect(3, 9, 2, 13, BROWN_D); c.rect(21, 9, 2, 13, BROWN_D)
    c.rect(1, 19, 24, 3, BROWN); c.hline(1, 24, 19, TAN)
    c.rect(7, 0, 12, 5, NIGHT); c.frame(7, 0, 12, 5, GOLD_D)
    if tool:
        c.vline(10, 10, 18, BROWN); c.rect(8, 10, 5, 2, GREY_L)        # hoe
        c.vline(16, 10, 18, BROWN); c.rect(15, 9, 3, 3, GREY_L)        # shovel
        c.set(12, 2, GREY_L); c.set(13, 2, GREY_L)
    else:
        c.hline(7, 19, 11, GREY_L); c.hline(7, 14, 12, BROWN); c.set(18, 10, GREY)   # rifle on pegs
        c.hline(7, 19, 15, GREY); c.hline(7, 12, 16, BROWN_D)
        c.set(12, 2, YELLOW); c.set(13, 2, YELLOW)
    return finish(c)


def sword_flag():
    c = Canvas(18, 44)
    c.vline(3, 2, 43, BROWN); c.vline(4, 2, 43, BROWN_D); c.rect(2, 0, 4, 2, YELLOW)
    c.rect(5, 4, 12, 22, BLUE); c.vline(5, 4, 25, SKY)
    for x in range(5, 17):
        if (x % 4) == 1:
            c.set(x, 26, BLUE)
    c.vline(11, 7, 21, WHITE); c.vline(12, 7, 21, GREY_L)        # sword
    c.hline(8, 15, 18, YELLOW); c.rect(11, 19, 2, 3, BROWN); c.set(11, 6, WHITE)
    c.rect(1, 41, 6, 3, GREY)
    return finish(c)


def stable():
    c = Canvas(68, 48)
    planks(c, 4, 18, 60, 30, base=RED, line=PLUM, light=PINK)
    roof(c, 0, 67, 2, 18, col=BROWN_D, dark=PLUM, light=BROWN, apex=34)
    c.rect(26, 26, 16, 22, BROWN_D)  # big doors with cross braces
    c.line(26, 26, 41, 47, TAN); c.line(41, 26, 26, 47, TAN); c.frame(26, 26, 16, 22, WHITE)
    c.vline(33, 26, 47, WHITE)
    c.rect(30, 9, 8, 6, NIGHT); c.rect(31, 10, 6, 4, YELLOW)  # hay loft
    c.hline(31, 36, 13, GOLD_D)
    window(c, 9, 24, 6, 5); window(c, 53, 24, 6, 5)
    c.frame(6, 34, 14, 10, WHITE); c.line(6, 34, 19, 43, WHITE)
    c.frame(48, 34, 14, 10, WHITE); c.line(61, 34, 48, 43, WHITE)
    c.rect(0, 42, 5, 6, YELLOW); c.hline(0, 4, 42, WHITE); c.rect(63, 40, 5, 8, YELLOW)  # hay bales
    return finish(c)


def portal():
    c = Canvas(34, 50)
    c.ellipse(17, 20, 15, 19, GREY)
    c.rect(2, 20, 30, 30, GREY)
    c.ellipse(17, 21, 10, 14, CYAN)
    c.rect(7, 21, 20, 29, CYAN)
    # swirl inside
    for y in range(9, 50):
        for x in range(7, 27):
            if c.get(x, y) == CYAN and ((x * 3 + y * 2) % 7 == 0 or (x + y * 3) % 11 == 0):
                c.set(x, y, WHITE)
            elif c.get(x, y) == CYAN and (x + y) % 5 == 0:
                c.set(x, y, SKY)
    for y in range(2, 50, 5):  # stone joints
        c.hline(1, 6, y, GREY_D); c.hline(27, 32, y, GREY_D)
    c.vline(2, 20, 49, GREY_L)
    c.set(17, 2, PURPLE); c.set(16, 2, ROSE); c.set(18, 2, PURPLE)  # keystone gem
    return finish(c)


def sign(mark):
    c = Canvas(18, 22)
    c.vline(8, 10, 21, BROWN); c.vline(9, 10, 21, BROWN_D)
    c.rect(1, 0, 16, 12, TAN); c.frame(1, 0, 16, 12, BROWN); c.hline(2, 15, 1, SKIN)
    if mark == "build":  # hammer
        c.line(5, 9, 11, 3, BROWN_D); c.line(6, 9, 12, 3, BROWN_D)
        c.rect(10, 2, 4, 3, GREY_D); c.set(10, 2, GREY_L)
        c.hline(3, 14, 10, YELLOW)
    else:                # red cross
        c.line(4, 2, 13, 9, RED); c.line(5, 2, 14, 9, RED); c.line(13, 2, 4, 9, RED); c.line(14, 2, 5, 9, RED)
    return finish(c)


def enemy_city():
    c = Canvas(84, 100)
    dark, mid, light = SLATE_D, STONE_D, GREY_D
    bricks(c, 14, 40, 56, 60, base=mid, mortar=dark, light=light, course=4, brick=7)
    for cx, top in ((10, 20), (42, 4), (74, 20)):  # three spired towers
        bricks(c, cx - 8, top + 14, 16, 100 - top - 14, base=mid, mortar=dark, light=light)
        c.tri(cx - 9, cx + 8, top, top + 14, PURPLE, apex=cx)
        c.tri(cx - 9, cx - 1, top, top + 14, INDIGO, apex=cx)
        c.vline(cx, top - 4, top, GREY); c.set(cx, top - 5, LIME)
        window(c, cx - 1, top + 22, 2, 4, lit=False, frame=dark)
        for y in range(top + 22, top + 26):
            c.set(cx - 1, y, LIME); c.set(cx, y, GREEN)
    for x in range(14, 70, 5):
        c.rect(x, 36, 3, 4, mid)
    # maw of a gate with teeth and green glow
    c.ellipse(42, 78, 12, 12, NIGHT); c.rect(30, 78, 24, 22, NIGHT)
    c.ellipse(42, 84, 8, 10, MOSS); c.rect(34, 84, 16, 16, MOSS)
    c.ellipse(42, 88, 5, 8, GREEN)
    for x in range(32, 53, 4):
        c.set(x, 68 if abs(x - 42) < 8 else 70, WHITE); c.set(x + 1, 69 if abs(x - 42) < 8 else 71, ICE)
    # skull above the gate
    c.ellipse(42, 56, 5, 4, ICE); c.set(40, 56, NIGHT); c.set(44, 56, NIGHT); c.hline(40, 44, 59, ICE)
    for y in (48, 62):
        window(c, 22, y, 3, 5, lit=False, frame=dark); window(c, 59, y, 3, 5, lit=False, frame=dark)
        c.rect(22, y, 3, 5, LIME); c.rect(59, y, 3, 5, LIME)
    return finish(c)


def graveyard():
    c = Canvas(52, 50)
    c.ellipse(26, 22, 20, 21, STONE_D)
    c.rect(6, 22, 40, 28, STONE_D)
    c.ellipse(26, 24, 14, 16, PURPLE)
    c.rect(12, 24, 28, 26, PURPLE)
    for y in range(8, 50):
        for x in range(12, 41):
            if c.get(x, y) == PURPLE and ((x * 2 + y) % 9 == 0 or (x + y * 2) % 13 == 0):
                c.set(x, y, ROSE)
            elif c.get(x, y) == PURPLE and (x + y) % 6 == 0:
                c.set(x, y, INDIGO)
    for y in range(4, 50, 5):
        c.hline(6, 11, y, SLATE_D); c.hline(41, 46, y, SLATE_D)
    c.ellipse(26, 5, 3, 3, LIME); c.set(26, 5, WHITE)
    # tombstones at the foot
    for x, h in ((0, 10), (44, 12)):
        c.rect(x + 1, 50 - h, 7, h, GREY); c.hline(x + 2, x + 6, 50 - h - 1, GREY)
        c.vline(x + 4, 50 - h + 2, 50 - h + 6, GREY_D); c.hline(x + 3, x + 5, 50 - h + 3, GREY_D)
    return finish(c)


def deer_house():
    c = Canvas(44, 46)
    c.rect(2, 40, 40, 6, GREY); c.hline(2, 41, 40, GREY_L)  # steps
    c.rect(6, 20, 32, 20, RED)
    for x in (7, 36):
        c.rect(x, 20, 2, 20, PLUM)
    c.vline(7, 20, 39, PINK)
    roof(c, 0, 43, 6, 20, col=TEAL, dark=SLATE_D, light=GREEN, apex=22)
    c.hline(0, 43, 20, GOLD_D); c.hline(0, 43, 21, YELLOW)
    c.set(1, 18, TEAL); c.set(0, 17, TEAL); c.set(42, 18, TEAL); c.set(43, 17, TEAL)  # upturned eaves
    c.rect(16, 28, 12, 12, NIGHT); c.rect(17, 29, 10, 11, BROWN_D)
    # golden antlers over the door
    for dx in (-1, 1):
        x = 22 + dx * 2 - (dx < 0)
        c.vline(x, 23, 26, YELLOW); c.set(x + dx, 23, YELLOW); c.set(x + 2 * dx, 22, YELLOW); c.set(x, 22, YELLOW)
    c.ellipse(22, 12, 2, 2, YELLOW)
    return finish(c)


def dish():
    c = Canvas(22, 10)
    c.tri(1, 20, 2, 6, GREY_L, apex=10.5)
    c.rect(1, 3, 20, 3, GREY_L); c.hline(2, 19, 2, WHITE); c.hline(3, 18, 5, GREY)
    c.rect(9, 6, 4, 3, GREY); c.rect(6, 9, 10, 1, GREY_D)
    c.set(6, 3, RED); c.set(8, 3, LIME); c.set(14, 3, ORANGE)
    return finish(c)


def scarecrow():
    c = Canvas(20, 32)
    c.vline(9, 10, 31, BROWN); c.vline(10, 10, 31, BROWN_D)
    c.hline(1, 18, 13, BROWN)
    c.rect(5, 12, 10, 10, BLUE); c.vline(5, 12, 21, SKY)
    c.rect(6, 16, 2, 2, RED); c.rect(12, 18, 2, 2, YELLOW)  # patches
    for x in (1, 3, 16, 18):
        c.set(x, 14, YELLOW); c.set(x, 15, GOLD_D)
    c.ellipse(10, 7, 4, 4, TAN); c.set(9, 6, NIGHT); c.set(12, 6, NIGHT); c.hline(9, 12, 9, BROWN_D)
    c.hline(3, 16, 3, GOLD_D); c.rect(6, 0, 8, 3, GOLD_D); c.hline(6, 13, 2, RED)  # straw hat
    return finish(c)


def field():
    c = Canvas(52, 6)
    c.rect(0, 1, 52, 5, BROWN_D)
    for x in range(0, 52, 4):
        c.rect(x, 0, 3, 2, BROWN); c.set(x, 0, TAN)
    c.dither(0, 3, 52, 3, PLUM)
    return finish(c)


def default_plot():
    c = Canvas(32, 8)
    c.rect(0, 6, 32, 2, BROWN_D)
    for x in (1, 30):
        c.rect(x, 0, 2, 7, BROWN); c.set(x, 0, TAN)
    c.hline(2, 29, 2, WHITE); c.hline(2, 29, 4, WHITE)
    return finish(c)


def build():
    ff = flag_frames()
    emit(10001, ff[0], "imperial flag: the player's keep", frames=ff)
    emit(10002, tavern(), "tavern")
    emit(10003, sun_god(), "sun-god statue")
    emit(10004, gun_shop(), "gun shop")
    emit(10005, rampart(), "rampart")
    emit(10006, turret(), "turret")
    emit(10007, workbench(), "workbench")
    emit(10008, cat_house(), "cat house")
    fan = fan_frames()
    mill = [with_sails(windmill_tower(), f) for f in fan]
    emit(10009, mill[0], "windmill tower, the farmstead", frames=mill, fps=4)
    emit(10010, fan[0], "windmill sails", frames=fan, fps=4)
    emit(10011, stand(False), "gun show stand")
    write("Looks/10013", stand(True), note="tool show stand")  # shares the gun stand's sprite
    emit(10012, sword_flag(), "sword flag")
    emit(10014, stable(), "stable")
    emit(10015, portal(), "portal")
    emit(10000, default_plot(), "empty building plot")
    emit(10999, sign("build"), "build sign")
    emit(11000, sign("dismantle"), "dismantle sign")
    emit(20001, enemy_city(), "zombie city")
    emit(20002, graveyard(), "graveyard gate")
    emit(95001, deer_house(), "deer shrine")
    emit(90251, dish(), "collection dish")
    emit(90252, scarecrow(), "scarecrow")
    emit(90253, field(), "field plot")
