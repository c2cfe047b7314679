"""Review aid for artists: renders .pxt files into one scaled PNG on a sky-coloured ground.
Usage: python3 preview.py OUT.png SCALE FILE...  (the game's own --contact-sheet is the full review)."""
import sys, zlib, struct, os
sys.path.insert(0, os.path.dirname(__file__))
from px import rgb

FONT = {  # 3x5 glyphs, rows top to bottom
    '0': "111101101101111", '1': "010110010010111", '2': "111001111100111", '3': "111001111001111",
    '4': "101101111001001", '5': "111100111001111", '6': "111100111101111", '7': "111001010010010",
    '8': "111101111101111", '9': "111101111001111", '/': "001001010100100", '.': "000000000000010",
}


def parse(path):
    key = {'.': None}
    w = h = 0
    rows = [1]
    frames = {}
    lines = open(path, encoding="utf-8").read().split("\n")
    i = 0
    while i < len(lines):
        s = lines[i].strip(); i += 1
        if not s or s.startswith('#'):
            continue
        t = s.split()
        if t[0] == 'size': w, h = int(t[1]), int(t[2])
        elif t[0] == 'rows': rows = [int(v) for v in t[1:]]
        elif t[0] == 'color':
            v = t[2]
            key[t[1]] = rgb(int(v)) if not v.startswith('#') else rgb(v)
        elif t[0] == 'frame':
            frames[(int(t[1]), int(t[2]))] = [[key[ch] for ch in lines[i + k].rstrip()] for k in range(h)]
            i += h
    cols = max(rows)
    img = [[None] * (w * cols) for _ in range(h * len(rows))]
    for (r, c), f in frames.items():
        for y in range(h):
            for x in range(w):
                img[r * h + y][c * w + x] = f[y][x]
    return img


def png(path, pix):
    h, w = len(pix), len(pix[0])
    raw = b"".join(b"\0" + bytes(v for p in row for v in p[:3]) for row in pix)
    def chunk(t, d): return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xffffffff)
    open(path, "wb").write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0))
                           + chunk(b"IDAT", zlib.compress(raw, 6)) + chunk(b"IEND", b""))


def main():
    out, scale, files = sys.argv[1], int(sys.argv[2]), sys.argv[3:]
    imgs = [(os.path.basename(f)[:-4], parse(f)) for f in files]
    maxw = 1100
    pad = 6
    x = y = pad; rowh = 0; places = []
    for name, im in imgs:
        iw, ih = len(im[0]) * scale, len(im) * scale
        if x + iw > maxw and x > pad:
            x = pad; y += rowh + 10; rowh = 0
        places.append((x, y, name, im)); x += max(iw, len(name) * 4 * 2) + pad; rowh = max(rowh, ih)
    H = y + rowh + 14
    bg = [[(150, 190, 230) if (yy // 8 + xx // 8) % 2 else (140, 180, 220) for xx in range(maxw)] for yy in range(H)]
    for px_, py, name, im in places:
        for yy, row in enumerate(im):
            for xx, c in enumerate(row):
                if c and c[3] > 0:
                    a = c[3] / 255
                    for sy in range(scale):
                        for sx in range(scale):
                            Y, X = py + yy * scale + sy, px_ + xx * scale + sx
                            if X < maxw:
                                b = bg[Y][X]
                                bg[Y][X] = tuple(int(b[k] * (1 - a) + c[k] * a) for k in range(3))
        ty = py + len(im) * scale + 2
        for i, ch in enumerate(name):
            g = FONT.get(ch)
            if not g: continue
            for k, bit in enumerate(g):
                if bit == '1':
                    for s in range(2):
                        for t in range(2):
                            X, Y = px_ + i * 8 + (k % 3) * 2 + s, ty + (k // 3) * 2 + t
                            if X < maxw and Y < H: bg[Y][X] = (20, 20, 40)
    png(out, bg)


if __name__ == "__main__":
    main()
