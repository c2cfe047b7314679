"""Tiny pixel canvas and .pxt writer shared by the content generators.

Colours are DB32 palette indices (0-31) or '#rrggbbaa' strings for the few alpha colours.
Coordinates: x to the right, y down from the top row, like the .pxt rows.
"""
import os

DB32 = [
    0x000000, 0x222034, 0x45283c, 0x663931, 0x8f563b, 0xdf7126, 0xd9a066, 0xeec39a,
    0xfbf236, 0x99e550, 0x6abe30, 0x37946e, 0x4b692f, 0x524b24, 0x323c39, 0x3f3f74,
    0x306082, 0x5b6ee1, 0x639bff, 0x5fcde4, 0xcbdbfc, 0xffffff, 0x9badb7, 0x847e87,
    0x696a6a, 0x595652, 0x76428a, 0xac3232, 0xd95763, 0xd77bba, 0x8f974a, 0x8a6f30,
]
# Named indices, so designs read as materials rather than numbers.
BLACK, NIGHT, PLUM, BROWN_D, BROWN, ORANGE, TAN, SKIN = range(8)
YELLOW, LIME, GREEN, TEAL, MOSS, OLIVE_D, SLATE_D, INDIGO = range(8, 16)
BLUE_D, BLUE, SKY, CYAN, ICE, WHITE, GREY_L, GREY = range(16, 24)
GREY_D, STONE_D, PURPLE, RED, PINK, ROSE, OLIVE, GOLD_D = range(24, 32)

DIGITS = "0123456789abcdefghijklmnopqrstuv"
EXTRA = "ABCDEFGHIJKLMNOPQRSTUVWXYZ!$%&*+-/:;<=>?@^_~"
OUTLINE = NIGHT

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", "Resources"))


def rgb(c):
    if isinstance(c, int):
        v = DB32[c]
        return (v >> 16) & 255, (v >> 8) & 255, v & 255, 255
    h = c.lstrip('#')
    a = int(h[6:8], 16) if len(h) == 8 else 255
    return int(h[0:2], 16), int(h[2:4], 16), int(h[4:6], 16), a


class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.p = [[None] * w for _ in range(h)]

    def copy(self):
        c = Canvas(self.w, self.h)
        c.p = [row[:] for row in self.p]
        return c

    def get(self, x, y):
        if 0 <= x < self.w and 0 <= y < self.h:
            return self.p[y][x]
        return None

    def set(self, x, y, c):
        if 0 <= x < self.w and 0 <= y < self.h:
            self.p[y][x] = c

    def rect(self, x, y, w, h, c):
        for yy in range(y, y + h):
            for xx in range(x, x + w):
                self.set(xx, yy, c)
        return self

    def frame(self, x, y, w, h, c):
        self.hline(x, x + w - 1, y, c); self.hline(x, x + w - 1, y + h - 1, c)
        self.vline(x, y, y + h - 1, c); self.vline(x + w - 1, y, y + h - 1, c)

    def hline(self, x0, x1, y, c):
        for x in range(min(x0, x1), max(x0, x1) + 1):
            self.set(x, y, c)

    def vline(self, x, y0, y1, c):
        for y in range(min(y0, y1), max(y0, y1) + 1):
            self.set(x, y, c)

    def line(self, x0, y0, x1, y1, c):
        dx, dy = abs(x1 - x0), -abs(y1 - y0)
        sx, sy = (1 if x0 < x1 else -1), (1 if y0 < y1 else -1)
        err = dx + dy
        while True:
            self.set(x0, y0, c)
            if x0 == x1 and y0 == y1:
                break
            e2 = 2 * err
            if e2 >= dy:
                err += dy; x0 += sx
            if e2 <= dx:
                err += dx; y0 += sy

    def ellipse(self, cx, cy, rx, ry, c):
        """Filled ellipse centred on (cx, cy); half-pixel centres allowed."""
        for y in range(int(cy - ry) - 1, int(cy + ry) + 2):
            for x in range(int(cx - rx) - 1, int(cx + rx) + 2):
                dx = (x + 0.5 - cx) / max(rx, 0.01)
                dy = (y + 0.5 - cy) / max(ry, 0.01)
                if dx * dx + dy * dy <= 1.0:
                    self.set(x, y, c)

    def tri(self, xl, xr, ytop, ybase, c, apex=None):
        """Filled triangle/trapezoid: base from xl to xr at ybase, narrowing to apex x at ytop."""
        if apex is None:
            apex = (xl + xr) / 2
        for y in range(ytop, ybase + 1):
            t = (y - ytop) / max(1, ybase - ytop)
            a = apex + (xl - apex) * t
            b = apex + (xr - apex) * t
            self.hline(int(round(a)), int(round(b)), y, c)

    def blit(self, o, dx, dy, flip=False):
        for y in range(o.h):
            for x in range(o.w):
                c = o.p[y][o.w - 1 - x if flip else x]
                if c is not None:
                    self.set(x + dx, y + dy, c)
        return self

    def flipped(self):
        c = Canvas(self.w, self.h)
        c.p = [row[::-1] for row in self.p]
        return c

    def recolor(self, mapping):
        c = self.copy()
        for y in range(self.h):
            for x in range(self.w):
                v = c.p[y][x]
                if v in mapping:
                    c.p[y][x] = mapping[v]
        return c

    def shifted(self, dx, dy):
        c = Canvas(self.w, self.h)
        c.blit(self, dx, dy)
        return c

    def outline(self, c=OUTLINE, diagonal=False):
        """Adds a one-pixel outline in transparent cells around the opaque ones."""
        add = []
        for y in range(self.h):
            for x in range(self.w):
                if self.p[y][x] is not None:
                    continue
                n = [(1, 0), (-1, 0), (0, 1), (0, -1)]
                if diagonal:
                    n += [(1, 1), (-1, 1), (1, -1), (-1, -1)]
                if any(self.get(x + a, y + b) not in (None, c) for a, b in n):
                    add.append((x, y))
        for x, y in add:
            self.p[y][x] = c
        return self

    def dither(self, x, y, w, h, c, parity=0):
        for yy in range(y, y + h):
            for xx in range(x, x + w):
                if (xx + yy) % 2 == parity and self.get(xx, yy) is not None:
                    self.set(xx, yy, c)

    def opaque(self):
        return sum(1 for row in self.p for v in row if v is not None)

    def bbox(self):
        xs = [x for y in range(self.h) for x in range(self.w) if self.p[y][x] is not None]
        ys = [y for y in range(self.h) for x in range(self.w) if self.p[y][x] is not None]
        if not xs:
            return 0, 0, 0, 0
        return min(xs), min(ys), max(xs) + 1, max(ys) + 1


def from_rows(rows, key):
    """Canvas from ASCII rows; key maps characters to colours, '.' is transparent."""
    rows = [r for r in rows]
    w = max(len(r) for r in rows)
    c = Canvas(w, len(rows))
    for y, r in enumerate(rows):
        for x, ch in enumerate(r):
            if ch != '.' and ch != ' ':
                c.p[y][x] = key[ch]
    return c


def write(rel, sheet, fps=8, note=None, pivot=None):
    """Writes a .pxt. `sheet` is a Canvas (one frame) or a list of rows, each a list of Canvases."""
    if isinstance(sheet, Canvas):
        sheet = [[sheet]]
    w, h = sheet[0][0].w, sheet[0][0].h
    used = []
    for row in sheet:
        for f in row:
            assert (f.w, f.h) == (w, h), (rel, f.w, f.h, w, h)
            for r in f.p:
                for v in r:
                    if v is not None and v not in used:
                        used.append(v)
    chars = {}
    extra = iter(EXTRA)
    for v in used:
        chars[v] = DIGITS[v] if isinstance(v, int) else next(extra)
    out = ["pxt 1"]
    if note:
        out.append("# " + note)
    out.append(f"size {w} {h}")
    if len(sheet) > 1 or len(sheet[0]) > 1:
        out.append("rows " + " ".join(str(len(r)) for r in sheet))
        out.append(f"fps {fps}")
    if pivot is None and not rel.startswith("Looks/"):
        pivot = default_pivot(rel)
    if pivot is not None and tuple(pivot) != (0.5, 0.0):
        out.append(f"pivot {pivot[0]:g} {pivot[1]:g}")
    for v in sorted(used, key=lambda v: chars[v]):
        out.append(f"color {chars[v]} {v if isinstance(v, int) else v}")
    for ri, row in enumerate(sheet):
        for fi, f in enumerate(row):
            out.append(f"frame {ri} {fi}")
            for r in f.p:
                out.append("".join('.' if v is None else chars[v] for v in r))
    path = os.path.join(ROOT, rel + ".pxt")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as fh:
        fh.write("\n".join(out) + "\n")
    return path


def default_pivot(rel):
    """Sprites stand on the ground at the record's position unless they fly or are held."""
    if rel.startswith(("动画/Effect/", "动画/Arrow", "Background/", "UI/", "图集/数字", "数字", "金币", "加速", "锁", "水晶")):
        return 0.5, 0.5
    if rel.startswith(("武器/", "图集/武器/")) or rel in ("LaserRifle", "ShotGun", "SniperRifle", "Rifle", "锄头", "耳朵", "猎弓"):
        return 0.1, 0.5
    return 0.5, 0.0
