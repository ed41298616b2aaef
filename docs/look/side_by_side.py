#!/usr/bin/env python3
"""Draws the same looks with two builds of the app and puts each pair side by side (before left, after right),
with the difference between them below, for changes that should keep or deliberately change the look.

A build is a folder holding Veloria.dll (for example a copy of src/Veloria.Desktop/bin/Release/net10.0 taken
before the change); without --after this checkout is built and run through run.sh:

    python3 docs/look/side_by_side.py --before /tmp/before/app --out docs/look/frametime defaults bloom
"""
import argparse, os, struct, zlib

from make_looks import HERE, ROOT, W, H, LOOKS, read_png, screenshot

# Looks beyond make_looks.LOOKS: the solver's drag of solver.md, and the borders that have a pass of their own.
# The "still" looks stop the fluid ("Speed" 0: the splats paint where they land and nothing moves), so two builds
# whose solvers differ still draw the same dye, and the pictures differ only by the effects.
DRAG = os.path.join(HERE, "solver-drag.json")
STILL = [("Fluid/Speed/from", 0), ("Fluid/Speed", 0)]
# The switches the bench's all_effects configuration turns on (the section catalogue's bench switches).
ALL_EFFECTS = [("Fluid/Nuances", True), ("Bloom/Enabled", True), ("Bloom/Bloom radial", True), ("Sunrays/Enabled", True),
               ("Particles/Enabled", True), ("Particles/Blurred", True), ("Chromatic Abb./Enabled", True),
               ("Pixelation/Enabled", True), ("Scanlines/Enabled", True), ("Motion/Enabled", True), ("Neon/Enabled", True),
               ("Lightning/Specular", True), ("Kaleidoscope/Segments", 6), ("Shake/Enabled", True)]
EXTRA = {
    "drag": (DRAG, 120, []),
    "drag-connected": (DRAG, 120, [("Fluid/Borders", {"name": "Connected", "value": "Connected"})]),
    "drag-no-walls": (DRAG, 120, [("Fluid/Borders", {"name": "No walls", "value": "No walls"})]),
    "still": (DRAG, 120, STILL),
    "still-bloom": (DRAG, 120, STILL + [("Sunrays/Enabled", False)]),
    "still-bloom-spotlight": (DRAG, 120, STILL + [("Sunrays/Enabled", False), ("Bloom/Spotlight", True)]),
    "still-sunrays": (DRAG, 120, STILL + [("Bloom/Enabled", False)]),
    # The splats alone: effects off, so the pictures differ only by how the splats are laid on.
    "still-plain": (DRAG, 120, STILL + [("Bloom/Enabled", False), ("Sunrays/Enabled", False)]),
    "still-additive": (DRAG, 120, STILL + [("Bloom/Enabled", False), ("Sunrays/Enabled", False),
                                           ("Color/Color mixing", {"name": "Additive", "value": "Additive"})]),
    "still-lighter": (DRAG, 120, STILL + [("Bloom/Enabled", False), ("Sunrays/Enabled", False),
                                          ("Color/Color mixing", {"name": "Lighter Color", "value": "Lighter Color"})]),
    "still-kaleidoscope": (DRAG, 120, STILL + [("Bloom/Enabled", False), ("Sunrays/Enabled", False), ("Kaleidoscope/Segments", 6)]),
    # The bench's configurations (bench/Veloria.Bench/BenchConfig.cs) on the drag: every effect, none, "High".
    "all-effects": (DRAG, 120, ALL_EFFECTS),
    "still-all-effects": (DRAG, 120, STILL + ALL_EFFECTS),
    "no-effects-drag": (DRAG, 120, [(k, False if v is True else 0) for k, v in ALL_EFFECTS]),
    "high": (DRAG, 120, [("Fluid/Complexity", {"name": "High", "value": 256}), ("Fluid/Resolution", {"name": "High", "value": 1536})]),
}


def events_of(strokes):
    if isinstance(strokes, str):
        import json
        return json.load(open(strokes))
    return strokes


def shot(program, name):
    import json
    strokes, frames, changes = {**LOOKS, **EXTRA}[name]
    document = json.load(open(os.path.join(ROOT, "src/Veloria.Core/Resources/settings.json")))
    for path, value in changes:
        # "Section/Parameter" sets its current value, "Section/Parameter/key" another key of the entry.
        section, parameter, key = (path.split("/") + ["current"])[:3]
        document["sections"][section][parameter][key] = value
    return screenshot(document, events_of(strokes), frames, read_png, program)


def halve(w, h, bpp, rows):
    out = []
    for y in range(h // 2):
        a, b = rows[2 * y], rows[2 * y + 1]
        out.append([tuple((a[2 * x * bpp + c] + a[(2 * x + 1) * bpp + c] + b[2 * x * bpp + c] + b[(2 * x + 1) * bpp + c] + 2) // 4
                          for c in range(3)) for x in range(w // 2)])
    return out


def write_png(path, pixels):
    h, w = len(pixels), len(pixels[0])
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in pixels)
    header = struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0)
    open(path, "wb").write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def compose(before, after):
    """Before | after on top; below, the difference scaled by 4 under the mean of both, so the eye finds where they part."""
    gap = [(40, 40, 40)] * 8
    top = [b + gap + a for b, a in zip(before, after)]
    diff = [[tuple(min(255, abs(p[c] - q[c]) * 4) for c in range(3)) for p, q in zip(b, a)] for b, a in zip(before, after)]
    mean = [[tuple((p[c] + q[c]) // 2 for c in range(3)) for p, q in zip(b, a)] for b, a in zip(before, after)]
    bottom = [d + gap + m for d, m in zip(diff, mean)]
    return top + [[(40, 40, 40)] * len(top[0])] * 8 + bottom


def mean_difference(before, after):
    total = sum(abs(p[c] - q[c]) for b, a in zip(before, after) for p, q in zip(b, a) for c in range(3))
    return total / (len(before) * len(before[0]) * 3)


if __name__ == "__main__":
    parser = argparse.ArgumentParser()
    parser.add_argument("--before", required=True, help="folder with the earlier build's Veloria.dll")
    parser.add_argument("--after", help="folder with the later build's Veloria.dll (default: this checkout)")
    parser.add_argument("--out", default=HERE)
    parser.add_argument("looks", nargs="*")
    args = parser.parse_args()
    os.makedirs(args.out, exist_ok=True)
    before_app = ["dotnet", os.path.join(args.before, "Veloria.dll")]
    after_app = ["dotnet", os.path.join(args.after, "Veloria.dll")] if args.after else None
    for name in args.looks or ["drag", "defaults", "bloom", "sunrays"]:
        before, after = halve(*shot(before_app, name)), halve(*shot(after_app, name))
        write_png(os.path.join(args.out, name + ".png"), compose(before, after))
        print(f"{name} mean_difference={mean_difference(before, after):.2f}/255")
