#!/usr/bin/env bash
# Publishes the game as a self-contained ReadyToRun build for each platform: no .NET install is needed on the
# player's machine, and start-up skips most just-in-time compiling. Output: publish/<rid>/ (run Tidehop there,
# Tidehop.exe on Windows). Usage: tools/publish.sh [rid ...]   (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
case "${1:-}" in -h|--help) sed -n '2,/^set /s/^# \{0,1\}//p' "$0"; exit 0;; esac
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  echo "== $rid"
  dotnet publish src/Tidehop/Tidehop.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:DebugType=none -o "publish/$rid"
done
