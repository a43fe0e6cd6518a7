#!/usr/bin/env bash
# Runs the game under Xvfb for a number of frames and saves the last one: tools/shot.sh OUT.png FRAMES [game options...]
set -euo pipefail
case "${1:-}" in -h|--help) sed -n '2,/^set /s/^# \{0,1\}//p' "$0"; exit 0;; esac
[ $# -ge 2 ] || { sed -n '2,/^set /s/^# \{0,1\}//p' "$0" >&2; exit 64; }
out=$1; frames=$2; shift 2
dir=$(mktemp -d)
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet run --no-build --project "$(dirname "$0")/../src/Tidehop" -- --frames "$frames" --screenshot "$out" --data-dir "${DATA_DIR:-$dir}" "$@" >/tmp/shot.log 2>&1 || { tail -20 /tmp/shot.log; exit 1; }
