#!/usr/bin/env python3
"""A new user's trial of the preset gallery, run many times to catch a crash that comes once in hundreds of runs.

Each run is the program from a fresh home (a new user: no preferences, no presets), headless, at a fixed time
step with a seed of its own: it opens the menu, taps every gallery tile in turn, closes the menu and drags
across the fluid. Every fourth run (--intro-every N) goes through the splash and the first-start card as a new
user's first start does; the others start on the fluid (--no-intro), the same trial in half the frames. Core
dumps are on (the kernel's, in the run's own folder, and the .NET runtime's crash report), so a crash leaves
what it needs to be understood: a run that does not end cleanly is kept with its log, its output and a gdb
backtrace of its core.

    python3 scripts/gallery-trial.py [--runs 500] [--jobs 5] [--first-seed 1] [--size 640x360] [--keep DIR]
        [--intro-every N] [--pulse] [--x11] [--env NAME=VALUE ...]

Runs are headless (SDL's offscreen driver) unless --x11 starts an X server of the trial's own (Xvfb) and
runs the program in a window on it, as run.sh does on a machine without a display. Sound goes to SDL's dummy
driver unless SDL_AUDIO_DRIVER says otherwise; --pulse starts a PulseAudio server of
the trial's own (its own runtime folder, one null sink) and plays to it, as on a desktop. --env adds variables
to every run, for example MALLOC_PERTURB_=165 (freed memory overwritten, so a use after free shows at once) or
DOTNET_GCgen0size=0x40000 (a collection every few hundred kilobytes, so a buffer or callback the collector may
move or free shows at once).

Ends with one line "gallery trial: N runs, N clean, N failed" (exit status 1 when any failed).
"""
import argparse
import concurrent.futures
import glob
import json
import os
import resource
import shutil
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
APP = os.path.join(ROOT, "src/Veloria.Desktop/bin/Release/net10.0/Veloria.dll")
GALLERY = os.path.join(ROOT, "src/Veloria.Core/Resources/predefinedPresets.json")
FRAME = 1 / 60
SPLASH_SECONDS = 4.6  # the splash's four seconds and the scene's load


def script(start, width, height):
    """The trial's input events from `start` seconds on, and the second its last one is due."""
    with open(GALLERY, encoding="utf-8") as f:
        names = [p["name"] for p in json.load(f)["all"]]
    events = [{"t": start, "type": "menu", "action": "open"},
              {"t": start + 0.1, "type": "menu", "action": "tab", "tab": "look"}]
    t = start + 0.3
    for name in names:
        events.append({"t": round(t, 3), "type": "menu", "action": "gallery", "name": name})
        t += 0.1
    events.append({"t": round(t, 3), "type": "menu", "action": "close"})
    t += 0.1
    x, y = width * 0.3, height * 0.5
    events.append({"t": round(t, 3), "type": "down", "id": -1, "x": x, "y": y})
    for i in range(1, 11):
        t += 0.03
        events.append({"t": round(t, 3), "type": "move", "id": -1, "x": x + width * 0.04 * i, "y": y + height * 0.02 * i})
    t += 0.03
    events.append({"t": round(t, 3), "type": "up", "id": -1})
    return events, t, len(names)


def allow_cores():
    resource.setrlimit(resource.RLIMIT_CORE, (resource.RLIM_INFINITY, resource.RLIM_INFINITY))


def backtrace(core):
    """What gdb makes of a core: every thread's native stack."""
    dotnet = shutil.which("dotnet")
    if not shutil.which("gdb") or not dotnet:
        return "(no gdb or dotnet to read the core with)"
    done = subprocess.run(["gdb", "--batch", "-q", "-ex", "info sharedlibrary", "-ex", "thread apply all bt 30",
                           os.path.realpath(dotnet), core], capture_output=True, text=True, timeout=600)
    return done.stdout + done.stderr


def run(seed, args, keep):
    intro = seed % args.intro_every == 1 % args.intro_every
    width, height = args.width, args.height
    folder = tempfile.mkdtemp(prefix=f"gallery-trial-{seed}.")
    try:
        events, last, tiles = script(SPLASH_SECONDS if intro else 0.1, width, height)
        trial = os.path.join(folder, "trial.json")
        with open(trial, "w", encoding="utf-8") as f:
            json.dump(events, f)
        frames = int((last + 0.5) / FRAME)
        command = ["dotnet", APP, *([] if args.x11 else ["--headless"]), "--frames", str(frames), "--fixed-dt", f"{FRAME:.7f}", "--seed", str(seed),
                   "--size", f"{width}x{height}", "--input", trial]
        if not intro:
            command.append("--no-intro")
        env = dict(os.environ, VELORIA_HOME=os.path.join(folder, "home"),
                   SDL_AUDIO_DRIVER=os.environ.get("SDL_AUDIO_DRIVER", "dummy"),
                   DOTNET_DbgEnableMiniDump="1", DOTNET_DbgMiniDumpType="2", DOTNET_EnableCrashReport="1",
                   DOTNET_DbgMiniDumpName=os.path.join(folder, "dotnet-%p.dmp"))
        env.update(args.extra_env)
        with open(os.path.join(folder, "output.log"), "w", encoding="utf-8") as out:
            try:
                code = subprocess.run(command, cwd=folder, env=env, stdout=out, stderr=subprocess.STDOUT,
                                      preexec_fn=allow_cores, timeout=args.timeout).returncode
            except subprocess.TimeoutExpired:
                code = "timeout"
        with open(os.path.join(folder, "output.log"), encoding="utf-8", errors="replace") as f:
            output = f.read()
        # The console has the errors only, as a user's run shows them; the log file has every line.
        log = os.path.join(folder, "home/data/logs/veloria.log")
        if os.path.exists(log):
            shutil.copy(log, os.path.join(folder, "veloria.log"))
            with open(log, encoding="utf-8", errors="replace") as f:
                output += f.read()
        loaded = output.count("Try to access preset value")
        clean = code == 0 and "Stopped after" in output
        problems = []
        if not clean:
            problems.append(f"exit {code}")
        elif loaded != tiles:
            problems.append(f"{loaded} of {tiles} tiles loaded")
        if not problems:
            return seed, None
        kept = os.path.join(keep, f"seed-{seed}")
        shutil.copytree(folder, kept, ignore=shutil.ignore_patterns("home"))
        for core in glob.glob(os.path.join(kept, "core*")):
            with open(core + ".bt.txt", "w", encoding="utf-8") as f:
                f.write(backtrace(core))
        tail = "\n".join(output.splitlines()[-15:])
        return seed, f"{', '.join(problems)} ({'intro' if intro else 'no intro'}); kept in {kept}\n{tail}"
    finally:
        shutil.rmtree(folder, ignore_errors=True)


def start_pulse():
    """A PulseAudio server of the trial's own with one null sink; the variables that lead a run to it."""
    runtime = tempfile.mkdtemp(prefix="gallery-trial-pulse.")
    env = dict(os.environ, XDG_RUNTIME_DIR=runtime, HOME=runtime)
    subprocess.run(["pulseaudio", "--daemonize=yes", "--exit-idle-time=-1", "--disallow-exit", "-n",
                    "--load=module-native-protocol-unix", "--load=module-null-sink sink_name=trial",
                    f"--log-target=file:{runtime}/pulse.log"], env=env, check=True)
    socket = os.path.join(runtime, "pulse/native")
    subprocess.run(["pactl", "info"], env=env, check=True, capture_output=True)
    return runtime, {"XDG_RUNTIME_DIR": runtime, "PULSE_SERVER": "unix:" + socket, "SDL_AUDIO_DRIVER": "pulseaudio"}


def start_x11():
    """An X server of the trial's own on a display it picks; the variables that put a run's window on it."""
    read, write = os.pipe()
    server = subprocess.Popen(["Xvfb", "-displayfd", str(write), "-screen", "0", "1920x1080x24", "-nolisten", "tcp"],
                              pass_fds=[write], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    os.close(write)
    with os.fdopen(read) as f:
        display = f.readline().strip()
    return server, {"DISPLAY": ":" + display, "SDL_VIDEODRIVER": "x11"}


def stop_pulse(runtime):
    with open(os.path.join(runtime, "pulse/pid"), encoding="ascii") as f:
        pid = int(f.read().strip())
    os.kill(pid, 15)
    # The server removes its socket and pid file as it goes: the folder is removed once it is gone.
    for _ in range(50):
        try:
            os.kill(pid, 0)
        except ProcessLookupError:
            break
        time.sleep(0.1)
    shutil.rmtree(runtime, ignore_errors=True)


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--runs", type=int, default=500)
    parser.add_argument("--jobs", type=int, default=5)
    parser.add_argument("--first-seed", type=int, default=1)
    parser.add_argument("--size", default="640x360")
    parser.add_argument("--timeout", type=float, default=600)
    parser.add_argument("--keep", help="where failed runs are kept (default: a new temporary folder)")
    parser.add_argument("--no-build", action="store_true")
    parser.add_argument("--pulse", action="store_true", help="play to a PulseAudio server of the trial's own")
    parser.add_argument("--intro-every", type=int, default=4, metavar="N", help="every Nth run goes through the splash (1: all)")
    parser.add_argument("--x11", action="store_true", help="run in windows on an X server of the trial's own")
    parser.add_argument("--env", action="append", default=[], metavar="NAME=VALUE", help="a variable for every run")
    args = parser.parse_args()
    args.width, args.height = (int(v) for v in args.size.split("x"))
    args.extra_env = dict(e.split("=", 1) for e in args.env)
    pulse = None
    if args.pulse:
        pulse, variables = start_pulse()
        args.extra_env = {**variables, **args.extra_env}
    x11 = None
    if args.x11:
        x11, variables = start_x11()
        args.extra_env = {**variables, **args.extra_env}
    if not args.no_build:
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src/Veloria.Desktop/Veloria.Desktop.csproj"), "-c", "Release",
                        "-nologo", "-v", "quiet"], check=True)
    keep = args.keep or tempfile.mkdtemp(prefix="gallery-trial-kept.")
    os.makedirs(keep, exist_ok=True)
    failed = 0
    seeds = range(args.first_seed, args.first_seed + args.runs)
    with concurrent.futures.ThreadPoolExecutor(args.jobs) as pool:
        for done, (seed, problem) in enumerate(pool.map(lambda s: run(s, args, keep), seeds), 1):
            if problem:
                failed += 1
                print(f"seed {seed}: {problem}", flush=True)
            if done % 25 == 0:
                print(f"# {done} runs, {failed} failed", flush=True)
    if pulse:
        stop_pulse(pulse)
    if x11:
        x11.terminate()
        x11.wait()
    print(f"gallery trial: {args.runs} runs, {args.runs - failed} clean, {failed} failed" + (f" (kept in {keep})" if failed else ""))
    if not failed:
        shutil.rmtree(keep, ignore_errors=True)
    sys.exit(1 if failed else 0)


if __name__ == "__main__":
    main()
