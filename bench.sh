#!/usr/bin/env bash
# Builds Release and runs the benchmarks: every figure is printed with its target and the lot
# is written to bench-results.json. Without a display the run goes through xvfb-run, so the
# window figures are measured too (on a fresh machine, as root, Xvfb is installed first).
# Extra arguments go to the runner, e.g. ./bench.sh --quick or ./bench.sh --only saves,physics
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v xvfb-run >/dev/null 2>&1 && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "bench.sh: installing xvfb xauth"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth >/dev/null
  else
    echo "bench.sh: no display and no xvfb-run; the window figures will be reported as pending" >&2
  fi
fi

dotnet build MergeTurrets.slnx -c Release -nologo -v q
run=(dotnet bench/MergeTurrets.Bench/bin/Release/net10.0/MergeTurrets.Bench.dll
     --desktop src/MergeTurrets.Desktop/bin/Release/net10.0/MergeTurrets.Desktop
     --out bench-results.json "$@")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"
else
  "${run[@]}"
fi
