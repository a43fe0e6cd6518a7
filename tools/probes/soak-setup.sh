# Shared start of the kill probes that drive the benchmark's headless soak: sourced by them after their usage
# text. Reads [rounds] [longest seconds] from the probe's arguments (defaults from $1), builds the benchmark in
# Release, and makes a temporary data folder that is removed when the probe exits.
# Sets: rounds, longest, bench, data.
soak_setup() { # default_rounds probe_path args...
  local default_rounds="$1" probe="$2"; shift 2
  rounds="${1:-$default_rounds}"
  longest="${2:-4}"
  [[ $rounds =~ ^[0-9]+$ && $longest =~ ^[0-9]+([.][0-9]+)?$ ]] || { sed -n '2,/^set /s/^# \{0,1\}//p' "$probe" >&2; exit 64; }
  dotnet build -c Release bench/Tidehop.Bench -v q -nologo >/dev/null
  bench="bench/Tidehop.Bench/bin/Release/net10.0/Tidehop.Bench.dll"
  data="$(mktemp -d)"
  trap 'rm -rf "$data"' EXIT
}
