#!/usr/bin/env bash
# Builds a self-contained client folder for each desktop (the .NET runtime inside: nothing needs to be installed)
# and a zip of each:
#   OUT/Game-RID/        the program (Game or Game.exe), its runtime, the desktop libraries, deployment.json and app/
#   OUT/Game-RID.zip
#   OUT/content/publish  the published tree of the same build, signed, for the resource server
#
# Usage: scripts/package.sh [--rid RID]... [--out DIR] [--release] [--port NAME=N]...
#   --rid      linux-x64, win-x64, osx-x64, osx-arm64 (default: all four)
#   --out      output folder (default: out/package)
#   --release  the deployment values and the signing key come from the environment: GAME_DEPLOYMENT_SETTINGS names
#              the release settings file (it must not be marked "Development") and GAME_UPDATE_KEY the signing key
#   --port     stand-in port for the packaged configuration, passed to the content build
set -euo pipefail
cd "$(dirname "$0")/.."

rids=()
out=out/package
release=0
content_args=()
while [ $# -gt 0 ]; do
  case "$1" in
    --rid) rids+=("$2"); shift 2 ;;
    --out) out=$2; shift 2 ;;
    --release) release=1; shift ;;
    --port) content_args+=(--port "$2"); shift 2 ;;
    *) echo "Unknown option '$1' (see the head of $0)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)

settings=settings/deployment.json
if [ "$release" -eq 1 ]; then
  settings=${GAME_DEPLOYMENT_SETTINGS:-}
  [ -f "$settings" ] || { echo "--release: GAME_DEPLOYMENT_SETTINGS must name the release settings file" >&2; exit 2; }
  [ -f "${GAME_UPDATE_KEY:-}" ] || { echo "--release: GAME_UPDATE_KEY must name the signing key file" >&2; exit 2; }
  if grep -Eq '"Development"[[:space:]]*:[[:space:]]*"true"' "$settings"; then
    echo "--release: $settings holds development values" >&2
    exit 2
  fi
else
  # a development package: the repository's settings and signing key
  unset GAME_UPDATE_KEY
fi

scripts/setup.sh
mkdir -p "$out"
out=$(cd "$out" && pwd)

# the content: packaged application folder and the published tree, signed
dotnet build src/ContentBuild/ContentBuild.csproj -c Release --nologo --verbosity quiet
GAME_DEPLOYMENT_SETTINGS=$(realpath "$settings") \
  dotnet src/ContentBuild/bin/Release/net10.0/ContentBuild.dll --out "$out/content" "${content_args[@]}" >"$out/content-build.log" \
  || { cat "$out/content-build.log" >&2; exit 1; }

# the sources are published from a copy, so the packages' restores never touch the working tree's build output
stage="$out/sources"
rm -rf "$stage"
mkdir -p "$stage"
tar --exclude=bin --exclude=obj -cf - Directory.Build.props src settings | tar -xf - -C "$stage"

# the script runtime of linux-x64 comes from Debian's packages (libluajit-5.1-2, lua-cjson, lua-lpeg, lua-socket)
# the UI's font chain: a player's system may have no face with Chinese glyphs
copy_fonts() {
  mkdir -p "$1/fonts"
  cp -L /usr/share/fonts/truetype/wqy/wqy-microhei.ttc /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf \
    /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf "$1/fonts/"
}

copy_linux_natives() {
  local target=$1/native
  mkdir -p "$target/lua/5.1/socket"
  cp -L /usr/lib/x86_64-linux-gnu/libluajit-5.1.so.2 "$target/"
  cp -L /usr/lib/x86_64-linux-gnu/lua/5.1/cjson.so /usr/lib/x86_64-linux-gnu/lua/5.1/lpeg.so "$target/lua/5.1/"
  cp -L /usr/lib/x86_64-linux-gnu/lua/5.1/socket/core.so "$target/lua/5.1/socket/"
}

for rid in "${rids[@]}"; do
  case "$rid" in linux-x64 | win-x64 | osx-x64 | osx-arm64) ;; *) echo "Unsupported RID '$rid'" >&2; exit 2 ;; esac
  folder="$out/Game-$rid"
  rm -rf "$folder" "$folder.zip"
  echo "Publishing $rid"
  dotnet publish "$stage/src/Desktop/Desktop.csproj" -c Release -r "$rid" --self-contained true \
    -p:DebugType=none -p:GenerateDocumentationFile=false --nologo --verbosity quiet -o "$folder"
  # debugging symbols stay out of what players download (the native ones of the drawing library alone are 90 MB)
  find "$folder" -name '*.pdb' -delete
  cp -r "$out/content/app" "$folder/app"
  cp "$settings" "$folder/deployment.json"
  copy_fonts "$folder"
  [ "$rid" = linux-x64 ] && copy_linux_natives "$folder"
  (cd "$out" && zip -qry "Game-$rid.zip" "Game-$rid")
  echo "  $(du -sh "$folder" | cut -f1) folder, $(du -sh "$folder.zip" | cut -f1) zip: $folder"
done
