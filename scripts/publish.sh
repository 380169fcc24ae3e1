#!/usr/bin/env bash
# Publishes a project as a player's build into DIR: self-contained for this machine, its code compiled ahead of
# time (ReadyToRun, set in the project). install.sh installs this build; the window benchmarks measure it.
# Usage: scripts/publish.sh DIR [PROJECT] (default: the game, src/LastShell/LastShell.csproj)
set -euo pipefail
if [ $# -lt 1 ] || [ $# -gt 2 ]; then
  echo "publish: usage: scripts/publish.sh DIR [PROJECT]" >&2
  exit 2
fi
out=$(realpath -m "$1")
project=$(realpath -m "${2:-$(dirname "$0")/../src/LastShell/LastShell.csproj}")
cd "$(dirname "$0")/.."

case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) echo "publish: no build for this machine ($(uname -m))" >&2; exit 1 ;;
esac

dotnet publish "$project" -c Release -r "$rid" --self-contained true --nologo -v quiet -o "$out"
