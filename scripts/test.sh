#!/usr/bin/env bash
# Builds the solution and runs every test project: headless ones directly, window tests under Xvfb.
# Installs what is missing first (Debian packages, NuGet restore).
set -uo pipefail
cd "$(dirname "$0")/.."

if [ -f scripts/install-deps.sh ]; then
  bash scripts/install-deps.sh || { echo "installing dependencies failed"; exit 1; }
fi

dotnet restore Rollpath.sln || exit 1
dotnet build Rollpath.sln --no-restore -c Debug || exit 1

log=$(mktemp)
status=0
run() {
  "$@" 2>&1 | tee -a "$log"
  local rc=${PIPESTATUS[0]}
  [ "$rc" -eq 0 ] || status=$rc
}

run dotnet test tests/Rollpath.Engine.Tests --no-build
run dotnet test tests/Rollpath.Game.Tests --no-build

if command -v xvfb-run >/dev/null 2>&1; then
  if [ -f scripts/alsa-null.conf ]; then export ALSA_CONFIG_PATH="$PWD/scripts/alsa-null.conf"; fi
  run xvfb-run -a -s "-screen 0 1280x720x24" dotnet test tests/Rollpath.Window.Tests --no-build
else
  echo "xvfb-run not found: window tests not run"
  status=1
fi

count() { grep -Eo "$1: +[0-9]+," "$log" | grep -Eo '[0-9]+' | awk '{s+=$1} END {print s+0}'; }
passed=$(count Passed); failed=$(count Failed); skipped=$(count Skipped)
rm -f "$log"
echo "${passed:-0} passed, ${failed:-0} failed, ${skipped:-0} skipped"
if [ "${failed:-0}" != "0" ] && [ "$status" -eq 0 ]; then status=1; fi
exit $status
