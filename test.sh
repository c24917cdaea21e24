#!/usr/bin/env bash
# Installs what is missing, checks formatting, builds in Release, runs every test and compares the scenes' hashes.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/packages.sh
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

install_packages "${window_packages[@]}" xvfb xauth xdotool strace e2fsprogs || echo "The window tests and those that kill a client may fail." >&2

dotnet tool restore
dotnet csharpier check .
dotnet build Kelvane.slnx -c Release

results=artifacts/test-results
rm -rf "$results"
status=0
dotnet test Kelvane.slnx -c Release --no-build --logger trx --results-directory "$results" \
  --blame-hang-timeout 10m --blame-hang-dump-type none || status=$?

scripts/same-bits.sh | tee "$results/scenes.txt" || status=$?

count() {
  cat "$results"/*.trx | sed -n "s/.*<Counters .* $1=\"\([0-9]*\)\".*/\1/p" | awk '{ n += $1 } END { print n + 0 }'
}
passed=$(($(count passed) + $(grep -c '^same' "$results/scenes.txt" || true)))
failed=$(($(count failed) + $(grep -c '^DIFFERENT' "$results/scenes.txt" || true)))
# A step that crashes or hangs fails the run without failing any one test.
((status == 0 || failed > 0)) || failed=1

echo "$passed passed, $failed failed"
((failed == 0))
