#!/usr/bin/env bash
# Runs a benchmark (bench/LastShell.Bench: frameloop, latency, capacity, disk-soak, memory, ...) after installing
# what the realtime ones compare against: redis-server, from the Debian packages when it is missing.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v redis-server >/dev/null 2>&1; then
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends redis-server
fi
dotnet run -c Release --project bench/LastShell.Bench -- "$@"
