#!/usr/bin/env bash
# Fuzzes one of the game's loaders with AFL++ (Debian's afl++ package) through SharpFuzz, for a
# bounded time; not part of ./test.sh or CI. Targets: nrbf (binary save records), json (JSON save
# records), remote (remote configuration and its records), import (exported saves).
# Usage: ./fuzz.sh TARGET [SECONDS, default 300]. Findings land in fuzz/findings/TARGET/.
# Replay one: dotnet fuzz/work/bin/MergeTurrets.Fuzz.dll TARGET FILE
set -euo pipefail
cd "$(dirname "$0")"
target=${1:?usage: ./fuzz.sh nrbf|json|remote|import [seconds]}
seconds=${2:-300}

if ! command -v afl-fuzz >/dev/null 2>&1; then
  if [ "$(id -u)" = "0" ]; then apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq afl++ >/dev/null
  else echo "fuzz.sh: afl-fuzz is missing (Debian package afl++)" >&2; exit 1; fi
fi
tools=fuzz/.tools
[ -x "$tools/sharpfuzz" ] || dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$tools" >/dev/null

dotnet build fuzz/MergeTurrets.Fuzz -c Release -nologo -v q
rm -rf fuzz/work && mkdir -p fuzz/work
cp -r fuzz/MergeTurrets.Fuzz/bin/Release/net10.0 fuzz/work/bin
# Instrumented for coverage: the game's loaders, the engine's file access and the NRBF decoder.
for dll in MergeTurrets.dll MergeTurrets.Engine.dll System.Formats.Nrbf.dll; do "$tools/sharpfuzz" "fuzz/work/bin/$dll" >/dev/null; done

mkdir -p "fuzz/findings"
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_AFFINITY=1
afl-fuzz -i "fuzz/corpus/$target" -o "fuzz/findings/$target" -t 10000 -m none -V "$seconds" -- dotnet fuzz/work/bin/MergeTurrets.Fuzz.dll "$target" || true
crashes=$(find "fuzz/findings/$target" -path '*crashes/id*' 2>/dev/null | wc -l)
hangs=$(find "fuzz/findings/$target" -path '*hangs/id*' 2>/dev/null | wc -l)
echo "fuzz.sh: $target for $seconds s: $crashes crash(es), $hangs hang(s) in fuzz/findings/$target"
