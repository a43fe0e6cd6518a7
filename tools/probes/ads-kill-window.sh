#!/usr/bin/env bash
# In the window: race once, take the rewarded double coins and kill -9 the game around the moment the reward is
# granted (ROUNDS times, at different moments). After each kill the stored coin total is read from settings.db:
# it must be the race's coins counted once (reward not stored) or twice (stored), never anything in between.
#   tools/probes/ads-kill-window.sh [ROUNDS]
set -euo pipefail
case "${1:-}" in -h|--help) sed -n '2,/^set /s/^# \{0,1\}//p' "$0"; exit 0;; esac
cd "$(dirname "$0")/../.."
P=tools/probes/ads-session.sh
rounds=${1:-4}
[[ $rounds =~ ^[0-9]+$ ]] || { sed -n '2,/^set /s/^# \{0,1\}//p' "$0" >&2; exit 64; }
for r in $(seq 1 "$rounds"); do
  data=$(mktemp -d)
  $P start "$data" --seed 7 --ads video=3 >/dev/null
  sleep 4
  $P key Return; sleep 8                  # Play, then race for a while
  $P key Escape; sleep 0.8; $P key Down Return; sleep 1.5   # pause, leave the race: the results
  before=$(python3 -c "import sqlite3,json,sys; c=sqlite3.connect('file:$data/settings.db?mode=ro',uri=True); print(json.loads(c.execute(\"select value from settings where key='playerData'\").fetchone()[0])['totalCoins'])")
  $P key Up Return                        # the double-coins button: a 3 s video
  delay=$(python3 -c "import random; print(round(2.0 + random.random() * 1.4, 3))")
  sleep "$delay"
  kill -9 "$($P pid)"
  sleep 0.5
  after=$(python3 -c "import sqlite3,json; c=sqlite3.connect('$data/settings.db'); print(json.loads(c.execute(\"select value from settings where key='playerData'\").fetchone()[0])['totalCoins'])")
  $P stop >/dev/null
  race=$before   # a fresh folder: the stored total before the offer is this race's coins
  if [ "$after" = "$before" ]; then verdict="reward not stored"
  elif [ "$after" = "$((before + race))" ]; then verdict="reward stored (doubled)"
  else verdict="BROKEN"; fi
  echo "round $r: killed ${delay}s into the video; coins before $before, after $after: $verdict"
  rm -rf "$data"
  if [ "$verdict" = BROKEN ]; then echo FAIL; exit 1; fi
done
echo PASS
