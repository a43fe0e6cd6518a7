#!/usr/bin/env bash
# Unpacks the archives tools/publish.sh --archive wrote (publish/archives/) into a temporary folder and starts
# each as a player would: the Linux build directly, the Windows build under Wine, both in a virtual display for
# 60 frames with a screenshot. Checks the folder (README.txt with the player section, the desktop entry and its
# installer on Linux, the icon and version resource in Tidehop.exe) and that each start drew the game.
# Usage: tools/check-archives.sh   (run tools/publish.sh --archive linux-x64 win-x64 first)
# Exit status 0 when every check passed. Needs xvfb-run and ImageMagick; wine for the Windows archive.
set -uo pipefail
case "${1:-}" in -h|--help) sed -n '2,/^set /s/^# \{0,1\}//p' "$0"; exit 0;; -*) echo "Unknown option: $1 (see --help)"; exit 64;; esac
root="$(cd "$(dirname "$0")/.." && pwd)"
shopt -s nullglob
archives=("$root"/publish/archives/Tidehop-*)
[ ${#archives[@]} -gt 0 ] || { echo "No archives in publish/archives: run tools/publish.sh --archive first"; exit 64; }

work=$(mktemp -d); trap '[ "${KEEP:-}" = 1 ] || rm -rf "$work"' EXIT
failures=0
fail() { echo "FAIL $*"; failures=$((failures + 1)); }
pass() { echo "ok   $*"; }

drew_game() { # name png
  if [ ! -s "$2" ]; then fail "$1: no screenshot"; return; fi
  local colours; colours=$(convert "$2" -resize 25% -format '%k' info:)
  [ "$colours" -ge 500 ] && pass "$1: started and drew the game ($colours colours)" || fail "$1: only $colours colours"
}

for archive in "${archives[@]}"; do
  name=$(basename "$archive")
  stem="${name%.zip}"; stem="${stem%.tar.gz}"; dir="$work/$stem"; mkdir -p "$dir"
  case "$archive" in
    *.zip) python3 -c "import sys, zipfile; zipfile.ZipFile(sys.argv[1]).extractall(sys.argv[2])" "$archive" "$dir" ;;
    *.tar.gz) tar -xzf "$archive" -C "$dir" ;;
  esac
  game="$dir/Tidehop"
  [ -d "$game" ] || { fail "$name: no Tidehop folder inside"; continue; }
  grep -q "How to play" "$game/README.txt" 2>/dev/null && pass "$name: README.txt has the player section" || fail "$name: README.txt without the player section"
  case "$name" in
    *linux*)
      [ -x "$game/Tidehop" ] && pass "$name: Tidehop is executable" || fail "$name: Tidehop is not executable"
      [ -f "$game/tidehop.desktop" ] && [ -x "$game/install-desktop-entry.sh" ] && pass "$name: desktop entry and installer" || fail "$name: no desktop entry"
      XDG_DATA_HOME="$work/xdg" sh "$game/install-desktop-entry.sh" >/dev/null && [ -f "$work/xdg/applications/tidehop.desktop" ] \
        && [ -f "$work/xdg/icons/hicolor/256x256/apps/tidehop.png" ] && pass "$name: the installer adds the entry and the icons" || fail "$name: the installer did not add the entry"
      LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" "$game/Tidehop" --frames 60 --screenshot "$work/linux.png" \
        --data-dir "$work/linux-data" >"$work/linux.txt" 2>&1
      drew_game "$name" "$work/linux.png" ;;
    *win*)
      python3 - "$game/Tidehop.exe" <<'PY' && pass "$name: Tidehop.exe carries its icon and version information" || fail "$name: Tidehop.exe lacks its icon or version information"
import sys
data = open(sys.argv[1], "rb").read()
has_version = "ProductName".encode("utf-16-le") in data and "Tidehop".encode("utf-16-le") in data
has_icon = b"\x89PNG\r\n\x1a\n" in data
sys.exit(0 if has_version and has_icon else 1)
PY
      if command -v wine >/dev/null 2>&1; then
        export WINEPREFIX="$work/prefix" WINEDEBUG=-all
        # The prefix is made inside the same virtual display the game then uses: Wine's desktop process keeps
        # the display it was started with.
        xvfb-run -a -s "-screen 0 1280x720x24" sh -c '
          wineboot -i >/dev/null 2>&1; wineserver -w
          wine "$1/Tidehop.exe" --frames 60 --screenshot "$(winepath -w "$2/win.png")" --data-dir "$(winepath -w "$2/win-data")"
        ' check "$game" "$work" >"$work/win.txt" 2>&1
        drew_game "$name (Wine)" "$work/win.png"
        wineserver -k 2>/dev/null
      else
        echo "skip $name: wine is not installed"
      fi ;;
    *) echo "skip $name: not started here" ;;
  esac
done
[ "$failures" -eq 0 ] && { echo "PASS"; exit 0; }
echo "FAIL ($failures)"; exit 1
