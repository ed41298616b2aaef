#!/usr/bin/env bash
# Publishes Veloria for linux-x64 as a self-contained, trimmed, ReadyToRun bundle into the folder given
# (it needs no .NET on the machine it runs on): the program, its libraries, icons, licences and AppStream file.
# Its build files go to a temporary folder of their own, so a publish never meets ./run.sh's or ./test.sh's build.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
if [[ $# != 1 ]]; then echo "usage: scripts/publish-bundle.sh OUTPUT_FOLDER" >&2; exit 2; fi
out=$1
artifacts=$(mktemp -d "${TMPDIR:-/tmp}/veloria-publish.XXXXXX")
trap 'rm -rf "$artifacts"' EXIT
if ! log=$(dotnet publish src/Veloria.Desktop/Veloria.Desktop.csproj -c Release -r linux-x64 --self-contained \
    -p:PublishTrimmed=true -p:PublishReadyToRun=true --artifacts-path "$artifacts" -o "$out" -nologo 2>&1); then
  echo "$log" >&2
  exit 1
fi
