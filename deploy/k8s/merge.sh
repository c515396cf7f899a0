#!/usr/bin/env bash
# The last step of a sweep: checks that every shard's rows are in RUNS_DIR (runs-0.csv to runs-(SHARDS-1).csv),
# merges them and writes the table (table.md, also printed) and its plot (balance.png) beside them. A missing shard
# fails the step rather than giving a table of fewer runs; so do runs that failed in a shard (runs-INDEX.failed), once
# the table is written, naming them.
#
#   SHARDS=8 RUNS_DIR=/runs merge.sh [COMMAND...]
#
# COMMAND runs the game (default /app/Vantrel, the image's).
set -euo pipefail

shards=${SHARDS:?SHARDS is not set}
dir=${RUNS_DIR:?RUNS_DIR is not set}
[[ $shards =~ ^[0-9]+$ ]] && (( shards > 0 )) || { echo "SHARDS must be a number above 0, not '$shards'" >&2; exit 2; }

files=()
missing=()
for (( i = 0; i < shards; i++ )); do
  if [ -f "$dir/runs-$i.csv" ]; then files+=("$dir/runs-$i.csv"); else missing+=("runs-$i.csv"); fi
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "Shards missing from $dir: ${missing[*]}" >&2
  exit 1
fi

if [ $# -eq 0 ]; then set -- /app/Vantrel; fi
"$@" --merge "${files[@]}" --format markdown --plot "$dir/balance.png" > "$dir/table.md"
cat "$dir/table.md"

failures=()
for (( i = 0; i < shards; i++ )); do
  if [ -s "$dir/runs-$i.failed" ]; then failures+=("$dir/runs-$i.failed"); fi
done
if [ ${#failures[@]} -gt 0 ]; then
  echo "Runs that failed (the table holds only the levels they completed):" >&2
  cat "${failures[@]}" >&2
  exit 1
fi
