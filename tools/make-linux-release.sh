#!/usr/bin/env bash
# Builds the Linux release archive: the self-contained linux-x64 game with its install script and the desktop entry
# and metainfo templates, as OUT_DIR/delvora-VERSION-linux-x64.tar.gz (one top folder of the same name).
#   tools/make-linux-release.sh [OUT_DIR] [PUBLISHED_FOLDER]   (default out/; publishes unless given a published build)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-out}"
version="$(dotnet msbuild src/Delvora.Desktop -getProperty:Version -nologo)"
name="delvora-$version-linux-x64"
stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
if [ -n "${2:-}" ]; then
  mkdir -p "$stage/$name"
  cp -a "$2/." "$stage/$name/"
else
  dotnet publish src/Delvora.Desktop -c Release -r linux-x64 --self-contained -o "$stage/$name" -v quiet -nologo
fi
cp tools/install-desktop-entry.sh "$stage/$name/install.sh"
chmod +x "$stage/$name/install.sh"
mkdir -p "$stage/$name/packaging"
cp packaging/linux/org.delvora.Delvora.desktop packaging/linux/org.delvora.Delvora.metainfo.xml "$stage/$name/packaging/"
mkdir -p "$out"
tar -C "$stage" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
echo "$out/$name.tar.gz"
