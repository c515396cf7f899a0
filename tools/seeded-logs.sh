#!/usr/bin/env bash
# Plays the three seeded headless runs and writes their logs into a folder, or compares them with the logs there.
#   tools/seeded-logs.sh write DIR      writes seed1-levels2.log, seed2-p08-levels2.log, seed3-p08-levels2.log
#   tools/seeded-logs.sh compare DIR    plays the same runs and fails on the first log that differs
# Uses the Release build of app/ (it builds it first).
set -euo pipefail
cd "$(dirname "$0")/.."

mode=${1:-}
dir=${2:-}
if [[ "$mode" != write && "$mode" != compare || -z "$dir" ]]; then
  sed -n '2,5p' "$0" | sed 's/^# \{0,1\}//'
  exit 2
fi

dotnet build app -c Release -warnaserror -v quiet -nologo >/dev/null
runs=(
  "seed1-levels2|--headless --autoplay --levels 2 --seed 1"
  "seed2-p08-levels2|--headless --autoplay=0.8 --levels 2 --seed 2"
  "seed3-p08-levels2|--headless --autoplay=0.8 --levels 2 --seed 3"
)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
status=0
for run in "${runs[@]}"; do
  name=${run%%|*}
  read -r -a args <<<"${run#*|}"
  dotnet run --project app -c Release --no-build -- "${args[@]}" >"$work/$name.log" 2>"$work/$name.err" || {
    echo "$name: the run failed:"; cat "$work/$name.err"; status=1; continue; }
  if [[ $mode == write ]]; then
    mkdir -p "$dir"
    cp "$work/$name.log" "$dir/$name.log"
    echo "$name: written ($(tail -n 1 "$work/$name.err"))"
  elif cmp -s "$work/$name.log" "$dir/$name.log"; then
    echo "$name: same ($(tail -n 1 "$work/$name.err"))"
  else
    echo "$name: DIFFERS"
    diff "$dir/$name.log" "$work/$name.log" | head -n 20 || true
    status=1
  fi
done
exit $status
