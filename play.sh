#!/usr/bin/env bash
# Starts the game. On a fresh Debian machine it first installs the few system libraries the
# window needs (OpenGL, Mesa's drivers, X11), with sudo when not run as root.
# Options go to the program: ./play.sh --help lists them.
set -uo pipefail
cd "$(dirname "$0")"

if command -v dpkg >/dev/null 2>&1 && command -v apt-get >/dev/null 2>&1; then
  need=()
  for pkg in libgl1 libgl1-mesa-dri libx11-6; do
    dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
  done
  if [ ${#need[@]} -gt 0 ]; then
    SUDO=""
    [ "$(id -u)" -ne 0 ] && SUDO="sudo"
    echo "Installing ${need[*]} ..."
    if ! { $SUDO apt-get update -qq && $SUDO env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}"; }; then
      echo "warning: could not install ${need[*]}; the window may not open" >&2
    fi
  fi
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET SDK 10 is needed to build and run the game (https://dotnet.microsoft.com/download)." >&2
  exit 1
fi
major="$(dotnet --version 2>/dev/null | cut -d. -f1)"
if [ -z "$major" ] || [ "$major" -lt 10 ]; then
  echo "The .NET SDK 10 or newer is needed (found: $(dotnet --version 2>/dev/null || echo none))." >&2
  exit 1
fi

exec dotnet run -c Release --project app -- "$@"
