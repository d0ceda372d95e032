#!/usr/bin/env bash
# Makes the builds a player downloads: self-contained (no .NET needed on the player's machine), each
# with its system's native raylib library, the scene documents and content packs, the fonts' licence
# and the icons, laid out the way the system expects and packed as one archive:
#
#   dist/Morphstrike-<version>-linux-x64.tar.gz   Morphstrike-<version>-linux-x64/Morphstrike, a .desktop entry and icons
#   dist/Morphstrike-<version>-win-x64.zip        Morphstrike-<version>-win-x64/Morphstrike.exe (with the icon)
#   dist/Morphstrike-<version>-osx-x64.tar.gz     Morphstrike.app (Intel Macs)
#   dist/Morphstrike-<version>-osx-arm64.tar.gz   Morphstrike.app (Apple silicon)
#
# Usage: bash packaging/publish.sh [RID ...]      (no RID: all four; DIST=folder to write elsewhere)
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
dist=$(mkdir -p "${DIST:-dist}" && cd "${DIST:-dist}" && pwd)
version=$(dotnet msbuild src/Morphstrike/Morphstrike.csproj -getProperty:Version)
icons=packaging/icons

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-x64 | osx-arm64) ;;
    *) echo "publish.sh: no build is made for '$rid' (linux-x64, win-x64, osx-x64 or osx-arm64)" >&2; exit 2 ;;
  esac

  name="Morphstrike-$version-$rid"
  stage="$dist/$name"
  rm -rf "$stage" "$dist/$name.tar.gz" "$dist/$name.zip"
  echo "== $name"

  # ContinuousIntegrationBuild writes source paths as /_/..., so stack traces name no build-machine folder.
  game="$stage"
  [[ $rid == osx-* ]] && game="$stage/Morphstrike.app/Contents/MacOS"
  dotnet publish src/Morphstrike/Morphstrike.csproj -c Release -r "$rid" --self-contained \
    -p:ContinuousIntegrationBuild=true -o "$game" -nologo -v:quiet

  case "$rid" in
    linux-*)
      cp packaging/linux/morphstrike.desktop packaging/linux/install-desktop-entry.sh "$stage/"
      for png in "$icons"/morphstrike-*.png; do
        size=$(basename "$png" .png); size=${size#morphstrike-}
        mkdir -p "$stage/icons/hicolor/${size}x${size}/apps"
        cp "$png" "$stage/icons/hicolor/${size}x${size}/apps/morphstrike.png"
      done
      chmod +x "$stage/Morphstrike" "$stage/install-desktop-entry.sh"
      tar -C "$dist" -czf "$dist/$name.tar.gz" "$name"
      ;;
    win-*)
      (cd "$dist" && zip -qr "$name.zip" "$name")
      ;;
    osx-*)
      mkdir -p "$stage/Morphstrike.app/Contents/Resources"
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$stage/Morphstrike.app/Contents/Info.plist"
      cp "$icons/morphstrike.icns" "$stage/Morphstrike.app/Contents/Resources/morphstrike.icns"
      chmod +x "$game/Morphstrike"
      tar -C "$dist" -czf "$dist/$name.tar.gz" "$name"
      ;;
  esac
  ls -l "$dist/$name".* | awk '{ print $5, $9 }'
done
