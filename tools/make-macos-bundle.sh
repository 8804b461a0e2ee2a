#!/usr/bin/env bash
# Builds OUT_DIR/Delvora.app from the osx-arm64 self-contained game: the program, its libraries and resources/ in
# Contents/MacOS, the icon drawn by the game (--icon FILE.icns, made by this machine's build) in Contents/Resources,
# and Contents/Info.plist with the bundle's identifier, version, icon and the high-resolution flag.
# LSMinimumSystemVersion is the newest one its native libraries are built for (libraylib.dylib: macOS 15).
#   tools/make-macos-bundle.sh [OUT_DIR] [PUBLISHED_FOLDER]   (default out/; publishes unless given a published build)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-out}"
version="$(dotnet msbuild src/Delvora.Desktop -getProperty:Version -nologo)"
app="$out/Delvora.app"
rm -rf "$app"
mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
if [ -n "${2:-}" ]; then
  cp -a "$2/." "$app/Contents/MacOS/"
else
  dotnet publish src/Delvora.Desktop -c Release -r osx-arm64 --self-contained -o "$app/Contents/MacOS" -v quiet -nologo
fi
chmod +x "$app/Contents/MacOS/Delvora.Desktop"
dotnet run --project src/Delvora.Desktop -c Release -v quiet -- --icon "$app/Contents/Resources/Delvora.icns"
printf 'APPL????' > "$app/Contents/PkgInfo"
cat > "$app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleDevelopmentRegion</key>
  <string>en</string>
  <key>CFBundleDisplayName</key>
  <string>Delvora</string>
  <key>CFBundleExecutable</key>
  <string>Delvora.Desktop</string>
  <key>CFBundleIconFile</key>
  <string>Delvora.icns</string>
  <key>CFBundleIdentifier</key>
  <string>org.delvora.Delvora</string>
  <key>CFBundleInfoDictionaryVersion</key>
  <string>6.0</string>
  <key>CFBundleName</key>
  <string>Delvora</string>
  <key>CFBundlePackageType</key>
  <string>APPL</string>
  <key>CFBundleShortVersionString</key>
  <string>$version</string>
  <key>CFBundleVersion</key>
  <string>$version</string>
  <key>LSApplicationCategoryType</key>
  <string>public.app-category.simulation-games</string>
  <key>LSMinimumSystemVersion</key>
  <string>15.0</string>
  <key>NSHighResolutionCapable</key>
  <true/>
  <key>NSSupportsAutomaticGraphicsSwitching</key>
  <true/>
</dict>
</plist>
PLIST
echo "$app"
