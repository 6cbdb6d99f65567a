#!/usr/bin/env bash
# Builds the release archives into artifacts/: self-contained (no .NET install needed), compiled ahead of time into one
# ReadyToRun image so the game starts quickly, each with the content and raylib's native library for its system.
#   tools/release.sh                 all of linux-x64, win-x64, osx-x64, osx-arm64
#   tools/release.sh linux-x64 ...   only those
# Linux and macOS get a .tar.gz (it keeps the programs' execute bits), Windows a .zip.
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
[[ -n "$version" ]] || { echo "release: no <Version> in Directory.Build.props" >&2; exit 1; }
rids=("$@")
((${#rids[@]} > 0)) || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
artifacts="$PWD/artifacts"
mkdir -p "$artifacts"

# The file raylib's bindings load on each system, which the archive must hold.
native_library() {
  case "$1" in
    linux-*) echo libraylib.so ;;
    win-*) echo raylib.dll ;;
    osx-*) echo libraylib.dylib ;;
  esac
}

for rid in "${rids[@]}"; do
  case "$rid" in linux-x64 | win-x64 | osx-x64 | osx-arm64) ;; *) echo "release: no archive is made for '$rid'" >&2; exit 2 ;; esac
  name="Roomrise-$version-$rid"
  stage="$artifacts/stage/$rid"
  rm -rf "$stage"
  mkdir -p "$stage"
  publish="$stage/publish"
  echo "== $name"
  dotnet publish src/Desktop -c Release -r "$rid" --self-contained -o "$publish" -nologo -v quiet \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:DebugType=none -p:GenerateDocumentationFile=false
  for needed in content/icon.png "$(native_library "$rid")"; do
    [[ -e "$publish/$needed" ]] || { echo "release: $rid build lacks $needed" >&2; exit 1; }
  done

  case "$rid" in
    linux-*)
      mv "$publish" "$stage/$name"
      cp packaging/linux/roomrise.desktop packaging/linux/add-to-menu.sh "$stage/$name/"
      cp content/icon.png "$stage/$name/roomrise.png"
      tar -C "$stage" -czf "$artifacts/$name.tar.gz" "$name"
      ;;
    win-*)
      mv "$publish" "$stage/$name"
      rm -f "$artifacts/$name.zip"
      (cd "$stage" && zip -qr "$artifacts/$name.zip" "$name")
      ;;
    osx-*)
      # An unsigned application bundle: the program and its files in Contents/MacOS, the icon in Resources.
      bundle="$stage/$name/Roomrise.app/Contents"
      mkdir -p "$bundle/Resources"
      mv "$publish" "$bundle/MacOS"
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$bundle/Info.plist"
      cp packaging/macos/Roomrise.icns "$bundle/Resources/"
      tar -C "$stage" -czf "$artifacts/$name.tar.gz" "$name"
      ;;
  esac
  rm -rf "$stage"
  echo "   $(du -h "$artifacts/$name".* | cut -f1) ${artifacts#$PWD/}/$(basename "$artifacts/$name".*)"
done
rmdir "$artifacts/stage" 2>/dev/null || true
