#!/usr/bin/env bash
# Installs what the client and its tests need when it is missing, then restores NuGet packages.
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(
  xvfb                    # a display for window tests and headless machines
  xdotool                 # drives the real pointer in window tests
  libgl1-mesa-dri         # software OpenGL under Xvfb
  libluajit-5.1-2         # the script runtime
  liblua5.1-0             # the alternative PUC Lua interpreter
  lua-cjson lua-lpeg lua-socket
  zlib1g                  # gzip bodies of the game socket
  fonts-wqy-microhei fonts-droid-fallback fonts-dejavu-core
  libfontconfig1          # SkiaSharp's native library (glyph and art rasterising) links it
  nginx-light             # a static web server nobody here wrote, serving the published tree in tests
  zip                     # the packaged clients' archives
)

missing=()
for p in "${packages[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done

if [ ${#missing[@]} -gt 0 ]; then
  echo "Installing: ${missing[*]}"
  sudo_cmd=""
  [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
  $sudo_cmd apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq --no-install-recommends "${missing[@]}"
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET SDK 10 is required (dotnet on PATH)." >&2
  exit 1
fi

dotnet restore Game.slnx --verbosity quiet
