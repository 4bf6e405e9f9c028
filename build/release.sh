#!/usr/bin/env bash
# Makes the players' builds: self-contained (no .NET needed to run them), one archive per platform,
# named with the game's version, their SHA256SUMS, and the version file the update check reads.
#
#   ./build/release.sh                                  # linux-x64 win-x64 osx-arm64 osx-x64 into dist/
#   ./build/release.sh linux-x64                        # only the platforms named
#   ./build/release.sh --version-url URL [platforms]    # where released games look for a newer version
#   VERSION_URL=URL ./build/release.sh                  # the same, from the environment
#   RELEASE_DIR=/tmp/out ./build/release.sh             # somewhere else
#
# The same commit gives the same archives byte for byte: the compiler is deterministic, every file
# is stamped with the commit's time, and tar and zip take the files in name order without owners.
# Needs the .NET 10 SDK, python3, tar, gzip and zip (or python3 alone for the zips).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=${RELEASE_DIR:-$root/dist}
version_url=${VERSION_URL:-}
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --version-url) [ $# -ge 2 ] || { echo "release: --version-url needs an address" >&2; exit 2; }; version_url=$2; shift 2 ;;
    --version-url=*) version_url=${1#*=}; shift ;;
    -*) echo "release: unknown switch '$1'" >&2; exit 2 ;;
    *) rids+=("$1"); shift ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
if [ -n "$version_url" ] && ! [[ $version_url =~ ^https?://[^[:space:]]+$ ]]; then
  echo "release: the version address must be an http(s) address, not '$version_url'" >&2
  exit 2
fi

version=$(dotnet msbuild src/Desktop/Desktop.csproj -nologo -getProperty:Version)
if ! [[ $version =~ ^[0-9]+$ ]]; then
  echo "release: the version in src/Desktop/Desktop.csproj must be one whole number, not '$version'" >&2
  exit 1
fi
echo "release: EndlessDrive version $version for ${rids[*]} into $out"
if [ -z "$version_url" ]; then
  echo "release: no update address (--version-url or VERSION_URL): these builds never hear of a newer version, and say so in their log"
fi

# Every file in the archives carries the commit's time, so a rebuild of the commit is identical.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || echo 315532800)}
export TZ=UTC LC_ALL=C

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# The icons are drawn by the game's own code; the build for this machine writes them out.
if ! built=$(dotnet build src/Desktop -c Release -nologo -v quiet 2>&1); then
  echo "$built" >&2
  echo "release: the game does not build" >&2
  exit 1
fi
for icon in icon.png icon.ico icon.icns; do
  dotnet "src/Desktop/bin/Release/net10.0/EndlessDrive.dll" --write-icon "$work/$icon"
done

# The packed settings: the repository's, with the update address of this release when given.
python3 - "$root/src/Desktop/appsettings.json" "$work/appsettings.json" "$version_url" <<'PY'
import json, sys
source, target, url = sys.argv[1:4]
settings = json.load(open(source, encoding="utf-8"))
settings.setdefault("Cloud", {})["VersionUrl"] = url
with open(target, "w", encoding="utf-8", newline="\n") as f:
    json.dump(settings, f, indent=2, ensure_ascii=False)
    f.write("\n")
PY

stamp() { # every file and folder under $1 gets the commit's time and plain permissions
  find "$1" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
  find "$1" -type d -exec chmod 755 {} +
  find "$1" -type f ! -perm -u+x -exec chmod 644 {} +
  find "$1" -type f -perm -u+x -exec chmod 755 {} +
}

zip_folder() { # zip_folder ARCHIVE DIR_IN_CWD
  rm -f "$1" # zip would add to an archive left by an earlier run
  if command -v zip >/dev/null 2>&1; then find "$2" -print | sort | zip -q -X -D -@ "$1"
  else python3 - "$1" "$2" <<'PY'
import os, sys, time, zipfile
archive, top = sys.argv[1], sys.argv[2]
stamp = time.gmtime(int(os.environ["SOURCE_DATE_EPOCH"]))[:6]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED) as z:
    for folder, dirs, files in sorted(os.walk(top)):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(folder, name)
            info = zipfile.ZipInfo(path, stamp)
            info.compress_type = zipfile.ZIP_DEFLATED
            info.external_attr = (os.stat(path).st_mode & 0xFFFF) << 16
            with open(path, "rb") as f: z.writestr(info, f.read())
PY
  fi
}

tar_folder() { # tar_folder ARCHIVE DIR_IN_CWD
  tar --sort=name --mtime="@$SOURCE_DATE_EPOCH" --owner=0 --group=0 --numeric-owner --format=gnu -cf - "$2" | gzip -9 -n > "$1"
}

readme() { # readme PLATFORM TARGET: the players' README with this build's version and platform
  sed -e "s/@VERSION@/$version/g" -e "s/@PLATFORM@/$1/g" build/release/README-players.txt > "$2"
}

notices_checked=
for rid in "${rids[@]}"; do
  name="EndlessDrive-$version-$rid"
  publish="$work/publish-$rid"
  echo "release: $name"
  # Linux and macOS: compiled ahead (ReadyToRun) and not compressed inside, so that the game reaches
  # its first frame sooner than the framework-dependent build (build/startup-bench.sh); the archive
  # compresses it instead. Windows: compressed inside, the way that starts under Wine, where CI
  # tries it (Wine cannot map the uncompressed bundle's runtime: "Failed to create CoreCLR").
  case "$rid" in
    win-*) extra=(-p:EnableCompressionInSingleFile=true "-p:WindowsIcon=$work/icon.ico") ;;
    *) extra=(-p:EnableCompressionInSingleFile=false -p:PublishReadyToRun=true) ;;
  esac
  # One executable holding the game and the .NET runtime; the native libraries, the settings file
  # and the font stay beside it. Trimming is off: the game's reflection (scene copies, settings,
  # the preference file) does not survive it. ContinuousIntegrationBuild keeps this folder's path
  # out of the binaries.
  dotnet publish src/Desktop -c Release -r "$rid" --self-contained -nologo -v quiet \
    -p:PublishSingleFile=true -p:DebugType=none \
    -p:ContinuousIntegrationBuild=true -p:ReleaseBuild=true "${extra[@]}" -o "$publish"
  # Left over from the server project, which the game runs inside its own process.
  rm -f "$publish"/*.pdb "$publish"/EndlessDrive.Server.runtimeconfig.json "$publish"/aspnetcorev2_inprocess.dll
  cp "$work/appsettings.json" "$publish/appsettings.json"

  # The notices of what this build ships, from the packages it resolved; the repository's copy must say the same.
  python3 build/notices.py "src/Desktop/obj/Release/net10.0/$rid/EndlessDrive.deps.json" > "$work/notices-$rid"
  if [ -z "$notices_checked" ] && ! cmp -s "$work/notices-$rid" THIRD-PARTY-NOTICES; then
    echo "release: THIRD-PARTY-NOTICES is out of date with the packages the build ships; renew it with" >&2
    echo "  build/notices.py src/Desktop/obj/Release/net10.0/$rid/EndlessDrive.deps.json > THIRD-PARTY-NOTICES" >&2
    exit 1
  fi
  notices_checked=1
  cp "$work/notices-$rid" "$publish/THIRD-PARTY-NOTICES.txt"

  stage="$work/stage-$rid"
  mkdir -p "$stage/$name"
  case "$rid" in
    osx-*)
      app="$stage/$name/EndlessDrive.app"
      mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
      cp -a "$publish"/. "$app/Contents/MacOS/"
      cp "$work/icon.icns" "$app/Contents/Resources/EndlessDrive.icns"
      cp "$work/icon.png" "$app/Contents/Resources/icon.png"
      sed "s/@VERSION@/$version/g" build/release/Info.plist > "$app/Contents/Info.plist"
      readme "$rid" "$stage/$name/README.txt"
      cp "$work/notices-$rid" "$stage/$name/THIRD-PARTY-NOTICES.txt"
      stamp "$stage"
      (cd "$stage" && zip_folder "$out/$name.zip" "$name")
      ;;
    win-*)
      cp -a "$publish"/. "$stage/$name/"
      cp "$work/icon.png" "$stage/$name/"
      readme "$rid" "$stage/$name/README.txt"
      stamp "$stage"
      (cd "$stage" && zip_folder "$out/$name.zip" "$name")
      ;;
    *)
      cp -a "$publish"/. "$stage/$name/"
      cp "$work/icon.png" "$stage/$name/"
      readme "$rid" "$stage/$name/README.txt"
      cp build/release/endlessdrive.desktop build/release/install-desktop-entry.sh build/release/uninstall-desktop-entry.sh "$stage/$name/"
      chmod +x "$stage/$name/EndlessDrive" "$stage/$name/install-desktop-entry.sh" "$stage/$name/uninstall-desktop-entry.sh"
      stamp "$stage"
      (cd "$stage" && tar_folder "$out/$name.tar.gz" "$name")
      ;;
  esac
done

# The file a web server publishes at the release's version address: the newest version and a line feed.
printf '%s\n' "$version" > "$out/version.txt"
# Checksums of every archive of this version in the folder, for the download page.
(cd "$out" && find . -maxdepth 1 -type f \( -name "EndlessDrive-$version-*.tar.gz" -o -name "EndlessDrive-$version-*.zip" \) -printf '%f\n' \
  | sort | xargs sha256sum > SHA256SUMS)
echo "release: done"
ls -l "$out"
cat "$out/SHA256SUMS"
