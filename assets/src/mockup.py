"""Art review: composes the seeded realm from the committed pictures at noon and at night, without the
game, so palette, scale and night readability can be judged together. Usage: python3 mockup.py OUT_PREFIX"""
import sys, os
sys.path.insert(0, os.path.dirname(__file__))
from preview import parse, png
from px import ROOT

W, H, GROUND = 1280, 720, 560
CAM = 250  # world x at the screen centre; one world unit is one screen pixel, a picture pixel is two


def load(rel):
    return parse(os.path.join(ROOT, rel + ".pxt"))


def frame0(img, fw, fh):
    return [row[:fw] for row in img[:fh]]


def draw(canvas, img, x, y_bottom, scale=2, flip=False, anchor="bottom"):
    h, w = len(img), len(img[0])
    top = y_bottom - h * scale if anchor == "bottom" else y_bottom
    for yy in range(h):
        for xx in range(w):
            c = img[yy][w - 1 - xx if flip else xx]
            if not c or c[3] == 0:
                continue
            a = c[3] / 255
            for sy in range(scale):
                Y = top + yy * scale + sy
                if not 0 <= Y < H:
                    continue
                for sx in range(scale):
                    X = x + xx * scale + sx
                    if 0 <= X < W:
                        b = canvas[Y][X]
                        canvas[Y][X] = tuple(int(b[k] * (1 - a) + c[k] * a) for k in range(3))


def tile(canvas, img, y_bottom, offset):
    w = len(img[0]) * 2
    for k in range(-1, W // w + 2):
        draw(canvas, img, k * w - offset % w, y_bottom)


SEED = [  # (picture, world x, facing)
    ("Looks/20002", -1900, 1), ("Looks/20001", -2000, 1), ("Looks/10005", -1000, 1), ("Looks/10004", -750, 1),
    ("Looks/10014", -500, 1), ("Looks/10015", 0, 1), ("Looks/10001", 0, 1), ("Looks/10003", 250, 1),
    ("Looks/10002", 700, 1), ("Looks/10015", 1000, 1), ("Looks/90201", 1128, 1), ("Looks/10009", 1500, 1),
    ("Looks/31013", 150, 1), ("Looks/30021", 40, 1), ("Looks/80003", -40, 1), ("Looks/31016", -150, 1),
    ("Looks/31016", 60, -1), ("Looks/70001", 700, 1), ("Looks/60000", 420, -1), ("Looks/60003", 470, -1),
]


def scene(tint, night):
    sky_top, sky_bottom = ((40, 44, 92), (96, 104, 168)) if night else ((99, 155, 255), (203, 219, 252))
    c = [[tuple(int(sky_top[k] + (sky_bottom[k] - sky_top[k]) * y / GROUND) for k in range(3)) for x in range(W)] for y in range(H)]
    if night:
        draw(c, load("Background/moon"), 760, 90, scale=3, anchor="top")
    for name, depth, speed in (("bg5", GROUND - 110, 0.05), ("bg3", GROUND - 40, 0.1), ("bg2", GROUND - 20, 0.2),
                               ("bg4", 200, 0.02), ("bg1", GROUND - 4, 0.4), ("bg6", GROUND + 6, 1.0)):
        tile(c, load("Background/" + name), depth, int(CAM * speed))
    ground = load("Background/ground")
    for gx in range(-1, W // 128 + 2):
        draw(c, ground, gx * 128 - CAM % 128, GROUND, anchor="top")
    for rel, x, facing in SEED:
        img = load(rel)
        w = len(img[0])
        sx = W // 2 + (x - CAM) - w
        if rel == "Looks/70001":
            draw(c, img, sx, GROUND - 130)
        else:
            draw(c, img, sx, GROUND + 2, flip=facing < 0)
    draw(c, load("Looks/70011"), W // 2 + (0 - CAM) - 13, GROUND - 200)
    draw(c, load("Looks/70011"), W // 2 + (700 - CAM) - 13, GROUND - 124)
    draw(c, load("Looks/10999"), W // 2 + (250 - CAM) + 36, GROUND + 2)
    for x in range(W):
        for y in range(H):
            p = c[y][x]
            c[y][x] = tuple(min(255, int(p[k] * tint[k])) for k in range(3))
    return c


import json
out = sys.argv[1] if len(sys.argv) > 1 else "/tmp/realm"
colors = json.load(open(os.path.join(ROOT, "Data", "Sky.json")))["weathers"][0]["colors"]
for name, phase, night in (("noon", 2, False), ("dusk", 4, False), ("night", 6, True)):
    png(out + f"-{name}.png", [[p + (255,) for p in row] for row in scene(tuple(colors[phase][:3]), night)])
