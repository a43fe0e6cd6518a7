#!/usr/bin/env bash
# Window checks: plays the real game window under Xvfb with xdotool, as a new player would, and checks what the
# game's UI trace (--trace-ui) says it did. Three runs, each on a fresh data folder:
#   mouse     quick clicks (press and release at once, as a touchpad tap sends them) on the menu, the settings,
#             the race's pause button and the results; a click on the dimmed menu behind a dialog does nothing.
#   keyboard  arrows go to the nearest control, the settings keep the keyboard inside, Escape is back everywhere
#             (settings, pause, results), Alt+Enter presses no button, a volume change survives a restart.
#   taps      a key tap shorter than a frame and two taps 25 ms apart all move the focus; a tap-to-click on Shop
#             opens the shop and Escape leaves it.
# Usage: tools/window-checks.sh [mouse|keyboard|taps ...]   (no argument: all three)
# Screenshots go to $OUT (default /tmp/tidehop-window-checks). Needs xvfb-run, xdotool and ImageMagick's import.
# Exit status 0 when every check passed; each failed check prints a FAIL line.
set -uo pipefail
case "${1:-}" in -h|--help) sed -n '2,/^set /s/^# \{0,1\}//p' "$0"; exit 0;; esac

if [ "${TIDEHOP_CHECKS_INSIDE:-}" != 1 ]; then
  export TIDEHOP_CHECKS_INSIDE=1 LIBGL_ALWAYS_SOFTWARE=1
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi

root="$(cd "$(dirname "$0")/.." && pwd)"
OUT="${OUT:-/tmp/tidehop-window-checks}"
mkdir -p "$OUT"
runs=("$@")
[ ${#runs[@]} -eq 0 ] && runs=(mouse keyboard taps)

echo "Building the game (Release)"
dotnet build "$root/src/Tidehop" -c Release -v q -nologo >"$OUT/build.txt" 2>&1 || { cat "$OUT/build.txt"; exit 2; }
game="$root/src/Tidehop/bin/Release/net10.0/Tidehop"

failures=0
pid=""
log=""
mark=0

fail() { echo "FAIL [$run] $*"; failures=$((failures + 1)); }
pass() { echo "ok   [$run] $*"; }

# Starts the game on data folder $1 (kept if it exists) and waits for the menu.
start_game() {
  local data="$1"
  mkdir -p "$data"
  log="$data/console.txt"
  : >"$log"
  "$game" --data-dir "$data" --trace-ui --seed 1 >>"$log" 2>&1 &
  pid=$!
  mark=0
  wait_for "UI overlay: none" 40 || { fail "the menu did not come up"; return 1; }
  sleep 0.5
  mark_now
}

stop_game() {
  if [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; then
    kill "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null
  fi
  pid=""
}

# Later checks look only at lines written after the mark.
mark_now() { mark=$(wc -l <"$log"); }
since_mark() { tail -n +"$((mark + 1))" "$log"; }

# Waits up to $2 seconds (default 5) for a line containing $1 after the mark.
wait_for() {
  local text="$1" seconds="${2:-5}" i
  for ((i = 0; i < seconds * 10; i++)); do
    since_mark | grep -qF -- "$text" && return 0
    kill -0 "$pid" 2>/dev/null || return 1
    sleep 0.1
  done
  return 1
}

expect() {  # expect "text" "what it means" [seconds]
  if wait_for "$1" "${3:-5}"; then pass "$2"; else fail "$2 (no line '$1')"; fi
}

expect_not() {  # expect_not "text" "what it means": after a short wait, no such line
  sleep "${3:-0.8}"
  if since_mark | grep -qF -- "$1"; then fail "$2 (saw '$1')"; else pass "$2"; fi
}

alive() { if kill -0 "$pid" 2>/dev/null; then pass "$1"; else fail "$1 (the game ended)"; fi; }

# The centre of control $1 in window pixels, from the UI trace's latest "UI control:" line for it.
pos() {
  grep -F "UI control: $1 at " "$log" | tail -1 | sed -E 's/.* at ([0-9]+),([0-9]+).*/\1 \2/'
}

# A quick click: press and release in one go, as a touchpad's tap-to-click sends them.
tap_click() {
  local p
  p=$(pos "$1")
  [ -z "$p" ] && { fail "no position for $1"; return 1; }
  # shellcheck disable=SC2086
  xdotool mousemove $p
  sleep 0.15
  mark_now
  xdotool mousedown 1 mouseup 1
}

tap_at() { xdotool mousemove "$1" "$2"; sleep 0.15; mark_now; xdotool mousedown 1 mouseup 1; }

key() { mark_now; xdotool key --delay 60 "$@"; }

shot() { sleep "${2:-0.6}"; import -window root "$OUT/$1.png" && echo "     screenshot $OUT/$1.png"; }

run_mouse() {
  start_game "$OUT/data-mouse" || return
  xdotool mousemove 40 40
  tap_click SettingsButton
  expect "UI press: SettingsButton (pointer)" "a quick click presses Settings"
  expect "UI overlay: Settings" "the settings open"
  shot settings-mouse
  local quit
  quit=$(pos QuitButton)
  # shellcheck disable=SC2086
  tap_at $quit
  expect_not "UI press: QuitButton" "a click on the dimmed Quit behind the settings does nothing"
  alive "the game still runs"
  tap_click "Button Done"
  expect "UI overlay: none" "Done closes the settings"
  expect "UI select: SettingsButton" "focus returns to the Settings button the mouse used"

  tap_click PlayButton
  expect "Loaded : Race" "a quick click on Play starts the race" 10
  sleep 1.5
  tap_click PauseButton
  expect "UI overlay: Pause" "the pause button pauses"
  shot pause-mouse
  tap_click ResumeButton
  expect "UI overlay: none" "Resume goes back to the race"
  sleep 0.5
  tap_click PauseButton
  expect "UI overlay: Pause" "paused again"
  sleep 0.3
  tap_click LeaveButton
  expect "UI overlay: Results" "leaving the race shows the results" 8
  shot results-mouse 1
  local pause
  pause=$(grep -F "UI control: PauseButton at " "$log" | tail -1 | sed -E 's/.* at ([0-9]+),([0-9]+).*/\1 \2/')
  # shellcheck disable=SC2086
  [ -n "$pause" ] && tap_at $pause
  expect_not "UI press: PauseButton" "the HUD's pause button under the results cannot be pressed"
  tap_click "Button Menu"
  expect "Loaded : Menu" "Menu on the results goes back to the menu" 10
  stop_game
}

run_keyboard() {
  rm -rf "$OUT/data-keyboard"
  start_game "$OUT/data-keyboard" || return
  key Down
  expect "UI select: ShopButton" "Down from Play goes to the middle row (Shop), not to Quit"
  key Right
  expect "UI select: SettingsButton" "Right goes to Settings"
  key Return
  expect "UI overlay: Settings" "Enter opens the settings"
  shot settings-keyboard 0.8
  key Left Left Left Left
  sleep 1
  key Down Down Down Down Down Down
  sleep 0.5
  expect_not "UI select: QuitButton" "Down never leaves the settings for the dimmed menu"
  key Escape
  expect "UI back: Settings" "Escape is back on the settings"
  expect "UI overlay: none" "the settings close"
  expect "UI select: SettingsButton" "focus returns to the Settings button"
  key alt+Return
  expect_not "UI press:" "Alt+Enter presses no button" 1
  key alt+Return
  sleep 0.5
  key Up
  expect "UI select: PlayButton" "Up goes back to Play"
  key Return
  expect "Loaded : Race" "Enter on Play starts the race" 10
  sleep 1.5
  key Escape
  expect "UI overlay: Pause" "Escape pauses the race"
  shot pause-keyboard
  key Escape
  expect "UI overlay: none" "Escape resumes"
  sleep 0.5
  key Escape
  expect "UI overlay: Pause" "paused again"
  sleep 0.5 # the dialog takes the keyboard once it has faded in
  key Down Return
  expect "UI overlay: Results" "Leave race shows the results" 8
  sleep 0.8
  key Up Up Up Left Left
  expect_not "UI select: PauseButton" "Up on the results does not reach the HUD's pause button"
  shot results-keyboard
  key Escape
  expect "Loaded : Menu" "Escape on the results goes to the menu" 10
  stop_game

  local stored
  stored=$(python3 -c "import sqlite3,sys; c=sqlite3.connect(sys.argv[1]); r=c.execute(\"select value from settings where key='musicVolume'\").fetchone(); print(r[0] if r else '')" "$OUT/data-keyboard/settings.db" 2>/dev/null)
  if [ -n "$stored" ] && python3 -c "import sys; sys.exit(0 if float(sys.argv[1]) < 1 else 1)" "$stored"; then
    pass "the lowered music volume was stored ($stored)"
  else
    fail "the music volume was not stored (read '$stored')"
  fi
  start_game "$OUT/data-keyboard" || return
  key Down Right Return
  expect "UI overlay: Settings" "the settings open after a restart"
  shot settings-after-restart 0.8
  echo "     (the music slider in settings-after-restart.png should stand at $stored)"
  stop_game
}

run_taps() {
  rm -rf "$OUT/data-taps"
  start_game "$OUT/data-taps" || return
  # A press and release a few milliseconds apart, well inside one frame.
  mark_now; xdotool keydown Down keyup Down
  expect "UI select: ShopButton" "a tap shorter than a frame moves the focus (Play to Shop)"
  # Two taps 25 ms apart (closer than 20 ms the window library takes for key repeat): both count.
  key --delay 25 Down Up
  expect "UI select: DailyButton" "the first of two quick taps moves on (Shop to Daily, the button under it)"
  expect "UI select: ShopButton" "the second one moves back (Daily to Shop)"
  tap_click ShopButton
  expect "UI press: ShopButton (pointer)" "a tap-to-click on Shop presses it"
  expect "Loaded : Shop" "the shop opens" 10
  sleep 1
  key Escape
  expect "Loaded : Menu" "Escape leaves the shop" 10
  stop_game
}

trap stop_game EXIT
for run in "${runs[@]}"; do
  case "$run" in
    mouse|keyboard|taps) echo "== $run"; "run_$run" ;;
    *) echo "unknown run: $run (mouse, keyboard or taps)"; exit 2 ;;
  esac
done
echo "$failures failed"
[ "$failures" -eq 0 ]
