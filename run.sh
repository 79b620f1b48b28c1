#!/usr/bin/env bash
# Builds and runs the desktop client. Extra arguments go to the client (see --help).
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
dotnet build src/Desktop/Desktop.csproj -c Release --nologo --verbosity quiet
client=(dotnet src/Desktop/bin/Release/net10.0/Game.dll --log "$@")
if [ -z "${DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]]; then
  echo "No DISPLAY: running the window inside Xvfb."
  exec xvfb-run -a -s "-screen 0 1334x750x24" "${client[@]}"
fi
exec "${client[@]}"
