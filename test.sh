#!/usr/bin/env bash
# Runs every test of the solution. On a fresh machine it first installs what the
# window tests need (Xvfb) when it can: as root through apt-get.
set -euo pipefail
cd "$(dirname "$0")"

need_pkgs=()
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb xauth)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing ${need_pkgs[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_pkgs[@]}" >/dev/null
  else
    echo "test.sh: xvfb-run is missing and cannot be installed here; window tests will be skipped" >&2
  fi
fi

dotnet build MergeTurrets.slnx -c Release -nologo -v q

# Window tests need a display: give them a virtual one when there is none.
run=(dotnet test MergeTurrets.slnx -c Release --no-build -nologo --logger "console;verbosity=normal" "$@")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"
else
  "${run[@]}"
fi
