#!/usr/bin/env bash
# Packs a linux-x64 release folder into fizzmarlow_VERSION_amd64.deb with dpkg-deb alone:
# the game under /usr/lib/fizzmarlow, the fizzmarlow command, the desktop entry, the icons and the metainfo.
#
#   packaging/linux/make-deb.sh RELEASE_DIR VERSION OUT_DIR
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
release=${1:?release folder}; version=${2:?version}; out=${3:?output folder}
command -v dpkg-deb >/dev/null || { echo "make-deb.sh: dpkg-deb is missing (apt-get install dpkg)" >&2; exit 1; }
[ -x "$release/Fizzmarlow" ] || { echo "make-deb.sh: no Fizzmarlow executable in $release" >&2; exit 1; }

id=com.qorra.fizzmarlow
tree=$(mktemp -d "${TMPDIR:-/tmp}/fizzmarlow-deb.XXXXXX")
trap 'rm -rf "$tree"' EXIT

install -d "$tree/usr/lib/fizzmarlow" "$tree/usr/bin" "$tree/usr/share/applications" "$tree/usr/share/metainfo" \
  "$tree/usr/share/doc/fizzmarlow"
cp -r "$release/." "$tree/usr/lib/fizzmarlow/"
ln -s ../lib/fizzmarlow/Fizzmarlow "$tree/usr/bin/fizzmarlow"
install -m 644 "$here/$id.desktop" "$tree/usr/share/applications/$id.desktop"
date=$(git -C "$here" log -1 --format=%cs 2>/dev/null || date -u +%F)
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" "$here/$id.metainfo.xml.in" > "$tree/usr/share/metainfo/$id.metainfo.xml"
for icon in "$here"/../icons/*/apps/$id.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  install -D -m 644 "$icon" "$tree/usr/share/icons/hicolor/$size/apps/$id.png"
done
cat > "$tree/usr/share/doc/fizzmarlow/copyright" <<COPYRIGHT
Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/
Upstream-Name: Fizzmarlow
Source: https://qorra.games/fizzmarlow

Files: *
Copyright: Qorra
License: LicenseRef-proprietary
 Free to play. The libraries, art and fonts shipped with the game keep their own licences: see
 /usr/lib/fizzmarlow/licenses/THIRD-PARTY-NOTICES.md and /usr/lib/fizzmarlow/content/ATTRIBUTION.md.
COPYRIGHT

# Plain permissions whatever the umask: folders and programs 755, everything else 644.
find "$tree" -type d -exec chmod 755 {} +
find "$tree" -type f -exec chmod 644 {} +
chmod 755 "$tree/usr/lib/fizzmarlow/Fizzmarlow"
[ -f "$tree/usr/lib/fizzmarlow/createdump" ] && chmod 755 "$tree/usr/lib/fizzmarlow/createdump"

install -d "$tree/DEBIAN"
size=$(du -sk --exclude=DEBIAN "$tree" | cut -f1)
cat > "$tree/DEBIAN/control" <<CONTROL
Package: fizzmarlow
Version: $version
Architecture: amd64
Maintainer: Qorra <games@qorra.games>
Installed-Size: $size
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, zlib1g, libssl3 | libssl1.1, libfontconfig1, libfreetype6, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1
Recommends: libgl1-mesa-dri, libasound2, xdg-utils
Suggests: zenity | kdialog
Section: games
Priority: optional
Homepage: https://qorra.games/fizzmarlow
Description: Halloween colour-by-number game
 Pick a picture from the library (pumpkins, ghosts, bats, haunted houses),
 choose a colour from the palette and fill every region that carries its
 number until the picture is complete. Finished pictures replay their
 colouring; a painter mode fills whole groups of areas on a canvas.
CONTROL

deb=$out/fizzmarlow_${version}_amd64.deb
dpkg-deb --root-owner-group -Zxz --build "$tree" "$deb" >/dev/null
echo "make-deb.sh: $deb"
