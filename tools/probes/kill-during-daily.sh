#!/usr/bin/env bash
# Kills daily-sea races with SIGKILL at random moments and checks the stored daily record against the stored
# coins after every kill. Runs the real daily race scene headless (the benchmark's soak mode with --daily, one
# persistent data folder that starts empty), so no display is needed. The day is today's UTC date, so every
# round plays the same day: its first race pays the streak reward (10 coins for day 1), every later one none.
# After every kill:
#   - the store opens cleanly and was never set aside as damaged;
#   - the coin total is exactly the coins the races stored, plus the missions' rewards, plus 10 once the daily
#     record exists and nothing before (totalCoins = coinsCollected + rewardsPaid + daily): the streak reward is
#     never lost and never paid twice, and never paid without the record that marks the day as paid;
#   - once stored, the daily record stays on today with a streak of 1, and today's best never drops.
# A run that crosses midnight UTC starts a second day (and a second reward); run it away from midnight.
#
#   tools/probes/kill-during-daily.sh [rounds (default 20)] [longest run before the kill, seconds (default 4)]
#
# Exit status 0 when every round passed, 1 otherwise.
set -euo pipefail
case "${1:-}" in -h|--help) sed -n '2,/^set /s/^# \{0,1\}//p' "$0"; exit 0;; esac
cd "$(dirname "$0")/../.."
. tools/probes/soak-setup.sh
soak_setup 20 "$0" "$@"
today="$(date -u +%F)"

# Prints "coins collected rewards day streak best" ("-" for a missing daily record) or "ERROR ...".
stored() {
  python3 - "$data/settings.db" <<'PY'
import json, sqlite3, sys
try:
    db = sqlite3.connect(sys.argv[1])
    check = db.execute("PRAGMA quick_check").fetchone()[0]
    rows = dict(db.execute("SELECT key, value FROM settings WHERE key IN ('playerData', 'missions', 'dailySea')").fetchall())
    db.close()
except sqlite3.Error as e:
    print("ERROR " + str(e)); sys.exit(0)
if check != "ok":
    print("ERROR quick_check: " + check); sys.exit(0)
coins = json.loads(rows["playerData"])["totalCoins"] if "playerData" in rows else 0
m = json.loads(rows["missions"]) if "missions" in rows else {}
d = json.loads(rows["dailySea"]) if "dailySea" in rows else None
daily = f'{d["day"]} {d["streak"]} {d["best"]}' if d else "- 0 0"
print(coins, m.get("coinsCollected", 0), m.get("rewardsPaid", 0), daily)
PY
}

prev_best=0; had_record=0; failed=0
for round in $(seq 1 "$rounds"); do
  dotnet "$bench" soak --daily --races 100000 --seed "$round" --data-dir "$data" >"$data/round.log" 2>&1 &
  pid=$!
  # Somewhere between 0.2 s and the longest wait: some kills land in start-up, most in a race or at a race end.
  sleep "$(python3 -c "import random; print(round(random.uniform(0.2, $longest), 2))")"
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  line="$(stored)"
  if [[ "$line" == ERROR* ]]; then echo "round $round: FAIL the store does not open cleanly: $line"; failed=1; continue; fi
  read -r coins collected rewards day streak best <<<"$line"
  daily=0; [[ "$day" != "-" ]] && daily=10
  problems=""
  grep -q "FAIL" "$data/round.log" && problems+=" the run reported: $(grep -m1 FAIL "$data/round.log");"
  ls "$data"/settings.db.damaged-* >/dev/null 2>&1 && problems+=" the store was set aside as damaged;"
  (( coins != collected + rewards + daily )) && problems+=" totalCoins $coins is not races' $collected + missions' $rewards + daily $daily;"
  if [[ "$day" != "-" ]]; then
    [[ "$day" != "$today" ]] && problems+=" the daily record is for $day, not $today;"
    (( streak != 1 )) && problems+=" the streak is $streak after one day;"
    (( best < prev_best )) && problems+=" today's best dropped from $prev_best to $best;"
    prev_best=$best; had_record=1
  elif (( had_record )); then problems+=" the daily record vanished;"; fi
  if [[ -n "$problems" ]]; then echo "round $round: FAIL$problems"; failed=1
  else echo "round $round: coins $coins = races $collected + missions $rewards + daily $daily; today's best $best m"; fi
done
if (( failed )); then echo "FAIL"; exit 1; fi
echo "PASS"
