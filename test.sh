#!/usr/bin/env bash
# The one test command. Installs what the end-to-end tests need (a virtual X server, OS-level input, the UI
# font, a software OpenGL driver, the X input library that shows quick clicks, and the desktop-entry and
# AppStream validators of the package test) when the machine lacks it and we are allowed to, then runs every
# test: the package test (packaging/linux/check-deb.sh, as root only) and dotnet test.
set -euo pipefail
cd "$(dirname "$0")"

missing=()
if command -v dpkg >/dev/null 2>&1; then
  for pkg in xvfb xauth xdotool fonts-quicksand fontconfig libgl1 libgl1-mesa-dri libxi6 desktop-file-utils appstream; do
    dpkg -s "$pkg" >/dev/null 2>&1 || missing+=("$pkg")
  done
else
  command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
  command -v xdotool >/dev/null 2>&1 || missing+=(xdotool)
fi
command -v python3 >/dev/null 2>&1 || missing+=(python3)

if ((${#missing[@]})); then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing ${missing[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  elif command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing ${missing[*]} with sudo"
    sudo -n apt-get update -qq
    sudo -n env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "test.sh: cannot install ${missing[*]} (not root); tests that need them will report why they fail" >&2
  fi
fi

# The end-to-end tests launch the developer build of the game (the game plus its automation channel), so it is built first.
dotnet build src/Fizzmarlow.Dev/Fizzmarlow.Dev.csproj -nologo -v q

# The installable package, built, installed, run and removed (skips with the reason where it cannot); a run
# narrowed to some tests leaves it out.
package=0
if (($#)); then echo "test.sh: package test left out of a narrowed run (packaging/linux/check-deb.sh runs it alone)"
else packaging/linux/check-deb.sh || package=$?; fi

tests=0
dotnet test Fizzmarlow.slnx -nologo "$@" || tests=$?
if ((package)); then echo "test.sh: the package test failed (packaging/linux/check-deb.sh)" >&2; fi
exit $((tests ? tests : package))
