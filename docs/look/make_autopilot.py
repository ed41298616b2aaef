#!/usr/bin/env python3
"""Draws the autopilot and random-mode pictures of docs/look: the app run headless, the autopilot switched on
through the menu (autopilot.json), caught after 5, 10 and 15 s; the wallpaper showing the autopilot that a first
run stored; and the random loop's ring around the random button (random-loop.json):

    python3 docs/look/make_autopilot.py
"""
import os, subprocess, tempfile

from make_looks import HERE, ROOT, write_half_size


def run(home, frames, shot, script=None, extra=(), size="960x540", seed=7):
    args = [os.path.join(ROOT, "run.sh"), "--headless", "--frames", str(frames), "--fixed-dt", "0.0166667", "--seed", str(seed),
            "--size", size, "--screenshot", shot, *extra]
    if script:
        args += ["--input", os.path.join(HERE, script)]
    subprocess.run(args, check=True, env=dict(os.environ, VELORIA_HOME=home, SDL_AUDIO_DRIVER="dummy"), stdout=subprocess.DEVNULL)


def picture(name, steps, seed=7):
    with tempfile.TemporaryDirectory() as home:
        shot = os.path.join(home, "shot.png")
        for frames, script, extra, size in steps:
            run(home, frames, shot, script, extra, size, seed)
        write_half_size(shot, os.path.join(HERE, name + ".png"))
    print(name)


if __name__ == "__main__":
    for seconds in (5, 10, 15):
        picture(f"autopilot-{seconds}s", [(seconds * 60, "autopilot.json", (), "960x540")])
    picture("autopilot-wallpaper", [(30, "autopilot.json", (), "960x540"), (600, None, ("--wallpaper",), "540x960")])
    # A reroll may as well pick a look that is nearly black; this seed's first one shows.
    picture("random-loop", [(400, "random-loop.json", (), "960x540")], seed=3)
