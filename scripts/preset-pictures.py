#!/usr/bin/env python3
"""Draws the gallery pictures src/Veloria.Core/Resources/PresetImages/NAME.png, one per gallery preset.

Each picture is the app itself run headless on the preset's sections with the same seed and the same five
strokes (docs/look/make_looks.py, FULL), 150 frames at a fixed time step at 960 x 540, shrunk to 240 x 135:

    python3 scripts/preset-pictures.py              # every gallery preset
    python3 scripts/preset-pictures.py Aurora Lava  # some of them
"""
import json, os, shutil, struct, subprocess, sys, tempfile, zlib

sys.path.insert(0, os.path.join(os.path.dirname(os.path.dirname(os.path.abspath(__file__))), "docs", "look"))
from make_gallery import FRAMES, shrink  # noqa: E402
from make_looks import FULL, ROOT, W, H  # noqa: E402

TARGET = os.path.join(ROOT, "src/Veloria.Core/Resources/PresetImages")


def build_once(into):
    """Builds the program and copies it aside: each new picture is a resource, which would rebuild it for every run."""
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "src/Veloria.Desktop/Veloria.Desktop.csproj"), "-c", "Release", "-nologo", "-v", "quiet"],
                   check=True, stdout=subprocess.DEVNULL)
    shutil.copytree(os.path.join(ROOT, "src/Veloria.Desktop/bin/Release/net10.0"), into)
    return os.path.join(into, "Veloria.dll")


def shoot(app, name):
    """The app run headless on the preset's sections with the fixed strokes and seed; the screenshot shrunk."""
    resources = os.path.join(ROOT, "src/Veloria.Core/Resources")
    document = json.load(open(os.path.join(resources, "settings.json")))
    document["sections"] = json.load(open(os.path.join(resources, "Presets", name + ".json")))
    with tempfile.TemporaryDirectory() as home:
        # The hints of a first start would cover the picture.
        json.dump({"settings": json.dumps(document), "visualizerHint": 1, "tutorialHint": 1}, open(os.path.join(home, "preferences.json"), "w"))
        script, shot = os.path.join(home, "strokes.json"), os.path.join(home, "shot.png")
        json.dump(FULL, open(script, "w"))
        subprocess.run(["dotnet", app, "--headless", "--size", f"{W}x{H}", "--fixed-dt", "0.0166667", "--seed", "7",
                        "--frames", str(FRAMES), "--input", script, "--screenshot", shot],
                       check=True, env=dict(os.environ, VELORIA_HOME=home, SDL_VIDEODRIVER="offscreen", SDL_AUDIO_DRIVER="dummy"),
                       stdout=subprocess.DEVNULL)
        return shrink(shot)


def write_png(rows, path):
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    width, height = len(rows[0]) // 3, len(rows)
    raw = b"".join(b"\x00" + bytes(r) for r in rows)
    header = struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0)
    # Written beside the target and renamed over it, so a stopped run never leaves half a picture.
    partial = path + ".partial"
    with open(partial, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))
    os.replace(partial, path)


if __name__ == "__main__":
    gallery = json.load(open(os.path.join(ROOT, "src/Veloria.Core/Resources/predefinedPresets.json")))
    names = sys.argv[1:] or [entry["name"] for entry in gallery["all"]]
    os.makedirs(TARGET, exist_ok=True)
    with tempfile.TemporaryDirectory() as build:
        app = build_once(os.path.join(build, "app"))
        for name in names:
            write_png(shoot(app, name), os.path.join(TARGET, name + ".png"))
            print(name, flush=True)
