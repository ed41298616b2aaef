#!/usr/bin/env python3
"""The net under refactorings: scripted runs with fixed seeds and time steps whose outputs must not change.

Each run starts the app headless on the default settings, plays a script of touches and menu events, and keeps
what a user would see, hear and find stored: the screenshot, the sound (mixed in step with the fixed clock,
--sound-file), the stored preferences (without the install date, which is the wall clock's), every file of the
data folder but the logs, and the menu as it stands at the end. The table holds a hash of each:

    python3 scripts/behaviour-net.py record     # builds, runs everything, writes scripts/behaviour-net.tsv
    python3 scripts/behaviour-net.py check      # builds, runs everything, names every output that differs
    python3 scripts/behaviour-net.py check gallery-Nebula visualizer-Burst   # some runs only
    python3 scripts/behaviour-net.py repeat random-loop 200   # one run many times, four at once, to catch a rare failure

A run that dies (a crash, a signal) is kept in a new temporary folder, named on standard error: its log and output,
the runtime's crash report (every thread's frames, native and managed) and gdb's backtrace of the runtime's dump.

Record only when behaviour was meant to change, and say which runs and why in the commit.
"""
import concurrent.futures, glob, hashlib, json, math, os, shutil, subprocess, sys, tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(HERE)
TABLE = os.path.join(HERE, "behaviour-net.tsv")
PROGRAM = os.path.join(ROOT, "src/Veloria.Desktop/bin/Release/net10.0/Veloria.dll")
DOCUMENT = os.path.join(ROOT, "src/Veloria.Core/Resources/settings.json")
W, H, DT = 640, 360, "0.0166667"
OUTPUTS = ("picture", "sound", "preferences", "data", "menu")

sys.path.insert(0, os.path.join(ROOT, "docs/look"))
from make_looks import LOOKS, strokes  # noqa: E402  (the effect looks, scaled from their 960 x 540 window)


def scaled(events):
    k = W / 960
    return [dict(e, **{a: round(e[a] * k, 1) for a in ("x", "y") if a in e}) for e in events]


DRAG = strokes([
    (0.1, 0.8, lambda s: (100 + 440 * s, 180 + 110 * math.sin(s * 6.28))),
    (1.0, 0.6, lambda s: (320 + 130 * math.cos(s * 5), 180 + 100 * math.sin(s * 5))),
])


def menu(t, action, **fields):
    return dict({"t": t, "type": "menu", "action": action}, **fields)


def after(t0, events):
    return [dict(e, t=round(e["t"] + t0, 4)) for e in events]


def tab(t, name, *rest):
    return [menu(t, "open"), menu(t + 0.05, "tab", tab=name), *rest, menu(t + 0.5, "close")]


def changed(changes):
    """A document edit: the runs that set values directly, as the looks do."""
    return changes


EFFECT_SECTIONS = ["Bloom/Enabled", "Sunrays/Enabled", "Particles/Enabled", "Chromatic Abb./Enabled", "Pixelation/Enabled",
                   "Scanlines/Enabled", "Motion/Enabled", "Neon/Enabled", "Lightning/Specular", "Shake/Enabled"]
GALLERY = sorted(name[:-5] for name in os.listdir(os.path.join(ROOT, "src/Veloria.Core/Resources/Presets")) if name.endswith(".json"))
MODES = ["Rain", "Diagonal", "Horizon", "Burst", "Implode", "Hit"]


def runs():
    """name: (events, frames, changes of the document, files to place in the home folder)."""
    table = {}
    for name, (events, frames, changes) in LOOKS.items():
        # The clock shows the wall clock's time, which no seed fixes.
        if name != "clock": table["effect-" + name] = (scaled(events), frames, changes)
    table["all-effects"] = (DRAG, 120, [(p, True) for p in EFFECT_SECTIONS] + [("Kaleidoscope/Segments", 6)])
    for name in GALLERY:
        table["gallery-" + name] = ([menu(0.1, "open"), menu(0.2, "gallery", name=name), menu(0.4, "close")] + after(0.5, DRAG), 150, [])
    table["slider-vorticity"] = (tab(0.1, "behaviour", menu(0.2, "slider", section="Fluid", param="Vorticity", fraction=0.9)) + after(0.7, DRAG), 150, [])
    table["slider-bloom-intensity"] = ([menu(0.1, "open"), menu(0.2, "slider", section="Bloom", param="Intensity", fraction=0.2), menu(0.4, "close")] + after(0.5, DRAG), 150, [])
    table["toggle-bloom"] = ([menu(0.1, "open"), menu(0.2, "toggle", section="Bloom", param="Enabled"), menu(0.4, "close")] + after(0.5, DRAG), 150, [])
    table["select-borders"] = (tab(0.1, "behaviour", menu(0.2, "select", section="Fluid", param="Borders", title="Connected")) + after(0.7, DRAG), 150, [])
    table["select-colour-type"] = (tab(0.1, "behaviour", menu(0.2, "select", section="Color", param="Type", title="Two colors"),
                                       menu(0.3, "color", section="Color", param="First", hex="#FFAA00")) + after(0.7, DRAG), 150, [])
    table["image-gradient"] = (tab(0.1, "behaviour", menu(0.2, "image", section="Color", param="Gradient", index=3)) + after(0.7, DRAG), 150, [])
    table["preset-save-load"] = ([menu(0.1, "open"), menu(0.2, "type", section="Presets", param="Save as ...", text="Net"),
                                  menu(0.3, "toggle", section="Bloom", param="Enabled"),
                                  menu(0.4, "button", section="Presets", label="Load"), menu(0.6, "close")] + after(0.7, DRAG), 150, [])
    table["preset-export-import"] = ([menu(0.1, "open"), menu(0.2, "type", section="Presets", param="Save as ...", text="Trip"),
                                      menu(0.3, "button", section="Presets", label="Export"), {"t": 0.35, "type": "file-dialog", "path": "HOME/Trip.veloria"},
                                      menu(0.4, "toggle", section="Bloom", param="Enabled"),
                                      menu(0.5, "button", section="Presets", label="Import"), {"t": 0.55, "type": "file-dialog", "path": "HOME/Trip.veloria"},
                                      menu(0.7, "close")] + after(0.8, DRAG), 150, [])
    table["random-shuffle"] = (tab(0.1, "behaviour", menu(0.2, "button", section="Random", label="Random")) + after(0.7, DRAG), 150, [])
    table["random-shuffle-scanlines"] = (tab(0.1, "behaviour", menu(0.2, "button", section="Random", label="Configure"),
                                             menu(0.25, "randomSection", section="Scanlines"),
                                             menu(0.3, "button", section="RandomSections", label="Done"),
                                             menu(0.35, "button", section="Random", label="Random")) + after(0.7, DRAG), 150, [])
    table["random-loop"] = (tab(0.1, "behaviour", menu(0.2, "toggle", section="Random", param="Loop"),
                                menu(0.3, "slider", section="Random", param="Loop time", fraction=0.0)) + after(0.7, DRAG), 420, [])
    table["autopilot"] = (tab(0.1, "behaviour", menu(0.2, "toggle", section="Autopilot", param="Enabled")), 360, [])
    for mode in MODES:
        table["visualizer-" + mode] = (tab(0.1, "sound", menu(0.2, "toggle", section="Music", param="Visualizer"),
                                           menu(0.3, "select", section="Music", param="Visual mode", title=mode)), 420, [])
    fingers = strokes([(0.2, 1.5, lambda s: (80 + 480 * s, 180 + 120 * math.sin(s * 9)))])
    second = [dict(e, id=1, y=e["y"] * 0.5 + 40) if "y" in e else dict(e, id=1) for e in strokes([(0.6, 0.8, lambda s: (500 - 300 * s, 280))])]
    table["touch-music"] = (fingers + second, 180, [])
    table["touch-music-strings"] = (tab(0.1, "sound", menu(0.2, "select", section="Music", param="1st instrument", title="Strings"),
                                        menu(0.3, "select", section="Music", param="2nd instrument", title="Water drops")) + after(0.7, fingers), 200, [])
    return table


def digest(data):
    return hashlib.sha256(data).hexdigest()[:16]


def run(name, definition):
    events, frames, changes = definition
    document = json.load(open(DOCUMENT))
    for path, value in changes:
        section, parameter = path.split("/")
        document["sections"][section][parameter]["current"] = value
    with tempfile.TemporaryDirectory() as home:
        json.dump({"settings": json.dumps(document), "visualizerHint": 1, "tutorialHint": 1}, open(os.path.join(home, "preferences.json"), "w"))
        script = os.path.join(home, "script.json")
        json.dump([dict(e, path=e["path"].replace("HOME", home)) if "path" in e else e for e in events], open(script, "w"))
        shot, sound, dump = (os.path.join(home, n) for n in ("shot.png", "sound.wav", "menu.json"))
        # A crash that comes once in hundreds of runs must leave what explains it: the runtime's crash report and
        # dump (native frames too) are written into the run's folder, and kept with the log when the run dies.
        result = subprocess.run(["dotnet", PROGRAM, "--headless", "--no-intro", "--size", f"{W}x{H}", "--fixed-dt", DT, "--seed", "11",
                                 "--frames", str(frames), "--input", script, "--screenshot", shot, "--sound-file", sound, "--dump-menu", dump],
                                env=dict(os.environ, VELORIA_HOME=home, SDL_AUDIO_DRIVER="dummy", SDL_VIDEODRIVER="offscreen",
                                         DOTNET_DbgEnableMiniDump="1", DOTNET_DbgMiniDumpType="2", DOTNET_EnableCrashReport="1",
                                         DOTNET_DbgMiniDumpName=os.path.join(home, "dotnet-%p.dmp")),
                                capture_output=True, text=True)
        if result.returncode != 0:
            return name, {o: "exit-" + str(result.returncode) for o in OUTPUTS}, result.stderr[-2000:] + keep_crash(name, home, result)
        # A skipped event means the run no longer does what its name says: a net with a hole in it.
        if "ERROR Menu event" in result.stderr:
            return name, {o: "skipped-event" for o in OUTPUTS}, result.stderr[-2000:]
        preferences = json.load(open(os.path.join(home, "preferences.json")))
        preferences.pop("DateInitialized", None)
        stored = hashlib.sha256()
        data = os.path.join(home, "data")
        for folder, subfolders, files in os.walk(data):
            subfolders[:] = sorted(s for s in subfolders if s != "logs")
            for file in sorted(files):
                path = os.path.join(folder, file)
                stored.update(os.path.relpath(path, data).encode() + b"\0" + open(path, "rb").read() + b"\0")
        return name, {
            "picture": digest(open(shot, "rb").read()),
            "sound": digest(open(sound, "rb").read()),
            "preferences": digest(json.dumps(preferences, sort_keys=True).encode()),
            "data": stored.hexdigest()[:16],
            "menu": digest(open(dump, "rb").read()),
        }, result.stderr[-2000:]


def keep_crash(name, home, result):
    """A run that ended abnormally, copied out of its temporary home before it goes: its log, its output, the
    runtime's crash report (every thread's frames, native and managed) and gdb's backtrace of its dump."""
    kept = tempfile.mkdtemp(prefix=f"behaviour-net-{name.replace(' ', '_')}.")
    with open(os.path.join(kept, "output.log"), "w") as f:
        f.write(result.stdout + result.stderr)
    log = os.path.join(home, "data/logs/veloria.log")
    if os.path.exists(log): shutil.copy(log, kept)
    # The dump itself (half a gigabyte) goes with the home: a net whose every run crashed would fill the disk.
    for dump in glob.glob(os.path.join(home, "dotnet-*")):
        if dump.endswith(".json"): shutil.copy(dump, kept)
        else:
            with open(os.path.join(kept, os.path.basename(dump) + ".bt.txt"), "w") as f:
                f.write(backtrace(dump))
    return f"\n(kept in {kept})"


def backtrace(dump):
    gdb, dotnet = shutil.which("gdb"), shutil.which("dotnet")
    if not gdb or not dotnet: return "(no gdb to read the dump with)"
    done = subprocess.run([gdb, "--batch", "-q", "-ex", "info sharedlibrary", "-ex", "thread apply all bt 30", os.path.realpath(dotnet), dump],
                          capture_output=True, text=True, timeout=600)
    return done.stdout + done.stderr


def run_all(names):
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "src/Veloria.Desktop/Veloria.Desktop.csproj"), "-c", "Release", "-nologo", "-v", "quiet"], check=True)
    table = runs()
    results, errors = {}, {}
    workers = max(1, min(6, (os.cpu_count() or 2) // 2))
    with concurrent.futures.ThreadPoolExecutor(workers) as pool:
        for name, outputs, stderr in pool.map(lambda n: run(n, table[n]), names):
            results[name] = outputs
            if stderr.strip(): errors[name] = stderr
            print(name.replace(" ", "_"), *(outputs[o] for o in OUTPUTS), flush=True)
    for name, text in errors.items():
        print(f"-- {name} wrote on standard error:\n{text}", file=sys.stderr)
    return results


def read_table():
    rows = {}
    for line in open(TABLE):
        if line.startswith("run\t") or not line.strip(): continue
        name, *hashes = line.rstrip("\n").split("\t")
        rows[name] = dict(zip(OUTPUTS, hashes))
    return rows


if __name__ == "__main__":
    command, chosen = (sys.argv[1] if len(sys.argv) > 1 else "check"), sys.argv[2:]
    names = chosen or list(runs())
    if command == "record":
        results = run_all(names)
        rows = read_table() if chosen and os.path.exists(TABLE) else {}
        rows.update(results)
        with open(TABLE, "w") as table:
            table.write("run\t" + "\t".join(OUTPUTS) + "\n")
            for name in runs():
                if name in rows: table.write(name + "\t" + "\t".join(rows[name][o] for o in OUTPUTS) + "\n")
        print(f"recorded {len(results)} runs into {os.path.relpath(TABLE, ROOT)}")
    elif command == "check":
        expected = read_table()
        results = run_all(names)
        differing = [(n, o) for n in names for o in OUTPUTS if expected.get(n, {}).get(o) != results[n][o]]
        for name, output in differing:
            print(f"DIFFERS {name.replace(' ', '_')} {output}: {expected.get(name, {}).get(output)} -> {results[name][output]}")
        print(f"{len(names) - len({n for n, _ in differing})} of {len(names)} runs unchanged")
        sys.exit(1 if differing else 0)
    elif command == "repeat" and len(chosen) == 2:
        # A run that failed once under load, replayed many times (four at once, as the machine allows) to catch it again.
        name, times = chosen[0], int(chosen[1])
        expected, definition = read_table()[name], runs()[name]
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src/Veloria.Desktop/Veloria.Desktop.csproj"), "-c", "Release", "-nologo", "-v", "quiet"], check=True)
        failed = 0
        with concurrent.futures.ThreadPoolExecutor(4) as pool:
            for i, (_, outputs, stderr) in enumerate(pool.map(lambda _: run(name, definition), range(times))):
                if outputs != expected:
                    failed += 1
                    print(f"run {i + 1}: " + " ".join(f"{o} {expected[o]} -> {outputs[o]}" for o in OUTPUTS if outputs[o] != expected[o]) + "\n" + stderr, flush=True)
        print(f"{name}: {times} runs, {times - failed} unchanged, {failed} failed")
        sys.exit(1 if failed else 0)
    else:
        sys.exit(__doc__)
