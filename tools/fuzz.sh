#!/usr/bin/env bash
# Fuzzes what the game reads from outside (see tools/Velmora.Fuzz/README.md).
#   tools/fuzz.sh [TARGET|all] [SECONDS] [SEED]   the in-process loop, coverage-guided (default: all, 10 s each, seed 1)
#   tools/fuzz.sh --afl TARGET [MINUTES]          one target under AFL++'s afl-fuzz (apt-get install afl++)
# Both build nothing: run `dotnet build Velmora.sln -c Release` first. They instrument a copy of
# the harness's build with SharpFuzz's edge counters and leave the build itself as it was.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
build="$root/tools/Velmora.Fuzz/bin/Release/net10.0"
[ -f "$build/Velmora.Fuzz.dll" ] || { echo "fuzz: no harness build at $build (run dotnet build Velmora.sln -c Release)"; exit 2; }

work=$(mktemp -d "${TMPDIR:-/tmp}/velmora-fuzz.XXXXXX")
trap 'rm -rf "$work"' EXIT
cp -r "$build" "$work/bin"
dotnet "$work/bin/Velmora.Fuzz.dll" instrument "$work/bin" >/dev/null

if [ "${1:-}" = "--afl" ]; then
  target=${2:?"usage: tools/fuzz.sh --afl TARGET [MINUTES]"}
  minutes=${3:-60}
  command -v afl-fuzz >/dev/null || { echo "fuzz: afl-fuzz is missing (apt-get install afl++)"; exit 2; }
  seeds="$work/seeds"
  mkdir -p "$seeds"
  # The committed corpus, else the shipped designer file.
  if [ -d "tools/Velmora.Fuzz/corpus/$target" ]; then cp "tools/Velmora.Fuzz/corpus/$target"/* "$seeds/"; fi
  case "$target" in data/*) cp "${target}" "$seeds/shipped" ;; esac
  out="${AFL_OUT:-$root/fuzz-out}/${target//\//_}"
  mkdir -p "$out"
  echo "fuzz: afl-fuzz on $target for $minutes minutes; findings in $out (crashes/ are faults)"
  AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_CPUFREQ=1 \
    afl-fuzz -V $((minutes * 60)) -t 5000 -m none -i "$seeds" -o "$out" -- dotnet "$work/bin/Velmora.Fuzz.dll" afl "$target"
  crashes=$(find "$out" -path '*crashes/id:*' | wc -l)
  echo "fuzz: afl-fuzz on $target: $crashes crashing inputs (replay: dotnet $build/Velmora.Fuzz.dll replay $target FILE)"
  [ "$crashes" -eq 0 ]
  exit
fi

target=${1:-all}
seconds=${2:-10}
seed=${3:-1}
dotnet "$work/bin/Velmora.Fuzz.dll" run "$target" --seconds "$seconds" --seed "$seed" --corpus "$root/tools/Velmora.Fuzz/corpus"
