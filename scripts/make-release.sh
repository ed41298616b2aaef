#!/usr/bin/env bash
# Makes the release archive veloria-VERSION-linux-x64.tar.gz (in out/, or the folder given): the self-contained
# bundle and the installer. Unpacked anywhere, ./install.sh in it installs that bundle (no .NET needed), as it
# does from the repository. VELORIA_BUNDLE=FOLDER packs an already published bundle instead of publishing one.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
out=${1:-out}
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
[[ -n $version ]] || { echo "make-release.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
name=veloria-$version-linux-x64
stage=$(mktemp -d "${TMPDIR:-/tmp}/veloria-release.XXXXXX")
trap 'rm -rf "$stage"' EXIT
mkdir -p "$stage/$name"
if [[ -n ${VELORIA_BUNDLE:-} ]]; then cp -a "$VELORIA_BUNDLE" "$stage/$name/bundle"
else scripts/publish-bundle.sh "$stage/$name/bundle"; fi
cp install.sh README.md "$stage/$name/"
mkdir -p "$out"
tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
echo "$out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
