#!/usr/bin/env bash
# Installs the Debian packages the game's window and its window tests need, but only those that are
# missing, and only where we may (root, or sudo without a password). Everything else is left alone.
#
# raylib's bundled libraylib.so links only libc and libm; GLFW and miniaudio open the rest at run time:
# libX11, libXrandr, libXinerama, libXcursor, libXi, libXext, libXrender, libXxf86vm, libGL/libGLX (Mesa's
# llvmpipe software renderer under Xvfb) and libasound (sound; without it the game runs silent).
# Xvfb, xauth and xdotool serve the window tests. "a|b" names one package under two Debian releases.
set -u
packages=(xvfb xauth xdotool libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libx11-6 libxrandr2 libxinerama1
  libxcursor1 libxi6 libxext6 libxrender1 libxxf86vm1 "libasound2t64|libasound2")
installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q 'install ok installed'; }
missing=()
for entry in "${packages[@]}"; do
  IFS='|' read -r -a alternatives <<<"$entry"
  ok=0
  for p in "${alternatives[@]}"; do installed "$p" && { ok=1; break; }; done
  [ $ok -eq 1 ] || missing+=("$entry")
done
[ ${#missing[@]} -eq 0 ] && exit 0
command -v apt-get >/dev/null 2>&1 || { echo "note: missing system packages (${missing[*]}); install them to run the window" >&2; exit 0; }
if [ "$(id -u)" -eq 0 ]; then sudo=""; elif sudo -n true 2>/dev/null; then sudo="sudo -n"; else
  echo "note: missing system packages (${missing[*]}); install them with apt-get to run the window" >&2; exit 0
fi
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq >/dev/null 2>&1 || true
chosen=()
for entry in "${missing[@]}"; do
  IFS='|' read -r -a alternatives <<<"$entry"
  for p in "${alternatives[@]}"; do
    if apt-cache show "$p" >/dev/null 2>&1; then chosen+=("$p"); break; fi
  done
done
[ ${#chosen[@]} -eq 0 ] && { echo "warning: no installable candidates for ${missing[*]}" >&2; exit 0; }
echo "installing system packages: ${chosen[*]}" >&2
$sudo apt-get install -y -qq --no-install-recommends "${chosen[@]}" >/dev/null 2>&1 \
  || echo "warning: could not install ${chosen[*]}" >&2
exit 0
