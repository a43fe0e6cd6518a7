#!/usr/bin/env bash
# Serves hostile version documents to the real game in a window under Xvfb and prints, for each, the peak memory
# (maximum resident set) and the time 600 frames took, beside a plain document's: an endless body, a 100 MB body,
# a 1 MB "version" string and a 60 KB one (under the 64 KiB cap, so it is compared and shown). The bodies past
# the cap must end the check with an "ERROR: " line and add under 50 MB to the peak; the long versions must leave
# the frame time as it was (within 50 %; each case runs twice and the better run counts, as the machine may be
# busy).
#
#   tools/probes/version-documents.sh
#
# Needs xvfb-run, python3 and GNU time (/usr/bin/time). Exit status 0 when every case passed, 1 otherwise.
set -uo pipefail
case "${1:-}" in -h|--help) sed -n '2,/^set /s/^# \{0,1\}//p' "$0"; exit 0;; esac
cd "$(dirname "$0")/../.."
dotnet build -c Release src/Tidehop -v q -nologo >/dev/null || exit 1
game="src/Tidehop/bin/Release/net10.0/Tidehop.dll"
work="$(mktemp -d)"
port=$((20000 + RANDOM % 20000))
python3 - "$port" >"$work/server.log" 2>&1 <<'PY' &
import http.server, sys
class Handler(http.server.BaseHTTPRequestHandler):
    def log_message(self, *a): pass
    def do_GET(self):
        kind = self.path.strip("/")
        try:
            if kind == "plain":
                body = b'{"version":"9.0"}'
            elif kind in ("long", "medium"):
                body = b'{"version":"9.' + b"1" * (1_000_000 if kind == "long" else 60_000) + b'"}'
            else:
                chunk = b"9" * 65536
                self.send_response(200); self.send_header("Content-Type", "application/json")
                if kind == "big": self.send_header("Content-Length", str(100 * 1024 * 1024))
                self.end_headers()
                n = 0
                while kind == "endless" or n < 100 * 1024 * 1024:
                    self.wfile.write(chunk); n += len(chunk)
                return
            self.send_response(200); self.send_header("Content-Type", "application/json")
            self.send_header("Content-Length", str(len(body))); self.end_headers(); self.wfile.write(body)
        except (BrokenPipeError, ConnectionResetError):
            pass
http.server.ThreadingHTTPServer(("127.0.0.1", int(sys.argv[1])), Handler).serve_forever()
PY
server=$!
trap 'kill $server 2>/dev/null; rm -rf "$work"' EXIT
sleep 1
failed=0
run() { # kind -> "peak_kb seconds"
  local d="$work/data-$1"
  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" /usr/bin/time -f "%M %e" -o "$work/$1.time" \
    dotnet "$game" --data-dir "$d" --frames 600 --version-url "http://127.0.0.1:$port/$1" >"$work/$1.log" 2>&1
  # The frames' time from the log: from the menu's first frame to the close, leaving the start-up out.
  local frames; frames=$(python3 - "$d/tidehop.log" <<'PY'
import datetime, sys
start = end = None
for line in open(sys.argv[1], encoding="utf-8", errors="replace"):
    stamp = line[:24]
    if "Scene Menu first shown" in line: start = stamp
    if "Closing after" in line: end = stamp
parse = lambda t: datetime.datetime.strptime(t, "%Y-%m-%d %H:%M:%S.%fZ")
print(round((parse(end) - parse(start)).total_seconds(), 2) if start and end else 999)
PY
)
  echo "$(tail -n1 "$work/$1.time" | cut -d' ' -f1) $frames"
}
best() { # the lower peak and time of two runs: the machine may be busy with other work
  local a b; a=($(run "$1")); b=($(run "$1"))
  echo "$(( a[0] < b[0] ? a[0] : b[0] )) $(python3 -c "print(min(${a[1]}, ${b[1]}))")"
}
read -r base_kb base_s <<<"$(best plain)"
echo "plain document: peak $((base_kb / 1024)) MB, the frames after the menu came up in ${base_s}s"
for kind in endless big long medium; do
  read -r kb s <<<"$(best "$kind")"
  grew=$(( (kb - base_kb) / 1024 ))
  slow=$(python3 -c "print(1 if $s > 1.5 * $base_s else 0)")
  line="$kind: peak $((kb / 1024)) MB (+$grew MB), the frames after the menu came up in ${s}s"
  if [[ $kind == endless || $kind == big || $kind == long ]]; then
    if (( grew < 50 )) && grep -q "ERROR: .*65536 bytes" "$work/$kind.log"; then echo "ok   $line"; else echo "FAIL $line: $(grep -m1 'ERROR' "$work/$kind.log")"; failed=1; fi
  else
    if (( slow == 0 )) && ! grep -q "ERROR" "$work/$kind.log"; then echo "ok   $line"; else echo "FAIL $line"; failed=1; fi
  fi
done
if (( failed )); then echo "version-documents: FAIL"; exit 1; fi
echo "version-documents: PASS"
