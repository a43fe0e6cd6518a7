#!/usr/bin/env bash
# Kills the game's race with SIGKILL at random moments and checks that the stored coin total never drops and the
# store always opens. Runs the real race scene headless (the benchmark's soak mode, one persistent data folder),
# so no display is needed.
#
#   tools/probes/kill-during-races.sh [rounds (default 20)] [longest run before the kill, seconds (default 4)]
#
# Exit status 0 when every round passed, 1 otherwise.
set -euo pipefail
case "${1:-}" in -h|--help) sed -n '2,/^set /s/^# \{0,1\}//p' "$0"; exit 0;; esac
cd "$(dirname "$0")/../.."
. tools/probes/soak-setup.sh
soak_setup 20 "$0" "$@"

stored_coins() {
  python3 - "$data/settings.db" <<'PY'
import json, sqlite3, sys
try:
    db = sqlite3.connect(sys.argv[1])
    row = db.execute("SELECT value FROM settings WHERE key = 'playerData'").fetchone()
    check = db.execute("PRAGMA quick_check").fetchone()[0]
    db.close()
except sqlite3.Error as e:
    print("ERROR " + str(e)); sys.exit(0)
if check != "ok":
    print("ERROR quick_check: " + check); sys.exit(0)
print(json.loads(row[0])["totalCoins"] if row else 0)
PY
}

previous=0
failed=0
for round in $(seq 1 "$rounds"); do
  dotnet "$bench" soak --races 100000 --seed "$round" --data-dir "$data" >"$data/round.log" 2>&1 &
  pid=$!
  # Somewhere between 0.2 s and the longest wait: some kills land in start-up, most in a race or at a race end.
  sleep "$(python3 -c "import random; print(round(random.uniform(0.2, $longest), 2))")"
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  coins="$(stored_coins)"
  if [[ "$coins" == ERROR* ]]; then
    echo "round $round: FAIL the store does not open cleanly: $coins"; failed=1; continue
  fi
  if grep -q "FAIL" "$data/round.log"; then
    echo "round $round: FAIL the run reported: $(grep -m1 FAIL "$data/round.log")"; failed=1
  fi
  if ls "$data"/settings.db.damaged-* >/dev/null 2>&1; then
    echo "round $round: FAIL the store was set aside as damaged"; failed=1
  fi
  if (( coins < previous )); then
    echo "round $round: FAIL stored coins dropped from $previous to $coins"; failed=1
  else
    echo "round $round: stored coins $previous -> $coins"
  fi
  previous="$coins"
done

if (( failed )); then echo "kill-during-races: FAIL"; exit 1; fi
echo "kill-during-races: PASS ($rounds rounds, stored coins never dropped, final total $previous)"
