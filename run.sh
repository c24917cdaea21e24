#!/usr/bin/env bash
# Builds the client and the sample game, serves the game's content and opens the client. See --help for the options.
set -euo pipefail
root=$(cd "$(dirname "$0")" && pwd)
source "$root/scripts/packages.sh"
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

needs_window=true
for option in "$@"; do
  case $option in --headless | --help | -h) needs_window=false ;; esac
done
if $needs_window; then
  install_packages "${window_packages[@]}" || echo "The window may not open." >&2
fi

# A second run waits for the first one's build, which it would otherwise write over as it goes. The lock is not handed
# down to the build, whose servers outlive it.
build=(dotnet build "$root/samples/demo" -c Release -v quiet)
mkdir -p "$root/artifacts"
if command -v flock >/dev/null; then
  flock --close "$root/artifacts/run.lock" "${build[@]}"
else
  "${build[@]}"
fi
exec dotnet "$root/artifacts/bin/Kelvane.Demo/release/Kelvane.Demo.dll" "$@"
