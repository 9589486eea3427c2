#!/usr/bin/env bash
# Makes sure the system packages the game and its tests need are installed.
# As root it installs what is missing (one apt-get update first); as another user it
# prints the exact install line and fails.
set -euo pipefail

packages=(
  xvfb xauth xdotool imagemagick fonts-vlgothic xdg-utils
  libgl1 libgl1-mesa-dri libglx-mesa0 libegl1
  libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6 libxrender1
  libasound2t64\|libasound2
)
# "a|b": either package will do (Debian renamed some libraries between releases); the first one
# the archive knows is installed.

# One dpkg-query for every name (one call each would cost most of a second at every start).
all_names=()
for entry in "${packages[@]}"; do IFS='|' read -ra names <<<"$entry"; all_names+=("${names[@]}"); done
installed_list=" $(dpkg-query -W -f='${Package}:${Status}\n' "${all_names[@]}" 2>/dev/null \
  | sed -n 's/^\([^:]*\).*:install ok installed$/\1/p' | tr '\n' ' ' || true) "
installed() { [[ "$installed_list" == *" $1 "* ]]; }

missing=()
for entry in "${packages[@]}"; do
  ok=0
  IFS='|' read -ra names <<<"$entry"
  for name in "${names[@]}"; do installed "$name" && { ok=1; break; }; done
  [ $ok -eq 1 ] || missing+=("$entry")
done

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is required (dotnet was not found on PATH)." >&2
  exit 1
fi

[ ${#missing[@]} -eq 0 ] && exit 0

# Picks, for each missing entry, the first alternative the package archive offers.
choose() {
  local entry=$1 name
  IFS='|' read -ra names <<<"$entry"
  for name in "${names[@]}"; do
    if apt-cache show "$name" >/dev/null 2>&1; then echo "$name"; return; fi
  done
  echo "${names[0]}"
}

if [ "$(id -u)" -ne 0 ]; then
  chosen=()
  for entry in "${missing[@]}"; do chosen+=("$(choose "$entry")"); done
  echo "Missing system packages. Install them with:" >&2
  echo "  sudo apt-get update && sudo apt-get install -y --no-install-recommends ${chosen[*]}" >&2
  exit 1
fi

export DEBIAN_FRONTEND=noninteractive
apt-get update -qq
chosen=()
for entry in "${missing[@]}"; do chosen+=("$(choose "$entry")"); done
echo "Installing: ${chosen[*]}"
apt-get install -y -qq --no-install-recommends "${chosen[@]}" >/dev/null
