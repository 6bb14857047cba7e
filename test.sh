#!/usr/bin/env bash
# Runs every test. On a fresh Debian or Ubuntu machine it first installs the system packages the tests
# need: libfontconfig1 (SkiaSharp's native library), libx11-6 and libxext6 (the SDL window), and xvfb
# with xauth (window tests on X screens of several sizes). The game's fonts ship with it.
set -euo pipefail
cd "$(dirname "$0")"

need=()
for pkg in libfontconfig1 libx11-6 libxext6 xvfb xauth; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  elif command -v sudo >/dev/null && command -v apt-get >/dev/null; then
    sudo apt-get update -qq && sudo DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  else
    echo "test.sh: ${need[*]} not installed and cannot be installed here; the tests that need them will fail" >&2
  fi
fi

exec dotnet test BlockDuo.sln -c Release "$@"
