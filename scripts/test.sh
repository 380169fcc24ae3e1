#!/usr/bin/env bash
# Installs the Debian packages the tests need (as root; otherwise says which are missing), builds the solution and
# runs every test project, then prints one line of totals.
set -uo pipefail
cd "$(dirname "$0")/.."

bash scripts/install-packages.sh || { echo "0 passed, 1 failed, 0 skipped"; exit 1; }

dotnet build LastShell.sln -c Release --nologo -v quiet -clp:NoSummary || { echo "0 passed, 1 failed"; exit 1; }

log=$(mktemp)
dotnet test LastShell.sln -c Release --no-build --nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

# Each test assembly ends with "Passed!  - Failed: F, Passed: P, Skipped: S, ..." (or "Failed!").
read -r passed failed skipped < <(grep -E '^(Passed|Failed)! +- Failed: ' "$log" | sed -E 's/.*Failed: *([0-9]+), Passed: *([0-9]+), Skipped: *([0-9]+).*/\2 \1 \3/' \
  | awk '{p+=$1; f+=$2; s+=$3} END {print p+0, f+0, s+0}')
rm -f "$log"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
exit "$status"
