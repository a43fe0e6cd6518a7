#!/usr/bin/env bash
# Windows build check: publishes win-x64, runs Tidehop.exe under Wine in a virtual display (Xvfb), plays a few
# seconds of the menu and a race with xdotool, takes screenshots and reads the log. It fails when the window does
# not show the game: no first frame, a picture with too few colours, a black band along an edge (the picture
# shifted under the title bar), the race not starting, or the log and screenshots not in Windows' own folders
# (%LOCALAPPDATA%\Tidehop and the Pictures folder). Installs wine, xvfb, xdotool and ImageMagick when missing.
# Usage: tools/check-windows.sh [--no-publish] [--size WxH]   (default size 1280x720, the screen the game asks for)
# Screenshots and logs go to $OUT (default /tmp/tidehop-check-windows). Exit status 0 when every check passed.
set -uo pipefail
case "${1:-}" in -h|--help) sed -n '2,/^set /s/^# \{0,1\}//p' "$0"; exit 0;; esac

root="$(cd "$(dirname "$0")/.." && pwd)"
publish=1
size=1280x720
while [ $# -gt 0 ]; do
  case "$1" in
    --no-publish) publish=0 ;;
    --size) shift; size="${1:-}" ;;
    *) echo "Unknown option: $1 (see --help)"; exit 64 ;;
  esac
  shift
done
[[ "$size" =~ ^[0-9]+x[0-9]+$ ]] || { echo "--size needs WxH, such as 1280x720"; exit 64; }

if [ "${TIDEHOP_CHECKS_INSIDE:-}" != 1 ]; then
  need=()
  command -v wine >/dev/null 2>&1 || need+=(wine wine64)
  command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
  command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
  command -v import >/dev/null 2>&1 || need+=(imagemagick)
  if [ ${#need[@]} -gt 0 ]; then
    echo "Installing ${need[*]}"
    SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
    $SUDO apt-get update -qq && DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null \
      || { echo "FAIL could not install ${need[*]}"; exit 2; }
  fi
  if [ "$publish" = 1 ]; then
    echo "Publishing win-x64"
    "$root/tools/publish.sh" win-x64 >/tmp/tidehop-publish-win.txt 2>&1 || { tail -20 /tmp/tidehop-publish-win.txt; echo "FAIL the win-x64 publish failed"; exit 2; }
  fi
  export TIDEHOP_CHECKS_INSIDE=1
  exec xvfb-run -a -s "-screen 0 ${size}x24" "$0" "$@"
fi

OUT="${OUT:-/tmp/tidehop-check-windows}"
rm -rf "$OUT"; mkdir -p "$OUT"
exe="$root/publish/win-x64/Tidehop.exe"
[ -f "$exe" ] || { echo "FAIL $exe is missing (run without --no-publish)"; exit 2; }

# A fresh Wine prefix: its own user folders, so the data and pictures folders are checked from scratch.
export WINEPREFIX="$OUT/prefix" WINEDEBUG=-all
mkdir -p "$WINEPREFIX"
wineboot -i >/dev/null 2>&1
user_dir=$(ls -d "$WINEPREFIX/drive_c/users/"* 2>/dev/null | grep -v '/Public$' | head -1)
[ -n "$user_dir" ] || { echo "FAIL Wine made no user folder in $WINEPREFIX"; exit 2; }
local_app="$user_dir/AppData/Local/Tidehop"

failures=0
fail() { echo "FAIL $*"; failures=$((failures + 1)); }
pass() { echo "ok   $*"; }

console="$OUT/console.txt"
wine "$exe" --trace-ui --seed 1 --msaa auto >"$console" 2>&1 &
pid=$!

wait_for() { # text, seconds
  local deadline=$((SECONDS + $2))
  while [ $SECONDS -lt $deadline ]; do
    grep -qF "$1" "$console" && return 0
    kill -0 "$pid" 2>/dev/null || return 1
    sleep 0.2
  done
  return 1
}

# Colours, and the share of black in the top and bottom bands and the left and right columns of a screenshot.
inspect() { # png -> "colours top bottom left right"
  local png="$1" w h
  w=$(identify -format '%w' "$png"); h=$(identify -format '%h' "$png")
  local colours top bottom left right
  colours=$(convert "$png" -resize 25% -format '%k' info:)
  top=$(convert "$png" -crop "${w}x12+0+0" -threshold 3% -format '%[fx:1-mean]' info:)
  bottom=$(convert "$png" -crop "${w}x12+0+$((h - 12))" -threshold 3% -format '%[fx:1-mean]' info:)
  left=$(convert "$png" -crop "12x${h}+0+0" -threshold 3% -format '%[fx:1-mean]' info:)
  right=$(convert "$png" -crop "12x${h}+$((w - 12))+0" -threshold 3% -format '%[fx:1-mean]' info:)
  echo "$colours $top $bottom $left $right"
}

check_picture() { # name png
  local name="$1" png="$2"
  read -r colours top bottom left right < <(inspect "$png")
  if [ "$colours" -lt 500 ]; then fail "$name: only $colours colours in $png (no game drawn?)"; return; fi
  local band
  band=$(python3 -c "import sys; print(max(float(v) for v in sys.argv[1:]) > 0.9)" "$top" "$bottom" "$left" "$right")
  if [ "$band" = True ]; then fail "$name: a black band along an edge of $png (top $top, bottom $bottom, left $left, right $right)"; return; fi
  pass "$name: $colours colours, no black band ($png)"
}

window_id() { xdotool search --name '^Tidehop$' 2>/dev/null | head -1; }

if wait_for "First frame shown" 90; then
  pass "first frame: $(grep -o 'First frame shown [0-9]* ms' "$console" | head -1)"
else
  fail "no first frame (see $console)"
fi
wait_for "UI overlay: none" 30 || fail "the menu did not come up"
sleep 1.5
win=$(window_id)
if [ -z "$win" ]; then fail "no window named Tidehop"; else
  geometry=$(xdotool getwindowgeometry "$win" | tr '\n' ' ')
  echo "     window: $geometry"
  xdotool windowactivate --sync "$win" >/dev/null 2>&1 || xdotool windowfocus "$win" >/dev/null 2>&1
fi
grab() { if [ -n "$win" ]; then import -window "$win" "$1"; else import -window root "$1"; fi; }
grab "$OUT/menu.png"
check_picture "menu" "$OUT/menu.png"
grep -q "Renderer:" "$console" && echo "     $(grep -m1 'Renderer:' "$console" | sed 's/^\[[a-z]*\] //')"
if grep -q "(software); multisampling 4x" "$console"; then fail "--msaa auto kept multisampling on a software renderer"; fi
grep -q "Window: got" "$console" && echo "     $(grep -m1 'Window: got' "$console" | sed 's/^\[[a-z]*\] //')"

# F12 saves a screenshot into the Pictures folder.
xdotool key F12; sleep 1.5
saved=$(grep -m1 -o 'Screenshot saved: .*' "$console" | sed 's/^Screenshot saved: //; s/\r$//')
if [ -z "$saved" ]; then fail "F12 saved no picture"
elif [[ "$saved" != *'\Pictures\Tidehop\'* ]]; then fail "F12 saved $saved, not in the Pictures folder"
else
  unix_path=$(winepath -u "$saved" 2>/dev/null)
  if [ -n "$unix_path" ] && [ -s "$unix_path" ]; then pass "F12 wrote $saved"; else fail "F12 said $saved but no such file"; fi
fi

# Enter on Play starts a race; steer a little and look at it.
xdotool key Return
if wait_for "Loaded : Race" 30; then pass "Play started a race"; else fail "Enter on Play started no race"; fi
sleep 2
xdotool keydown Up; sleep 0.8; xdotool keyup Up; sleep 0.6
xdotool keydown Down; sleep 0.5; xdotool keyup Down; sleep 0.5
grab "$OUT/race.png"
check_picture "race" "$OUT/race.png"
xdotool key Escape; sleep 1
grab "$OUT/pause.png"
grep -q "UI overlay:" "$console" && pass "Escape paused the race"

kill "$pid" 2>/dev/null; sleep 1; kill -9 "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
wineserver -k 2>/dev/null

# The log and the store live in the user's local application data folder.
if [ -f "$local_app/tidehop.log" ]; then
  pass "log in %LOCALAPPDATA%\\Tidehop ($local_app/tidehop.log)"
  grep -q "Tidehop starting" "$local_app/tidehop.log" || fail "tidehop.log does not hold the start line"
  errors=$(grep -c '^\[error\]' "$local_app/tidehop.log" || true)
  [ "$errors" -eq 0 ] && pass "no error lines in the log" || fail "$errors error line(s) in the log: $(grep -m3 '^\[error\]' "$local_app/tidehop.log" | tr '\n' ' ')"
else
  fail "no tidehop.log in $local_app"
fi
grep -m1 "data folder" "$console" | sed 's/^\[[a-z]*\] /     /'

echo "Screenshots: $OUT/menu.png $OUT/race.png $OUT/pause.png"
if [ "$failures" -eq 0 ]; then echo "PASS"; exit 0; fi
echo "FAIL ($failures)"; exit 1
