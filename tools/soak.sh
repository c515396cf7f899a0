#!/usr/bin/env bash
# Long play: 24 bot runs of 1,000 levels (seeds 1 to 8 at accuracy 1, 0.8 and 0.5) must all complete.
#   tools/soak.sh [LEVELS]    another number of levels per run (default 1000)
# Uses the Release build of app/ as it is (CI builds it first); --simulate exits 1 when a run stops early.
set -euo pipefail
cd "$(dirname "$0")/.."

levels=${1:-1000}
app=app/bin/Release/net10.0/Vantrel.dll
[[ -f $app ]] || dotnet build app -c Release -warnaserror -v quiet -nologo >/dev/null
for accuracy in 1 0.8 0.5; do
  echo "soak: 8 runs of $levels levels at accuracy $accuracy"
  dotnet "$app" --simulate 8 --seed 1 --levels "$levels" --autoplay="$accuracy" | tail -n 1
done
