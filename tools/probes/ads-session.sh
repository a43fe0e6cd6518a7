#!/usr/bin/env bash
# Starts the game in a virtual display for driving it by hand or by a script (xdotool) and for screenshots.
#   tools/probes/ads-session.sh start DATA_DIR [game options...]   starts Xvfb :97 and the game (Release build)
#   tools/probes/ads-session.sh key KEY...                          sends keys to the game window (xdotool names)
#   tools/probes/ads-session.sh click X Y                           clicks at window pixel X, Y
#   tools/probes/ads-session.sh shot FILE.png                       saves the screen
#   tools/probes/ads-session.sh stop                                ends the game and the display
set -euo pipefail
DISPLAY_NUM=:97
STATE=/tmp/tidehop-probe
export DISPLAY=$DISPLAY_NUM
cd "$(dirname "$0")/../.."
case "${1:-}" in
  start)
    data="$2"; shift 2
    mkdir -p "$STATE" "$data"
    Xvfb $DISPLAY_NUM -screen 0 1280x720x24 >/dev/null 2>&1 &
    echo $! > "$STATE/xvfb.pid"
    sleep 1
    dotnet build src/Tidehop -c Release -v q >/dev/null
    LIBGL_ALWAYS_SOFTWARE=1 dotnet src/Tidehop/bin/Release/net10.0/Tidehop.dll --data-dir "$data" "$@" >"$STATE/game.out" 2>&1 &
    echo $! > "$STATE/game.pid"
    for _ in $(seq 1 60); do
      if xdotool search --name '^Tidehop$' >/dev/null 2>&1; then break; fi
      sleep 0.5
    done
    xdotool search --name '^Tidehop$' | head -1 > "$STATE/window"
    echo "game pid $(cat "$STATE/game.pid"), window $(cat "$STATE/window")"
    ;;
  key)
    shift
    for k in "$@"; do
      xdotool keydown --window "$(cat "$STATE/window")" "$k"; sleep 0.08
      xdotool keyup --window "$(cat "$STATE/window")" "$k"; sleep 0.15
    done
    ;;
  hold)
    # hold KEY SECONDS
    xdotool keydown --window "$(cat "$STATE/window")" "$2"; sleep "$3"; xdotool keyup --window "$(cat "$STATE/window")" "$2"
    ;;
  click)
    xdotool mousemove --window "$(cat "$STATE/window")" "$2" "$3" sleep 0.1 mousedown 1 sleep 0.1 mouseup 1
    ;;
  shot)
    import -window root "$2"
    ;;
  pid)
    cat "$STATE/game.pid"
    ;;
  stop)
    [ -f "$STATE/game.pid" ] && kill "$(cat "$STATE/game.pid")" 2>/dev/null || true
    sleep 1
    [ -f "$STATE/xvfb.pid" ] && kill "$(cat "$STATE/xvfb.pid")" 2>/dev/null || true
    rm -rf "$STATE"
    ;;
  *)
    sed -n 2,8p "$0"; exit 64 ;;
esac
