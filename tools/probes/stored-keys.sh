#!/usr/bin/env bash
# Puts a bad value under each stored key of the missions, records, ghost path, daily sea, language, text size,
# key bindings and comfort switches (garbage, cut JSON, wrong types, nulls, negative and huge numbers, huge
# arrays, a 50 MB ghost path, an unknown language code) into a store that also holds a profile with coins, a
# best, bought outfits and a record race. For each case the real game starts in a window under Xvfb (the menu,
# or the race where the case is about the ghost), and the headless race soak runs two races on a copy of the same
# store. Each must end with status 0 and no stack trace; the window's log must name the key in one warning or
# error line no longer than 600 characters (where the value is one the game cannot use); coins never drop, the
# best and the bought outfits stay, and a record race stays unless the case damaged the records themselves.
#
#   tools/probes/stored-keys.sh [case-name-filter]
#
# Needs xvfb-run and python3. Exit status 0 when every case passed, 1 otherwise.
set -uo pipefail
case "${1:-}" in -h|--help) sed -n '2,/^set /s/^# \{0,1\}//p' "$0"; exit 0;; esac
cd "$(dirname "$0")/../.."
command -v xvfb-run >/dev/null || { echo "stored-keys: needs xvfb-run"; exit 1; }
dotnet build -c Release src/Tidehop -v q -nologo >/dev/null || exit 1
dotnet build -c Release bench/Tidehop.Bench -v q -nologo >/dev/null || exit 1
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
GAME="src/Tidehop/bin/Release/net10.0/Tidehop.dll" BENCH="bench/Tidehop.Bench/bin/Release/net10.0/Tidehop.Bench.dll" \
  WORK="$work" FILTER="${1:-}" python3 - <<'PY'
import json, os, shutil, signal, sqlite3, subprocess, sys

def run_game(args, timeout, env):
    """Runs the game in a process group of its own, so a timeout ends the game as well as xvfb-run."""
    proc = subprocess.Popen(args, stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True, errors="replace", env=env, start_new_session=True)
    try:
        out, err = proc.communicate(timeout=timeout)
    except subprocess.TimeoutExpired:
        os.killpg(proc.pid, signal.SIGKILL); proc.communicate()
        raise
    return subprocess.CompletedProcess(args, proc.returncode, out, err)

game, bench, work, only = os.environ["GAME"], os.environ["BENCH"], os.environ["WORK"], os.environ["FILTER"]
race = {"distance": 800, "coins": 90, "date": "2026-12-30", "eyes": 1, "suit": -1, "hat": 2}
good_records = json.dumps({"best": [race], "today": "", "todayBest": 0,
                           "ghost": {"distance": 800, "step": 1, "heights": [0, 50, 100, 50], "eyes": 1, "suit": -1, "hat": 2}})
base = {
    "playerData": json.dumps({"bestScore": 800, "totalCoins": 5000, "cohort": 2}),
    "playerEquipData": json.dumps({"eyes": 1, "suit": -1, "hat": 2, "purchasedIDs": [1, 2]}),
    "records": good_records,
    "language": "en",
}
ghost = lambda **g: json.dumps({"best": [race], "today": "", "todayBest": 0,
                                "ghost": {**{"distance": 800, "step": 1, "heights": [0, 50, 100]}, **g}})
mission = lambda **m: json.dumps({"drawn": 1, "completed": 0, "paid": 0, "open": [{**{"serial": 0, "kind": "races", "text": "Finish {0} races", "target": 3, "reward": 20, "progress": 0, "done": False}, **m}]})
huge = "9" * 400

# (name, key, value, scene, must it be reported)
cases = [
    ("records garbage", "records", "garbage{", "Menu", True),
    ("records cut", "records", good_records[:40], "Menu", True),
    ("records array", "records", "[1,2,3]", "Menu", True),
    ("records wrong types", "records", json.dumps({"best": "x", "today": 5, "todayBest": "y"}), "Menu", True),
    ("records null best entries", "records", json.dumps({"best": [None, {"distance": -5, "date": None}], "today": None}), "Menu", False),
    ("records huge number", "records", '{"best":[{"distance":' + huge + '}]}', "Menu", True),
    ("records 100000 rows", "records", json.dumps({"best": [race] * 100000}), "Menu", False),
    ("ghost null heights", "records", ghost(heights=None), "Race", False),
    ("ghost zero step", "records", ghost(step=0), "Race", False),
    ("ghost negative step", "records", ghost(step=-3), "Race", False),
    ("ghost huge step", "records", ghost(step=3e38), "Race", False),
    ("ghost huge heights", "records", ghost(heights=[2000000000, -2000000000, 7]), "Race", False),
    ("ghost negative distance", "records", ghost(distance=-100), "Race", False),
    ("ghost 50 MB path", "records", ghost(heights=[12345] * 8_000_000), "Race", False),
    ("ghost unknown outfit", "records", ghost(eyes=99999, suit=-7, hat=2**31 - 1), "Race", False),
    ("missions garbage", "missions", "\x00\x01garbage", "Menu", True),
    ("missions cut", "missions", mission()[:30], "Menu", True),
    ("missions wrong types", "missions", json.dumps({"drawn": "x", "open": {"a": 1}}), "Menu", True),
    ("missions null levels", "missions", json.dumps({"levels": [None], "open": [None], "lastPaid": [None]}), "Menu", False),
    ("missions null text", "missions", mission(text=None), "Menu", False),
    ("missions negative reward", "missions", mission(reward=-100000, done=True, progress=3), "Menu", False),
    ("missions 1 MB text", "missions", mission(text="Finish {0} races " + "x" * 1_000_000), "Menu", False),
    ("missions 1 MB kind", "missions", mission(kind="k" * 1_000_000), "Menu", False),
    ("records 1 MB date", "records", json.dumps({"best": [{**race, "date": "2" * 1_000_000}], "today": "t" * 1_000_000}), "Menu", False),
    ("missions negative target", "missions", mission(target=-5), "Menu", False),
    ("missions huge target", "missions", mission(target=2**31 - 1, progress=2**31 - 1), "Menu", False),
    ("missions huge number", "missions", '{"drawn":' + huge + '}', "Menu", True),
    ("missions 100000 open", "missions", json.dumps({"open": [json.loads(mission())["open"][0]] * 100000}), "Menu", False),
    ("daily garbage", "dailySea", "{{{", "Menu", True),
    ("daily wrong types", "dailySea", json.dumps({"day": 20270102, "best": "x", "streak": []}), "Menu", True),
    ("daily negative", "dailySea", json.dumps({"day": "2027-01-01", "best": -50, "streak": -9}), "Menu", False),
    ("daily huge streak", "dailySea", json.dumps({"day": "2027-01-01", "best": 2**31 - 1, "streak": 2**31 - 1}), "Menu", False),
    ("daily far day", "dailySea", json.dumps({"day": "9999-12-31", "best": 5, "streak": 3}), "Menu", False),
    ("daily first day", "dailySea", json.dumps({"day": "0001-01-01", "best": 5, "streak": 3}), "Menu", False),
    ("daily bad day", "dailySea", json.dumps({"day": "2027-02-30", "best": 5, "streak": 3}), "Menu", False),
    ("language unknown", "language", "xx-YY", "Menu", True),
    ("language empty", "language", "", "Menu", True),
    ("language 1 MB", "language", "k" * 1_000_000, "Menu", True),
    ("language path", "language", "../../../etc/passwd", "Menu", True),
    ("text size garbage", "textSize", "huge", "Menu", True),
    ("text size negative", "textSize", "-125", "Menu", True),
    ("text size huge", "textSize", huge, "Menu", True),
    ("keys garbage", "keysSwimUp", "Banana Split", "Menu", True),
    ("keys number", "keysSwimUp", "65 66", "Menu", True),
    ("keys reserved", "keysSwimDown", "Escape F12", "Menu", True),
    ("keys 1 MB", "keysPause", "A " * 500_000, "Menu", True),
    ("keys taken twice", "keysSwimDown", "UpArrow W", "Menu", True),
    ("one button garbage", "oneButton", "yes please", "Menu", True),
    ("reduced motion number", "reducedMotion", "-1", "Menu", True),
    ("high contrast huge", "highContrast", huge, "Menu", True),
    ("ghost switch garbage", "ghostShown", "maybe", "Race", True),
    ("ghost switch huge", "ghostShown", huge, "Race", True),
]

# Keys the log names in words.
spoken = {"textSize": "text size"}

def store(folder, key, value):
    os.makedirs(folder, exist_ok=True)
    db = sqlite3.connect(os.path.join(folder, "settings.db"))
    db.execute("CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL)")
    for k, v in {**base, key: value}.items():
        db.execute("INSERT OR REPLACE INTO settings VALUES (?, ?)", (k, v))
    db.commit(); db.close()

def owned(folder):
    """Problems with what the player owned, or an empty list."""
    db = sqlite3.connect(os.path.join(folder, "settings.db"))
    rows = dict(db.execute("SELECT key, value FROM settings").fetchall()); db.close()
    problems = []
    try:
        p = json.loads(rows["playerData"]); e = json.loads(rows["playerEquipData"])
        if p["totalCoins"] < 5000: problems.append(f"coins {p['totalCoins']}")
        if p["bestScore"] < 800: problems.append(f"best {p['bestScore']}")
        if not {1, 2} <= set(e["purchasedIDs"]): problems.append(f"outfits {e['purchasedIDs']}")
    except Exception as x:
        problems.append(f"profile unreadable: {x}")
    return problems, rows

failed = 0
for name, key, value, scene, reported in cases:
    if only and only not in name: continue
    problems = []
    win, soak = os.path.join(work, "win"), os.path.join(work, "soak")
    for f in (win, soak): shutil.rmtree(f, ignore_errors=True)
    store(win, key, value); store(soak, key, value)
    args = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "dotnet", game, "--data-dir", win, "--frames", "150"]
    if scene == "Race": args += ["--scene", "Race"]
    try:
        run = run_game(args, 120, {**os.environ, "LIBGL_ALWAYS_SOFTWARE": "1"})
        if run.returncode != 0: problems.append(f"window status {run.returncode}: {(run.stderr or run.stdout)[-300:]!r}")
        if "Exception" in run.stdout + run.stderr or "   at " in run.stdout + run.stderr: problems.append("window stack trace")
    except subprocess.TimeoutExpired:
        problems.append("window did not close within 120 s")
    log = open(os.path.join(win, "tidehop.log"), errors="replace").read() if os.path.exists(os.path.join(win, "tidehop.log")) else ""
    long_lines = [l for l in log.splitlines() if len(l) > 600]
    if long_lines: problems.append(f"{len(long_lines)} log lines over 600 characters (longest {max(map(len, long_lines))})")
    said = [l for l in log.splitlines() if ("[warn]" in l or "[error]" in l) and (key in l or spoken.get(key, key) in l)]
    if reported and not said: problems.append(f"no warning or error names {key}")
    p, rows = owned(win); problems += ["window: " + x for x in p]
    if key != "records":
        try:
            if race not in json.loads(rows.get("records", "{}")).get("best", []): problems.append("window: the record race is gone")
        except Exception: problems.append("window: records unreadable afterwards")
    try:
        s = subprocess.run(["dotnet", bench, "soak", "--races", "2", "--data-dir", soak], capture_output=True, text=True, errors="replace", timeout=300)
        if s.returncode != 0 or "PASS" not in s.stdout: problems.append(f"soak status {s.returncode}: {(s.stdout + s.stderr)[-300:]!r}")
    except subprocess.TimeoutExpired:
        problems.append("soak did not end within 300 s")
    p, rows = owned(soak); problems += ["soak: " + x for x in p]
    size = os.path.getsize(os.path.join(soak, "settings.db"))
    if problems:
        failed = 1; print(f"FAIL {name}: " + "; ".join(problems))
    else:
        print(f"ok   {name}: {said[0].split('] ', 1)[-1][:150] if said else 'accepted'} (store {size // 1024} KiB after the soak)")
    sys.stdout.flush()
print("stored-keys: " + ("FAIL" if failed else "PASS"))
sys.exit(failed)
PY
