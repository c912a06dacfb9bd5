#!/usr/bin/env bash
# Starts the game. When nothing changed since the last build it runs the built program at once;
# otherwise it builds first (saying so). On a fresh Debian machine it first installs the few system
# libraries the window needs (OpenGL, Mesa's drivers, X11), with sudo when not run as root.
# Options go to the program: ./play.sh --help lists them and the controls.
set -uo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
bin="$here/app/bin/Release/net10.0"
stamp="$bin/.built-by-play-sh"

# The source files the program is built from (bin/ and obj/ folders are outputs, not sources).
sources() {
  find "$here/engine" "$here/services" "$here/game" "$here/content" "$here/app" \
    \( -name bin -o -name obj \) -prune -o -type f "$@" -print 2>/dev/null
}

# One line that changes when a source file is added, removed or renamed.
source_list() { sources | LC_ALL=C sort | cksum; }

# True when the program must be built: no build yet, a file the build reads is newer than the
# last build this script made, or the set of source files is not the one that build saw.
needs_build() {
  [ -f "$bin/Stillshot.dll" ] && [ -e "$stamp" ] || return 0
  [ -n "$(sources -newer "$stamp" | head -n 1)" ] && return 0
  for f in "$here"/Directory.Build.props "$here"/Directory.Build.targets "$here"/Directory.Packages.props "$here"/Stillshot.slnx "$here"/NuGet.config "$here"/.editorconfig; do
    [ -e "$f" ] && [ "$f" -nt "$stamp" ] && return 0
  done
  [ "$(cat "$stamp" 2>/dev/null)" = "$(source_list)" ] || return 0
  return 1
}

run() {
  if command -v dotnet >/dev/null 2>&1; then exec dotnet "$bin/Stillshot.dll" "$@"; fi
  exec "$bin/Stillshot" "$@"
}

if ! needs_build; then run "$@"; fi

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

if [ -e "$stamp" ]; then
  echo "Sources changed since the last build: building Stillshot (a few seconds) ..." >&2
else
  echo "Building Stillshot: the first build takes about 20 s (more when NuGet packages must be downloaded) ..." >&2
fi
mkdir -p "$bin"
# the mark is taken before the build, so that a file changed while it runs counts as changed next time
source_list > "$stamp.new"
started=$SECONDS
if ! output="$(dotnet build "$here/app/Stillshot.App.csproj" -c Release -nologo -v q 2>&1)"; then
  rm -f "$stamp.new"
  printf '%s\n' "$output" | grep -E "error|warning" | sort -u >&2
  echo "The build failed (the errors are above); the game was not started." >&2
  exit 1
fi
mv -f "$stamp.new" "$stamp"
echo "Built in $((SECONDS - started)) s; starting the game." >&2
run "$@"
