#!/usr/bin/env python3
"""Draws the interface's plain shapes (rounded panels, pills, circles) as white PNGs with soft edges,
and a few see-through white textures (a starry night sky).

The game tints them with an image colour, so one white shape serves every colour. Each shape is made
at the aspect ratio it is shown at, so its corners stay round. Re-runnable; needs only Python.
"""
import math, os, random, struct, sys, zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "Sprites", "UI")

# name: (width, height, corner radius in pixels); radius None means an ellipse
SHAPES = {
    "round-square": (256, 256, 48),
    "card": (480, 640, 40),
    "card-wide": (560, 420, 40),
    "pill": (320, 96, 48),
    "pill-wide": (480, 96, 48),
    "bar": (512, 32, 16),
    "circle": (128, 128, None),
    "ring": (128, 128, "ring"),
}


def coverage(w, h, r, x, y):
    """How much of the pixel at (x, y) lies inside the shape, 0..1, with 4x4 supersampling."""
    total = 0
    for sy in range(4):
        for sx in range(4):
            px, py = x + (sx + 0.5) / 4, y + (sy + 0.5) / 4
            total += inside(w, h, r, px, py)
    return total / 16


def inside(w, h, r, px, py):
    if r is None or r == "ring":
        cx, cy, rad = w / 2, h / 2, min(w, h) / 2 - 1
        d = math.hypot(px - cx, py - cy)
        if r == "ring":
            return 1 if rad * 0.72 <= d <= rad else 0
        return 1 if d <= rad else 0
    qx = min(px, w - px)
    qy = min(py, h - py)
    if qx >= r or qy >= r:
        return 1 if 0 <= px <= w and 0 <= py <= h else 0
    return 1 if math.hypot(r - qx, r - qy) <= r else 0


def png(w, h, alpha_rows):
    raw = b"".join(b"\x00" + bytes(v for a in row for v in (255, 255, 255, a)) for row in alpha_rows)
    def chunk(tag, data):
        return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def night_sky(w=320, h=450, stars=46):
    """A see-through night sky laid over a dark backdrop: faint at the top, paler towards the horizon,
    with a fixed scatter of soft white stars in its upper part (a seeded generator, so reruns match)."""
    rnd = random.Random(4)
    dots = [(rnd.uniform(6, w - 6), rnd.uniform(6, h * 0.62), rnd.uniform(1.2, 2.6)) for _ in range(stars)]
    rows = []
    for y in range(h):
        base = 0.16 + 0.30 * (y / (h - 1)) ** 2
        row = []
        for x in range(w):
            a = base
            for sx, sy, r in dots:
                d = math.hypot(x + 0.5 - sx, y + 0.5 - sy)
                if d < r + 1:
                    a = max(a, min(1.0, r + 1 - d))
            row.append(round(255 * a))
        rows.append(row)
    return w, h, rows


# pictures that are not plain shapes: name -> function giving (width, height, alpha rows)
TEXTURES = {"night-sky": night_sky}


def main():
    force = "--force" in sys.argv
    os.makedirs(OUT, exist_ok=True)
    for name, make in TEXTURES.items():
        path = os.path.join(OUT, name + ".png")
        if os.path.exists(path) and not force:
            continue
        w, h, rows = make()
        with open(path, "wb") as f:
            f.write(png(w, h, rows))
        print("made", name)
    for name, (w, h, r) in SHAPES.items():
        path = os.path.join(OUT, name + ".png")
        if os.path.exists(path) and not force:
            continue
        rows = [[round(255 * coverage(w, h, r, x, y)) for x in range(w)] for y in range(h)]
        with open(path, "wb") as f:
            f.write(png(w, h, rows))
        print("made", name)


if __name__ == "__main__":
    main()
