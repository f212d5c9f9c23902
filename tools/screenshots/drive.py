"""Plays the real game in a virtual screen (Xvfb) from a list of steps and captures the screen: what the README
pictures and quick looks at the game are made with.

A session: Session(args) starts Xvfb and the built game with those options; then key(), hold(), click(), wait()
and shot(file) act as a player would (xdotool) and capture the whole screen (ImageMagick's import).
"""
import os
import shutil
import subprocess
import sys
import tempfile
import time

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SIZE = (1280, 720)


def build():
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "App"), "-c", "Release", "-v", "q", "-nologo"], check=True)


def app_dll():
    out = os.path.join(ROOT, "src", "App", "bin", "Release")
    for d, _, files in os.walk(out):
        if "TaigaTrail.dll" in files:
            return os.path.join(d, "TaigaTrail.dll")
    sys.exit("no built game under " + out + ": run with --build")


def free_display():
    for n in range(140, 400):
        if not os.path.exists("/tmp/.X11-unix/X%d" % n) and not os.path.exists("/tmp/.X%d-lock" % n):
            return n
    sys.exit("no free X display")


class Session:
    def __init__(self, args, data_dir=None, settle=4.0):
        self.display = ":%d" % free_display()
        self.xvfb = subprocess.Popen(["Xvfb", self.display, "-screen", "0", "%dx%dx24" % SIZE, "-nolisten", "tcp"],
                                     stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        self.env = dict(os.environ, DISPLAY=self.display)
        for _ in range(50):
            if os.path.exists("/tmp/.X11-unix/X" + self.display[1:]):
                break
            time.sleep(0.1)
        self.own_dir = data_dir is None
        self.data_dir = data_dir or tempfile.mkdtemp(prefix="tt-shots-")
        try:
            os.makedirs(self.data_dir, exist_ok=True)
            self.log = open(os.path.join(self.data_dir, "run.out"), "w")
            self.game = subprocess.Popen(["dotnet", app_dll(), "--data-dir", self.data_dir, *args], env=self.env,
                                         stdout=self.log, stderr=subprocess.STDOUT, cwd=ROOT)
        except BaseException:
            # No screen left behind when the game cannot even start.
            self.xvfb.terminate()
            self.xvfb.wait(10)
            raise
        self.wait(settle)

    def wait_for(self, text, timeout=60.0):
        """Waits until the game's output holds text (a log line such as "Scene loaded: Level_Forest")."""
        path = os.path.join(self.data_dir, "run.out")
        end = time.time() + timeout
        while time.time() < end:
            self.log.flush()
            with open(path, errors="replace") as f:
                if text in f.read():
                    return
            self.wait(0.2)
        sys.exit("the game never wrote '%s'; see %s" % (text, path))

    def xdo(self, *a):
        subprocess.run(["xdotool", *a], env=self.env, check=False)

    def key(self, name, hold=0.1):
        self.xdo("keydown", name)
        time.sleep(hold)
        self.xdo("keyup", name)
        time.sleep(0.15)

    def hold(self, name, seconds):
        self.key(name, seconds)

    def click(self, x, y):
        self.xdo("mousemove", str(x), str(y))
        time.sleep(0.1)
        self.xdo("mousedown", "1")
        time.sleep(0.1)
        self.xdo("mouseup", "1")
        time.sleep(0.3)

    def move(self, x, y):
        self.xdo("mousemove", str(x), str(y))

    def wait(self, seconds):
        time.sleep(seconds)
        if self.game.poll() is not None:
            self.log.flush()
            sys.exit("the game quit early (code %s); see %s" % (self.game.returncode, os.path.join(self.data_dir, "run.out")))

    def shot(self, path):
        os.makedirs(os.path.dirname(os.path.abspath(path)), exist_ok=True)
        subprocess.run(["import", "-window", "root", path], env=self.env, check=True)
        print("wrote", path)

    def close(self):
        if self.game.poll() is None:
            self.game.terminate()
            try:
                self.game.wait(10)
            except subprocess.TimeoutExpired:
                self.game.kill()
        self.xvfb.terminate()
        self.xvfb.wait(10)
        self.log.close()
        if self.own_dir:
            shutil.rmtree(self.data_dir, ignore_errors=True)

    def __enter__(self):
        return self

    def __exit__(self, *exc):
        self.close()
