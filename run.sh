#!/usr/bin/env bash
# Builds the content and the client, starts the stand-in servers on loopback and runs the client against them; the
# servers stop when the client exits. Extra arguments go to the client (see --help).
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
for project in src/ContentBuild/ContentBuild.csproj src/StandIns/StandIns.csproj src/Desktop/Desktop.csproj; do
  dotnet build "$project" -c Release --nologo --verbosity quiet
done
mkdir -p out
# the first-run package holds the main set; the rest comes from the resource server on the first start
dotnet src/ContentBuild/bin/Release/net10.0/ContentBuild.dll --out out/content --package main >out/content-build.log \
  || { cat out/content-build.log >&2; exit 1; }
source scripts/standins.sh
start_standins
client=(dotnet src/Desktop/bin/Release/net10.0/Game.dll --log --app out/content/app "$@")
if [ -z "${DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]] && [[ " $* " != *" --help "* ]]; then
  echo "No DISPLAY: running the window inside Xvfb."
  xvfb-run -a -s "-screen 0 1334x750x24" "${client[@]}"
else
  "${client[@]}"
fi
