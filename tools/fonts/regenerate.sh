#!/usr/bin/env bash
# Regenerates content/fonts/NotoSansSC-Regular.otf from Debian's Noto Sans CJK collection.
# Needs the Debian packages fonttools and fonts-noto-cjk (installed here when missing and allowed).
set -eu
cd "$(dirname "$0")"
need=()
dpkg-query -W -f='${Status}' fonttools 2>/dev/null | grep -q 'install ok installed' || need+=(fonttools)
dpkg-query -W -f='${Status}' fonts-noto-cjk 2>/dev/null | grep -q 'install ok installed' || need+=(fonts-noto-cjk)
if [ ${#need[@]} -gt 0 ]; then
  sudo=""; [ "$(id -u)" -eq 0 ] || sudo="sudo"
  $sudo apt-get install -y -qq --no-install-recommends "${need[@]}"
fi
[ -f gb2312-level1.txt ] || /usr/bin/python3 gb2312-level1.py
exec /usr/bin/python3 subset.py "$@"
