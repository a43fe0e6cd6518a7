#!/usr/bin/env python3
"""Scripted window checks: the game in a real window under Xvfb, driven with xdotool as a player would.

Each scenario opens the game in its own X display at a given window size, sends keys and mouse moves, saves
screenshots (ImageMagick's `import`) into the output folder and checks a few things that once went wrong.
Run from the repository root:

    python3 tools/wincheck/wincheck.py                  # every scenario, pictures in /tmp/tidehop-wincheck
    python3 tools/wincheck/wincheck.py pause menu-sizes # some of them
    python3 tools/wincheck/wincheck.py --out DIR --list

Needs Xvfb, xdotool, ImageMagick and Mesa's software OpenGL (apt-get install xvfb xdotool imagemagick
libgl1-mesa-dri). Exits non-zero when a check fails. Timings are generous; the software renderer is slow.
"""
import argparse
import os
import shutil
import subprocess
import sys
import tempfile
import time

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
GAME_DLL = os.path.join(ROOT, "src", "Tidehop", "bin", "Release", "net10.0", "Tidehop.dll")


class Game:
    """One game process in its own Xvfb display."""

    display_counter = 70

    def __init__(self, width, height, data_dir, scene=None, store=None, seed=None, extra=None, fresh=True, cwd=None, env=None, size=True, screen=None):
        Game.display_counter += 1
        self.display = ":%d" % (Game.display_counter + os.getpid() % 100 * 3)
        self.width, self.height = width, height
        self.env = dict(os.environ, DISPLAY=self.display, LIBGL_ALWAYS_SOFTWARE="1", **(env or {}))
        screen_w, screen_h = screen or (width, height)
        self.xvfb = subprocess.Popen(["Xvfb", self.display, "-screen", "0", "%dx%dx24" % (screen_w, screen_h), "-nolisten", "tcp"],
                                     stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        time.sleep(0.8)
        # A fresh data folder: no best score, no coins, no stored settings from an earlier run.
        if fresh:
            shutil.rmtree(data_dir, ignore_errors=True)
        os.makedirs(data_dir, exist_ok=True)
        if store:
            store(data_dir)
        args = ["dotnet", GAME_DLL, "--data-dir", data_dir]
        if size:
            args += ["--width", str(width), "--height", str(height)]
        if scene:
            args += ["--scene", scene]
        if seed is not None:
            args += ["--seed", str(seed)]
        args += extra or []
        self.log_path = os.path.join(data_dir, "console.txt")
        self.log = open(self.log_path, "w")
        self.proc = subprocess.Popen(args, env=self.env, stdout=self.log, stderr=subprocess.STDOUT, cwd=cwd)
        self.window = None
        for _ in range(100):
            out = self.xdo("search", "--name", "Tidehop", check=False)
            if out.strip():
                self.window = out.split()[0]
                break
            time.sleep(0.2)
        if self.window is None:
            raise RuntimeError("no game window appeared on " + self.display)
        self.xdo("windowfocus", self.window, check=False)
        time.sleep(1.5)

    def xdo(self, *args, check=True):
        r = subprocess.run(["xdotool"] + list(args), env=self.env, capture_output=True, text=True)
        if check and r.returncode != 0:
            raise RuntimeError("xdotool %s: %s" % (" ".join(args), r.stderr.strip()))
        return r.stdout

    def key(self, *names):
        for n in names:
            self.xdo("keydown", n)
            time.sleep(0.08)
            self.xdo("keyup", n)
            time.sleep(0.15)

    def hold(self, name, seconds):
        self.xdo("keydown", name)
        time.sleep(seconds)

    def release(self, name):
        self.xdo("keyup", name)

    def move(self, x, y):
        self.xdo("mousemove", "--window", self.window, str(x), str(y))

    def click(self, x, y):
        self.move(x, y)
        time.sleep(0.1)
        self.xdo("click", "1")

    def shot(self, path):
        subprocess.run(["import", "-display", self.display, "-window", "root", path], check=True, env=self.env)
        print("  screenshot", path)
        return path

    def close(self):
        if self.proc.poll() is None:
            self.proc.terminate()
            try:
                self.proc.wait(5)
            except subprocess.TimeoutExpired:
                self.proc.kill()
        self.xvfb.terminate()
        self.xvfb.wait()
        self.log.close()

    def console(self):
        with open(self.log_path) as f:
            return f.read()


def pixels(path, x, y, w, h):
    """The region's pixels as (r, g, b) tuples, read through ImageMagick's text format."""
    r = subprocess.run(["convert", path, "-crop", "%dx%d+%d+%d" % (w, h, x, y), "+repage", "-depth", "8", "txt:-"],
                       capture_output=True, text=True, check=True)
    out = []
    for line in r.stdout.splitlines()[1:]:
        try:
            rgb = line.split("(")[1].split(")")[0].split(",")
            out.append(tuple(int(float(v)) for v in rgb[:3]))
        except (IndexError, ValueError):
            pass
    return out


def horizontal_lines(path, y0, y1, xs, threshold=12, share=0.66):
    """Rows between y0 and y1 that are a thin line in most sampled columns (share of them): the row differs from
    the rows just above and below, while those two agree with each other. Edges and thick bands (a wave crest)
    do not count; a cloud or a button over part of the line does not hide it."""
    columns = [pixels(path, x, y0, 1, y1 - y0) for x in xs]
    rows = []
    for i in range(1, y1 - y0 - 1):
        def thin(col):
            a, b, c = col[i - 1], col[i], col[i + 1]
            stands_out = max(abs(b[k] - (a[k] + c[k]) / 2) for k in range(3)) > threshold
            return stands_out and max(abs(a[k] - c[k]) for k in range(3)) < threshold / 2
        hits = sum(1 for col in columns if len(col) == y1 - y0 and thin(col))
        if hits >= share * len(columns):
            rows.append(y0 + i)
    return rows


failures = []


def check(ok, what):
    print("  %s %s" % ("ok  " if ok else "FAIL", what))
    if not ok:
        failures.append(what)


def best_store(best, coins=0):
    """Writes nothing itself: the game creates its store; the best score is reached by racing."""
    return None


# ---- scenarios ----------------------------------------------------------------------------------------------------

def scenario_menu_sizes(out):
    """The menu at several window sizes: nothing overlaps, Quit stays inside the window, the sun stays round."""
    for w, h in [(1280, 720), (1280, 400), (900, 700), (800, 600), (600, 720)]:
        g = Game(w, h, os.path.join(out, "data-menu-%dx%d" % (w, h)), scene="Menu")
        try:
            time.sleep(1.5)
            g.shot(os.path.join(out, "menu-%dx%d.png" % (w, h)))
        finally:
            g.close()


def scenario_console(out):
    """The console shows the game's own lines only: no ALSA chatter without a sound card."""
    g = Game(1280, 720, os.path.join(out, "data-console"), scene="Menu")
    try:
        time.sleep(0.5)
    finally:
        g.close()
    text = g.console()
    check("ALSA lib" not in text, "no ALSA lines on the console")
    foreign = [l for l in text.splitlines() if l.strip() and not l.startswith("[")]
    check(not foreign, "every console line is one of the game's (%d others)" % len(foreign))


def scenario_pause(out):
    """Escape in the first second of a race: the pause screen lies over the tutorial hint."""
    g = Game(1280, 720, os.path.join(out, "data-pause"), scene="Race")
    try:
        time.sleep(0.6)
        g.key("Escape")
        time.sleep(1.0)
        path = g.shot(os.path.join(out, "pause-early.png"))
    finally:
        g.close()
    # Below the pause card the tutorial card's lower text line shows through the dim; nothing there may be bright.
    band = pixels(path, 360, 600, 560, 60)
    brightest = max(sum(p) for p in band) if band else 0
    check(brightest < 3 * 200, "the tutorial hint is dimmed under the pause screen (brightest %d)" % brightest)


def scenario_leap(out):
    """A long press of Up: the dolphin leaps, stays under the HUD bar, coins stay readable."""
    g = Game(1280, 720, os.path.join(out, "data-leap"), scene="Race")
    try:
        time.sleep(5.5)  # past the tutorial
        g.hold("Up", 1.6)
        g.shot(os.path.join(out, "leap-rising.png"))
        time.sleep(0.6)
        g.shot(os.path.join(out, "leap-top.png"))
        g.release("Up")
        time.sleep(0.8)
        g.shot(os.path.join(out, "leap-falling.png"))
    finally:
        g.close()


def scenario_menu_return(out):
    """Race, leave, back to the menu: the backdrop shows no seam lines (the race's tiling leaves none behind)."""
    g = Game(1280, 720, os.path.join(out, "data-return"))
    try:
        time.sleep(3.0)
        g.key("Return")          # Play
        time.sleep(3.0)
        g.key("Escape")          # pause
        time.sleep(0.5)
        g.key("Down", "Return")  # Leave race
        time.sleep(1.5)
        g.key("Right", "Return")  # Results: Menu
        time.sleep(3.0)
        path = g.shot(os.path.join(out, "menu-after-race.png"))
    finally:
        g.close()
    lines = horizontal_lines(path, 20, 700, list(range(20, 1280, 105)))
    check(not lines, "no seam line across the menu's backdrop (rows %s)" % lines[:8])


def scenario_race_backdrop(out):
    """The race's layered backdrop swimming and leaping: no seam lines across sky, sea or sand."""
    g = Game(1280, 720, os.path.join(out, "data-backdrop"), scene="Race")
    try:
        time.sleep(2.0)
        swim = g.shot(os.path.join(out, "race-swimming.png"))
        g.hold("Up", 2.0)
        leap = g.shot(os.path.join(out, "race-leap-backdrop.png"))
        g.release("Up")
    finally:
        g.close()
    for path in (swim, leap):
        lines = horizontal_lines(path, 104, 716, list(range(20, 1280, 105)))
        check(not lines, "no seam line across the race backdrop in %s (rows %s)" % (os.path.basename(path), lines[:8]))


def scenario_seabed(out):
    """A held Down key: the dolphin swims along the seabed above the sand (pictures only: whether the seabed's
    dangers stay within reach is a headless test, SeabedReachTests)."""
    # A fixed seed: the track's blocks, so the dangers on the sand, are the same every run.
    g = Game(1280, 720, os.path.join(out, "data-seabed"), scene="Race", seed=3)
    try:
        time.sleep(1.0)
        g.hold("Down", 2.5)
        g.shot(os.path.join(out, "seabed.png"))
        for i in range(12):
            g.shot(os.path.join(out, "seabed-%02d.png" % i))
            time.sleep(0.12)
        g.release("Down")
    finally:
        g.close()


def scenario_results(out):
    """A first race left through the pause screen is a new best: the results show the badge."""
    g = Game(1280, 720, os.path.join(out, "data-results"), scene="Race")
    try:
        time.sleep(4.0)
        g.key("Escape")
        time.sleep(0.6)
        g.key("Down", "Return")
        time.sleep(0.6)
        g.shot(os.path.join(out, "results-counting.png"))
        time.sleep(2.0)
        g.shot(os.path.join(out, "results-new-best.png"))
    finally:
        g.close()


def profile_store(coins, best, equip='{"eyes":-1,"suit":-1,"hat":-1,"purchasedIDs":[]}'):
    """A store writer for Game(store=...): the given coins and best score, and the equipment record."""
    def write(data_dir):
        subprocess.run(["bash", os.path.join(ROOT, "tools", "shop-profile.sh"), data_dir, str(coins), str(best), equip], check=True)
    return write


def scenario_shop(out):
    """Menu -> Shop -> buy a cap -> too few coins for a hat -> buy a vest -> menu -> race, dressed all the way."""
    g = Game(1280, 720, os.path.join(out, "data-shop"), store=profile_store(140, 700))
    try:
        time.sleep(3.5)                      # boot, then the menu
        g.click(508, 510)                    # Shop
        time.sleep(2.5)
        g.move(200, 600)
        time.sleep(0.5)
        g.shot(os.path.join(out, "shop-start.png"))
        g.click(908, 170)                    # Cap: 60 of 140 coins
        time.sleep(1.0)
        g.shot(os.path.join(out, "shop-bought-cap.png"))
        g.click(908, 430)                    # Pirate Hat: 150, only 80 left
        time.sleep(1.0)
        path = g.shot(os.path.join(out, "shop-money.png"))
        g.key("Escape")
        time.sleep(0.8)
        g.click(1126, 170)                   # Life Vest: 80, the last coins
        time.sleep(1.2)
        g.move(200, 600)
        time.sleep(0.4)
        g.shot(os.path.join(out, "shop-dressed.png"))
        g.key("Down", "Down", "Down")        # the grid scrolls to keep the selection in view
        time.sleep(0.8)
        g.shot(os.path.join(out, "shop-scrolled.png"))
        g.key("Escape")                      # back to the menu
        time.sleep(2.5)
        g.shot(os.path.join(out, "menu-dressed.png"))
        g.key("Return")                      # Play
        time.sleep(6.5)
        g.shot(os.path.join(out, "race-dressed.png"))
    finally:
        g.close()
    text = open(os.path.join(out, "data-shop", "tidehop.log")).read()
    check("Equiping: hat - 2" in text and "Equiping: suit - 3" in text, "the cap and the vest were bought and worn")
    check("Showing Screen: Money" in text, "the Money screen was shown for the hat")


def scenario_settings(out):
    """The settings dialog from the menu: round slider caps, values in per cent, the focused slider lit."""
    g = Game(1280, 720, os.path.join(out, "data-settings"))
    try:
        time.sleep(3.0)  # the start scene hands over to the menu
        g.key("Down", "Right", "Return")  # Play, then Shop, then Settings
        time.sleep(1.2)
        g.shot(os.path.join(out, "settings.png"))
        g.key("Left", "Left", "Left", "Left", "Left", "Left", "Left", "Left")
        time.sleep(0.5)
        g.shot(os.path.join(out, "settings-music-low.png"))
    finally:
        g.close()


class SlowVersionServer:
    """A version server on this machine that answers after `delay` seconds with a newer version."""

    def __init__(self, delay, version="99.0"):
        import http.server
        import threading
        body = ('{"version": "%s", "showBanner": "true", "bannerURL": "https://example.invalid/tidehop"}' % version).encode()

        class Handler(http.server.BaseHTTPRequestHandler):
            def do_GET(self):
                time.sleep(delay)
                self.send_response(200)
                self.send_header("Content-Type", "application/json")
                self.send_header("Content-Length", str(len(body)))
                self.end_headers()
                self.wfile.write(body)

            def log_message(self, *args):
                pass

        self.server = http.server.ThreadingHTTPServer(("127.0.0.1", 0), Handler)
        self.url = "http://127.0.0.1:%d/version.json" % self.server.server_address[1]
        threading.Thread(target=self.server.serve_forever, daemon=True).start()

    def close(self):
        self.server.shutdown()


def scenario_late_update(out):
    """Play pressed at once, the "Update needed" dialog 6 s later over the race: the race holds, no life is lost."""
    server = SlowVersionServer(6.0)
    g = Game(1280, 720, os.path.join(out, "data-late-update"), extra=["--version-url", server.url])
    try:
        time.sleep(1.5)          # the menu
        g.key("Return")          # Play
        time.sleep(8.0)          # the dialog comes up in the race
        first = g.shot(os.path.join(out, "late-update-1.png"))
        time.sleep(6.0)
        second = g.shot(os.path.join(out, "late-update-2.png"))
    finally:
        g.close()
        server.close()
    console = g.console()
    check("Race held: ForceUpdateScreen covers it" in console, "the dialog holds the race")
    after = console.split("Race held: ForceUpdateScreen covers it")[-1]
    check("Obstacle Collision" not in after and "end_race" not in after, "no life is lost and the race never ends under the dialog")
    # The HUD bar (hearts, distance, coins) and the sea left of the dialog, where the dolphin swims.
    for region in ("1280x100+0+0", "150x500+0+120"):
        same = subprocess.run(["compare", "-metric", "AE", "-extract", region, first, second, "null:"], capture_output=True, text=True)
        differ = same.stderr.strip().split(" ")[0]
        check(float(differ) == 0, "the race under the dialog stands still in %s (%s pixels differ)" % (region, differ))


def scenario_drag_leap(out):
    """A 400 px upward mouse drag held as long as a key: it leaps as the held Up key does (pictures side by side)."""
    shots = []
    for how in ("key", "drag"):
        g = Game(1280, 720, os.path.join(out, "data-drag-leap-" + how), scene="Race", seed=3)
        try:
            time.sleep(5.5)  # past the tutorial
            if how == "key":
                g.hold("Up", 1.5)
            else:
                g.move(640, 560)
                g.xdo("mousedown", "1")
                time.sleep(0.1)
                g.move(640, 160)
                time.sleep(1.4)
            shots.append(g.shot(os.path.join(out, "drag-leap-%s.png" % how)))
            if how == "key":
                g.release("Up")
            else:
                g.xdo("mouseup", "1")
        finally:
            g.close()
    subprocess.run(["convert", shots[0], shots[1], "-append", "-resize", "50%", os.path.join(out, "drag-leap-both.png")], check=True)
    print("  side by side", os.path.join(out, "drag-leap-both.png"))


def scenario_race_shapes(out):
    """The race in 16:9, 4:3 and tall windows: each sees as far ahead (the log's view line), the seabed at the bottom."""
    for w, h in ((1280, 720), (800, 600), (600, 900)):
        g = Game(w, h, os.path.join(out, "data-shape-%dx%d" % (w, h)), scene="Race", seed=5)
        try:
            time.sleep(6.0)
            g.shot(os.path.join(out, "race-shape-%dx%d.png" % (w, h)))
        finally:
            g.close()

def stored(data_dir, key):
    """A value from the game's settings store (sqlite3), or None."""
    r = subprocess.run(["sqlite3", os.path.join(data_dir, "settings.db"), "SELECT value FROM settings WHERE key = '%s'" % key],
                       capture_output=True, text=True)
    return r.stdout.strip() if r.returncode == 0 and r.stdout.strip() else None


def dark_pixels(path, x, y, w, h, limit=24):
    """How many pixels of the region are near-black (each channel under limit): the high-contrast outline's colour."""
    return sum(1 for p in pixels(path, x, y, w, h) if max(p) < limit)


def where(g, name):
    """Where the UI trace (--trace-ui) last placed the control NAME, in window pixels, or None."""
    found = None
    for line in g.console().splitlines():
        if "UI control: " + name + " at " in line:
            x, y = line.rsplit(" at ", 1)[1].split(",")
            found = (int(float(x)), int(float(y)))
    return found


def click_control(g, name):
    spot = where(g, name)
    check(spot is not None, "the trace places " + name)
    if spot:
        g.click(*spot)
        time.sleep(0.8)


def open_more_settings(g):
    g.key("Down", "Right", "Return")  # Play, then Shop, then Settings
    time.sleep(1.2)
    click_control(g, "MoreSettingsButton")


def scenario_access(out):
    """Controls and comfort on the second settings page: a key bound by "press a key" (a bound key refused), the
    one-button mode, reduced motion and high-contrast dangers switched on by keys; after a restart all are
    kept, the hint names the new key, the dangers are outlined, and the new key leaps in one-button mode."""
    data = os.path.join(out, "data-access")
    # The same seeded race without the options, for the outline comparison.
    plain = Game(1280, 720, os.path.join(out, "data-access-plain"), scene="Race", seed=5)
    try:
        plain_races = []
        for i in range(8):
            time.sleep(2.0)
            plain_races.append(plain.shot(os.path.join(out, "access-race-plain-%d.png" % i)))
    finally:
        plain.close()

    g = Game(1280, 720, data, extra=["--trace-ui"])
    try:
        time.sleep(3.0)
        open_more_settings(g)
        g.shot(os.path.join(out, "access-page.png"))
        # After the click the first arrow only shows the focus (on Language); then past Text size to the toggle.
        g.key("Down", "Down", "Down", "Return")
        g.key("Down", "Return")           # Swim up, first key: the dialog opens
        time.sleep(0.6)
        g.shot(os.path.join(out, "access-press-a-key.png"))
        g.key("s")                        # swims down already: refused
        time.sleep(0.4)
        g.shot(os.path.join(out, "access-key-refused.png"))
        g.key("i")
        time.sleep(0.6)
        g.key("Down", "Down", "Down", "Down", "Return")  # Swim down, Pause, Reset: to Reduced motion
        g.key("Down", "Return")                                 # High-contrast dangers
        time.sleep(0.6)
        g.shot(os.path.join(out, "access-page-changed.png"))
    finally:
        g.close()
    text = g.console()
    for name in ("OneButtonToggle", "ReducedMotionToggle", "HighContrastToggle"):
        check("UI press: %s (submit)" % name in text, "Return pressed " + name)
    check("Key refused: S is bound to SwimDown" in text, "a key bound to another action is refused")
    check("Key bound: SwimUpKey1 = I" in text, "the pressed key is bound to the slot")
    for key, want in [("keysSwimUp", "I W"), ("oneButton", "1"), ("reducedMotion", "1"), ("highContrast", "1")]:
        got = stored(data, key)
        check(got == want, "%s stored as %r (%r)" % (key, want, got))

    g = Game(1280, 720, data, fresh=False, extra=["--trace-ui", "--seed", "5"])
    try:
        time.sleep(3.0)
        open_more_settings(g)
        g.shot(os.path.join(out, "access-page-after-restart.png"))
        for _ in range(2):                # back to Settings, then to the menu
            g.key("Escape")
            time.sleep(1.0)
        click_control(g, "PlayButton")
        time.sleep(2.5)
        hint = g.shot(os.path.join(out, "access-race-hint.png"))
        races = []
        for i in range(8):
            # Short taps hold the dolphin in mid-water, among the dangers.
            g.hold("i", 0.25)
            g.release("i")
            time.sleep(1.5)
            races.append(g.shot(os.path.join(out, "access-race-outlined-%d.png" % i)))
        g.hold("i", 1.6)
        g.shot(os.path.join(out, "access-one-button-leap.png"))
        g.release("i")
        time.sleep(1.0)
        g.shot(os.path.join(out, "access-one-button-sinking.png"))
    finally:
        g.close()
    # Under the HUD bar and over the hint card: the play area.
    # Under the HUD bar, the whole play area down to the sand.
    plain_dark = max(dark_pixels(p, 0, 110, 1280, 610) for p in plain_races)
    outlined_dark = max(dark_pixels(p, 0, 110, 1280, 610) for p in races)
    check(outlined_dark > 2 * plain_dark + 200, "the dangers are outlined (%d near-black pixels, %d without)" % (outlined_dark, plain_dark))


def scenario_calm_hits(out):
    """Reduced motion and high-contrast dangers stored, a held Down key along the seabed (seed 3): the hits show
    as a steady ring round the dolphin, never a red blink or a shake; lost hearts are crossed out (pictures)."""
    def store(data_dir):
        subprocess.run(["sqlite3", os.path.join(data_dir, "settings.db"),
                        "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);"
                        "INSERT OR REPLACE INTO settings VALUES ('reducedMotion', '1'), ('highContrast', '1');"], check=True)
    g = Game(1280, 720, os.path.join(out, "data-calm-hits"), scene="Race", seed=3, store=store)
    try:
        time.sleep(1.0)
        g.hold("Down", 1.0)
        for i in range(30):
            g.shot(os.path.join(out, "calm-hit-%02d.png" % i))
            time.sleep(0.15)
        g.release("Down")
    finally:
        g.close()


def settings_store(**values):
    """A store writer for Game(store=...): plain stored settings (key, text value)."""
    def write(data_dir):
        rows = "".join("INSERT OR REPLACE INTO settings VALUES ('%s', '%s');" % (k, v) for k, v in values.items())
        subprocess.run(["sqlite3", os.path.join(data_dir, "settings.db"),
                        "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);" + rows], check=True)
    return write


def scenario_tutorial_reminder(out):
    """A player with three finished races: the race opens with the one-line reminder at the top, the sea clear."""
    g = Game(1280, 720, os.path.join(out, "data-reminder"), scene="Race", store=settings_store(racesFinished="3"))
    try:
        time.sleep(1.2)
        path = g.shot(os.path.join(out, "tutorial-reminder.png"))
    finally:
        g.close()
    # The lower third of the sea, where the panel was, holds no dark card.
    band = pixels(path, 300, 520, 680, 120)
    darkest = min(sum(p) for p in band) if band else 0
    check(darkest > 150, "no panel over the lower sea (darkest %d)" % darkest)


def scenario_shop_hints(out):
    """The shop with the cap worn: its card carries the worn badge and, pressed, says how to take it off; a click on
    the locked "Star Glasses" card (250 m) says why it is locked, with a shake of its lock."""
    equip = '{"eyes":-1,"suit":-1,"hat":2,"purchasedIDs":[1,2]}'
    g = Game(1280, 720, os.path.join(out, "data-shop-hints"), scene="Shop", store=profile_store(300, 120, equip))
    try:
        time.sleep(2.0)
        g.shot(os.path.join(out, "shop-worn.png"))
        g.key("Right", "Return")          # the keyboard starts on the first card; one to the right is the cap
        time.sleep(0.3)
        g.shot(os.path.join(out, "shop-worn-pressed.png"))
        g.move(200, 600)
        time.sleep(2.6)
        # Star Glasses: the first card of the second row.
        g.click(720, 420)
        time.sleep(0.15)
        g.shot(os.path.join(out, "shop-locked-click.png"))
    finally:
        g.close()
    console = g.console()
    check("Shop: Star Glasses is locked until 250 m" in console, "a click on the locked card explains it")


def scenario_f12(out):
    """F12 three times: three PNGs in the pictures folder and none of the library's own in the working folder."""
    home = os.path.join(out, "f12-home")
    work = os.path.join(out, "f12-work")
    shutil.rmtree(home, ignore_errors=True)
    shutil.rmtree(work, ignore_errors=True)
    os.makedirs(os.path.join(home, "Pictures"))
    os.makedirs(work)
    g = Game(1280, 720, os.path.join(out, "data-f12"), cwd=work, env={"HOME": home, "XDG_PICTURES_DIR": os.path.join(home, "Pictures")})
    try:
        time.sleep(2.0)
        for _ in range(3):
            g.key("F12")
            time.sleep(1.2)
    finally:
        g.close()
    folder = os.path.join(home, "Pictures", "Tidehop")
    shots = sorted(os.listdir(folder)) if os.path.isdir(folder) else []
    strays = [f for f in os.listdir(work) if f.endswith(".png")]
    print("  pictures:", shots, "working folder:", strays)
    check(len(shots) == 3, "one PNG per F12 in the pictures folder (%d for 3 presses)" % len(shots))
    check(not strays, "no library screenshot left in the working folder")


def scenario_first_scene_ads(out):
    """Started with --scene Race: the ads are set up all the same, and "Watch ad" on the results plays the video."""
    g = Game(1280, 720, os.path.join(out, "data-first-race"), scene="Race")
    try:
        time.sleep(4.0)
        g.key("Escape")
        time.sleep(0.6)
        g.key("Down", "Return")          # Leave race
        time.sleep(2.5)
        g.key("Up", "Return")            # the double-coins offer above "Race again"
        time.sleep(1.5)
        g.shot(os.path.join(out, "first-scene-video.png"))
    finally:
        g.close()
    console = g.console()
    check("Ads: initialised" in console, "the ads are initialised in a race opened first")
    check("Ads: Rewarded" in console and "Adding screen: ForceUpdateScreen" in console, "the rewarded video is loaded and the screens are there")


def control_at(game, name):
    """Where --trace-ui last placed the control NAME: (x, y) in window pixels, or None."""
    found = None
    for line in game.console().splitlines():
        marker = "UI control: " + name + " at "
        if marker in line:
            x, y = line.split(marker, 1)[1].strip().split(",")
            found = (int(x), int(y))
    return found


def stored(data_dir, key):
    r = subprocess.run(["sqlite3", os.path.join(data_dir, "settings.db"), "SELECT value FROM settings WHERE key='%s';" % key],
                       capture_output=True, text=True)
    return r.stdout.strip()


def scenario_language(out):
    """First start in a German locale shows German; French at 150 % chosen in More settings is kept for the next start;
    --language de shows one run in German without storing it."""
    data = os.path.join(out, "data-language")
    g = Game(1280, 720, data, extra=["--trace-ui", "--ads", "off"], env={"LANG": "de_DE.UTF-8", "LC_ALL": "", "LC_MESSAGES": ""})
    try:
        time.sleep(3.0)
        check("Language from the system: de" in g.console(), "the first start takes the system's language (de)")
        g.shot(os.path.join(out, "language-first-start-de.png"))
        for name in ("SettingsButton", "MoreSettingsButton"):
            g.click(*control_at(g, name))
            time.sleep(1.2)
        # The choice goes round the list in its order (en, de, fr, ...): from Deutsch one press is Français.
        g.click(*control_at(g, "LanguageChoice"))
        time.sleep(0.6)
        for _ in range(2):
            g.click(*control_at(g, "TextSizeChoice"))
            time.sleep(0.6)
        g.shot(os.path.join(out, "language-more-settings-fr-150.png"))
    finally:
        g.close()
    check(stored(data, "language") == "fr", "French is stored (%s)" % stored(data, "language"))
    check(stored(data, "textSize") == "150", "150 %% is stored (%s)" % stored(data, "textSize"))

    g = Game(1280, 720, data, fresh=False, extra=["--ads", "off"], env={"LANG": "de_DE.UTF-8"})
    try:
        time.sleep(3.0)
        check("Language from the system" not in g.console(), "the next start keeps the choice, not the system's language")
        g.shot(os.path.join(out, "language-restart-fr-150.png"))
    finally:
        g.close()

    g = Game(1280, 720, data, fresh=False, extra=["--ads", "off", "--language", "de"])
    try:
        time.sleep(3.0)
        check("Language for this run: de" in g.console(), "--language de is used for the run")
        g.shot(os.path.join(out, "language-option-de.png"))
    finally:
        g.close()
    check(stored(data, "language") == "fr", "--language is not stored (%s)" % stored(data, "language"))


def scenario_update_no_browser(out):
    """The "Update needed" screen on a system without a browser: Update says so with the address; Quit ends the game."""
    server = SlowVersionServer(0.0)
    bare = os.path.join(out, "no-browser-bin")
    os.makedirs(bare, exist_ok=True)   # a PATH with the tools this check drives, but no xdg-open and no browser
    for tool in ("dotnet", "xdotool", "import"):
        found = shutil.which(tool)
        if found and not os.path.exists(os.path.join(bare, tool)):
            os.symlink(os.path.realpath(found), os.path.join(bare, tool))
    g = Game(1280, 720, os.path.join(out, "data-no-browser"), extra=["--version-url", server.url], env={"PATH": bare})
    try:
        time.sleep(3.5)
        g.key("Return")              # Update (selected when the screen opens)
        time.sleep(1.0)
        g.shot(os.path.join(out, "update-no-browser.png"))
        g.key("Right", "Return")     # Quit
        time.sleep(2.0)
        ended = g.proc.poll() is not None
    finally:
        g.close()
        server.close()
    console = g.console()
    check("No browser could open https://example.invalid/tidehop" in console, "the screen says no browser could open the address")
    check(ended, "Quit on the update screen ends the game")


def scenario_settings_list(out):
    """Settings, then Down Down Right Up Up Up Up: the resolution list stops at its first entry, no band above it."""
    g = Game(1280, 720, os.path.join(out, "data-settings-list"), extra=["--trace-ui", "--ads", "off"])
    try:
        time.sleep(3.0)
        g.click(*control_at(g, "SettingsButton"))
        time.sleep(1.2)
        g.key("Down", "Down", "Right", "Up", "Up", "Up", "Up")
        time.sleep(1.0)
        path = g.shot(os.path.join(out, "settings-list-top.png"))
    finally:
        g.close()
    return path


def window_size(game):
    """The game window's size in pixels, as X reports it."""
    out = game.xdo("getwindowgeometry", game.window)
    w, h = out.split("Geometry:")[1].split()[0].split("x")
    return int(w), int(h)


def scenario_window_kept(out):
    """800 x 600 chosen in Settings is the window's size at the next start; a stored size too big for the display is
    fitted inside it."""
    data = os.path.join(out, "data-window-kept")
    g = Game(1280, 720, data, extra=["--trace-ui", "--ads", "off"], size=False, screen=(1600, 1000))
    try:
        time.sleep(3.0)
        g.click(*control_at(g, "SettingsButton"))
        time.sleep(1.2)
        g.click(*control_at(g, "Resolution 0"))       # 800 x 600
        time.sleep(2.0)
    finally:
        g.close()
    check(stored(data, "windowWidth") == "800" and stored(data, "windowHeight") == "600", "800 x 600 is stored")
    g = Game(800, 600, data, fresh=False, extra=["--ads", "off"], size=False, screen=(1600, 1000))
    try:
        time.sleep(3.0)
        size = window_size(g)
        g.shot(os.path.join(out, "window-kept-800x600.png"))
    finally:
        g.close()
    check(size == (800, 600), "the next start opens at 800 x 600 (%dx%d)" % size)
    subprocess.run(["sqlite3", os.path.join(data, "settings.db"),
                    "UPDATE settings SET value='2560' WHERE key='windowWidth'; UPDATE settings SET value='1440' WHERE key='windowHeight';"], check=True)
    g = Game(1280, 720, data, fresh=False, extra=["--ads", "off"], size=False, screen=(1280, 720))
    try:
        time.sleep(3.0)
        size = window_size(g)
        g.shot(os.path.join(out, "window-kept-fitted.png"))
    finally:
        g.close()
    check(size[0] <= 1280 and size[1] <= 720, "a stored 2560 x 1440 is fitted into the 1280 x 720 display (%dx%d)" % size)


def scenario_promotion_see_it(out):
    """The menu's outfit banner: its See it opens the promotion (the outfit worn and on its card), whose See it
    opens the shop at that outfit's card."""
    g = Game(1280, 720, os.path.join(out, "data-see-it"), seed=4)
    try:
        time.sleep(4.0)
        g.shot(os.path.join(out, "see-it-banner.png"))
        g.click(1156, 33)                 # the banner's See it pill
        time.sleep(1.0)
        g.shot(os.path.join(out, "see-it-promotion.png"))
        g.key("Return")                   # the promotion's own See it (it starts selected)
        time.sleep(3.0)
        g.shot(os.path.join(out, "see-it-shop.png"))
    finally:
        g.close()
    console = g.console()
    check("Ads: the promotion leads to shop:" in console, "the promotion's See it names the shop at an item")
    check("Shop: opened at " in console, "the shop opens at that item's card")


def scenario_offer_needs_video(out):
    """The results without a video to serve (--ads off, fill=0, failure=show): no double-coins offer and no gap;
    with house ads: the offer. The menu with fill=0: the game's own strip in the banner's band."""
    for name, ads in (("off", "off"), ("fill0", "fill=0"), ("noshow", "failure=show"), ("house", "house")):
        g = Game(1280, 720, os.path.join(out, "data-offer-" + name), scene="Race", extra=["--ads", ads])
        try:
            time.sleep(4.0)
            g.key("Escape")
            time.sleep(0.6)
            g.key("Down", "Return")      # Leave race
            time.sleep(3.0)
            path = g.shot(os.path.join(out, "offer-%s.png" % name))
        finally:
            g.close()
        # The offer's green pill lies across the card under the coins row (the card stands left of the missions).
        band = pixels(path, 240, 522, 320, 8)
        green = sum(1 for r, gg, b in band if gg > 150 and gg > r + 40 and gg > b + 40)
        if name == "house":
            check(green > 100, "house ads: the offer shows (%d green pixels)" % green)
        else:
            check(green < 20, "--ads %s: no offer on the results (%d green pixels)" % (ads, green))
    g = Game(1280, 720, os.path.join(out, "data-menu-fill0"), extra=["--ads", "fill=0"])
    try:
        time.sleep(3.5)
        path = g.shot(os.path.join(out, "menu-fill0.png"))
    finally:
        g.close()
    band = pixels(path, 200, 20, 800, 30)
    bright = sum(1 for p in band if sum(p) > 600)
    check(bright > 200, "fill=0: the menu's top band holds the game's own strip (%d bright pixels of text)" % bright)


def scenario_leave_dialog_race(out):
    """Play, then Escape while the race loads: the "Leave Tidehop?" dialog comes up over the race, which holds;
    Stay closes it and the race waits on its pause screen."""
    g = Game(1280, 720, os.path.join(out, "data-leave-dialog"), extra=["--ads", "off"])
    try:
        time.sleep(3.0)
        g.key("Return", "Escape")     # Play, then Escape on the menu that is still fading out
        time.sleep(6.0)
        first = g.shot(os.path.join(out, "leave-dialog-1.png"))
        time.sleep(3.0)
        second = g.shot(os.path.join(out, "leave-dialog-2.png"))
        g.key("Return")               # Stay (it starts selected)
        time.sleep(1.0)
        g.shot(os.path.join(out, "leave-dialog-paused.png"))
    finally:
        g.close()
    console = g.console()
    held = "Race held: QuitConfirm covers it" in console
    check(held or "Showing Screen: QuitConfirm" not in console, "the leave dialog, if it came over the race, holds it")
    if held:
        check("Race paused: the cover has gone" in console, "after Stay the race waits on its pause screen")
        same = subprocess.run(["compare", "-metric", "AE", "-extract", "1280x100+0+0", first, second, "null:"], capture_output=True, text=True)
        check(float(same.stderr.strip().split(" ")[0]) == 0, "the HUD stands still under the dialog")


def records_store(data_dir):
    """A player with ten races on the Records screen (and the best of them as the profile's best)."""
    profile_store(300, 500)(data_dir)
    races = ",".join('{"distance":%d,"coins":%d,"date":"2027-01-%02d","eyes":-1,"suit":-1,"hat":-1}' % (500 - 20 * i, 40 - i, i + 1)
                     for i in range(10))
    subprocess.run(["sqlite3", os.path.join(data_dir, "settings.db"),
                    "INSERT OR REPLACE INTO settings VALUES ('records', '{\"best\":[%s],\"today\":\"\",\"todayBest\":0}');" % races],
                   check=True)


def scenario_records(out):
    """The Records screen with ten races at 800 x 600 by keys (Quit, Right, Enter; Escape back) and by the mouse
    (its button, then Back): each way back leaves the focus on the Records button. The menu's missions card shows
    in its narrow form there (pictures of both)."""
    g = Game(800, 600, os.path.join(out, "data-records"), scene="Menu", store=records_store, extra=["--trace-ui"])
    try:
        time.sleep(1.5)
        g.shot(os.path.join(out, "records-menu-800x600.png"))
        g.key("Down", "Down", "Right", "Right", "Return")
        time.sleep(1.2)
        g.shot(os.path.join(out, "records-ten-800x600.png"))
        g.key("Escape")
        time.sleep(0.8)
        keys = g.console()
        click_control(g, "RecordsButton")
        time.sleep(0.5)
        click_control(g, "RecordsBackButton")
        time.sleep(0.8)
        mouse = g.console()[len(keys):]
    finally:
        g.close()
    def selected_after(text, marker):
        """The control the trace selected first after the line holding MARKER, or None."""
        after = text.split(marker, 1)[1] if marker in text else ""
        picks = [l.split("UI select: ", 1)[1].strip() for l in after.splitlines() if "UI select: " in l]
        return picks[0] if picks else None
    check("UI press: RecordsButton (submit)" in keys and "Showing Screen: Records" in keys, "Enter on the Records button opens the screen")
    check(selected_after(keys, "UI back: Records") == "RecordsButton", "Escape closes it, the focus back on the Records button")
    check("UI press: RecordsButton (pointer)" in mouse, "a click on the Records button opens the screen")
    check(selected_after(mouse, "UI press: RecordsBackButton (pointer)") == "RecordsButton", "Back closes it, the focus back on the Records button")

SCENARIOS = {
    "leave-dialog-race": scenario_leave_dialog_race,
    "offer-needs-video": scenario_offer_needs_video,
    "see-it": scenario_promotion_see_it,
    "window-kept": scenario_window_kept,
    "settings-list": scenario_settings_list,
    "update-no-browser": scenario_update_no_browser,
    "first-scene-ads": scenario_first_scene_ads,
    "language": scenario_language,
    "f12": scenario_f12,
    "shop-hints": scenario_shop_hints,
    "tutorial-reminder": scenario_tutorial_reminder,
    "calm-hits": scenario_calm_hits,
    "access": scenario_access,
    "race-shapes": scenario_race_shapes,
    "drag-leap": scenario_drag_leap,
    "late-update": scenario_late_update,
    "shop": scenario_shop,
    "console": scenario_console,
    "pause": scenario_pause,
    "leap": scenario_leap,
    "results": scenario_results,
    "menu-return": scenario_menu_return,
    "race-backdrop": scenario_race_backdrop,
    "menu-sizes": scenario_menu_sizes,
    "settings": scenario_settings,
    "seabed": scenario_seabed,
    "records": scenario_records,
}


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("scenarios", nargs="*", help="scenarios to run (default: all)")
    parser.add_argument("--out", default=os.path.join(tempfile.gettempdir(), "tidehop-wincheck"))
    parser.add_argument("--list", action="store_true")
    parser.add_argument("--no-build", action="store_true", help="use the Release build as it is")
    args = parser.parse_args()
    if args.list:
        for name, fn in SCENARIOS.items():
            print("%-12s %s" % (name, fn.__doc__))
        return 0
    for tool in ("Xvfb", "xdotool", "import", "convert", "dotnet"):
        if shutil.which(tool) is None:
            print("missing tool: " + tool)
            return 2
    if not args.no_build:
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Tidehop"), "-c", "Release", "-v", "q", "-nologo"], check=True)
    os.makedirs(args.out, exist_ok=True)
    names = args.scenarios or list(SCENARIOS)
    for name in names:
        if name not in SCENARIOS:
            print("unknown scenario: " + name)
            return 2
        print(name + ": " + SCENARIOS[name].__doc__)
        SCENARIOS[name](args.out)
    print("%d check(s) failed" % len(failures) if failures else "all checks passed")
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
