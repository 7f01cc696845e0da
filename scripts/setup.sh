#!/usr/bin/env bash
# Installs the Debian/Ubuntu packages the game and its tests need, skipping what is there.
# Usage: scripts/setup.sh play|test|package
set -euo pipefail
# The window and sound libraries are loaded at run time, so a machine with only the .NET SDK lacks them.
want=(fonts-nanum fonts-noto-color-emoji fontconfig libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 "libasound2|libasound2t64")
case "${1:-play}" in
  test) want+=(xvfb libgl1-mesa-dri xdotool x11-utils imagemagick postgresql haproxy pulseaudio pulseaudio-utils sox) ;;
  # ./package: the package tools and validators, and a display for the screenshots.
  package) want+=(dpkg-dev fakeroot lintian desktop-file-utils appstream systemd xvfb libgl1-mesa-dri xdotool imagemagick) ;;
esac

installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q 'install ok installed'; }

missing=()
for entry in "${want[@]}"; do
  IFS='|' read -r -a choices <<<"$entry"
  have=""
  for p in "${choices[@]}"; do installed "$p" && { have=1; break; }; done
  [ -n "$have" ] || missing+=("$entry")
done
[ ${#missing[@]} -eq 0 ] && exit 0
if ! command -v apt-get >/dev/null 2>&1; then
  echo "setup: please install these packages: ${missing[*]}" >&2
  exit 0
fi
sudo=""
[ "$(id -u)" -ne 0 ] && sudo="sudo"
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq >/dev/null 2>&1 || true
# Of alternatives ("a|b"), take the first name this release knows.
names=()
for entry in "${missing[@]}"; do
  IFS='|' read -r -a choices <<<"$entry"
  for p in "${choices[@]}"; do
    if apt-cache show "$p" >/dev/null 2>&1; then names+=("$p"); break; fi
  done
done
[ ${#names[@]} -eq 0 ] && exit 0
echo "setup: installing ${names[*]}" >&2
$sudo apt-get install -y -qq --no-install-recommends "${names[@]}" >/dev/null 2>&1 \
  || echo "setup: could not install ${names[*]}; continuing without them" >&2
