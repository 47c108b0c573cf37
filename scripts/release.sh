#!/usr/bin/env bash
# Builds the release archives: one self-contained build each for Linux (x64), Windows (x64) and
# macOS on Apple silicon, packed with the licence, the change log and the icon (and, for macOS,
# inside an app bundle), and a SHA-256 sum of each archive.
#
#   scripts/release.sh            # writes out/release/*.tar.gz, *.zip and SHA256SUMS
#
# Publish flags live here; what goes into a publish folder (no symbols, no documentation files,
# the Windows program's icon and subsystem) is set in src/TractorSiege/TractorSiege.csproj.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
project=src/TractorSiege/TractorSiege.csproj
version="$(dotnet msbuild "$project" -getProperty:Version -nologo)"
if [[ ! "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]]; then
  echo "release: could not read the version from $project (got '$version')" >&2
  exit 1
fi

out="$root/out"
release="$out/release"
rm -rf "$out/publish" "$out/stage" "$release"
mkdir -p "$release"

checksum() {
  if command -v sha256sum >/dev/null; then sha256sum "$@"; else shasum -a 256 "$@"; fi
}

publish() {
  local rid="$1" folder="$2"
  echo "release: publishing $rid"
  # A player's build: without the balance lab, whose code and plotting library would only make
  # the image larger and its start slower (the cluster recipes under deploy/ publish it with the lab).
  dotnet publish "$project" -c Release -r "$rid" --self-contained -p:BalanceLab=false -o "$folder" --nologo -v quiet
  # Nothing a player needs has these endings; the project file already keeps them out.
  find "$folder" \( -name '*.pdb' -o -name '*.xml' -o -name '*.dbg' \) -delete
}

common() {
  local folder="$1"
  cp LICENSE CHANGELOG.md "$folder/"
  cp src/TractorSiege.Game/Content/fonts/DejaVuSans-Bold.LICENSE.txt "$folder/"
}

# Linux: the program, its .desktop entry and the icon at every size, ready for ~/.local/share.
name="tractor-siege-$version-linux-x64"
stage="$out/stage/$name"
publish linux-x64 "$stage"
common "$stage"
cp packaging/linux/tractor-siege.desktop "$stage/"
cp packaging/linux/icons/hicolor/256x256/apps/tractor-siege.png "$stage/tractor-siege.png"
cp -r packaging/linux/icons "$stage/icons"
(cd "$out/stage" && python3 -m tarfile -c "$release/$name.tar.gz" "$name")

# Windows: the program carries its icon; the .ico is beside it for shortcuts.
name="tractor-siege-$version-win-x64"
stage="$out/stage/$name"
publish win-x64 "$stage"
common "$stage"
cp packaging/windows/tractor-siege.ico "$stage/"
# The Windows program must be a windowed one (PE subsystem 2), or a console opens behind the game.
python3 - "$stage/TractorSiege.exe" <<'PY'
import struct, sys
data = open(sys.argv[1], "rb").read(4096)
pe = struct.unpack_from("<I", data, 0x3C)[0]
subsystem = struct.unpack_from("<H", data, pe + 24 + 68)[0]
if data[pe:pe + 4] != b"PE\0\0" or subsystem != 2:
    sys.exit(f"release: {sys.argv[1]} has PE subsystem {subsystem}, not 2 (windowed)")
print("release: TractorSiege.exe is a windowed program (PE subsystem 2)")
PY
(cd "$out/stage" && python3 -m zipfile -c "$release/$name.zip" "$name")

# macOS: an app bundle whose Contents/MacOS holds the publish folder.
name="tractor-siege-$version-osx-arm64"
stage="$out/stage/$name"
bundle="$stage/TractorSiege.app"
mkdir -p "$bundle/Contents/MacOS" "$bundle/Contents/Resources"
publish osx-arm64 "$bundle/Contents/MacOS"
sed "s/@VERSION@/$version/g" packaging/macos/TractorSiege.app/Contents/Info.plist > "$bundle/Contents/Info.plist"
cp packaging/macos/TractorSiege.app/Contents/Resources/TractorSiege.icns "$bundle/Contents/Resources/"
common "$stage"
(cd "$out/stage" && python3 -m tarfile -c "$release/$name.tar.gz" "$name")

(cd "$release" && checksum *.tar.gz *.zip > SHA256SUMS)
echo "release: version $version"
(cd "$release" && ls -l && cat SHA256SUMS)
