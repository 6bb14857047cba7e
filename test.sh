#!/usr/bin/env bash
# Runs every test. On a fresh Debian or Ubuntu machine it first installs what the tests need
# (fonts for the languages the renderer is tested with), when it can.
set -euo pipefail
cd "$(dirname "$0")"

need=()
for pkg in fonts-noto-cjk fonts-noto-core; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  elif command -v sudo >/dev/null && command -v apt-get >/dev/null; then
    sudo apt-get update -qq && sudo DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  else
    echo "note: ${need[*]} not installed; text tests in CJK and Arabic may fail" >&2
  fi
fi

exec dotnet test BlockDuo.sln -c Release "$@"
