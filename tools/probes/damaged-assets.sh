#!/usr/bin/env bash
# Damages the packaged tables in a copy of the Release build: the mission table (data/missions.json), a string
# table (strings/de.json, the game run with --language de) and the item table (data/items_db.json): missing,
# empty, garbage, cut, of the wrong shape, with wrong types and absurd numbers, with 100,000 lines or entries.
# For each case the copy starts in a window under Xvfb on a data folder that holds coins, a best and bought
# outfits, runs the menu and a race, and must end with status 0 within 120 s, without a stack trace, with a
# warning or error line naming the file (where the damage is one the game can tell) and no log line over 600
# characters; the stored coins, best and outfits stay.
#
#   tools/probes/damaged-assets.sh [case-name-filter]
#
# Needs xvfb-run and python3. Exit status 0 when every case passed, 1 otherwise.
set -uo pipefail
case "${1:-}" in -h|--help) sed -n '2,/^set /s/^# \{0,1\}//p' "$0"; exit 0;; esac
cd "$(dirname "$0")/../.."
command -v xvfb-run >/dev/null || { echo "damaged-assets: needs xvfb-run"; exit 1; }
dotnet build -c Release src/Tidehop -v q -nologo >/dev/null || exit 1
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
BUILD="src/Tidehop/bin/Release/net10.0" WORK="$work" FILTER="${1:-}" python3 - <<'PY'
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

build, work, only = os.environ["BUILD"], os.environ["WORK"], os.environ["FILTER"]
missions = json.load(open(os.path.join(build, "Assets/data/missions.json")))
items = json.load(open(os.path.join(build, "Assets/data/items_db.json")))
line = missions["missions"][0]
item = items["items"][0]

# (name, file under Assets, content or None to delete, the word the log must name or None)
cases = [
    ("missions missing", "data/missions.json", None, "missions"),
    ("missions empty", "data/missions.json", "", "missions"),
    ("missions garbage", "data/missions.json", "\x00\xff garbage", "missions"),
    ("missions cut", "data/missions.json", json.dumps(missions)[:100], "missions"),
    ("missions array", "data/missions.json", "[1,2,3]", "missions"),
    ("missions wrong types", "data/missions.json", json.dumps({"missions": [{**line, "baseTarget": "ten", "weight": None}]}), "missions"),
    ("missions null line", "data/missions.json", json.dumps({"missions": [None, line]}), "missions"),
    ("missions absurd numbers", "data/missions.json", json.dumps({"missions": [{**line, "baseTarget": 2**31 - 1, "targetStep": 2**31 - 1, "baseReward": 2**31 - 1, "rewardStep": 2**31 - 1, "weight": 2**31 - 1}]}), None),
    ("missions 1 MB text", "data/missions.json", json.dumps({"missions": [{**line, "text": "Collect {0} " + "x" * 1_000_000}] + missions["missions"][1:]}), "missions"),
    ("missions 100000 lines", "data/missions.json", json.dumps({"missions": [line] * 100000}), None),
    ("strings missing", "strings/de.json", None, "de.json"),
    ("strings empty", "strings/de.json", "", "de.json"),
    ("strings garbage", "strings/de.json", "\x00\xff garbage", "de.json"),
    ("strings cut", "strings/de.json", open(os.path.join(build, "Assets/strings/de.json"), encoding="utf-8").read()[:200], "de.json"),
    ("strings array", "strings/de.json", "[\"Play\"]", "de.json"),
    ("strings wrong types", "strings/de.json", json.dumps({"Play": 5, "Shop": None, "Quit": ["x"], "Settings": {"a": 1}}), "de text"),
    ("strings bad places", "strings/de.json", json.dumps({"Collect {0} coins in one race": "{5}{1}{{0}}{", "Reach {0} m in one race": "{0}{0}{0}" * 1000, "{0} m": "{", "Finish {999999999999} races": "x"}), None),
    ("strings 100000 patterns", "strings/de.json", json.dumps({f"Text {{0}} number {i}": f"Text {{0}} Nummer {i}" for i in range(100000)}), "more than"),
    ("strings 1 MB text", "strings/de.json", json.dumps({"Play": "S" * 1_000_000}), "longer than"),
    ("items missing", "data/items_db.json", None, "items_db"),
    ("items garbage", "data/items_db.json", "garbage", "items_db"),
    ("items cut", "data/items_db.json", json.dumps(items)[:300], "items_db"),
    ("items wrong types", "data/items_db.json", json.dumps({"items": [{**item, "ID": "one", "priceFM": None}]}), "items_db"),
    ("items 100000 entries", "data/items_db.json", json.dumps({"items": [{**item, "ID": i} for i in range(100000)]}), None),
]

def profile(folder):
    os.makedirs(folder, exist_ok=True)
    db = sqlite3.connect(os.path.join(folder, "settings.db"))
    db.execute("CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL)")
    db.execute("INSERT OR REPLACE INTO settings VALUES ('playerData', ?)", (json.dumps({"bestScore": 800, "totalCoins": 5000, "cohort": 2}),))
    db.execute("INSERT OR REPLACE INTO settings VALUES ('playerEquipData', ?)", (json.dumps({"eyes": 1, "suit": -1, "hat": 2, "purchasedIDs": [1, 2]}),))
    db.commit(); db.close()

def owned(folder):
    db = sqlite3.connect(os.path.join(folder, "settings.db"))
    rows = dict(db.execute("SELECT key, value FROM settings").fetchall()); db.close()
    p, e = json.loads(rows["playerData"]), json.loads(rows["playerEquipData"])
    problems = []
    if p["totalCoins"] < 5000: problems.append(f"coins {p['totalCoins']}")
    if p["bestScore"] < 800: problems.append(f"best {p['bestScore']}")
    if not {1, 2} <= set(e["purchasedIDs"]): problems.append(f"outfits {e['purchasedIDs']}")
    return problems

copy = os.path.join(work, "build")
failed = 0
for name, rel, content, word in cases:
    if only and only not in name: continue
    shutil.rmtree(copy, ignore_errors=True)
    shutil.copytree(build, copy, symlinks=True)
    target = os.path.join(copy, "Assets", rel)
    if content is None: os.remove(target)
    else: open(target, "w", encoding="utf-8", errors="surrogateescape").write(content)
    problems, said = [], []
    for scene in ("Menu", "Race"):
        data = os.path.join(work, "data-" + scene)
        shutil.rmtree(data, ignore_errors=True); profile(data)
        args = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "dotnet", os.path.join(copy, "Tidehop.dll"),
                "--data-dir", data, "--language", "de", "--scene", scene, "--frames", "200"]
        try:
            run = run_game(args, 120, {**os.environ, "LIBGL_ALWAYS_SOFTWARE": "1"})
            out = run.stdout + run.stderr
            if run.returncode != 0: problems.append(f"{scene}: status {run.returncode}: {out[-300:]!r}")
            if "Exception" in out or "   at " in out: problems.append(f"{scene}: stack trace")
        except subprocess.TimeoutExpired:
            problems.append(f"{scene}: did not close within 120 s")
        log_path = os.path.join(data, "tidehop.log")
        log = open(log_path, errors="replace").read() if os.path.exists(log_path) else ""
        long_lines = [l for l in log.splitlines() if len(l) > 600]
        if long_lines: problems.append(f"{scene}: {len(long_lines)} log lines over 600 characters (longest {max(map(len, long_lines))})")
        if word: said += [l for l in log.splitlines() if ("[warn]" in l or "[error]" in l) and word in l]
        problems += [f"{scene}: {p}" for p in owned(data)]
    if word and not said: problems.append(f"no warning or error names {word}")
    if problems:
        failed = 1; print(f"FAIL {name}: " + "; ".join(problems))
    else:
        print(f"ok   {name}: {said[0].split('] ', 1)[-1][:150] if said else 'accepted'}")
    sys.stdout.flush()
print("damaged-assets: " + ("FAIL" if failed else "PASS"))
sys.exit(failed)
PY
