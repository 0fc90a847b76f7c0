#!/usr/bin/env bash
# Installs what the game needs on Debian 12: an X server for headless screenshots, Mesa's software OpenGL,
# the X libraries Raylib loads, the sound libraries it opens (ALSA and PulseAudio's client; without them the
# game runs silent), and fonts (Latin from DejaVu, CJK from Droid Sans Fallback).
set -euo pipefail
packages=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libx11-xcb1 libxrandr2 libxi6 libxcursor1
          libxinerama1 libxxf86vm1 libasound2 libpulse0 fonts-droid-fallback fonts-dejavu-core python3)
missing=()
for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -eq 0 ]; then exit 0; fi
sudo=""
if [ "$(id -u)" -ne 0 ]; then sudo="sudo"; fi
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq
$sudo apt-get install -y --no-install-recommends "${missing[@]}"
