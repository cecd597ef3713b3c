#!/usr/bin/env bash
# Builds the game and the benchmarks optimised as scripts/run.sh does (Release, ReadyToRun) and runs one
# benchmark: `bash scripts/bench.sh load`, `startup`, `scene`, `memory`, `physics`, `pieces`, ...
# The startup, scene and memory benchmarks open real windows: they need DISPLAY (an X server or Xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."
for p in src/Rollpath:build/rollpath bench/Rollpath.Bench:build/bench; do
  dotnet publish "${p%%:*}" -c Release --use-current-runtime --self-contained false -p:PublishReadyToRun=true \
    -o "${p##*:}" -nologo -v quiet >&2
done
exec build/bench/Rollpath.Bench "$@"
