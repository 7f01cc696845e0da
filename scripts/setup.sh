#!/usr/bin/env bash
# Installs the Debian/Ubuntu packages the game and its tests need, skipping what is there.
# Usage: scripts/setup.sh play|test
set -euo pipefail
want=(fonts-nanum fontconfig)
case "${1:-play}" in
  test) want+=(xvfb xdotool imagemagick postgresql pulseaudio pulseaudio-utils sox) ;;
esac
missing=()
for p in "${want[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0
if ! command -v apt-get >/dev/null 2>&1; then
  echo "setup: please install these packages: ${missing[*]}" >&2
  exit 0
fi
sudo=""
[ "$(id -u)" -ne 0 ] && sudo="sudo"
echo "setup: installing ${missing[*]}" >&2
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq >/dev/null 2>&1 || true
$sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null 2>&1 \
  || echo "setup: could not install ${missing[*]}; continuing without them" >&2
