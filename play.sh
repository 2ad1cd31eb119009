#!/usr/bin/env bash
# Builds the game as a precompiled (ReadyToRun) program into publish/ and starts it from there; every option
# is passed on to the game (see README.md). Precompiled code spares the first meteors, ships and craters of a
# run the pauses in which .NET would otherwise compile what they run for the first time.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "play.sh: 'dotnet' was not found on PATH. Install the .NET 10 SDK and run ./play.sh again." >&2
  exit 1
fi

# The machine's own runtime identifier (linux-x64, linux-arm64, osx-arm64, ...): precompiled code is made for one.
rid="$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')"
if [[ -z "$rid" ]]; then
  echo "play.sh: could not read this machine's runtime identifier from 'dotnet --info'." >&2
  exit 1
fi

if ! output="$(dotnet publish "$here/src/Shatterfield/Shatterfield.csproj" -c Release -r "$rid" --self-contained false \
    -o "$here/publish" -nologo -v quiet 2>&1)"; then
  echo "$output" >&2
  echo "play.sh: building the game failed (the lines above say why)." >&2
  exit 1
fi

# Relative paths in the options (--input-script, --stats, --screenshot) stay relative to where you started.
exec "$here/publish/Shatterfield" "$@"
