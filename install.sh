#!/usr/bin/env bash
# Installs Veloria for the current user under ~/.local (or under --prefix DIR): the self-contained program in
# PREFIX/lib/veloria, the launcher PREFIX/bin/veloria, the desktop entry, the icons, the MIME type of ".veloria"
# files, the AppStream description and the licences. --uninstall removes exactly what the install put there.
#
#   ./install.sh [--prefix DIR]
#   ./install.sh --uninstall [--prefix DIR]
#
# From the repository it publishes the bundle first (scripts/publish-bundle.sh, about a minute); from a release
# archive it installs the bundle that lies beside it; VELORIA_BUNDLE=FOLDER installs an already published one
# (the tests publish once per run).
set -euo pipefail
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
readonly app_id=io.github.veloria.Veloria

prefix=${HOME:?}/.local
uninstall=0
while [[ $# -gt 0 ]]; do
  case $1 in
    --prefix) [[ $# -ge 2 ]] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    --uninstall) uninstall=1; shift ;;
    -h|--help) sed -n '2,11p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install.sh: unknown argument \"$1\" (see --help)" >&2; exit 2 ;;
  esac
done
[[ -n $prefix ]] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }
mkdir -p "$prefix"
prefix=$(cd "$prefix" && pwd)
manifest=$prefix/share/veloria/installed-files

# The desktop's caches are rebuilt from what is left; a database folder the install made and nothing else
# uses any more goes with it.
refresh_caches() {
  local mime=$prefix/share/mime applications=$prefix/share/applications
  if [[ -d $mime ]]; then
    if [[ -z $(find "$mime/packages" -type f 2>/dev/null | head -1) ]] && printf '%s\n' "${installed[@]}" | grep -qx "d share/mime"; then
      rm -rf "$mime"
    elif command -v update-mime-database >/dev/null; then
      update-mime-database "$mime" >/dev/null 2>&1 || true
    fi
  fi
  if [[ -d $applications ]]; then
    if [[ -z $(find "$applications" -name '*.desktop' 2>/dev/null | head -1) ]]; then
      rm -f "$applications/mimeinfo.cache"
    elif command -v update-desktop-database >/dev/null; then
      update-desktop-database "$applications" >/dev/null 2>&1 || true
    fi
  fi
  # Icon themes look again when their folder changes.
  [[ -d $prefix/share/icons/hicolor ]] && touch "$prefix/share/icons/hicolor"
  return 0
}

installed=()
remove_installed() {
  [[ -f $manifest ]] || return 0
  mapfile -t installed < "$manifest"
  local line
  for line in "${installed[@]}"; do
    [[ $line == "f "* ]] && rm -f -- "$prefix/${line#f }"
  done
  refresh_caches
  # Folders the install made, deepest first, as far as they are empty now.
  printf '%s\n' "${installed[@]}" | grep '^d ' | cut -c3- | awk '{ print length($0) " " $0 }' | sort -rn | cut -d' ' -f2- |
    while IFS= read -r path; do rmdir -- "$prefix/$path" 2>/dev/null || true; done
  installed=()
  return 0
}

if [[ $uninstall == 1 ]]; then
  if [[ ! -f $manifest ]]; then echo "install.sh: Veloria is not installed under $prefix" >&2; exit 1; fi
  remove_installed
  echo "Veloria removed from $prefix"
  exit 0
fi

# The bundle: beside this script in a release archive, else published from the repository now.
work=$(mktemp -d "${TMPDIR:-/tmp}/veloria-install.XXXXXX")
trap 'rm -rf "$work"' EXIT
if [[ -n ${VELORIA_BUNDLE:-} ]]; then
  bundle=$VELORIA_BUNDLE
elif [[ -x $here/bundle/Veloria ]]; then
  bundle=$here/bundle
else
  echo "Publishing Veloria (self-contained, trimmed, ReadyToRun; about a minute)..."
  "$here/scripts/publish-bundle.sh" "$work/bundle"
  bundle=$work/bundle
fi
[[ -x $bundle/Veloria && -d $bundle/icons ]] || { echo "install.sh: $bundle holds no Veloria bundle" >&2; exit 1; }

# An earlier install goes first, so nothing of it is left behind when files change between versions.
remove_installed

# Every file the install puts down, relative to the prefix, and every folder it makes.
files=()
while IFS= read -r f; do files+=("lib/veloria/${f#./}"); done < <(cd "$bundle" && find . -type f -o -type l | sort)
while IFS= read -r f; do files+=("share/icons/${f#./}"); done < <(cd "$bundle/icons" && find . -type f | sort)
files+=(bin/veloria "share/applications/$app_id.desktop" "share/mime/packages/$app_id.xml"
  "share/metainfo/$app_id.metainfo.xml" share/doc/veloria/LICENSE share/doc/veloria/THIRD-PARTY-NOTICES.md
  share/doc/veloria/OpenSans-LICENSE.txt share/veloria/installed-files)
declare -A made=()
for f in "${files[@]}"; do
  d=$(dirname "$f")
  while [[ $d != . && -z ${made[$d]:-} && ! -d $prefix/$d ]]; do made[$d]=1; d=$(dirname "$d"); done
done
mkdir -p "$prefix/share/veloria"
{
  for d in "${!made[@]}"; do echo "d $d"; done | sort
  for f in "${files[@]}"; do echo "f $f"; done
} > "$manifest"
# A failed install takes back what it put down.
trap 'status=$?; if [[ $status != 0 ]]; then remove_installed; echo "install.sh: the install failed and was taken back" >&2; fi; rm -rf "$work"' EXIT

mkdir -p "$prefix/lib/veloria" "$prefix/bin"
cp -a "$bundle/." "$prefix/lib/veloria/"
# A relative link: the launcher starts the bundle's program wherever the prefix is, and the program, seeing
# itself in PREFIX/lib/veloria with PREFIX/bin/veloria beside, starts the launcher for the desktop again.
ln -sfn ../lib/veloria/Veloria "$prefix/bin/veloria"
# The program writes its desktop entry, MIME type and icons itself, with the launcher in Exec.
XDG_DATA_HOME=$prefix/share "$prefix/bin/veloria" --install-file-type > "$work/register.log" 2>&1 ||
  { cat "$work/register.log" >&2; exit 1; }
install -D -m 644 "$bundle/$app_id.metainfo.xml" "$prefix/share/metainfo/$app_id.metainfo.xml"
for doc in LICENSE THIRD-PARTY-NOTICES.md OpenSans-LICENSE.txt; do
  install -D -m 644 "$bundle/licenses/$doc" "$prefix/share/doc/veloria/$doc"
done
refresh_caches

echo "Veloria $("$prefix/bin/veloria" --version | cut -d' ' -f2-) installed under $prefix"
case ":$PATH:" in
  *":$prefix/bin:"*) echo "Start it from the desktop's applications, or with: veloria" ;;
  *) echo "Start it from the desktop's applications, or with: $prefix/bin/veloria ($prefix/bin is not on your PATH)" ;;
esac
