#!/usr/bin/env bash
# Builds the game optimised (Release, compiled ahead of time with ReadyToRun) into build/rollpath and runs it
# with the given options, e.g. `bash scripts/run.sh --map`. A build that is up to date is not compiled again.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet publish src/Rollpath -c Release --use-current-runtime --self-contained false -p:PublishReadyToRun=true \
  -o build/rollpath -nologo -v quiet >&2
exec build/rollpath/Rollpath "$@"
