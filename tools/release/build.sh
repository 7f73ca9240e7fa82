#!/usr/bin/env bash
# Builds the downloadable game: one self-contained archive per system, with the .NET runtime, the game's assemblies
# (compiled ahead of time), raylib's native library for that system, content/, the player's README and the
# third-party notices. Archives go to out/release/: HatchLab-VERSION-linux-x64.tar.gz, HatchLab-VERSION-win-x64.zip,
# HatchLab-VERSION-osx-x64.zip and HatchLab-VERSION-osx-arm64.zip (the two macOS ones hold HatchLab.app).
#
#   tools/release/build.sh VERSION [RID...]     e.g. tools/release/build.sh 0.3.0, or ... 0.3.0 linux-x64
#   OUT=DIR tools/release/build.sh ...          archives into DIR instead of out/release
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$(pwd)

version=${1:-}
if [[ ! "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([-.][0-9A-Za-z.-]+)?$ ]]; then
  echo "usage: tools/release/build.sh VERSION [RID...]   (VERSION such as 0.3.0)" >&2
  exit 2
fi
shift
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "unknown system '$rid' (linux-x64, win-x64, osx-x64, osx-arm64)" >&2; exit 2;; esac
done

out=${OUT:-$root/out/release}
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# One runtime for every system: the newest patch that is served for all four.
runtime_version=${HATCHLAB_RUNTIME_VERSION:-10.0.12}

notices() {
  # The third-party notices of everything shipped beside the game's own files.
  local dest=$1 packs=$2
  {
    echo "HatchLab $version ships these third-party components:"
    echo
    echo "== .NET runtime $runtime_version (MIT licence) =="
    cat "$packs/LICENSE.TXT"
    echo
    echo "== .NET runtime third-party notices =="
    cat "$packs/THIRD-PARTY-NOTICES.TXT"
    echo
    echo "== Raylib-cs 7.0.2 and raylib 5.5 (zlib licence) =="
    cat "$root/tools/release/licences/raylib-zlib.txt"
    echo
    echo "== WenQuanYi Micro Hei, subset as content/Fonts/HatchLab.ttf (Apache License 2.0) =="
    echo "See content/Fonts/LICENSE-WenQuanYi.txt."
  } > "$dest"
}

for rid in "${rids[@]}"; do
  name="HatchLab-$version-$rid"
  echo "== $name"
  payload="$work/$rid/payload"
  dotnet publish src/HatchLab.Desktop/HatchLab.Desktop.csproj -c Release -r "$rid" --self-contained \
    -p:Version="$version" -p:RuntimeFrameworkVersion="$runtime_version" \
    -p:AppendRuntimeIdentifierToOutputPath=true -p:DebugType=none -p:DebugSymbols=false \
    -p:GenerateDocumentationFile=false -o "$payload" -nologo -v:quiet
  # The executable is HatchLab on every system: the launcher finds the game's assembly by the name built into it.
  if [ "$rid" = win-x64 ]; then
    mv "$payload/HatchLab.Desktop.exe" "$payload/HatchLab.exe"
  else
    mv "$payload/HatchLab.Desktop" "$payload/HatchLab"
    chmod 755 "$payload/HatchLab"
  fi
  packs=$(ls -d "${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$rid/$runtime_version")
  stage="$work/$rid/$name"
  mkdir -p "$stage"
  sed -e "s/@VERSION@/$version/g" tools/release/README-player.txt > "$stage/README.txt"
  notices "$stage/THIRD-PARTY-NOTICES.txt" "$packs"
  case "$rid" in
    linux-x64)
      cp -a "$payload/." "$stage/"
      cp content/Icon/HatchLab.png "$stage/HatchLab.png"
      cp tools/release/linux/HatchLab.desktop "$stage/HatchLab.desktop"
      chmod 755 "$stage/HatchLab.desktop"
      tar -C "$work/$rid" -czf "$out/$name.tar.gz" "$name"
      ;;
    win-x64)
      cp -a "$payload/." "$stage/"
      (cd "$work/$rid" && rm -f "$out/$name.zip" && zip -q -r -X "$out/$name.zip" "$name")
      ;;
    osx-*)
      app="$stage/HatchLab.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -a "$payload/." "$app/MacOS/"
      sed -e "s/@VERSION@/$version/g" tools/release/macos/Info.plist > "$app/Info.plist"
      python3 tools/release/make-icns.py content/Icon/HatchLab.png "$app/Resources/HatchLab.icns"
      # zip keeps the executable bits, which macOS needs to start the bundle.
      (cd "$work/$rid" && rm -f "$out/$name.zip" && zip -q -r -X -y "$out/$name.zip" "$name")
      ;;
  esac
  ls -l "$out/$name".* | awk '{print "   " $5 " bytes  " $9}'
done
