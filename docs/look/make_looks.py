#!/usr/bin/env python3
"""Draws the effect images of docs/look (effect-NAME.png): the app run headless with scripted strokes, one run per look.

Each look is the default settings document with a few parameters changed. The images show what every effect
is meant to look like, so a change that breaks a look is seen by comparing a new run with them:

    python3 docs/look/make_looks.py            # every look
    python3 docs/look/make_looks.py bloom neon # some of them
"""
import json, math, os, struct, subprocess, sys, tempfile, zlib

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(os.path.dirname(HERE))
W, H = 960, 540


def strokes(paths):
    """Timed input events (README, "Scripted runs") for mouse strokes; each path maps 0..1 to window pixels."""
    events = []
    for t0, seconds, path in paths:
        n = int(seconds * 60)
        x, y = path(0)
        events.append({"t": t0, "type": "down", "id": -1, "x": x, "y": y, "pressure": 1})
        for i in range(1, n + 1):
            x, y = path(i / n)
            events.append({"t": round(t0 + seconds * i / n, 4), "type": "move", "id": -1, "x": round(x, 1), "y": round(y, 1)})
        events.append({"t": round(t0 + seconds + 0.01, 4), "type": "up", "id": -1})
    return events


# Two strokes on a black screen, caught while they still leave room around them: most effects show best there.
SPARSE = strokes([
    (0.1, 0.8, lambda s: (150 + 660 * s, 270 + 170 * math.sin(s * 6.28))),
    (1.0, 0.6, lambda s: (480 + 200 * math.cos(s * 5), 270 + 150 * math.sin(s * 5))),
])
# Five strokes that fill the screen, as a few seconds of play do.
FULL = strokes([
    (0.1, 0.7, lambda s: (120 + 720 * s, 270 + 160 * math.sin(s * 6.28))),
    (0.9, 0.6, lambda s: (480 + 260 * math.cos(s * 6.28), 270 + 200 * math.sin(s * 6.28))),
    (1.6, 0.5, lambda s: (840 - 700 * s, 120 + 300 * s)),
    (2.2, 0.6, lambda s: (200 + 560 * s, 440 - 340 * s * s)),
    (2.9, 0.4, lambda s: (480 + 150 * math.cos(s * 9), 270 + 150 * math.sin(s * 9))),
])


def on(*switches):
    return [(path, True) for path in switches]


def listed(section, parameter, name, value):
    return (f"{section}/{parameter}", {"name": name, "value": value})


# name: (strokes, frames, changes); a change is ("Section/Parameter", current value).
LOOKS = {
    "defaults": (SPARSE, 70, []),
    "defaults-full": (FULL, 220, []),
    "no-effects": (SPARSE, 70, [("Bloom/Enabled", False), ("Sunrays/Enabled", False), ("Fluid/Nuances", False)]),
    "bloom": (SPARSE, 70, [("Sunrays/Enabled", False)]),
    "bloom-spotlight": (SPARSE, 70, [("Sunrays/Enabled", False), ("Bloom/Spotlight", True)]),
    "bloom-radial": (SPARSE, 70, [("Sunrays/Enabled", False), ("Bloom/Bloom radial", True)]),
    "sunrays": (SPARSE, 60, [("Bloom/Enabled", False)]),
    "sunrays-long": (SPARSE, 60, [("Bloom/Enabled", False), ("Sunrays/Density", 0.9), ("Sunrays/Exposure", 1.2)]),
    "motion": (SPARSE, 70, on("Motion/Enabled")),
    "particles": (SPARSE, 70, on("Particles/Enabled")),
    "particles-blurred": (SPARSE, 70, on("Particles/Enabled", "Particles/Blurred")),
    "neon": (SPARSE, 70, on("Neon/Enabled")),
    "neon-only": (SPARSE, 70, on("Neon/Enabled", "Neon/Neon only")),
    "lightning": (SPARSE, 70, on("Lightning/Specular")),
    "kaleidoscope": (SPARSE, 70, [("Kaleidoscope/Segments", 6)]),
    "chromatic-aberration": (SPARSE, 70, on("Chromatic Abb./Enabled") + [("Chromatic Abb./Intensity", 0.6)]),
    "pixelation-squares": (SPARSE, 70, on("Pixelation/Enabled")),
    "pixelation-dots": (SPARSE, 70, on("Pixelation/Enabled") + [listed("Pixelation", "Type", "Dots", 1)]),
    "pixelation-hexagons": (SPARSE, 70, on("Pixelation/Enabled") + [listed("Pixelation", "Type", "Hexagons", 2)]),
    "scanlines": (SPARSE, 70, on("Scanlines/Enabled")),
    "shake": (FULL, 150, on("Shake/Enabled")),
    "clock": (SPARSE, 70, [listed("Background", "Type", "Clock", "Clock")]),
    "background-image": (SPARSE, 70, [listed("Background", "Type", "Image", "Image")]),
    "background-colour": (SPARSE, 70, [listed("Background", "Type", "Color", "Color"), ("Background/Color", "#1A0B2E")]),
}


def read_png(path):
    data = open(path, "rb").read()
    i, idat = 8, b""
    while i < len(data):
        n = struct.unpack(">I", data[i:i + 4])[0]
        kind, chunk = data[i + 4:i + 8], data[i + 8:i + 8 + n]
        if kind == b"IHDR":
            w, h, _, colour = struct.unpack(">IIBB", chunk[:10])
        if kind == b"IDAT":
            idat += chunk
        i += 12 + n
    raw, bpp = zlib.decompress(idat), 3 if colour == 2 else 4
    stride, rows, prev, p = w * bpp, [], bytearray(w * bpp), 0
    for _ in range(h):
        f, line = raw[p], bytearray(raw[p + 1:p + 1 + stride])
        p += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b, c = prev[x], prev[x - bpp] if x >= bpp else 0
            if f == 1: line[x] = (line[x] + a) & 255
            elif f == 2: line[x] = (line[x] + b) & 255
            elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                q = a + b - c
                pa, pb, pc = abs(q - a), abs(q - b), abs(q - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return w, h, bpp, rows


def write_half_size(source, target):
    """Halves the screenshot with a 2 x 2 average: a quarter of the file, and grains stay grains."""
    w, h, bpp, rows = read_png(source)
    out = []
    for y in range(h // 2):
        a, b, line = rows[2 * y], rows[2 * y + 1], bytearray()
        for x in range(w // 2):
            for c in range(3):
                i = 2 * x * bpp + c
                line.append((a[i] + a[i + bpp] + b[i] + b[i + bpp] + 2) // 4)
        out.append(line)
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + bytes(r) for r in out)
    header = struct.pack(">IIBBBBB", w // 2, h // 2, 8, 2, 0, 0, 0)
    open(target, "wb").write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def screenshot(document, events, frames, keep, program=None):
    """Runs the app headless on the settings document with the strokes; keep(path) takes the screenshot's file.
    program: the command that starts the app (default: run.sh, which builds this checkout first)."""
    with tempfile.TemporaryDirectory() as home:
        # The hints of a first start would cover the picture.
        json.dump({"settings": json.dumps(document), "visualizerHint": 1, "tutorialHint": 1}, open(os.path.join(home, "preferences.json"), "w"))
        script, shot = os.path.join(home, "strokes.json"), os.path.join(home, "shot.png")
        json.dump(events, open(script, "w"))
        subprocess.run((program or [os.path.join(ROOT, "run.sh")]) + ["--headless", "--no-intro", "--size", f"{W}x{H}", "--fixed-dt", "0.0166667", "--seed", "7",
                        "--frames", str(frames), "--input", script, "--screenshot", shot],
                       check=True, env=dict(os.environ, VELORIA_HOME=home, SDL_AUDIO_DRIVER="dummy"), stdout=subprocess.DEVNULL)
        return keep(shot)


def shoot(name, events, frames, changes):
    document = json.load(open(os.path.join(ROOT, "src/Veloria.Core/Resources/settings.json")))
    for path, value in changes:
        section, parameter = path.split("/")
        document["sections"][section][parameter]["current"] = value
    screenshot(document, events, frames, lambda shot: write_half_size(shot, os.path.join(HERE, "effect-" + name + ".png")))
    print(name)


if __name__ == "__main__":
    for name in sys.argv[1:] or LOOKS:
        shoot(name, *LOOKS[name])
