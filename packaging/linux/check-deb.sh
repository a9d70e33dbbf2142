#!/usr/bin/env bash
# The package test: builds the linux-x64 .deb, validates its desktop entry and metainfo, installs it with
# dpkg -i, runs the installed fizzmarlow (--version, and a screenshot of the library in a virtual screen),
# removes it and checks that nothing of it is left while the player's data stays. It installs and removes a
# system package, so it runs only as root on a dpkg system, and skips with the reason elsewhere.
set -euo pipefail
cd "$(dirname "$0")/../.."

skip() { echo "check-deb: skipped: $*"; exit 0; }
fail() { echo "check-deb: FAILED: $*" >&2; exit 1; }
[ "$(id -u)" = 0 ] || skip "installing a package needs root"
command -v dpkg >/dev/null && command -v dpkg-deb >/dev/null || skip "no dpkg on this system"
if dpkg-query -W -f='${Status}' fizzmarlow 2>/dev/null | grep -q "installed"; then
  skip "fizzmarlow is installed on this machine already; the test would replace it"
fi
for tool in desktop-file-validate appstreamcli xvfb-run python3; do
  command -v "$tool" >/dev/null || fail "$tool is missing (test.sh installs it as root)"
done

work=$(mktemp -d "${TMPDIR:-/tmp}/fizzmarlow-check-deb.XXXXXX")
cleanup() {
  if dpkg-query -W -f='${Status}' fizzmarlow 2>/dev/null | grep -q "installed"; then dpkg --purge fizzmarlow >/dev/null 2>&1 || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

version=$(dotnet msbuild src/Fizzmarlow/Fizzmarlow.csproj -nologo -getProperty:Version)
./release.sh --rid linux-x64 --out "$work/out" >/dev/null
deb="$work/out/fizzmarlow_${version}_amd64.deb"
[ -f "$deb" ] || fail "release.sh made no $deb"

dpkg-deb -x "$deb" "$work/tree"
desktop-file-validate "$work/tree/usr/share/applications/com.qorra.fizzmarlow.desktop" || fail "the desktop entry does not validate"
appstreamcli validate --no-net "$work/tree/usr/share/metainfo/com.qorra.fizzmarlow.metainfo.xml" >"$work/appstream.log" 2>&1 \
  || { cat "$work/appstream.log"; fail "the metainfo does not validate"; }
grep -q "release version=\"$version\"" "$work/tree/usr/share/metainfo/com.qorra.fizzmarlow.metainfo.xml" || fail "the metainfo does not name $version"
for size in 16 22 24 32 48 64 128 256 512; do
  [ -s "$work/tree/usr/share/icons/hicolor/${size}x${size}/apps/com.qorra.fizzmarlow.png" ] || fail "no ${size}x${size} icon"
done

if ! dpkg -i "$deb" >"$work/dpkg.log" 2>&1; then
  # Missing libraries: let apt bring them, as it would for a player.
  command -v apt-get >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -f -y -qq >>"$work/dpkg.log" 2>&1 || true
fi
dpkg-query -W -f='${Status}' fizzmarlow | grep -q "install ok installed" || { cat "$work/dpkg.log"; fail "dpkg -i did not install the package"; }
dpkg -L fizzmarlow > "$work/files"

[ "$(command -v fizzmarlow)" = /usr/bin/fizzmarlow ] || fail "no fizzmarlow command on the PATH"
said=$(fizzmarlow --version)
[ "$said" = "Fizzmarlow $version" ] || fail "fizzmarlow --version said \"$said\", not \"Fizzmarlow $version\""

# A player of its own: the data must land where the XDG rules put it, in this home.
home="$work/home"
mkdir -p "$home"
env -u FIZZMARLOW_DATA -u FIZZMARLOW_CONTENT -u XDG_CONFIG_HOME -u XDG_CACHE_HOME HOME="$home" \
  xvfb-run -a -s "-screen 0 1280x1024x24" fizzmarlow --country India --screenshot "$work/library.png" --frames 150 \
  >"$work/run.log" 2>&1 || { cat "$work/run.log"; fail "the installed game did not take its screenshot"; }
python3 packaging/linux/shows-library.py "$work/library.png" || { mkdir -p out; cp "$work/library.png" out/check-deb-library.png; fail "see out/check-deb-library.png"; }
[ -f "$home/.config/Fizzmarlow/prefs.db" ] || fail "the game kept no data in \$HOME/.config/Fizzmarlow"

dpkg --purge fizzmarlow >"$work/purge.log" 2>&1 || { cat "$work/purge.log"; fail "dpkg --purge failed"; }
dpkg-query -W -f='${Status}' fizzmarlow 2>/dev/null | grep -q "installed" && fail "the package is still installed"
left=()
while IFS= read -r path; do
  [ "$path" = /. ] && continue
  if [ -d "$path" ] && [ ! -L "$path" ]; then
    # A folder may stay only when another package owns it too (/usr/share/applications, the hicolor folders).
    dpkg-query -S "$path" >/dev/null 2>&1 || left+=("$path")
  elif [ -e "$path" ] || [ -L "$path" ]; then
    left+=("$path")
  fi
done < "$work/files"
((${#left[@]} == 0)) || fail "left behind after removal: ${left[*]}"
[ ! -e /usr/lib/fizzmarlow ] || fail "/usr/lib/fizzmarlow is still there"
[ -f "$home/.config/Fizzmarlow/prefs.db" ] || fail "removing the package took the player's data"

echo "check-deb: fizzmarlow $version built, validated, installed, ran (--version, the library on screen), removed without a trace"
