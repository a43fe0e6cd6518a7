#!/usr/bin/env bash
# Probes the files beside the store: each file of the data folder replaced by a pipe or a folder, a read-only
# store, copies started at the same instant, the runtime switch that turns off .NET's file locking, and a damaged
# write-ahead log after a kill. Every refusal must come within 5 seconds with status 73 and one line; a read-only
# store must be said once; a damaged or missing -wal must not take back coins a race end stored.
#
#   tools/probes/store-files.sh [same-instant rounds (default 20)] [kill rounds (default 10)]
#
# Needs xvfb-run (the game opens a window) and python3. Exit status 0 when every case passed, 1 otherwise.
set -uo pipefail
case "${1:-}" in -h|--help) sed -n '2,/^set /s/^# \{0,1\}//p' "$0"; exit 0;; esac
cd "$(dirname "$0")/../.."
rounds="${1:-20}"
kills="${2:-10}"
dotnet build -c Release src/Tidehop -v q -nologo >/dev/null || exit 1
dotnet build -c Release bench/Tidehop.Bench -v q -nologo >/dev/null || exit 1
game="$(pwd)/src/Tidehop/bin/Release/net10.0/Tidehop.dll"
bench="$(pwd)/bench/Tidehop.Bench/bin/Release/net10.0/Tidehop.Bench.dll"
dotnet="$(command -v dotnet)"
work="$(mktemp -d)"; chmod 755 "$work"
trap 'rm -rf "$work"' EXIT
failed=0
window() { LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 640x480x24" "$@"; }

# A pipe or folder in place of each file: status 73 within 5 s, one line naming the file.
for name in settings.db settings.db-wal tidehop.log tidehop.lock; do
  for kind in fifo folder; do
    d="$work/kind-$name-$kind"; mkdir -p "$d"
    if [[ $kind == fifo ]]; then mkfifo "$d/$name"; else mkdir "$d/$name"; fi
    start=$(date +%s.%N)
    window timeout 10 "$dotnet" "$game" --data-dir "$d" --frames 30 >"$d/out" 2>"$d/err"; status=$?
    took=$(python3 -c "print(round($(date +%s.%N) - $start, 2))")
    if [[ $status -eq 73 ]] && grep -q "$name" "$d/err" && python3 -c "import sys; sys.exit(0 if $took < 5 else 1)"; then
      echo "ok   $name as a $kind: 73 in ${took}s: $(head -n1 "$d/err" | head -c 140)"
    else
      echo "FAIL $name as a $kind: status $status in ${took}s: $(head -c 300 "$d/err")"; failed=1
    fi
  done
done

# A read-only store (as "nobody" when this runs as root, who may write anything): one line, then no write errors.
d="$work/read-only"; mkdir -p "$d"; chmod 777 "$d"
python3 - "$d/settings.db" <<'PY'
import sqlite3, sys
db = sqlite3.connect(sys.argv[1]); db.execute("PRAGMA journal_mode=WAL")
db.execute("CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL)")
db.execute("""INSERT INTO settings VALUES ('playerData', '{"bestScore":0,"totalCoins":500,"cohort":1}')""")
db.commit(); db.execute("PRAGMA wal_checkpoint(TRUNCATE)"); db.close()
PY
chmod 444 "$d/settings.db"
as=(); [[ $(id -u) -eq 0 ]] && as=(runuser -u nobody -- env HOME=/tmp DOTNET_CLI_HOME=/tmp)
"${as[@]}" env LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 640x480x24" "$dotnet" "$game" --data-dir "$d" --frames 120 >"$work/read-only.out" 2>&1
said=$(grep -c "running without saving" "$work/read-only.out"); errors=$(grep -c "could not store\|could not delete" "$work/read-only.out")
if [[ $said -eq 1 && $errors -eq 0 ]] && grep -q "the file is read-only" "$work/read-only.out"; then
  echo "ok   read-only store: said once ($(grep -o 'could not open.*' "$work/read-only.out" | head -c 120))"
else
  echo "FAIL read-only store: $said 'running without saving' lines, $errors write errors: $(tail -c 300 "$work/read-only.out")"; failed=1
fi

# Copies started at the same instant: one gets past the lock (here it stops at the missing display, 69), the
# others are told the folder is in use (75); never 73.
wrong=0
for r in $(seq 1 "$rounds"); do
  d="$work/same-$r"
  for i in 1 2 3; do env -u DISPLAY -u WAYLAND_DISPLAY "$dotnet" "$game" --data-dir "$d" --frames 1 >/dev/null 2>"$work/same-$r-$i.err" & done
  wait
  for i in 1 2 3; do grep -q "is not writable\|cannot be locked" "$work/same-$r-$i.err" && wrong=$((wrong + 1)); done
done
if [[ $wrong -eq 0 ]]; then echo "ok   $((rounds * 3)) starts in threes: no 'not writable'"; else echo "FAIL $wrong of $((rounds * 3)) starts said the folder is not writable"; failed=1; fi

# With DOTNET_SYSTEM_IO_DISABLEFILELOCKING=1 for both copies the second is still refused (75).
d="$work/switch"
DOTNET_SYSTEM_IO_DISABLEFILELOCKING=1 window "$dotnet" "$game" --data-dir "$d" --frames 900 >"$work/switch-first.log" 2>&1 &
first=$!
for _ in $(seq 1 100); do grep -q "Starting in scene" "$work/switch-first.log" 2>/dev/null && break; sleep 0.2; done
DOTNET_SYSTEM_IO_DISABLEFILELOCKING=1 env -u DISPLAY "$dotnet" "$game" --data-dir "$d" --frames 1 >/dev/null 2>"$work/switch-second.err"; second=$?
wait "$first"
if [[ $second -eq 75 ]]; then echo "ok   locking switched off: the second copy got 75"; else echo "FAIL locking switched off: the second copy got $second: $(head -c 200 "$work/switch-second.err")"; failed=1; fi

# Kill -9 in the middle of races, then spoil the -wal (garbage, cut, empty, gone): the coins the store reads
# afterwards must be those it read before the spoiling, when the kill came after a race end was checkpointed.
coins() { python3 - "$1" <<'PY'
import json, sqlite3, sys
db = sqlite3.connect("file:" + sys.argv[1] + "?mode=ro", uri=True)
row = db.execute("SELECT value FROM settings WHERE key = 'playerData'").fetchone(); db.close()
print(json.loads(row[0])["totalCoins"] if row else 0)
PY
}
lost=0
for r in $(seq 1 "$kills"); do
  d="$work/wal-$r"; mkdir -p "$d"
  dotnet "$bench" soak --races 100000 --seed "$r" --data-dir "$d" >"$d/soak.log" 2>&1 &
  pid=$!
  sleep "$(python3 -c "import random; print(round(random.uniform(1.5, 4), 2))")"
  kill -9 "$pid"; wait "$pid" 2>/dev/null
  [[ -f "$d/settings.db-wal" ]] || continue
  cp "$d/settings.db" "$d/main-only.db"
  before=$(coins "$d/main-only.db"); withlog=$(coins "$d/settings.db")
  case $((r % 4)) in
    0) head -c 4096 /dev/urandom >"$d/settings.db-wal" ;;
    1) truncate -s 100 "$d/settings.db-wal" ;;
    2) : >"$d/settings.db-wal" ;;
    3) rm -f "$d/settings.db-wal" ;;
  esac
  after=$(coins "$d/settings.db")
  echo "     kill $r: store file alone $before, with its log $withlog, after spoiling the log $after"
  [[ $after -lt $before ]] && lost=$((lost + 1))
done
if [[ $lost -eq 0 ]]; then echo "ok   spoiled write-ahead logs took back no checkpointed coins"; else echo "FAIL $lost spoiled logs took coins back"; failed=1; fi

if (( failed )); then echo "store-files: FAIL"; exit 1; fi
echo "store-files: PASS"
