#!/usr/bin/env python3
"""Draws the game's icon (a banner over a rampart under the moon) as 32x32 pixel art.
    python3 tools/make_icon.py                          -> assets/Resources/UI/Icon.png (the window icon)
    python3 tools/make_icon.py tools/varnelo.png 8      -> the 256 px launcher icon the release ships
    python3 tools/make_icon.py src/Varnelo.Desktop/varnelo.ico ico   -> the Windows program's icon"""
import struct, zlib, sys, os

W = H = 32
NIGHT, NIGHT2 = (28, 32, 64), (44, 52, 96)
STONE, STONE_D, STONE_L = (132, 128, 140), (88, 84, 100), (176, 172, 180)
POLE, RED, RED_D, GOLD = (96, 64, 40), (206, 44, 52), (150, 28, 40), (244, 200, 72)
MOON, GRASS, GRASS_D = (250, 240, 200), (76, 160, 72), (48, 112, 56)

px = [[None] * W for _ in range(H)]
def put(x, y, c):
    if 0 <= x < W and 0 <= y < H: px[y][x] = c

# rounded night tile with a lighter band low in the sky
for y in range(H):
    for x in range(W):
        corner = min(x, W - 1 - x) + min(y, H - 1 - y)
        if corner < 3 and (min(x, W - 1 - x) < 2 and min(y, H - 1 - y) < 2) and corner < 2: continue
        put(x, y, NIGHT2 if y > 14 else NIGHT)
for x, y in [(5, 4), (12, 2), (26, 9), (19, 6), (3, 11)]: put(x, y, STONE_L)
# moon
for y in range(3, 10):
    for x in range(22, 29):
        if (x - 25) ** 2 + (y - 6) ** 2 <= 9: put(x, y, MOON)
# ground
for y in range(27, 30):
    for x in range(2, 30): put(x, y, GRASS if y == 27 else GRASS_D)
# rampart with crenels and brick lines
for y in range(17, 27):
    for x in range(4, 28):
        c = STONE
        if (y - 17) % 3 == 0 or (x + (y // 3) * 2) % 6 == 0: c = STONE_D
        put(x, y, c)
for x in range(4, 28):
    if (x - 4) % 6 < 3:
        for y in range(14, 17): put(x, y, STONE_L if y == 14 else STONE)
# pole and banner
for y in range(3, 17): put(13, y, POLE)
put(13, 2, GOLD)
for y in range(4, 11):
    for x in range(14, 22 - (1 if y in (4, 10) else 0)):
        put(x, y, RED_D if y == 10 or x == 14 else RED)
for x, y in [(17, 6), (18, 6), (17, 7), (18, 7), (16, 7), (19, 7), (17, 8), (18, 8)]: put(x, y, GOLD)

def png_bytes(scale):
    rows = b""
    for y in range(H):
        for _ in range(scale):
            line = bytearray([0])
            for x in range(W):
                c = px[y][x]
                line += bytes(c + (255,)) * scale if c else bytes((0, 0, 0, 0)) * scale
            rows += bytes(line)
    def chunk(t, d): return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xffffffff)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W * scale, H * scale, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    return data

def png(path, scale):
    os.makedirs(os.path.dirname(path) or ".", exist_ok=True)
    open(path, "wb").write(png_bytes(scale))

def ico(path):
    """A Windows icon holding PNG images of 32, 64 and 256 px (Vista and later read PNG entries)."""
    images = [(32 * s, png_bytes(s)) for s in (1, 2, 8)]
    head = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for side, blob in images:
        entries += struct.pack("<BBBBHHII", side % 256, side % 256, 0, 0, 1, 32, len(blob), offset + len(blobs))
        blobs += blob
    open(path, "wb").write(head + entries + blobs)

if __name__ == "__main__":
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "assets", "Resources", "UI", "Icon.png")
    if len(sys.argv) > 2 and sys.argv[2] == "ico": ico(out)
    else: png(out, int(sys.argv[2]) if len(sys.argv) > 2 else 1)
