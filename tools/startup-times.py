#!/usr/bin/env python3
"""Start-up times of the game, measured from outside: launch to the first frame shown and to the menu.

Starts the game several times in each way it can be started (the Release build through `dotnet Tidehop.dll`,
`dotnet run`, and the self-contained ReadyToRun build in publish/linux-x64 when it is there), each under one Xvfb
with Mesa's software renderer, and reads the console for the game's own lines "First frame shown N ms after the
process started" and "Scene Menu first shown N ms after the process started". Two figures per way:

  launch   wall-clock time from starting the command to the line reaching the console (includes everything the
           command does before the game's process starts: `dotnet run`'s build check, the host's start);
  process  the N in the line: from the game's process start, as the game itself measures it.

It also reports the methods the runtime compiled just in time before the first frame (median), from the line
"Start-up: N methods compiled just in time before the first frame" that the game logs when started with
TIDEHOP_STARTUP_STATS=1 (the runtime's own count, System.Runtime.JitInfo, all threads): code that ReadyToRun
did not compile ahead of time, such as generic code over the game's own value types or reflection-built JSON.

Each way runs once untimed first (disk caches, `dotnet run`'s build), then --runs times; the figures are medians.
Each way keeps one data folder (made by the untimed run) for its runs, as a player's machine has from the second
start on.

The game is started as a player starts it (paced at 60 frames a second, real time), so the menu comes after the
boot scene's timed fade; with --scripted it runs with --frames (fixed 1/60 s steps, unpaced) as CI's smoke test
does, and the timed screens pass as fast as frames draw.

With --pair BEFORE AFTER it compares two published build folders instead (for example a copy of
publish/linux-x64 made before a change, and the one made after it): each round starts them alternately --runs
times each (before, after, then after, before, ...), one data folder per build made by an untimed start, and
prints each build's median and range of the process figure to the first frame, the start-by-start difference
(after minus before: its median and how many starts came sooner) and the methods compiled before it. Paired
starts hold when the machine's load drifts, which other figures taken one after the other do not.

Usage: python3 tools/startup-times.py [--runs N] [--publish] [--scripted] [--no-build]
       python3 tools/startup-times.py --pair BEFORE_DIR AFTER_DIR [--runs N] [--rounds R] [--scripted]
  --publish   run tools/publish.sh linux-x64 first (else publish/linux-x64 is used if present)
Needs xvfb and libgl1-mesa-dri. Prints figures only; nothing passes or fails.
"""
import argparse
import os
import re
import shutil
import statistics
import subprocess
import sys
import tempfile
import threading
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
FIRST = re.compile(r"First frame shown (\d+) ms after the process started")
MENU = re.compile(r"Scene Menu first shown (\d+) ms after the process started")
JITTED = re.compile(r"Start-up: (\d+) methods compiled just in time before the first frame")
TIMEOUT_SECONDS = 90


def start_xvfb():
    """An Xvfb on a free display (it picks the number and writes it to a pipe); returns (process, display)."""
    read_end, write_end = os.pipe()
    xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(write_end), "-screen", "0", "1280x720x24", "-nolisten", "tcp"],
                            pass_fds=(write_end,), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    os.close(write_end)
    number = b""
    while not number.endswith(b"\n"):
        chunk = os.read(read_end, 16)
        if not chunk:
            sys.exit("Xvfb did not start")
        number += chunk
    os.close(read_end)
    return xvfb, ":" + number.decode().strip()


def run_once(command, env, data, scripted):
    """One start: returns (launch ms to first frame, to menu, process ms to first frame, to menu, methods compiled
    before the first frame or -1) or None."""
    args = command + ["--data-dir", data] + (["--frames", "100000"] if scripted else [])
    found = {}
    started = time.monotonic()
    game = subprocess.Popen(args, cwd=ROOT, env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT,
                            stdin=subprocess.DEVNULL, text=True, bufsize=1, start_new_session=True)

    def read():
        for line in game.stdout:
            now = (time.monotonic() - started) * 1000.0
            for key, pattern in (("first", FIRST), ("menu", MENU), ("jitted", JITTED)):
                m = pattern.search(line)
                if m and key not in found:
                    found[key] = (now, int(m.group(1)))
            if "menu" in found:
                break

    reader = threading.Thread(target=read, daemon=True)
    reader.start()
    reader.join(TIMEOUT_SECONDS)
    try:
        os.killpg(game.pid, 15)  # the whole group: `dotnet run` starts the game as a child
        game.wait(20)
    except (ProcessLookupError, subprocess.TimeoutExpired):
        try:
            os.killpg(game.pid, 9)
        except ProcessLookupError:
            pass
    if "first" not in found or "menu" not in found:
        return None
    jitted = found["jitted"][1] if "jitted" in found else -1
    return found["first"][0], found["menu"][0], found["first"][1], found["menu"][1], jitted


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--runs", type=int, default=7)
    parser.add_argument("--publish", action="store_true", help="publish linux-x64 first")
    parser.add_argument("--scripted", action="store_true",
                        help="start with --frames: fixed 1/60 s steps, unpaced, so timed screens pass as fast as frames draw")
    parser.add_argument("--no-build", action="store_true", help="do not build the Release configuration first")
    parser.add_argument("--pair", nargs=2, metavar=("BEFORE_DIR", "AFTER_DIR"),
                        help="start two published build folders alternately and compare them start by start")
    parser.add_argument("--rounds", type=int, default=2, help="with --pair: rounds of --runs starts of each")
    options = parser.parse_args()
    if options.pair:
        pair(options)
        return

    if not options.no_build:
        subprocess.run(["dotnet", "build", "src/Tidehop", "-c", "Release", "-v", "q", "-nologo"], cwd=ROOT, check=True,
                       stdout=subprocess.DEVNULL)
    if options.publish:
        subprocess.run(["bash", "tools/publish.sh", "linux-x64"], cwd=ROOT, check=True, stdout=subprocess.DEVNULL)

    ways = [
        ("dotnet Tidehop.dll (Release)", ["dotnet", "src/Tidehop/bin/Release/net10.0/Tidehop.dll"]),
        ("dotnet run (Release, nothing to build)", ["dotnet", "run", "--project", "src/Tidehop", "-c", "Release", "--"]),
    ]
    published = os.path.join(ROOT, "publish", "linux-x64", "Tidehop")
    if os.path.exists(published):
        ways.append(("publish/linux-x64/Tidehop (self-contained ReadyToRun)", [published]))
    else:
        print("(no publish/linux-x64/Tidehop: run with --publish, or tools/publish.sh linux-x64, to time it)")

    xvfb, display = start_xvfb()
    env = dict(os.environ, DISPLAY=display, LIBGL_ALWAYS_SOFTWARE="1", TIDEHOP_STARTUP_STATS="1")
    env.pop("WAYLAND_DISPLAY", None)
    try:
        pace = "scripted: --frames, unpaced 1/60 s steps" if options.scripted else "as a player starts it: paced, real time"
        print(f"Start-up, median of {options.runs} runs each ({pace}; Xvfb {display}, Mesa llvmpipe); ms")
        print(f"  {'way':<56} {'launch: first frame':>20} {'menu':>7} {'process: first frame':>21} {'menu':>7} {'JIT before first frame':>23}")
        for name, command in ways:
            data = tempfile.mkdtemp(prefix="tidehop-startup-")
            try:
                run_once(command, env, data, options.scripted)  # untimed: caches, the data folder, `dotnet run`'s first build check
                results = [r for r in (run_once(command, env, data, options.scripted) for _ in range(options.runs)) if r is not None]
            finally:
                shutil.rmtree(data, ignore_errors=True)
            if not results:
                print(f"  {name:<56} no run reached the menu")
                continue
            med = [statistics.median(r[i] for r in results) for i in range(5)]
            missing = "" if len(results) == options.runs else f"  ({options.runs - len(results)} runs did not reach the menu)"
            jitted = f"{med[4]:>14.0f} methods" if med[4] >= 0 else f"{'(not logged)':>23}"
            print(f"  {name:<56} {med[0]:>20.0f} {med[1]:>7.0f} {med[2]:>21.0f} {med[3]:>7.0f} {jitted}{missing}")
    finally:
        xvfb.terminate()
        xvfb.wait(10)


def pair(options):
    """Alternating starts of two published builds, --rounds rounds of --runs starts each."""
    builds = [("before", [os.path.join(os.path.abspath(options.pair[0]), "Tidehop")]),
              ("after", [os.path.join(os.path.abspath(options.pair[1]), "Tidehop")])]
    for name, command in builds:
        if not os.path.exists(command[0]):
            sys.exit(f"no {command[0]} ({name})")
    xvfb, display = start_xvfb()
    env = dict(os.environ, DISPLAY=display, LIBGL_ALWAYS_SOFTWARE="1", TIDEHOP_STARTUP_STATS="1")
    env.pop("WAYLAND_DISPLAY", None)
    data = {name: tempfile.mkdtemp(prefix="tidehop-startup-" + name + "-") for name, _ in builds}
    try:
        for name, command in builds:
            run_once(command, env, data[name], options.scripted)  # untimed: caches, the data folder
        print(f"Paired starts, process start to first frame (ms); {options.runs} starts of each build per round, alternating")
        for round_number in range(1, options.rounds + 1):
            results = {"before": [], "after": []}
            for i in range(options.runs):
                order = builds if i % 2 == 0 else builds[::-1]
                for name, command in order:
                    r = run_once(command, env, data[name], options.scripted)
                    results[name].append(None if r is None else (r[2], r[4]))
            for name, _ in builds:
                got = [r for r in results[name] if r is not None]
                if not got:
                    print(f"  round {round_number} {name:<6} no start reached the menu")
                    continue
                times = [r[0] for r in got]
                jitted = statistics.median(r[1] for r in got)
                print(f"  round {round_number} {name:<6} median {statistics.median(times):.1f} (range {min(times)}-{max(times)})"
                      f", {len(got)} starts, {jitted:.0f} methods compiled before the first frame")
            steps = [a[0] - b[0] for b, a in zip(results["before"], results["after"]) if a is not None and b is not None]
            if steps:
                sooner = sum(1 for d in steps if d < 0)
                print(f"  round {round_number} start by start, after - before: median {statistics.median(steps):+.1f}, "
                      f"{sooner} of {len(steps)} starts sooner; load average {os.getloadavg()[0]:.1f}")
    finally:
        xvfb.terminate()
        xvfb.wait(10)
        for folder in data.values():
            shutil.rmtree(folder, ignore_errors=True)


if __name__ == "__main__":
    main()
