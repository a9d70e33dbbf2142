#!/usr/bin/env bash
# Release builds of the game: a self-contained archive for linux-x64, win-x64 and osx-arm64 (no .NET needed on
# the player's machine), each with the game, its content and the licences, and a .deb for Debian and Ubuntu.
#
#   ./release.sh [--out DIR] [--rid RID]... [--no-deb] [--dev]
#
# --out DIR   where the archives and the .deb go (default out/release)
# --rid RID   build only this runtime (repeat for more); the .deb comes with linux-x64
# --no-deb    archives only
# --dev       also the developer build published the same way, unpacked (OUT/dev-RID), to benchmark a release
set -euo pipefail
cd "$(dirname "$0")"
root=$PWD

out=out/release
rids=()
deb=1
dev=0
while (($#)); do
  case "$1" in
    --out) out=${2:?--out needs a folder}; shift 2 ;;
    --out=*) out=${1#--out=}; shift ;;
    --rid) rids+=("${2:?--rid needs a runtime}"); shift 2 ;;
    --no-deb) deb=0; shift ;;
    --dev) dev=1; shift ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "release.sh: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "release.sh: no release for $rid (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
done
mkdir -p "$out"
out=$(cd "$out" && pwd)

project=src/Fizzmarlow/Fizzmarlow.csproj
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+([.+~-][0-9A-Za-z.]+)?$ ]] || { echo "release.sh: odd version \"$version\"" >&2; exit 1; }
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
work=$(mktemp -d "${TMPDIR:-/tmp}/fizzmarlow-release.XXXXXX")
trap 'rm -rf "$work"' EXIT
echo "release.sh: Fizzmarlow $version into $out"

# The licence texts that came with the shipped packages, named after their package.
licences() {
  local dest=$1 deps=$2
  mkdir -p "$dest"
  cp packaging/THIRD-PARTY-NOTICES.md "$dest/"
  local id file name pair ver pkg src
  for pair in "runtimepack.Microsoft.NETCore.App.Runtime.$3:LICENSE.TXT:dotnet-LICENSE.TXT" \
              "runtimepack.Microsoft.NETCore.App.Runtime.$3:THIRD-PARTY-NOTICES.TXT:dotnet-THIRD-PARTY-NOTICES.TXT" \
              "SkiaSharp:LICENSE.txt:SkiaSharp-LICENSE.txt" "SQLite:LICENSE.txt:SQLite-LICENSE.txt" \
              "Magick.NET-Q8-x64:Notice.txt:Magick.NET-Notice.txt" "Magick.NET-Q8-AnyCPU:Notice.txt:Magick.NET-Notice.txt" \
              "NVorbis:LICENSE:NVorbis-LICENSE"; do
    IFS=: read -r id file name <<<"$pair"
    ver=$(grep -o "\"$id/[^\"]*\"" "$deps" | head -1 | sed 's/.*\/\(.*\)"/\1/') || true
    [ -n "$ver" ] || continue
    pkg=${id#runtimepack.}
    src="$packages/${pkg,,}/$ver/$file"
    if [ -f "$src" ]; then cp "$src" "$dest/$name"; else echo "release.sh: no $file in $pkg $ver" >&2; exit 1; fi
  done
}

publish() {
  local extra=()
  [ "$2" = osx-arm64 ] && extra+=(-p:MagickAnyCpu=true)
  dotnet publish "$1" -c Release -r "$2" --self-contained \
    --artifacts-path "$work/artifacts-$(basename "$1" .csproj)" -o "$3" -nologo -v q \
    -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false -p:SatelliteResourceLanguages=en "${extra[@]}"
}

for rid in "${rids[@]}"; do
  name=fizzmarlow-$version-$rid
  stage=$work/$rid/$name
  echo "release.sh: publishing $rid"
  # ReadyToRun: the code comes precompiled, so start-up does not wait for the JIT. No trimming: the game reads
  # its records through reflection-based JSON and the natives are loaded by name.
  publish "$project" "$rid" "$stage"
  # Debug symbols of native libraries (SkiaSharp's for Windows is 96 MB) are no use to a player.
  find "$stage" -name '*.pdb' -delete
  cp -r content "$stage/content"
  case "$rid" in
    linux-x64) start="./Fizzmarlow (or install fizzmarlow_${version}_amd64.deb and pick Fizzmarlow among your games)" ;;
    win-x64) start="Fizzmarlow.exe" ;;
    osx-arm64) start="./Fizzmarlow from a terminal in this folder; the game is not notarised, so the first time
  run xattr -dr com.apple.quarantine . here (or open it with a right-click and Open)" ;;
  esac
  cat > "$stage/README.txt" <<TEXT
Fizzmarlow $version, a Halloween colour-by-number game.

Start it: $start
Everything it needs is in this folder; keep content/ beside the program. Your progress is kept in your user's
application-data folder (Fizzmarlow), not here. The licences of what ships with it are in licenses/ and
content/ATTRIBUTION.md.
TEXT
  licences "$stage/licenses" "$stage/Fizzmarlow.deps.json" "$rid"
  rm -f "$out/$name".*
  case "$rid" in
    win-x64) (cd "$work/$rid" && zip -qr -X "$out/$name.zip" "$name") ;;
    *) tar -C "$work/$rid" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name" ;;
  esac
  echo "release.sh: $out/$(ls "$out" | grep -F "$name." | head -1)"
  if [ "$rid" = linux-x64 ] && ((deb)); then
    packaging/linux/make-deb.sh "$stage" "$version" "$out"
  fi
done

# The developer build (the game plus its benchmarks and automation), published as the release is, so a benchmark
# measures what a player runs.
if ((dev)); then
  for rid in "${rids[@]}"; do
    [ "$rid" = linux-x64 ] || continue
    rm -rf "$out/dev-$rid"
    publish src/Fizzmarlow.Dev/Fizzmarlow.Dev.csproj "$rid" "$out/dev-$rid"
    find "$out/dev-$rid" -name '*.pdb' -delete
    cp -r content "$out/dev-$rid/content"
    echo "release.sh: $out/dev-$rid (run its Fizzmarlow.Dev --bench startup under a display)"
  done
fi
