#!/usr/bin/env bash
# Fuzzes one reader for a given time with afl-fuzz, guided by the coverage of the game's assemblies as the sharpfuzz
# tool instruments them, and prints the run's executions, paths, edges, crashes and hangs. Everything is local: the
# build, the tool's install and the findings go under OUT.
# Usage: bench/Fuzz/run.sh TARGET SECONDS [OUT]     TARGET: settings, call or map; OUT: /tmp/dispatch-desk-fuzz/TARGET
# Needs afl-fuzz (Debian: apt-get install afl++). A finding is run once with:
#     dotnet run -c Release --project bench/Fuzz -- TARGET FILE
set -euo pipefail

target="${1:-}"
seconds="${2:-}"
case "$target" in settings | call | map) ;; *) echo "run.sh: the target is settings, call or map" >&2; exit 2 ;; esac
if ! [[ "$seconds" =~ ^[1-9][0-9]*$ ]]; then echo "run.sh: give the time to fuzz in whole seconds" >&2; exit 2; fi
command -v afl-fuzz >/dev/null || { echo "run.sh: afl-fuzz is missing (Debian: apt-get install afl++)" >&2; exit 2; }

here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="${3:-/tmp/dispatch-desk-fuzz/$target}"
mkdir -p "$out"

# Its own build folder: the tool rewrites the assemblies in place, and the project's usual build must stay as built.
dotnet build -c Release -v q --nologo "$here/Fuzz.csproj" -o "$out/build" >/dev/null
sharpfuzz="$(command -v sharpfuzz || true)"
if [ -z "$sharpfuzz" ]; then
    [ -x "$out/tools/sharpfuzz" ] || dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$out/tools" >/dev/null
    sharpfuzz="$out/tools/sharpfuzz"
fi
# The YAML parser is instrumented too: most of what a content file can do wrong is decided there.
for assembly in DispatchDesk.Platform.dll DispatchDesk.Game.dll YamlDotNet.dll; do
    "$sharpfuzz" "$out/build/$assembly" >/dev/null 2>&1 || true
done

# Seeds: the shipped files, and the inputs kept in the repository (the soak's damaged settings, findings).
seeds="$out/seeds"
rm -rf "$seeds"
mkdir -p "$seeds"
case "$target" in
    settings) ;;
    call) cp "$repo"/src/Game/content/calls/*.yaml "$seeds/" ;;
    map) cp "$repo/src/Game/content/map.yaml" "$seeds/" ;;
esac
if [ -d "$here/seeds/$target" ]; then cp "$here/seeds/$target"/* "$seeds/"; fi

# A run goes on from the findings of the last one in OUT.
input="$seeds"
if [ -d "$out/findings/default/queue" ]; then input=-; fi
AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 \
    afl-fuzz -i "$input" -o "$out/findings" -t 5000 -m none -V "$seconds" -- dotnet "$out/build/fuzz.dll" "$target" >"$out/afl.log" 2>&1 || {
    echo "run.sh: afl-fuzz failed; its log is $out/afl.log" >&2
    tail -20 "$out/afl.log" >&2
    exit 1
}

stats="$out/findings/default/fuzzer_stats"
stat() { sed -n "s/^$1 *: *//p" "$stats"; }
echo "$target: $(stat execs_done) executions in $(stat run_time) s ($(stat execs_per_sec)/s), $(stat corpus_count) paths," \
    "$(stat edges_found) edges, $(stat saved_crashes) crashes, $(stat saved_hangs) hangs"
echo "findings: $out/findings/default/crashes and hangs"
