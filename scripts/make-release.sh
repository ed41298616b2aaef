#!/usr/bin/env bash
# Makes the release archive out/veloria-VERSION-linux-x64.tar.gz: the self-contained bundle and the installer.
# Unpacked anywhere, ./install.sh in it installs that bundle (no .NET needed), as it does from the repository.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
[[ -n $version ]] || { echo "make-release.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
name=veloria-$version-linux-x64
stage=$(mktemp -d "${TMPDIR:-/tmp}/veloria-release.XXXXXX")
trap 'rm -rf "$stage"' EXIT
mkdir -p "$stage/$name"
scripts/publish-bundle.sh "$stage/$name/bundle"
cp install.sh "$stage/$name/"
cp README.md "$stage/$name/"
mkdir -p out
tar -C "$stage" -czf "out/$name.tar.gz" "$name"
echo "out/$name.tar.gz ($(du -h "out/$name.tar.gz" | cut -f1))"
