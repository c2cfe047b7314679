#!/usr/bin/env bash
# Builds the game for players: a self-contained folder per platform, dist/<runtime id>/, holding the
# program (Varnelo, Varnelo.exe on Windows), the .NET runtime it runs on, Raylib's native library and
# the assets. No .NET needs to be installed where it runs.
#   bash tools/release.sh                 # linux-x64, win-x64, osx-arm64
#   bash tools/release.sh linux-x64       # only the platforms named
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

for rid in "${rids[@]}"; do
  out="dist/$rid"
  echo "release: Varnelo $version for $rid -> $out"
  rm -rf "$out"
  dotnet publish src/Varnelo.Desktop -c Release -r "$rid" --self-contained true -p:DebugType=none \
    -p:GenerateDocumentationFile=false -o "$out" -v q -nologo
  # The program takes the game's name; the launcher finds Varnelo.Desktop.dll by the name built into it.
  case "$rid" in
    win-*) mv "$out/Varnelo.Desktop.exe" "$out/Varnelo.exe" ;;
    *)     mv "$out/Varnelo.Desktop" "$out/Varnelo"; chmod +x "$out/Varnelo" ;;
  esac
  # Assets sit next to the program, where it looks first.
  mkdir -p "$out/assets"
  cp -r assets/Resources "$out/assets/Resources"
  cp tools/player-readme.txt "$out/README.txt"
  sed -i "s/@VERSION@/$version/" "$out/README.txt"
  case "$rid" in
    linux-*)
      cp tools/varnelo.png "$out/varnelo.png"
      sed "s/@VERSION@/$version/" tools/varnelo.desktop > "$out/varnelo.desktop"
      ;;
  esac
  # A package without its native window library or its runtime cannot start: refuse to call it built.
  case "$rid" in
    linux-*) need=(Varnelo libraylib.so libcoreclr.so) ;;
    win-*)   need=(Varnelo.exe raylib.dll coreclr.dll) ;;
    osx-*)   need=(Varnelo libraylib.dylib libcoreclr.dylib) ;;
    *)       need=() ;;
  esac
  for f in "${need[@]}" assets/Resources; do
    [ -e "$out/$f" ] || { echo "release: $rid is missing $f" >&2; exit 1; }
  done
done
echo "release: done (${rids[*]})"
