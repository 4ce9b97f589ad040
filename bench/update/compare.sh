#!/usr/bin/env bash
# Measures a whole update of a 50 MB release from the local update server:
#   1. 500 files of 100 KiB: the client (6 files at a time, then 1 at a time) against curl
#      fetching the same 500 files one after another in one invocation (one kept-alive connection);
#   2. the same 50 MB as 5 files of 10 MiB: the client's peak working set, to compare with 1.
# Usage: bash bench/update/compare.sh   (prints one line per measurement)
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
cd "$root"
dotnet build bench -c Release -nologo -v q -clp:NoSummary >/dev/null
work=$(mktemp -d)
servers=()
cleanup() { for pid in "${servers[@]}"; do kill "$pid" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT

make_content() { # dir count bytes
  mkdir -p "$1"
  for i in $(seq -w 1 "$2"); do head -c "$3" /dev/urandom > "$1/f$i.bin"; done
}

served=""
serve() { # root -> sets $served to the base url (not in a subshell, so the trap can stop the server)
  local log="$work/server-$RANDOM.log"
  dotnet tools/UpdateServer/bin/Release/net10.0/Orvane.UpdateServer.dll --root "$1" --port 0 > "$log" 2>&1 &
  servers+=($!)
  for _ in $(seq 100); do
    if grep -q "Serving" "$log"; then served=$(grep -o 'at http://[^ ]*/' "$log" | head -1 | cut -c4-); return; fi
    sleep 0.1
  done
  echo "server did not start: $(cat "$log")" >&2; exit 1
}

publish() { dotnet tools/Publish/bin/Release/net10.0/Orvane.Publish.dll --content "$1" --out "$2" > /dev/null; }

ms() { echo $(( ($(date +%s%N) - $1) / 1000000 )); }

make_content "$work/many" 500 102400
publish "$work/many" "$work/srv-many"
serve "$work/srv-many"; url=$served

# curl: the same files, one after another, in one process over one connection.
config="$work/curl.cfg"
tail -n +2 "$work/srv-many/releases/1/ABFiles.txt" | while IFS='|' read -r file md5 _; do
  [ -n "$file" ] && printf 'url = "%sfiles/%s"\noutput = "%s/curl/%s"\n' "$url" "$md5" "$work" "$md5"
done > "$config"
mkdir -p "$work/curl"
start=$(date +%s%N)
curl -s --fail -K "$config"
echo "curl, 500 x 100 KiB one after another: $(ms "$start") ms"
start=$(date +%s%N)
curl -s --fail -K "$config"
echo "curl again (files cached by the system): $(ms "$start") ms"

# The client writes the files through to the disk before the switch; curl does not, so the
# client also runs without it for the like-for-like ratio.
# "cold" runs the update as the process's first work; "warm" after the same update once.
for run in "6 write-through cold" "6 no-write-through cold" "6 write-through warm" "6 no-write-through warm" "12 no-write-through warm" "1 no-write-through warm"; do
  set -- $run
  echo -n "client, 500 x 100 KiB, $1 at a time, $2, $3: "
  dotnet bench/bin/Release/net10.0/Bench.dll --update-once "${url}version.json" "$work/client-$1-$2-$3" "$1" "$2" "$3" | grep outcome
done

make_content "$work/few" 5 10485760
publish "$work/few" "$work/srv-few"
serve "$work/srv-few"; url_few=$served
echo -n "client, 5 x 10 MiB, 6 at a time, write-through, warm: "
dotnet bench/bin/Release/net10.0/Bench.dll --update-once "${url_few}version.json" "$work/client-few" 6 write-through warm | grep outcome
