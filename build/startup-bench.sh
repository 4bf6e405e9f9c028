#!/usr/bin/env bash
# How long the game takes from start to its first drawn frame (and out again), for the ways of
# packing a release: the framework-dependent build developers run, the single file compressed or
# not, and ReadyToRun. Prints each variant's size and its median over several starts.
#
#   DISPLAY=:0 ./build/startup-bench.sh            # on a display (xvfb-run -a works too)
#   RUNS=9 ./build/startup-bench.sh linux-x64
#
# A start is `--screenshot FILE --frames 1`: the window opens, draws one frame, saves it and closes.
# build/release.sh packs Linux and macOS the way of "single-r2r", Windows as "single-compressed".
set -euo pipefail
cd "$(dirname "$0")/.."
rid=${1:-linux-x64}
runs=${RUNS:-7}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

common=(-c Release -r "$rid" --self-contained -nologo -v quiet -p:DebugType=none -p:ContinuousIntegrationBuild=true)
publish() { # publish NAME ARGS...
  local name=$1; shift
  dotnet publish src/Desktop "${common[@]}" "$@" -o "$work/$name" >/dev/null
}
dotnet build src/Desktop -c Release -nologo -v quiet >/dev/null
publish single-compressed -p:PublishSingleFile=true -p:EnableCompressionInSingleFile=true
publish single -p:PublishSingleFile=true -p:EnableCompressionInSingleFile=false
publish single-r2r -p:PublishSingleFile=true -p:EnableCompressionInSingleFile=false -p:PublishReadyToRun=true
publish single-compressed-r2r -p:PublishSingleFile=true -p:EnableCompressionInSingleFile=true -p:PublishReadyToRun=true

start() { # start VARIANT: milliseconds of one start
  local data="$work/data-$RANDOM" shot="$work/shot.png" t0 t1
  t0=$(date +%s%N)
  if [ "$1" = framework-dependent ]; then dotnet src/Desktop/bin/Release/net10.0/EndlessDrive.dll --data-dir "$data" --screenshot "$shot" --frames 1 >/dev/null 2>&1
  else "$work/$1/EndlessDrive" --data-dir "$data" --screenshot "$shot" --frames 1 >/dev/null 2>&1; fi
  t1=$(date +%s%N)
  rm -rf "$data"
  echo $(((t1 - t0) / 1000000))
}

printf '%-24s %10s %12s\n' variant size median-ms
for variant in framework-dependent single-compressed single single-r2r single-compressed-r2r; do
  # The framework-dependent build needs .NET installed beside it; its size says nothing about a release.
  if [ "$variant" = framework-dependent ]; then size=-
  else size=$(du -sm "$work/$variant" | cut -f1); fi
  start "$variant" >/dev/null # warm the file cache
  times=$(for _ in $(seq "$runs"); do start "$variant"; done | sort -n)
  median=$(echo "$times" | sed -n "$(((runs + 1) / 2))p")
  printf '%-24s %8s MB %12s   (%s)\n' "$variant" "$size" "$median" "$(echo $times | tr '\n' ' ')"
done
