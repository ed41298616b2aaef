# Sourced by run.sh and test.sh: installs the Debian packages named as arguments when they are missing.
# As root it installs them with apt-get; otherwise it says what is missing and carries on.
ensure_packages() {
  command -v dpkg >/dev/null 2>&1 || return 0
  local missing=() pkg
  for pkg in "$@"; do
    dpkg -s "$pkg" >/dev/null 2>&1 || missing+=("$pkg")
  done
  [[ ${#missing[@]} -eq 0 ]] && return 0
  local me
  me=$(basename "$0")
  if [[ $(id -u) != 0 ]]; then
    echo "$me: missing packages ${missing[*]}; install them as root (apt-get install ${missing[*]})" >&2
    return 0
  fi
  echo "$me: installing ${missing[*]}" >&2
  # apt's progress is kept out of sight unless the install fails.
  local apt_log
  apt_log=$(mktemp)
  if ! { apt-get update && DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends "${missing[@]}"; } >"$apt_log" 2>&1; then
    cat "$apt_log" >&2
    rm -f "$apt_log"
    exit 1
  fi
  rm -f "$apt_log"
}
