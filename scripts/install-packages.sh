#!/usr/bin/env bash
# Installs the Debian packages the game and its tests load at run time, when any is missing: the window's GL and
# X11 libraries, the font, sound, and the virtual X server of the window tests. The one list of them.
# As root it installs; otherwise it names what is missing and how to install it, and fails.
set -euo pipefail

packages=(
  libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libx11-xcb1 libxcursor1 libxext6 libxi6 libxinerama1 libxrandr2
  libxrender1 libxxf86vm1 fontconfig fonts-dejavu-core libasound2 libpulse0
  xvfb xauth
)

if ! command -v dpkg >/dev/null 2>&1; then
  echo "install-packages: not a Debian system; the game needs the equivalents of: ${packages[*]}" >&2
  exit 0
fi
missing=()
for p in "${packages[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

if [ "$(id -u)" -ne 0 ]; then
  echo "install-packages: missing Debian packages: ${missing[*]}" >&2
  echo "install-packages: install them as root: sudo bash scripts/install-packages.sh" >&2
  exit 1
fi
apt-get update -qq
DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}"
