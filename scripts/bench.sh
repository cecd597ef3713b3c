#!/usr/bin/env bash
# Builds the game and the benchmarks optimised as scripts/run.sh does (scripts/publish.sh) and runs one
# benchmark: `bash scripts/bench.sh load`, `startup`, `scene`, `memory`, `physics`, `pieces`, ...
# The startup, scene and memory benchmarks open real windows: they need DISPLAY (an X server or Xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/publish.sh src/Rollpath build/rollpath
bash scripts/publish.sh bench/Rollpath.Bench build/bench
exec build/bench/Rollpath.Bench "$@"
