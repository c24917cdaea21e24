#!/usr/bin/env bash
# Runs a short form of every benchmark scene on this machine and on an emulated 64-bit ARM processor, and compares both
# state hashes with the pinned one; on this machine each scene runs once more with four workers, which must not change
# its bits. Prints a line for each run that starts with "same" or "DIFFERENT".
# With --pin it records this machine's hashes instead: do so only for a change that is meant to alter the simulation.
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/packages.sh

pins=benchmarks/scenes/hashes.txt
program=Kelvane.Benchmarks.Scenes

hash_of() { "$@" --no-warmup </dev/null | sed -n 's/.*"hash":"\([0-9a-f]*\)".*/\1/p' || true; }
native_hash() { hash_of dotnet "artifacts/bin/$program/release/$program.dll" "$@"; }
arm_hash() { hash_of timeout 900 qemu-aarch64 -L /usr/aarch64-linux-gnu "artifacts/arm64/$program" "$@"; }

dotnet build benchmarks/scenes -c Release -v quiet >&2

if [[ ${1:-} == --pin ]]; then
  pinned=$(while read -ra line; do echo "$(native_hash "${line[@]:1}") ${line[*]:1}"; done <"$pins")
  echo "$pinned" | tee "$pins"
  exit
fi

emulate=true
if install_packages qemu-user libc6-arm64-cross libstdc++6-arm64-cross libgcc-s1-arm64-cross; then
  dotnet publish benchmarks/scenes -c Release -r linux-arm64 --self-contained -o artifacts/arm64 -v quiet >&2
else
  echo "Skipped the ARM64 runs: the emulator cannot be installed here." >&2
  [[ -z ${CI:-} ]] || exit 1
  emulate=false
fi

status=0
while read -ra line; do
  pinned=${line[0]}
  scene=("${line[@]:1}")
  native=$(native_hash "${scene[@]}")
  arm=skipped
  if $emulate; then arm=$(arm_hash "${scene[@]}"); fi

  verdict=same
  [[ $native == "$pinned" && ($arm == "$pinned" || $arm == skipped) ]] || verdict=DIFFERENT status=1
  echo "$verdict ${scene[*]}: pinned $pinned, this machine $native, ARM64 $arm"

  # The emulator is too slow to run every scene twice.
  workers=$(native_hash "${scene[@]}" --workers 4)
  verdict=same
  [[ $workers == "$pinned" ]] || verdict=DIFFERENT status=1
  echo "$verdict ${scene[*]} --workers 4: pinned $pinned, this machine $workers"
done <"$pins"
exit $status
