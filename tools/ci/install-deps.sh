#!/usr/bin/env bash
# System packages the game and its tests need beyond the .NET SDK: Mesa's offscreen GL/EGL for the
# pixel tests, OpenAL Soft (MonoGame ships its own, this gives the null driver a home) and Xvfb for
# running the real window on a machine without a display. Installs only what is missing.
set -euo pipefail
packages=(libgl1 libegl1 libgl1-mesa-dri libgles2 xvfb xauth)
missing=()
for p in "${packages[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" != 0 ]; then
    echo "Missing system packages: ${missing[*]} (install them with apt-get as root)" >&2
    exit 1
  fi
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
fi
