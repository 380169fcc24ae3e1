#!/usr/bin/env bash
# Installs LastShell for this user: a self-contained build compiled ahead of time (scripts/publish.sh) in
# $XDG_DATA_HOME/lastshell/app (else ~/.local/share/lastshell/app), the command ~/.local/bin/lastshell, and a desktop menu entry with its icon.
# Needs the .NET SDK to build; the installed game needs no .NET. Run it again to update; --uninstall removes it
# (profiles, logs and the realtime database stay).
set -euo pipefail
cd "$(dirname "$0")/.."

data="${XDG_DATA_HOME:-$HOME/.local/share}"
app="$data/lastshell/app"
bin="$HOME/.local/bin"
entry="$data/applications/lastshell.desktop"
icon="$data/icons/hicolor/scalable/apps/lastshell.svg"

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$app" "$entry" "$icon"
  [ -L "$bin/lastshell" ] && rm -f "$bin/lastshell"
  echo "install: removed LastShell ($app, $bin/lastshell, the menu entry and the icon)"
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "install: unknown argument '$1' (usage: scripts/install.sh [--uninstall])" >&2
  exit 2
fi

# The window's GL, X11, font and sound libraries come from the system.
bash scripts/install-packages.sh

build=$(mktemp -d)
trap 'rm -rf "$build"' EXIT
bash scripts/publish.sh "$build"
rm -rf "$app"
mkdir -p "$app" "$bin" "$(dirname "$entry")" "$(dirname "$icon")"
cp -a "$build/." "$app/"
ln -sfn "$app/LastShell" "$bin/lastshell"
cp assets/lastshell.svg "$icon"
cat > "$entry" <<DESKTOP
[Desktop Entry]
Type=Application
Name=LastShell
Comment=A two-player table game with a shotgun, live and blank rounds, and items
Exec=$bin/lastshell
Icon=lastshell
Terminal=false
Categories=Game;
DESKTOP
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$(dirname "$entry")" || true

echo "install: LastShell is in $app; run it with: lastshell"
case ":$PATH:" in
  *":$bin:"*) ;;
  *) echo "install: $bin is not on your PATH; add it (for example in ~/.profile: export PATH=\"\$HOME/.local/bin:\$PATH\")" ;;
esac
