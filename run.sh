#!/usr/bin/env bash
# Runs the game. Arguments go to the game (for example: ./run.sh --frontend golf --size 720x1280).
# It runs the Release build, compiled ahead of time (ReadyToRun) as the downloads are, so the game
# starts without waiting for the JIT compiler; when nothing changed the build takes a few seconds.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
# The build's own lines are shown only when it fails.
log="$(mktemp)"
if ! dotnet build src/Wristcade.Desktop -c Release -nologo -v quiet >"$log" 2>&1; then
  cat "$log" >&2
  rm -f "$log"
  exit 1
fi
rm -f "$log"
exec dotnet src/Wristcade.Desktop/bin/Release/net10.0/wristcade.dll "$@"
