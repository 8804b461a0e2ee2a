#!/usr/bin/env bash
# Puts Delvora in the desktop's menu: a freedesktop .desktop entry and the game's icon under ~/.local/share.
#   tools/install-desktop-entry.sh [PUBLISHED_FOLDER]   (default: publish to ~/.local/opt/delvora first)
#   tools/install-desktop-entry.sh --uninstall          removes the entry and the icon
set -euo pipefail
cd "$(dirname "$0")/.."

data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
entry="$data/applications/delvora.desktop"
icon="$data/icons/hicolor/256x256/apps/delvora.png"

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$entry" "$icon"
  echo "removed $entry and $icon"
  exit 0
fi

folder="${1:-$HOME/.local/opt/delvora}"
if [ $# -eq 0 ]; then
  dotnet publish src/Delvora.Desktop -c Release -r linux-x64 --self-contained -o "$folder"
fi

folder="$(cd "$folder" && pwd)"
exe="$folder/Delvora.Desktop"
if [ ! -x "$exe" ]; then
  echo "no Delvora.Desktop in $folder: publish the game there first (see README, Install)" >&2
  exit 1
fi

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
"$exe" --icon "$icon"

# The entry quotes the path; characters that would need escaping inside it are refused instead.
case "$exe" in *[\"\`\$\\%]*)
  echo "the folder $folder has a character a desktop entry cannot hold plainly (\" \` \$ \\ %): publish elsewhere" >&2
  exit 1 ;;
esac
tmp="$entry.tmp"
cat > "$tmp" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.5
Name=Delvora
GenericName=Idle mining game
Comment=Mine a world of block columns with your workers
Exec="$exe"
Path=$folder
Icon=delvora
Terminal=false
Categories=Game;Simulation;
StartupWMClass=Delvora
DESKTOP
mv "$tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$(dirname "$entry")" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "wrote $entry and $icon"
