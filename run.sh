#!/usr/bin/env bash
# Builds and starts Veloria; arguments go to the program (see ./run.sh --help).
# Without a display it starts the program inside a virtual X server, so it runs on CI machines too.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"

headless=0
for arg in "$@"; do
  # The file-type commands, the help and the version open no window, so they need no screen either.
  if [[ $arg == --headless || $arg == --install-file-type || $arg == --remove-file-type || $arg == --help || $arg == --version ]]; then headless=1; fi
done
use_xvfb=0
if [[ $headless == 0 && -z ${DISPLAY:-} && -z ${WAYLAND_DISPLAY:-} ]]; then use_xvfb=1; fi

# Mesa's software OpenGL stands in for a GPU; Xvfb and xauth make xvfb-run work; ffmpeg records videos.
wanted=(libgl1-mesa-dri libegl1 libegl-mesa0 ffmpeg)
if [[ $use_xvfb == 1 ]]; then wanted+=(libglx-mesa0 xvfb xauth); fi
source scripts/ensure-packages.sh
ensure_packages "${wanted[@]}"

# The build speaks only when it fails, so the program's own output is all a run shows.
if ! build_log=$(dotnet build src/Veloria.Desktop/Veloria.Desktop.csproj -c Release -nologo -v quiet 2>&1); then
  echo "$build_log" >&2
  exit 1
fi
app=src/Veloria.Desktop/bin/Release/net10.0/Veloria.dll

if [[ $use_xvfb == 1 ]]; then
  echo "No display here: Veloria runs inside a virtual screen (Xvfb) that nobody sees; to get a picture out, add for example --frames 120 --screenshot out.png" >&2
  # Only X exists here; without this SDL first probes for Wayland, and libwayland complains on stderr.
  export SDL_VIDEODRIVER="${SDL_VIDEODRIVER:-x11}"
  exec xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$app" "$@"
fi
exec dotnet "$app" "$@"
