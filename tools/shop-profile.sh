#!/usr/bin/env bash
# Writes a player profile into a data folder's store, for looking at the shop in a given state:
#   tools/shop-profile.sh DIR COINS BEST [EQUIP_JSON]
# EQUIP_JSON defaults to nothing owned, e.g. '{"eyes":1,"suit":-1,"hat":2,"purchasedIDs":[1,2]}'.
set -euo pipefail
case "${1:-}" in -h|--help) sed -n '2,/^set /s/^# \{0,1\}//p' "$0"; exit 0;; esac
[[ $# -ge 3 && $2 =~ ^[0-9]+$ && $3 =~ ^[0-9]+$ ]] || { sed -n '2,/^set /s/^# \{0,1\}//p' "$0" >&2; exit 64; }
dir=$1; coins=$2; best=$3; equip=${4:-'{"eyes":-1,"suit":-1,"hat":-1,"purchasedIDs":[]}'}
equip=${equip//\'/\'\'}  # quoted for SQL
mkdir -p "$dir"
sqlite3 "$dir/settings.db" "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);
INSERT OR REPLACE INTO settings VALUES ('playerData', '{\"bestScore\":$best,\"totalCoins\":$coins,\"cohort\":2}');
INSERT OR REPLACE INTO settings VALUES ('playerEquipData', '$equip');"
