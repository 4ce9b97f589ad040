#!/usr/bin/env bash
# Side by side: our engine and the peer sprite framework draw the same moving-sprite scene
# (one 64 x 64 texture, no frame cap, 800 x 600), runs alternating, each in a fresh process
# under a virtual screen when there is no display. Prints one line per run:
# name, sprites, multisampling, frames per second, ms per frame, managed bytes per frame, draw calls, processor ms per frame (all threads);
# ours adds the main thread's ms per frame in draw calls and in presenting.
# Usage: bash bench/run-sprites.sh [rounds (default 3)] [frames per run (default 600)]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}
frames=${2:-600}
dotnet build bench/Bench.csproj -c Release -nologo -v q >/dev/null
dotnet build bench/Peer/SpritePeer.csproj -c Release -nologo -v q >/dev/null
ours=bench/bin/Release/net10.0/Bench.dll
peer=bench/Peer/bin/Release/net10.0/SpritePeer.dll
run() {
  if [ -z "${DISPLAY:-}" ]; then
    xvfb-run -a -s "-screen 0 1280x1024x24" "$@"
  else
    "$@"
  fi
}
printf 'name\tsprites\tmsaa\tfps\tms/frame\tB/frame\tdraws\tcpu-ms\tsubmit-ms\tpresent-ms\n'
for msaa in 0 4; do
  for count in 1000 10000; do
    for ((r = 0; r < rounds; r++)); do
      run dotnet "$ours" sprites --count "$count" --frames "$frames" --msaa "$msaa" 2>/dev/null | grep -E '^ours' || echo "ours run failed"
      run dotnet "$peer" sprites --count "$count" --frames "$frames" --msaa "$msaa" 2>/dev/null | grep -E '^peer' || echo "peer run failed"
    done
  done
done
