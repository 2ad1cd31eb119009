#!/usr/bin/env bash
# Runs every test of the solution. First makes sure the Debian packages the window test needs
# (a virtual X display, Mesa's software GL, GLFW's X libraries, ALSA, fonts) are installed.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")"

# One entry per need; "a|b" means either package will do (Debian renamed some libraries across releases).
required_packages=(
  xvfb
  xauth
  libgl1-mesa-dri
  libgl1
  libegl1
  libglx-mesa0
  libx11-6
  libxrandr2
  libxinerama1
  libxcursor1
  libxi6
  "libasound2|libasound2t64"
  fontconfig
  fonts-noto-core
  fonts-noto-cjk
  fonts-dejavu-core
)

is_installed() {
  [[ "$(dpkg-query -W -f='${db:Status-Status}' "$1" 2>/dev/null || true)" == "installed" ]]
}

# Prints the entries of required_packages of which no alternative is installed.
missing_entries() {
  local entry alternative found
  for entry in "${required_packages[@]}"; do
    found=false
    IFS='|' read -r -a alternatives <<<"$entry"
    for alternative in "${alternatives[@]}"; do
      if is_installed "$alternative"; then found=true; break; fi
    done
    if [[ "$found" == false ]]; then echo "$entry"; fi
  done
}

# Picks, for each missing entry, the first alternative the package lists offer (the first one when none is known yet).
installable_names() {
  local entry alternative chosen
  for entry in "$@"; do
    IFS='|' read -r -a alternatives <<<"$entry"
    chosen="${alternatives[0]}"
    for alternative in "${alternatives[@]}"; do
      if [[ -n "$(apt-cache policy "$alternative" 2>/dev/null | awk '/Candidate:/ {print $2}' | grep -v '(none)' || true)" ]]; then
        chosen="$alternative"
        break
      fi
    done
    echo "$chosen"
  done
}

install_missing_packages() {
  local missing
  mapfile -t missing < <(missing_entries)
  if [[ ${#missing[@]} -eq 0 ]]; then return 0; fi

  local runner=()
  if [[ "$(id -u)" -eq 0 ]]; then
    runner=()
  elif command -v sudo >/dev/null 2>&1; then
    runner=(sudo)
  else
    local names
    mapfile -t names < <(installable_names "${missing[@]}")
    echo "test.sh: these system packages are missing: ${names[*]}" >&2
    echo "test.sh: install them as root, then run ./test.sh again:" >&2
    echo "  apt-get update && apt-get install -y --no-install-recommends ${names[*]}" >&2
    exit 1
  fi

  echo "test.sh: installing missing system packages: ${missing[*]}"
  "${runner[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update
  local names
  mapfile -t names < <(installable_names "${missing[@]}")
  "${runner[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends "${names[@]}"

  mapfile -t missing < <(missing_entries)
  if [[ ${#missing[@]} -ne 0 ]]; then
    echo "test.sh: still missing after apt-get install: ${missing[*]}" >&2
    exit 1
  fi
  fonts_changed=true
}

fonts_changed=false
install_missing_packages

# Text shaping looks fonts up through fontconfig; a stale cache hides freshly installed fonts.
if [[ "$fonts_changed" == true ]]; then
  fc-cache -f >/dev/null
else
  fc-cache >/dev/null
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "test.sh: 'dotnet' was not found on PATH. Install the .NET 10 SDK and run ./test.sh again." >&2
  exit 1
fi

dotnet test Shatterfield.sln -c Release "$@"
