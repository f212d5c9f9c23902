#!/usr/bin/env python3
"""Makes the README's pictures from the real game in a virtual screen: day, night, mud, rain, snow, the cockpit,
the garage and the map, written to docs/screenshots/. Run from anywhere after a change that shows:

    python3 tools/screenshots/make_readme_shots.py [--no-build] [--out DIR] [--only NAME ...]

It plays as a player would: the menu to turn the tutorial off and open the garage, then missions with the
autopilot driving, the time of day set with --time and the High graphics preset with --quality.
"""
import argparse
import os
import shutil
import subprocess
import sys
import tempfile

sys.path.insert(0, os.path.dirname(__file__))
import drive  # noqa: E402

# Where the menu's controls sit on a 1280x720 screen.
SETTINGS, TUTORIAL_OFF, BACK = (240, 490), (720, 472), (140, 660)
PLAY, BUTTONS_AND_KEYS, GARAGE, NEXT_CAR = (240, 400), (1005, 360), (640, 400), (1218, 360)
# The daily reward's button, should it come up as a level starts.
COLLECT = (816, 532)


def menu_shots(data, out, only):
    """First run: the tutorial off in the settings, the steering chosen, then the garage with a few cars on."""
    with drive.Session([], data_dir=data, settle=8) as s:
        s.click(*SETTINGS); s.wait(1)
        s.click(*TUTORIAL_OFF); s.wait(0.5)
        s.click(*BACK); s.wait(1)
        s.click(*PLAY); s.wait(1.5)
        s.click(*BUTTONS_AND_KEYS); s.wait(1.5)
        s.click(*GARAGE); s.wait(1.5)
        for _ in range(6):
            s.click(*NEXT_CAR); s.wait(0.6)
        s.wait(2)
        if want("garage", only):
            s.shot(os.path.join(out, "garage.png"))


def level_shot(data, out, name, mission, time_of_day, seconds, then=None, keys=()):
    """A mission driven by the autopilot, captured that many seconds after its scene is up."""
    args = ["--mission", mission, "--time", time_of_day, "--quality", "high", "--autopilot"]
    with drive.Session(args, data_dir=data, settle=1) as s:
        s.wait_for("Scene loaded: Level_")
        s.wait(1)
        s.click(*COLLECT); s.wait(0.3)
        # A key pressed, as a keyboard player would: the on-screen controls step aside.
        s.key("Shift_L")
        for k in keys:
            s.key(k)
        s.wait(max(0, seconds - 1.6 - 0.25 * len(keys)))
        if then is None or name != "mud":
            s.shot(os.path.join(out, name + ".png"))
        if then:
            then(s)


def muddiest(s, out, start, end, step=0.5):
    """Mud comes and goes with the drive: frames over a stretch, keeping the one with the most mud brown in it
    (red over green, on average)."""
    frames = []
    t = start
    while t <= end:
        f = os.path.join(out, "mud-%02d.png" % len(frames))
        s.shot(f)
        frames.append(f)
        s.wait(step)
        t += step
    score = lambda f: float(subprocess.run(["convert", f, "-resize", "1x1!", "-format", "%[fx:r-g]", "info:"],
                                           capture_output=True, text=True, check=True).stdout)
    best = max(frames, key=score)
    os.replace(best, os.path.join(out, "mud.png"))
    for f in frames:
        if os.path.exists(f):
            os.remove(f)


def want(name, only):
    return not only or name in only


def main():
    p = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    p.add_argument("--no-build", action="store_true", help="use the game as last built")
    p.add_argument("--out", default=os.path.join(drive.ROOT, "docs", "screenshots"))
    p.add_argument("--only", nargs="*", default=[], help="day night mud rain snow cockpit garage map")
    a = p.parse_args()
    if not a.no_build:
        drive.build()
    os.makedirs(a.out, exist_ok=True)
    data = tempfile.mkdtemp(prefix="tt-readme-")
    try:
        menu_shots(data, a.out, a.only)

        def open_map(s):
            if want("map", a.only):
                s.key("Tab"); s.wait(1.5)
                s.shot(os.path.join(a.out, "map.png"))

        if want("day", a.only) or want("map", a.only):
            level_shot(data, a.out, "day", "0:0:0", "10:30", 9, open_map)
        if want("night", a.only):
            level_shot(data, a.out, "night", "0:0:0", "23:00", 9)
        if want("mud", a.only):
            level_shot(data, a.out, "mud", "0:0:0", "13:00", 5, lambda s: muddiest(s, a.out, 5, 11))
        if want("rain", a.only):
            level_shot(data, a.out, "rain", "1:0:0", "16:00", 12)
        if want("snow", a.only):
            level_shot(data, a.out, "snow", "2:0:0", "12:00", 18)
        if want("cockpit", a.only):
            level_shot(data, a.out, "cockpit", "0:0:0", "20:45", 10, keys=["c"])
    finally:
        shutil.rmtree(data, ignore_errors=True)


if __name__ == "__main__":
    main()
