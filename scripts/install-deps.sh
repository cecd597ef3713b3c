#!/usr/bin/env bash
# Installs the system packages the desktop backend and the window tests need:
# an X server for xvfb-run, xdotool for injected input, the Mesa/GL/X11 libraries
# that raylib opens at run time, ALSA for audio and the DejaVu fonts.
# Idempotent: apt runs only when something is missing.
set -euo pipefail

# Each entry is a list of alternative package names (newer Debian renamed some).
wanted=(
  "xvfb"
  "xauth"
  "xdotool"
  "libgl1-mesa-dri"
  "libglx-mesa0"
  "libglx0"
  "libx11-6"
  "libxcursor1"
  "libxrandr2"
  "libxinerama1"
  "libxi6"
  "libxext6"
  "libasound2t64|libasound2"
  "fonts-dejavu-core"
)

installed() {
  dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"
}

missing=()
for entry in "${wanted[@]}"; do
  IFS='|' read -r -a alts <<<"$entry"
  ok=0
  for p in "${alts[@]}"; do
    if installed "$p"; then ok=1; break; fi
  done
  [ "$ok" = 1 ] || missing+=("$entry")
done

if [ "${#missing[@]}" -eq 0 ]; then
  echo "install-deps: all packages present"
  exit 0
fi

SUDO=""
if [ "$(id -u)" != 0 ]; then SUDO="sudo"; fi

export DEBIAN_FRONTEND=noninteractive
$SUDO apt-get update -qq

to_install=()
for entry in "${missing[@]}"; do
  IFS='|' read -r -a alts <<<"$entry"
  pick=""
  for p in "${alts[@]}"; do
    if apt-cache show "$p" >/dev/null 2>&1; then pick="$p"; break; fi
  done
  if [ -z "$pick" ]; then
    echo "install-deps: no installable package for '$entry'" >&2
    exit 1
  fi
  to_install+=("$pick")
done

echo "install-deps: installing ${to_install[*]}"
$SUDO apt-get install -y -qq --no-install-recommends "${to_install[@]}"
