#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks for building, testing and running the client:
# a virtual screen for the window tests and a way to send them pointer and key events, the
# runtime libraries the window backend loads, and the full CJK font that glyphs missing from
# the shipped subset are loaded from.
set -euo pipefail
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
# Read the library cache once: piping it into grep -q can end ldconfig with SIGPIPE, which
# pipefail would count as a missing library.
libs="$(ldconfig -p 2>/dev/null || true)"
have_lib() { grep -qF "$1" <<<"$libs"; }
have_lib libGL.so.1 || need+=(libgl1 libgl1-mesa-dri)
have_lib libX11.so.6 || need+=(libx11-6)
have_lib libXrandr.so.2 || need+=(libxrandr2)
have_lib libXi.so.6 || need+=(libxi6)
have_lib libXcursor.so.1 || need+=(libxcursor1)
have_lib libXinerama.so.1 || need+=(libxinerama1)
[ -f /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ "$(uname -m)" != x86_64 ] || need+=(libgl1-mesa-dri)
[ -f /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf ] || need+=(fonts-droid-fallback)
if [ ${#need[@]} -gt 0 ]; then
  read -r -a need <<<"$(printf '%s\n' "${need[@]}" | sort -u | tr '\n' ' ')"
  if command -v apt-get >/dev/null 2>&1 && [ "$(id -u)" = 0 ]; then
    echo "prereqs: installing ${need[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  else
    echo "prereqs: missing ${need[*]}; install them (apt-get install ${need[*]})" >&2
    exit 1
  fi
fi
# The TypeScript compiler that checks scripts against the generated typings (tools/typings).
typings="$(cd "$(dirname "$0")/.." && pwd)/tools/typings"
if [ ! -x "$typings/node_modules/.bin/tsc" ]; then
  if command -v npm >/dev/null 2>&1; then
    echo "prereqs: installing the TypeScript compiler into tools/typings"
    (cd "$typings" && npm ci --silent --no-audit --no-fund)
  else
    echo "prereqs: npm is missing; the typings check needs Node.js with npm" >&2
    exit 1
  fi
fi
