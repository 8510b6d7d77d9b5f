#!/usr/bin/env bash
# Plays the same seeded headless rounds with the Release build's executable and with its libraries under the
# just-in-time runtime (`dotnet Ringfall.dll`) and checks that both print the very same round lines, with the
# shop and with two workers too. Where the build is a native image, this is what shows that it plays the game the
# tests play; elsewhere it checks the executable against itself. Both must also play without loading the window
# library, which the optimised just-in-time build could do where a Debug build does not.
# Usage: scripts/native-matches.sh [ROUNDS=6]
set -euo pipefail
rounds=${1:-6}
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build "$root/src/Ringfall.Desktop" -c Release -v quiet -nologo >/dev/null
out="$root/src/Ringfall.Desktop/bin/Release/net10.0"
work=$(mktemp -d /tmp/ringfall-native-XXXXXX)
trap 'rm -rf "$work"' EXIT
if [[ $(stat -c %s "$out/Ringfall") -gt 10000000 ]]; then kind="native image"; else kind="apphost"; fi
status=0
check() {
  local name=$1; shift
  mkdir -p "$work/$name-exe" "$work/$name-dll"
  "$out/Ringfall" --headless --data-dir "$work/$name-exe" "$@" 2>"$work/$name-exe.err" | head -n -1 > "$work/$name-exe.jsonl"
  dotnet "$out/Ringfall.dll" --headless --data-dir "$work/$name-dll" "$@" 2>"$work/$name-dll.err" | head -n -1 > "$work/$name-dll.jsonl"
  local lines
  lines=$(wc -l < "$work/$name-exe.jsonl")
  if [[ $lines -gt 0 ]] && cmp -s "$work/$name-exe.jsonl" "$work/$name-dll.jsonl"; then
    echo "$name: $lines round lines, the same from the executable ($kind) and from dotnet Ringfall.dll"
  else
    echo "$name: the executable ($kind) and dotnet Ringfall.dll differ:" >&2
    diff "$work/$name-exe.jsonl" "$work/$name-dll.jsonl" >&2 || true
    status=1
  fi
  for run in exe dll; do
    if ! grep -q "Played without loading the window library" "$work/$name-$run.err"; then
      echo "$name: the $run run did not play without the window library:" >&2
      grep -E "window library|\[error\]" "$work/$name-$run.err" >&2 || true
      status=1
    fi
  done
}
check arenas --rounds "$rounds" --seed 11
check shop --rounds "$rounds" --seed 12 --shop
check jobs --rounds "$rounds" --seed 13 --jobs 2
exit $status
