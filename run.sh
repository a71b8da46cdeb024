#!/usr/bin/env bash
# Builds the game and starts it in a window; flags are passed on (see README). The build is compiled
# ahead of time for this machine (ReadyToRun), so the game's code is not compiled while it plays (a
# first frame's compiling, a run's first contacts and shots); only what changed is built again, and
# the build's own lines go to stderr.
set -euo pipefail
cd "$(dirname "$0")"
out=src/Desktop/bin/run
dotnet publish src/Desktop -c Release --use-current-runtime --self-contained false -p:PublishReadyToRun=true \
  -o "$out" -nologo -v q -clp:NoSummary >&2
exec dotnet "$out/Fletchline.Desktop.dll" "$@"
