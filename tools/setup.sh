#!/usr/bin/env bash
# Installs the Debian packages a bare machine lacks to run Korvane's window and its tests: an X server for headless
# screens (Xvfb), the X and OpenGL libraries raylib opens at run time, ALSA, and the fonts the game looks for.
# Safe to run again: it installs only what is missing, and runs apt-get update at most once.
set -euo pipefail

# Each entry is one package, or alternatives separated by '|' (the first one apt knows is installed).
packages=(
  xvfb xauth xdotool
  fonts-dejavu-core fonts-droid-fallback
  libgl1 libgl1-mesa-dri libglx-mesa0 libegl1
  libx11-6 libx11-xcb1 libxext6 libxrender1 libxrandr2 libxinerama1 libxcursor1 libxi6 libxxf86vm1
  "libasound2|libasound2t64"
)

sudo_cmd=()
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1; then sudo_cmd=(sudo); else
    echo "setup: not root and no sudo; install these yourself: ${packages[*]}" >&2; exit 1
  fi
fi

installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }

updated=0
apt_update() {
  if [ "$updated" -eq 0 ]; then
    "${sudo_cmd[@]}" apt-get update -qq
    updated=1
  fi
}

missing=()
for entry in "${packages[@]}"; do
  IFS='|' read -r -a choices <<< "$entry"
  have=0
  for p in "${choices[@]}"; do if installed "$p"; then have=1; break; fi; done
  [ "$have" -eq 1 ] && continue
  if [ "${#choices[@]}" -eq 1 ]; then missing+=("${choices[0]}"); continue; fi
  apt_update
  pick=""
  for p in "${choices[@]}"; do
    if apt-cache policy "$p" 2>/dev/null | grep -q 'Candidate: [^(]'; then pick="$p"; break; fi
  done
  missing+=("${pick:-${choices[0]}}")
done

if [ "${#missing[@]}" -gt 0 ]; then
  echo "setup: installing ${missing[*]}"
  apt_update
  DEBIAN_FRONTEND=noninteractive "${sudo_cmd[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
else
  echo "setup: all system packages are present"
fi
