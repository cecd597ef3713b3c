#!/usr/bin/env bash
# Publishes a project optimised into a folder: `bash scripts/publish.sh src/Rollpath build/rollpath`.
# Release, self-contained, and compiled ahead of time together with the .NET libraries into one ReadyToRun
# image, so that generic code of the libraries over the game's own types needs no JIT at run time.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet publish "$1" -c Release --use-current-runtime --self-contained true \
  -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -o "$2" -nologo -v quiet >&2
