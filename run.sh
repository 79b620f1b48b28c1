#!/usr/bin/env bash
# Builds what changed (content build, stand-ins, client), starts the stand-in servers on loopback and runs the client
# against them; the servers stop when the client exits. Extra arguments go to the client (see --help); with --watch a
# content watcher also runs and the client takes in every change saved under content/.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh

# a build is skipped while no source is newer than the last successful one (a warm start reaches the window sooner)
changed_since() { # stamp, paths...
  local stamp=$1; shift
  [ ! -f "$stamp" ] || [ -n "$(find "$@" \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]
}
mkdir -p out/.stamps
build_stamp=out/.stamps/build
if changed_since "$build_stamp" src settings Directory.Build.props Game.slnx; then
  touch "$build_stamp.next"
  for project in src/ContentBuild/ContentBuild.csproj src/StandIns/StandIns.csproj src/Desktop/Desktop.csproj; do
    dotnet build "$project" -c Release --nologo --verbosity quiet
  done
  mv "$build_stamp.next" "$build_stamp"
fi
content_build=(dotnet src/ContentBuild/bin/Release/net10.0/ContentBuild.dll --out out/content --package main)
content_stamp=out/.stamps/content
# the first-run package holds the main set; the rest comes from the resource server on the first start
if changed_since "$content_stamp" content settings "$build_stamp"; then
  touch "$content_stamp.next"
  "${content_build[@]}" >out/content-build.log || { cat out/content-build.log >&2; exit 1; }
  mv "$content_stamp.next" "$content_stamp"
fi
# the client and the stand-ins read the settings the content build filled with the stand-in addresses
export GAME_DEPLOYMENT_SETTINGS=${GAME_DEPLOYMENT_SETTINGS:-$PWD/out/content/deployment.json}
source scripts/standins.sh
start_standins
if [[ " $* " == *" --watch "* ]]; then
  "${content_build[@]}" --watch > >(tee "$standin_log/content-watch.log") 2>&1 &
  standin_pids+=("$!")
  echo "content watcher: saving under content/ rebuilds and publishes (log: $standin_log/content-watch.log)"
fi
client=(dotnet src/Desktop/bin/Release/net10.0/Game.dll --log --dev --app out/content/app "$@")
if [ -z "${DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]] && [[ " $* " != *" --help "* ]]; then
  echo "No DISPLAY: running the window inside Xvfb."
  xvfb-run -a -s "-screen 0 1334x750x24" "${client[@]}"
else
  "${client[@]}"
fi
