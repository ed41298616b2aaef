#!/usr/bin/env bash
# Builds the solution, runs every test project and ends with one line: "N passed, N failed[, N skipped]".
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"

# Mesa's software OpenGL stands in for a GPU; Xvfb serves window tests that need a real X server;
# ffmpeg encodes recorded videos; openssl makes and reads exchange files independently of the app; gcc builds
# the stand-in NDI runtime that the binding is tested against; a PulseAudio server of the tests' own (with paplay
# and pactl) plays songs into the desktop the visualizer listens to; GLX and xwininfo serve the window tests on
# Xvfb; the desktop's own tools check what install.sh installs (desktop entry, AppStream file, MIME type); python3
# is the other user's client that the single window must refuse.
wanted=(libgl1-mesa-dri libegl1 libegl-mesa0 libglx-mesa0 xvfb x11-utils ffmpeg openssl gcc pulseaudio pulseaudio-utils
  desktop-file-utils appstream xdg-utils shared-mime-info python3)
source scripts/ensure-packages.sh
ensure_packages "${wanted[@]}"

# Every run gets its own home for preferences, data and cache, so no run sees another's files.
VELORIA_HOME=$(mktemp -d "${TMPDIR:-/tmp}/veloria-home.XXXXXX")
results=$(mktemp -d "${TMPDIR:-/tmp}/veloria-results.XXXXXX")
export VELORIA_HOME
trap 'rm -rf "$VELORIA_HOME" "$results"' EXIT
# OpenGL without an X server, and silent audio devices.
export SDL_VIDEODRIVER=offscreen SDL_AUDIO_DRIVER=dummy
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

dotnet restore Veloria.sln
dotnet build Veloria.sln -c Release --no-restore

# The install test installs the self-contained bundle; it is published once per run, beside the other tests.
export VELORIA_TEST_BUNDLE="$results/bundle"
scripts/publish-bundle.sh "$VELORIA_TEST_BUNDLE" > "$results/publish.log" 2>&1 &
publishing=$!

status=0
projects=()
while IFS= read -r project; do projects+=("$project"); done < <(find tests -name '*.Tests.csproj' | sort)
for project in "${projects[@]}"; do
  name=$(basename "$project" .csproj)
  if [[ $name == Veloria.Desktop.Tests && -n $publishing ]]; then
    wait "$publishing" || { echo "test.sh: publishing the bundle failed:" >&2; cat "$results/publish.log" >&2; }
    publishing=
  fi
  echo "== $name"
  # A hung test (a GL call that never returns) is reported and ended instead of holding CI.
  dotnet test "$project" -c Release --no-build \
    --logger "trx;LogFileName=$name.trx" --results-directory "$results" \
    --blame-hang-timeout 5m || status=1
done

passed=0 failed=0 skipped=0
counter() { grep -o "$1=\"[0-9]*\"" "$2" | head -1 | grep -o '[0-9]\+' || echo 0; }
for project in "${projects[@]}"; do
  name=$(basename "$project" .csproj)
  trx="$results/$name.trx"
  if [[ ! -f $trx ]]; then
    # A test host that crashed before writing results counts as one failure, never as a pass.
    echo "test.sh: $name wrote no results" >&2
    failed=$((failed + 1))
    continue
  fi
  counters="$results/$name.counters"
  grep -o '<Counters [^>]*>' "$trx" > "$counters" || true
  passed=$((passed + $(counter passed "$counters")))
  failed=$((failed + $(counter failed "$counters") + $(counter error "$counters") + $(counter timeout "$counters") + $(counter aborted "$counters")))
  # The TRX logger counts a skipped test in "total" but in no outcome counter of its own.
  skipped=$((skipped + $(counter total "$counters") - $(counter executed "$counters")))
done

if [[ $passed == 0 && $failed == 0 ]]; then
  echo "test.sh: no test ran" >&2
  failed=1
fi
summary="$passed passed, $failed failed"
if [[ $skipped -gt 0 ]]; then summary+=", $skipped skipped"; fi
if [[ $failed -gt 0 ]]; then status=1; fi
echo "$summary"
exit "$status"
