#!/usr/bin/env bash
# Builds the downloadable game and room server, one self-contained folder per platform, and packs
# each into dist/ as an archive named with the version and the platform:
#   build/dist.sh                       linux-x64, win-x64 and osx-arm64
#   build/dist.sh linux-x64             one platform
#   DIST_DIR=/tmp/out build/dist.sh     somewhere else
# Needs the .NET SDK; the archives it makes do not. The icon is drawn by the game itself, so that
# step opens a window (under xvfb-run when there is no display); without one the builds go without.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "dist: unknown platform '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
done

out=${DIST_DIR:-dist}
mkdir -p "$out"
out=$(cd "$out" && pwd)
work="$out/.work"
rm -rf "$work"
mkdir -p "$work"

# One version for every archive of this run, even if a commit lands while it builds.
stamp() { dotnet msbuild src/Skirmish.App -nologo -t:SkirmishStampVersion -getProperty:"$1"; }
build=$(stamp SkirmishBuild)
commit=$(stamp SkirmishCommit)
base=$(stamp SkirmishVersionBase)
version="$base.$build"
stampArgs=(-p:SkirmishBuild="$build" -p:SkirmishCommit="$commit" -p:SkirmishVersionBase="$base")
echo "dist: Skirmish $version+$commit for ${rids[*]} into $out"

# The icon: the game draws its own character into a picture and writes it in each platform's format.
icon="$work/icon"
if dotnet build src/Skirmish.App -c Release -nologo -v q "${stampArgs[@]}" >"$work/icon-build.log" 2>&1; then
  runner=()
  if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then runner=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
  if ! "${runner[@]}" dotnet src/Skirmish.App/bin/Release/net10.0/skirmish.dll --render-icon "$icon" --data-dir "$work/icon-data" --mute \
      >"$work/icon.log" 2>&1 || [ ! -f "$icon/skirmish.png" ]; then
    echo "dist: warning: no icon (the game could not open a window to draw it; see $work/icon.log)" >&2
  fi
else
  echo "dist: warning: no icon (the game did not build; see $work/icon-build.log)" >&2
fi

pack_tar() { tar -C "$1" -czf "$2" "$3"; }
pack_zip() {
  local archive
  archive=$2
  rm -f "$archive"
  if command -v zip >/dev/null 2>&1; then (cd "$1" && zip -qr -X "$archive" "$3")
  else (cd "$1" && python3 -m zipfile -c "$archive" "$3"); fi
}

for rid in "${rids[@]}"; do
  game="skirmish-$version-$rid"
  server="skirmish-server-$version-$rid"
  gameDir="$work/$rid/$game"
  serverDir="$work/$rid/$server"
  iconArgs=()
  if [ "$rid" = win-x64 ] && [ -f "$icon/skirmish.ico" ]; then iconArgs=(-p:ApplicationIcon="$icon/skirmish.ico"); fi

  echo "dist: $rid: game"
  publishDir="$gameDir"
  if [ "$rid" = osx-arm64 ]; then publishDir="$work/$rid/Skirmish.app/Contents/MacOS"; fi
  dotnet publish src/Skirmish.App -c Release -r "$rid" -o "$publishDir" -nologo -v q "${stampArgs[@]}" "${iconArgs[@]}"
  echo "dist: $rid: server"
  dotnet publish src/Skirmish.Server -c Release -r "$rid" -o "$serverDir" -nologo -v q "${stampArgs[@]}"

  case "$rid" in
    linux-x64)
      cp build/linux/install-desktop-entry.sh "$gameDir/"
      chmod +x "$gameDir/install-desktop-entry.sh"
      [ -f "$icon/skirmish.png" ] && cp "$icon/skirmish.png" "$gameDir/"
      cp build/linux/skirmish-server.service "$serverDir/"
      pack_tar "$work/$rid" "$out/$game.tar.gz" "$game"
      pack_tar "$work/$rid" "$out/$server.tar.gz" "$server"
      ;;
    win-x64)
      pack_zip "$work/$rid" "$out/$game.zip" "$game"
      pack_zip "$work/$rid" "$out/$server.zip" "$server"
      ;;
    osx-arm64)
      # An app bundle: the published folder is Contents/MacOS, the icon and Info.plist beside it.
      contents="$work/$rid/Skirmish.app/Contents"
      mkdir -p "$contents/Resources"
      [ -f "$icon/skirmish.icns" ] && cp "$icon/skirmish.icns" "$contents/Resources/"
      sed -e "s/@VERSION@/$version/g" -e "s/@BUILD@/$build/g" build/macos/Info.plist >"$contents/Info.plist"
      mkdir -p "$gameDir"
      mv "$work/$rid/Skirmish.app" "$gameDir/"
      pack_tar "$work/$rid" "$out/$game.tar.gz" "$game"
      pack_tar "$work/$rid" "$out/$server.tar.gz" "$server"
      ;;
  esac
done

rm -rf "$work"
echo "dist: done"
( cd "$out" && ls -l skirmish-*"$version"-* | awk '{ printf "  %-48s %6.1f MB\n", $9, $5 / 1048576 }' )
