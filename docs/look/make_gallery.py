#!/usr/bin/env python3
"""Draws docs/look/gallery.png: every gallery preset after the same few strokes, as a contact sheet.

Each tile is the app run headless with the preset's sections as the settings document. Tiles run left to right,
top to bottom, in the order of the gallery ("predefinedPresets"):

    python3 docs/look/make_gallery.py
"""
import json, os, struct, sys, zlib

from make_looks import HERE, ROOT, W, H, FULL, read_png, screenshot

SCALE, COLUMNS, FRAMES = 4, 5, 150


def shrink(path):
    """The screenshot averaged over SCALE x SCALE blocks."""
    w, h, bpp, rows = read_png(path)
    out = []
    for y in range(h // SCALE):
        line = bytearray()
        for x in range(w // SCALE):
            for c in range(3):
                total = sum(rows[y * SCALE + j][(x * SCALE + i) * bpp + c] for j in range(SCALE) for i in range(SCALE))
                line.append((total + SCALE * SCALE // 2) // (SCALE * SCALE))
        out.append(line)
    return out


def shoot(name):
    resources = os.path.join(ROOT, "src/Veloria.Core/Resources")
    document = json.load(open(os.path.join(resources, "settings.json")))
    document["sections"] = json.load(open(os.path.join(resources, "Presets", name + ".json")))
    return screenshot(document, FULL, FRAMES, shrink)


def write_sheet(tiles, target):
    tw, th, gap = W // SCALE, H // SCALE, 4
    rows_of_tiles = (len(tiles) + COLUMNS - 1) // COLUMNS
    width, height = COLUMNS * (tw + gap) - gap, rows_of_tiles * (th + gap) - gap
    sheet = [bytearray(width * 3) for _ in range(height)]
    for k, tile in enumerate(tiles):
        x0, y0 = (k % COLUMNS) * (tw + gap), (k // COLUMNS) * (th + gap)
        for y, line in enumerate(tile):
            sheet[y0 + y][x0 * 3:(x0 + tw) * 3] = line
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + bytes(r) for r in sheet)
    header = struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0)
    open(target, "wb").write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


if __name__ == "__main__":
    gallery = json.load(open(os.path.join(ROOT, "src/Veloria.Core/Resources/predefinedPresets.json")))
    names = [entry["name"] for entry in gallery["all"]]
    tiles = []
    for name in names:
        tiles.append(shoot(name))
        print(name, flush=True)
    write_sheet(tiles, os.path.join(HERE, sys.argv[1] if len(sys.argv) > 1 else "gallery.png"))
