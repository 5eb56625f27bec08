#!/usr/bin/env bash
# Runs the game. Arguments go to the game (for example: ./run.sh --frontend golf --size 720x1280).
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
exec dotnet run --project src/Wristcade.Desktop -- "$@"
