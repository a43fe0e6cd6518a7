#!/usr/bin/env bash
# Starts the real game with each bad command line and bad data folder, and a second copy on a folder a first copy
# (in a window under Xvfb) is using. Each must end with its non-zero status and a short message on standard error,
# never a stack trace; the first copy must go on and its stored coins must be untouched.
#
#   tools/probes/start-refusals.sh
#
# Needs xvfb-run (see the README) for the two-copies case. Exit status 0 when every case passed, 1 otherwise.
set -uo pipefail
case "${1:-}" in -h|--help) sed -n '2,/^set /s/^# \{0,1\}//p' "$0"; exit 0;; esac
cd "$(dirname "$0")/../.."
dotnet build -c Release src/Tidehop -v q -nologo >/dev/null || exit 1
game="src/Tidehop/bin/Release/net10.0/Tidehop.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
failed=0

# expect STATUS TEXT -- ARGS...: runs the game without a display and checks status, message and no stack trace.
# AS_USER=name runs it as that user (for permission cases when the probe runs as root).
expect() {
  local status="$1" text="$2"; shift 3
  local as=()
  [[ -n "${AS_USER:-}" ]] && as=(runuser -u "$AS_USER" -- env HOME=/tmp DOTNET_CLI_HOME=/tmp)
  "${as[@]}" env -u DISPLAY -u WAYLAND_DISPLAY "$(command -v dotnet)" "$game" "$@" >"$work/out" 2>"$work/err"
  local got=$?
  if [[ $got -ne $status ]] || ! grep -qF -- "$text" "$work/err" || grep -q "   at \|Exception" "$work/out" "$work/err"; then
    echo "FAIL ($got, wanted $status): $(printf %.120s "$*") -> $(head -c 300 "$work/err")"; failed=1
  else
    echo "ok   ($got): $(printf %.80s "$*") -> $(head -n1 "$work/err" | head -c 160)"
  fi
}

touch "$work/a-file"
long="$work/$(printf 'd%.0s' {1..200})"; for _ in {1..25}; do long="$long/$(printf 'd%.0s' {1..200})"; done
expect 64 "Unknown scene 'Nope'" -- --scene Nope
expect 64 "from 320 to 7680" -- --width 100
expect 64 "from 240 to 4320" -- --height 99999
expect 64 "Unknown option" -- --fly
expect 73 "is a file, not a folder" -- --data-dir "$work/a-file"
expect 73 "is a file, not a folder" -- --data-dir /dev/null
expect 73 "is not writable" -- --data-dir /proc
expect 73 "the path is too long" -- --data-dir "$long"
# A read-only folder that holds a store: root may write anywhere, so as root the case runs as "nobody".
mkdir -p "$work/read-only" && : >"$work/read-only/settings.db" && chmod 555 "$work/read-only" && chmod 755 "$work"
if [[ $(id -u) -ne 0 ]]; then
  expect 73 "is not writable" -- --data-dir "$work/read-only"
elif command -v runuser >/dev/null && id nobody >/dev/null 2>&1; then
  AS_USER=nobody expect 73 "is not writable" -- --data-dir "$work/read-only"
else
  echo "skip read-only folder: running as root without runuser"
fi
chmod 755 "$work/read-only"
expect 69 "xvfb-run" -- --data-dir "$work/data"

if command -v xvfb-run >/dev/null; then
  data="$work/shared"
  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$game" --data-dir "$data" --frames 1500 >"$work/first.log" 2>&1 &
  first=$!
  for _ in $(seq 1 100); do grep -q "Starting in scene" "$work/first.log" 2>/dev/null && break; sleep 0.2; done
  coins_before="$(python3 -c "import sqlite3,sys; print(sqlite3.connect(sys.argv[1]).execute(\"SELECT value FROM settings WHERE key='playerData'\").fetchone())" "$data/settings.db" 2>/dev/null)"
  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$game" --data-dir "$data" --frames 10 >"$work/second.log" 2>&1
  second=$?
  wait "$first"; first_status=$?
  coins_after="$(python3 -c "import sqlite3,sys; print(sqlite3.connect(sys.argv[1]).execute(\"SELECT value FROM settings WHERE key='playerData'\").fetchone())" "$data/settings.db" 2>/dev/null)"
  if [[ $second -eq 75 ]] && grep -q "already using the data folder" "$work/second.log" && [[ $first_status -eq 0 ]] \
     && [[ "$coins_before" == "$coins_after" ]]; then
    echo "ok   two copies: the second stopped (75), the first ran on and ended 0, its record untouched"
  else
    echo "FAIL two copies: second $second, first $first_status, record $coins_before -> $coins_after"; failed=1
  fi
else
  echo "skip two copies: xvfb-run is not installed"
fi

if (( failed )); then echo "start-refusals: FAIL"; exit 1; fi
echo "start-refusals: PASS"
