#!/usr/bin/env bash
# Makes the players' builds: self-contained (no .NET needed to run them), one archive per platform,
# named with the game's version, plus the version file the update check reads.
#
#   ./build/release.sh                      # linux-x64 win-x64 osx-arm64 osx-x64 into dist/
#   ./build/release.sh linux-x64            # only the platforms named
#   RELEASE_DIR=/tmp/out ./build/release.sh # somewhere else
#
# Needs the .NET 10 SDK, tar and zip (or python3). The version is the one in src/Desktop/Desktop.csproj.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=${RELEASE_DIR:-$root/dist}
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)

version=$(dotnet msbuild src/Desktop/Desktop.csproj -nologo -getProperty:Version)
if ! [[ $version =~ ^[0-9]+$ ]]; then
  echo "release: the version in src/Desktop/Desktop.csproj must be one whole number, not '$version'" >&2
  exit 1
fi
echo "release: EndlessDrive version $version for ${rids[*]} into $out"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# The icon is drawn by the game's own code; the build for this machine writes it out.
dotnet build src/Desktop -c Release -nologo -v quiet >/dev/null
dotnet "src/Desktop/bin/Release/net10.0/EndlessDrive.dll" --write-icon "$work/icon.png"

zip_folder() { # zip_folder ARCHIVE DIR_IN_CWD
  rm -f "$1" # zip would add to an archive left by an earlier run
  if command -v zip >/dev/null 2>&1; then zip -qr -X "$1" "$2"
  else python3 - "$1" "$2" <<'PY'
import os, sys, zipfile
archive, top = sys.argv[1], sys.argv[2]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED) as z:
    for folder, _, files in os.walk(top):
        for name in files:
            path = os.path.join(folder, name)
            info = zipfile.ZipInfo.from_file(path)
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f: z.writestr(info, f.read())
PY
  fi
}

for rid in "${rids[@]}"; do
  name="EndlessDrive-$version-$rid"
  publish="$work/publish-$rid"
  echo "release: $name"
  # One executable holding the game and the .NET runtime; the native Raylib library and the
  # settings file stay beside it. Trimming is off: the game's reflection (scene copies, settings,
  # the preference file) does not survive it.
  dotnet publish src/Desktop -c Release -r "$rid" --self-contained -nologo -v quiet \
    -p:PublishSingleFile=true -p:EnableCompressionInSingleFile=true -p:DebugType=none -o "$publish"
  # Left over from the server project, which the game runs inside its own process.
  rm -f "$publish"/*.pdb "$publish"/EndlessDrive.Server.runtimeconfig.json "$publish"/aspnetcorev2_inprocess.dll

  stage="$work/stage-$rid"
  mkdir -p "$stage"
  case "$rid" in
    osx-*)
      app="$stage/EndlessDrive.app"
      mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
      cp -a "$publish"/. "$app/Contents/MacOS/"
      cp "$work/icon.png" "$app/Contents/Resources/icon.png"
      sed "s/@VERSION@/$version/g" build/release/Info.plist > "$app/Contents/Info.plist"
      mkdir -p "$stage/$name"
      mv "$app" "$stage/$name/"
      cp build/release/README-players.txt "$stage/$name/README.txt"
      (cd "$stage" && zip_folder "$out/$name.zip" "$name")
      ;;
    win-*)
      mkdir -p "$stage/$name"
      cp -a "$publish"/. "$stage/$name/"
      cp "$work/icon.png" "$stage/$name/"
      cp build/release/README-players.txt "$stage/$name/README.txt"
      (cd "$stage" && zip_folder "$out/$name.zip" "$name")
      ;;
    *)
      mkdir -p "$stage/$name"
      cp -a "$publish"/. "$stage/$name/"
      cp "$work/icon.png" "$stage/$name/"
      cp build/release/README-players.txt "$stage/$name/README.txt"
      cp build/release/endlessdrive.desktop build/release/install-desktop-entry.sh "$stage/$name/"
      chmod +x "$stage/$name/EndlessDrive" "$stage/$name/install-desktop-entry.sh"
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
      ;;
  esac
done

# The file a web server publishes at the game's VersionUrl: the newest version and a line feed.
printf '%s\n' "$version" > "$out/version.txt"
echo "release: done"
ls -l "$out"
