#!/usr/bin/env bash
# Builds the game optimised (Release, self-contained, compiled ahead of time with ReadyToRun; see publish.sh)
# into build/rollpath and runs it with the given options, e.g. `bash scripts/run.sh --map`.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/publish.sh src/Rollpath build/rollpath
exec build/rollpath/Rollpath "$@"
