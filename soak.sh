#!/usr/bin/env bash
# Soak test of the saves: seeded headless autoplay sessions with random SIGKILLs and restarts on
# one data folder, checking after each restart that the save is the last completed generation.
# Usage: ./soak.sh [game-hours, default 8] [seed, default 1]. Not part of the test suite.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build src/MergeTurrets.Desktop -c Release -nologo -v q
exec python3 tools/soak.py "$@"
