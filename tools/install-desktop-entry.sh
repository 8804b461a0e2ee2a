#!/usr/bin/env bash
# Puts Delvora in the desktop's menu and software centre: the freedesktop .desktop entry, the game's icon and the
# AppStream metainfo under ~/.local/share. Needs no display: the game draws its icon in memory.
#   tools/install-desktop-entry.sh [PUBLISHED_FOLDER]   (from the repository; default: publish to ~/.local/opt/delvora first)
#   ./install.sh                                       (in a release archive: the game's own folder)
#   ... --uninstall                                    removes the entry, the icon and the metainfo
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
id=org.delvora.Delvora

data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
entry="$data/applications/$id.desktop"
icon="$data/icons/hicolor/256x256/apps/$id.png"
metainfo="$data/metainfo/$id.metainfo.xml"

if [ "${1:-}" = "--uninstall" ]; then
  # The names before the entry took the application's id go too.
  rm -f "$entry" "$icon" "$metainfo" "$data/applications/delvora.desktop" "$data/icons/hicolor/256x256/apps/delvora.png"
  echo "removed $entry, $icon and $metainfo"
  exit 0
fi

# A release archive carries the game beside this script and the templates in packaging/; the repository keeps them
# in packaging/linux/ and publishes the game first.
if [ -x "$here/Delvora.Desktop" ] && [ -d "$here/packaging" ]; then
  templates="$here/packaging"
  folder="${1:-$here}"
else
  templates="$here/../packaging/linux"
  folder="${1:-$HOME/.local/opt/delvora}"
  if [ $# -eq 0 ]; then
    dotnet publish "$here/../src/Delvora.Desktop" -c Release -r linux-x64 --self-contained -o "$folder"
  fi
fi

folder="$(cd "$folder" && pwd)"
exe="$folder/Delvora.Desktop"
if [ ! -x "$exe" ]; then
  echo "no Delvora.Desktop in $folder: publish the game there first (see README, Install)" >&2
  exit 1
fi

# The entry quotes the path; characters that would need escaping inside it are refused instead.
case "$exe" in *[\"\`\$\\%]*)
  echo "the folder $folder has a character a desktop entry cannot hold plainly (\" \` \$ \\ %): publish elsewhere" >&2
  exit 1 ;;
esac

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")" "$(dirname "$metainfo")"
"$exe" --icon "$icon"
tmp="$entry.tmp"
# The template's Exec names the program; the installed entry runs it from its folder.
sed -e "s|^Exec=.*|Exec=\"$exe\"\nPath=$folder\nTryExec=$exe|" "$templates/$id.desktop" > "$tmp"
mv "$tmp" "$entry"
cp "$templates/$id.metainfo.xml" "$metainfo.tmp"
mv "$metainfo.tmp" "$metainfo"
rm -f "$data/applications/delvora.desktop" "$data/icons/hicolor/256x256/apps/delvora.png"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$(dirname "$entry")" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "wrote $entry, $icon and $metainfo"
