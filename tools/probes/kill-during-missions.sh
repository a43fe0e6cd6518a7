#!/usr/bin/env bash
# Kills the game's races with SIGKILL at random moments while missions are finished and paid, and checks the
# stored missions against the stored coins after every kill. Runs the real race scene headless (the benchmark's
# soak mode, one persistent data folder, which starts empty), so no display is needed. After every kill:
#   - the store opens cleanly and was never set aside as damaged;
#   - the coin total is exactly the coins the races stored plus the coins the missions paid
#     (totalCoins = coinsCollected + rewardsPaid): no reward lost or paid twice, no race counted twice;
#   - finished and paid missions never drop from one kill to the next (no finished mission lost);
#   - every finished mission is either paid or still open and marked done (completed = paid + open done ones).
# Missions grow harder each time, and the soak's bot soon stops reaching them; after a round that finished none,
# the probe clears the open missions and their levels in the store (the tallies stay), so easy ones are drawn again.
#
#   tools/probes/kill-during-missions.sh [rounds (default 25)] [longest run before the kill, seconds (default 4)]
#
# Exit status 0 when every round passed, 1 otherwise.
set -euo pipefail
case "${1:-}" in -h|--help) sed -n '2,/^set /s/^# \{0,1\}//p' "$0"; exit 0;; esac
cd "$(dirname "$0")/../.."
. tools/probes/soak-setup.sh
soak_setup 25 "$0" "$@"

# Prints "completed paid coins collected rewards openDone" or "ERROR ...".
stored() {
  python3 - "$data/settings.db" <<'PY'
import json, sqlite3, sys
try:
    db = sqlite3.connect(sys.argv[1])
    check = db.execute("PRAGMA quick_check").fetchone()[0]
    rows = dict(db.execute("SELECT key, value FROM settings WHERE key IN ('playerData', 'missions')").fetchall())
    db.close()
except sqlite3.Error as e:
    print("ERROR " + str(e)); sys.exit(0)
if check != "ok":
    print("ERROR quick_check: " + check); sys.exit(0)
coins = json.loads(rows["playerData"])["totalCoins"] if "playerData" in rows else 0
m = json.loads(rows["missions"]) if "missions" in rows else {}
done = sum(1 for o in m.get("open", []) if o.get("done"))
print(m.get("completed", 0), m.get("paid", 0), coins, m.get("coinsCollected", 0), m.get("rewardsPaid", 0), done)
PY
}

prev_completed=0; prev_paid=0; failed=0
for round in $(seq 1 "$rounds"); do
  dotnet "$bench" soak --races 100000 --seed "$round" --data-dir "$data" >"$data/round.log" 2>&1 &
  pid=$!
  # Somewhere between 0.2 s and the longest wait: some kills land in start-up, most in a race or at a race end.
  sleep "$(python3 -c "import random; print(round(random.uniform(0.2, $longest), 2))")"
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  line="$(stored)"
  if [[ "$line" == ERROR* ]]; then echo "round $round: FAIL the store does not open cleanly: $line"; failed=1; continue; fi
  read -r completed paid coins collected rewards open_done <<<"$line"
  problems=""
  grep -q "FAIL" "$data/round.log" && problems+=" the run reported: $(grep -m1 FAIL "$data/round.log");"
  ls "$data"/settings.db.damaged-* >/dev/null 2>&1 && problems+=" the store was set aside as damaged;"
  (( coins != collected + rewards )) && problems+=" totalCoins $coins is not races' $collected + missions' $rewards;"
  (( completed < prev_completed )) && problems+=" finished missions dropped from $prev_completed to $completed;"
  (( paid < prev_paid )) && problems+=" paid missions dropped from $prev_paid to $paid;"
  (( completed != paid + open_done )) && problems+=" $completed finished but $paid paid and $open_done waiting;"
  if [[ -n "$problems" ]]; then echo "round $round: FAIL$problems"; failed=1
  else echo "round $round: missions finished $prev_completed -> $completed, paid $paid ($rewards coins), coins $coins = $collected + $rewards"; fi
  if (( completed == prev_completed && open_done == 0 )); then
    python3 - "$data/settings.db" <<'PY'
import json, sqlite3, sys
db = sqlite3.connect(sys.argv[1])
row = db.execute("SELECT value FROM settings WHERE key = 'missions'").fetchone()
if row:
    m = json.loads(row[0]); m["open"] = []; m["levels"] = []
    db.execute("UPDATE settings SET value = ? WHERE key = 'missions'", (json.dumps(m, separators=(",", ":")),))
    db.commit()
db.close()
PY
  fi
  prev_completed=$completed; prev_paid=$paid
done

if (( failed )); then echo "kill-during-missions: FAIL"; exit 1; fi
echo "kill-during-missions: PASS ($rounds rounds, $prev_completed missions finished, $prev_paid paid, none lost or paid twice)"
