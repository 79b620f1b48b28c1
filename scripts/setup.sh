#!/usr/bin/env bash
# Installs what the client and its tests need when it is missing, then restores NuGet packages; a restore is
# skipped while no project file changed since the last one.
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(
  xvfb                    # a display for window tests and headless machines
  xdotool                 # drives the real pointer in window tests
  uim-xim uim-pinyin      # a real input method (pinyin over XIM) for the window tests of committed text
  xfonts-base             # core X fonts, which that input method's candidate window needs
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
  # shellcheck source=scripts/apt.sh
  source scripts/apt.sh
  apt_update_lists || exit 1
  apt_install "${missing[@]}"
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET SDK 10 is required (dotnet on PATH)." >&2
  exit 1
fi

stamp=out/.stamps/restore
if [ -f "$stamp" ] && [ -z "$(find Game.slnx Directory.Build.props src tests bench \( -name '*.csproj' -o -name '*.props' -o -name '*.slnx' \) -newer "$stamp" -print -quit)" ]; then
  exit 0
fi
mkdir -p "$(dirname "$stamp")"
touch "$stamp.next" # taken before the restore, so an edit made during it is seen next time
dotnet restore Game.slnx --verbosity quiet
mv "$stamp.next" "$stamp"
