#!/usr/bin/env bash
# Makes the releases a player installs: ./publish.sh [RID...] (default: linux-x64 win-x64).
# Each lands in dist/Quorvex-VERSION-RID/ (git-ignored), self-contained (no .NET needed to play):
# the executable, the native window library beside it, the shipped configuration, and the code-drawn
# icon (PNGs, a desktop entry and install.sh on Linux; carried by Quorvex.exe on Windows). The Linux
# executable is native code compiled ahead of time (this needs clang and zlib1g-dev); the Windows one
# is the trimmed single file with its start-up code precompiled (see src/Desktop/Release.props).
# An archive of each folder is written next to it.
set -euo pipefail
cd "$(dirname "$0")"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64) ;; *) echo "publish.sh: no release is made for \"$rid\" (linux-x64, win-x64)" >&2; exit 2 ;; esac
done

project=src/Desktop/Desktop.csproj
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
product=$(dotnet msbuild "$project" -nologo -getProperty:Product)
icons="$PWD/obj/packaging/icons"

# the icon files are painted by the game's own code: the tools (which host it) build for this machine and write them
tools=tools/Tools/Tools.csproj
dotnet build "$tools" -c Release -nologo -v q
rm -rf "$icons"
dotnet "tools/Tools/bin/Release/net10.0/$(dotnet msbuild "$tools" -nologo -getProperty:AssemblyName).dll" --write-icons "$icons" >/dev/null

for rid in "${rids[@]}"; do
  out="dist/$product-$version-$rid"
  echo "== $out"
  rm -rf "$out"
  dotnet publish "$project" -c Release -r "$rid" -nologo -v q -o "$out" \
    -p:DebugType=none -p:DebugSymbols=false -p:QuorvexIcon="$icons/quorvex.ico"
  case "$rid" in
    linux-*)
      mkdir -p "$out/icons"
      cp "$icons"/quorvex-*.png "$out/icons/"
      sed -e "s/@PRODUCT@/$product/g" src/Desktop/packaging/quorvex.desktop > "$out/quorvex.desktop"
      install -m 755 src/Desktop/packaging/install.sh "$out/install.sh"
      tar -C dist -czf "$out.tar.gz" "$(basename "$out")"
      ;;
    win-*)
      if command -v zip >/dev/null 2>&1; then
        rm -f "$out.zip"
        (cd dist && zip -qr "$(basename "$out").zip" "$(basename "$out")")
      else
        echo "(zip is not installed: no .zip of $out)"
      fi
      ;;
  esac
  du -sh "$out" | awk '{print "   " $1 " in " $2}'
done
