#!/usr/bin/env bash
# Builds and runs the game. With a display it opens the game window; without one it runs the
# game under a virtual screen (Xvfb) for a bounded number of frames and writes a screenshot of
# the last frame to ./screenshots/. Options are passed on to the client (see --help).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"

headless=0 frames=0 shot=0
for arg in "$@"; do
  case "$arg" in
    --headless) headless=1 ;;
    --frames|--frames=*) frames=1 ;;
    --screenshot|--screenshot=*) shot=1 ;;
    --help|-h) headless=1 ;;
  esac
done

if [ -z "${DISPLAY:-}" ] && [ $headless = 0 ]; then
  bash scripts/prereqs.sh
fi
dotnet build src/Desktop/Desktop.csproj -c Release -nologo -v q -clp:NoSummary
app=(dotnet "$root/src/Desktop/bin/Release/net10.0/Orvane.dll")

if [ -n "${DISPLAY:-}" ] || [ $headless = 1 ]; then
  exec "${app[@]}" "$@"
fi

# No display: a virtual screen, a bounded run and a screenshot of its last frame.
extra=()
[ $frames = 1 ] || extra+=(--frames 180)
if [ $shot = 0 ]; then
  mkdir -p screenshots
  extra+=(--screenshot "$root/screenshots/last-frame.png")
fi
echo "run: no display; running the game on a virtual screen (Xvfb)"
status=0
xvfb-run -a -s "-screen 0 1280x1024x24" "${app[@]}" "$@" "${extra[@]}" || status=$?
if [ $shot = 0 ] && [ -f "$root/screenshots/last-frame.png" ]; then
  echo "run: screenshot of the last frame: $root/screenshots/last-frame.png"
fi
exit $status
