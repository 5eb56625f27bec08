#!/usr/bin/env bash
# Installs the system packages the game's window needs (X server for headless runs, fonts with
# Chinese glyphs, the GL and input libraries raylib loads, sound). Installs only what is missing,
# so a second run is quick; never fails the caller because apt is unavailable.
# With --browser it also installs Debian's chromium, for the phone page's tests in a real browser
# (tests/Wristcade.Browser.Tests); the game itself never needs it.
set -uo pipefail

# Each entry is one need; "a|b" means either package serves (names differ between Debian releases).
needs=(
  xvfb xauth fonts-noto-cjk
  libgl1 libglx-mesa0 libgl1-mesa-dri
  libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1
  "libasound2t64|libasound2"
)
if [ "${1:-}" = "--browser" ]; then
  needs+=(chromium)
fi

installed() {
  dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"
}

warn() { echo "setup: $*" >&2; }

if ! command -v dpkg-query >/dev/null 2>&1 || ! command -v apt-get >/dev/null 2>&1; then
  warn "no apt on this system; install the packages above by hand if the window does not open"
  exit 0
fi

missing=()
for need in "${needs[@]}"; do
  IFS='|' read -r -a alternatives <<<"$need"
  found=0
  for p in "${alternatives[@]}"; do
    if installed "$p"; then found=1; break; fi
  done
  [ "$found" = 1 ] || missing+=("$need")
done

if [ "${#missing[@]}" = 0 ]; then
  exit 0
fi

if [ "$(id -u)" = 0 ]; then
  as_root=()
elif command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
  as_root=(sudo -n)
else
  warn "missing ${missing[*]}, and no root rights to install them (run as root or with sudo)"
  exit 0
fi

export DEBIAN_FRONTEND=noninteractive
if ! "${as_root[@]}" apt-get update -qq >/dev/null 2>&1; then
  warn "apt-get update failed; trying with the package lists there are"
fi

# Pick, for each need, the first alternative apt knows.
chosen=()
for need in "${missing[@]}"; do
  IFS='|' read -r -a alternatives <<<"$need"
  pick=""
  for p in "${alternatives[@]}"; do
    if apt-cache show "$p" >/dev/null 2>&1; then pick="$p"; break; fi
  done
  if [ -n "$pick" ]; then chosen+=("$pick"); else warn "no package for $need"; fi
done

if [ "${#chosen[@]}" -gt 0 ]; then
  echo "setup: installing ${chosen[*]}" >&2
  if ! "${as_root[@]}" apt-get install -y -qq --no-install-recommends "${chosen[@]}" >/dev/null; then
    warn "apt-get install failed for ${chosen[*]}"
  fi
fi
exit 0
