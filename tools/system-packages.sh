#!/usr/bin/env bash
# Installs the Debian packages the game's window and its window tests need, but only those that are
# missing, and only where we may (root, or sudo without a password). Everything else is left alone.
set -u
packages=(xvfb xauth xdotool libgl1 libgl1-mesa-dri libegl1 libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libasound2)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0
command -v apt-get >/dev/null 2>&1 || { echo "note: missing system packages (${missing[*]}); install them to run the window" >&2; exit 0; }
if [ "$(id -u)" -eq 0 ]; then sudo=""; elif sudo -n true 2>/dev/null; then sudo="sudo -n"; else
  echo "note: missing system packages (${missing[*]}); install them with apt-get to run the window" >&2; exit 0
fi
echo "installing system packages: ${missing[*]}" >&2
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq >/dev/null 2>&1 || true
$sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null 2>&1 \
  || echo "warning: could not install ${missing[*]}" >&2
exit 0
