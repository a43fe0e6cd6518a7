#!/usr/bin/env bash
# Publishes the game as a self-contained ReadyToRun build for each platform: no .NET install is needed on the
# player's machine, and start-up skips most just-in-time compiling. Output: publish/<rid>/ (run Tidehop there,
# Tidehop.exe on Windows). With --archive it also writes one archive per platform into publish/archives/:
# Tidehop-<version>-<rid>.tar.gz for Linux and macOS, .zip for Windows, each holding a Tidehop/ folder with the
# build, README.txt (the README's player section) and, for Linux, a desktop entry with its installer.
# Usage: tools/publish.sh [--archive] [rid ...]   (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
case "${1:-}" in -h|--help) sed -n '2,/^set /s/^# \{0,1\}//p' "$0"; exit 0;; esac
cd "$(dirname "$0")/.."
archive=0
rids=()
for arg in "$@"; do
  case "$arg" in
    --archive) archive=1 ;;
    -*) echo "Unknown option: $arg (see --help)"; exit 64 ;;
    *) rids+=("$arg") ;;
  esac
done
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)

# The player's part of the README: what the game is and how to play, as plain text beside the program.
player_readme() { # rid
  local run="./Tidehop"
  case "$1" in win-*) run="Tidehop.exe (double-click it)";; osx-*) run="./Tidehop (from a terminal in this folder)";; esac
  {
    echo "Tidehop $version"
    echo
    echo "Steer a dolphin through an endless sea, collect coins, dodge the dangers and dress it up in the shop."
    echo "Start the game with: $run"
    case "$1" in linux-*) echo "Add it to your desktop's application menu with: ./install-desktop-entry.sh";; esac
    echo
    awk '/^## How to play/{on=1} on && /^## / && !/^## How to play/{exit} on' README.md
  } > "$2"
}

for rid in "${rids[@]}"; do
  echo "== $rid"
  # x64 builds are compiled ahead of time for AVX2 machines (x86-64-v3, most PCs since 2013-2015): the base
  # library's vector code (text searches, UTF-8, Guid formatting) is otherwise left to the just-in-time compiler
  # on those machines, some 50 methods before the first frame. On an older processor the runtime does not use the
  # precompiled image and compiles just in time instead: the game runs the same, it only starts slower.
  isa=()
  case "$rid" in *-x64) isa=("-p:PublishReadyToRunCrossgen2ExtraArgs=--instruction-set:x86-64-v3") ;; esac
  dotnet publish src/Tidehop/Tidehop.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:DebugType=none "${isa[@]}" -o "publish/$rid"
  [ "$archive" = 1 ] || continue

  stage="publish/stage-$rid"
  rm -rf "$stage"; mkdir -p "$stage/Tidehop"
  cp -a "publish/$rid/." "$stage/Tidehop/"
  player_readme "$rid" "$stage/Tidehop/README.txt"
  case "$rid" in
    linux-*)
      cp src/Tidehop/Packaging/tidehop.desktop src/Tidehop/Packaging/install-desktop-entry.sh "$stage/Tidehop/"
      chmod +x "$stage/Tidehop/install-desktop-entry.sh" "$stage/Tidehop/Tidehop" ;;
    osx-*) chmod +x "$stage/Tidehop/Tidehop" ;;
  esac
  mkdir -p publish/archives
  case "$rid" in
    win-*) out="publish/archives/Tidehop-$version-$rid.zip" ;;
    *) out="publish/archives/Tidehop-$version-$rid.tar.gz" ;;
  esac
  rm -f "$out"
  # Python's archive modules keep the executable bits in the tar and write a zip without any extra tool.
  python3 - "$stage" "$out" <<'PY'
import os, sys, tarfile, zipfile
stage, out = sys.argv[1], sys.argv[2]
root = os.path.join(stage, "Tidehop")
if out.endswith(".zip"):
    with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for folder, _, files in os.walk(root):
            for name in sorted(files):
                full = os.path.join(folder, name)
                z.write(full, os.path.relpath(full, stage))
else:
    def owned_by_nobody(info):
        info.uid = info.gid = 0
        info.uname = info.gname = ""
        return info
    with tarfile.open(out, "w:gz", compresslevel=9) as t:
        t.add(root, arcname="Tidehop", filter=owned_by_nobody)
PY
  rm -rf "$stage"
  echo "   $out ($(du -h "$out" | cut -f1))"
done
