#!/usr/bin/env bash
# Plays one shard of a sweep: the RUNS_PER_SHARD seeds from FIRST_SEED + JOB_COMPLETION_INDEX * RUNS_PER_SHARD,
# written as rows of runs to OUT_DIR/runs-INDEX.csv. The rows appear under their name only once complete, so a
# retried pod starts its file again and the merge never reads half a shard. Runs that failed are named in
# OUT_DIR/runs-INDEX.failed and the shard still succeeds (the game would fail them again); any other failure fails
# the pod, to be retried.
#
#   JOB_COMPLETION_INDEX=2 RUNS_PER_SHARD=250 OUT_DIR=/runs shard.sh [COMMAND...]
#
# COMMAND runs the game (default /app/Vantrel, the image's); AUTOPLAY (default 1), LEVELS (default 2) and
# FIRST_SEED (default 1) are passed on.
set -euo pipefail

index=${JOB_COMPLETION_INDEX:?JOB_COMPLETION_INDEX is not set (an Indexed Job sets it)}
runs=${RUNS_PER_SHARD:?RUNS_PER_SHARD is not set}
out=${OUT_DIR:?OUT_DIR is not set}
first=${FIRST_SEED:-1}
for number in "$index" "$runs"; do
  [[ $number =~ ^[0-9]+$ ]] || { echo "JOB_COMPLETION_INDEX and RUNS_PER_SHARD must be whole numbers, not '$number'" >&2; exit 2; }
done
[[ $first =~ ^-?[0-9]+$ ]] || { echo "FIRST_SEED must be a whole number, not '$first'" >&2; exit 2; }
(( runs > 0 )) || { echo "RUNS_PER_SHARD must be above 0" >&2; exit 2; }

if [ $# -eq 0 ]; then set -- /app/Vantrel; fi
# The game's own collector is the workstation one (a window's); a shard plays its runs on every processor at once,
# where the server collector marks in parallel instead of stopping all of them for one thread. The runtime reads
# these at start; the heap count is hexadecimal.
export DOTNET_gcServer=${DOTNET_gcServer:-1} DOTNET_GCHeapCount=${DOTNET_GCHeapCount:-8} DOTNET_GCNoAffinitize=${DOTNET_GCNoAffinitize:-1}
seed=$(( first + index * runs ))
target="$out/runs-$index.csv"
failed="$out/runs-$index.failed"
status=0
"$@" --simulate "$runs" --seed "$seed" --autoplay="${AUTOPLAY:-1}" --levels "${LEVELS:-2}" --format runs \
  > "$target.part" 2> "$target.err" || status=$?
cat "$target.err" >&2
case $status in
  0) rm -f "$failed" ;;
  # Some runs failed (a level that never ends, broken content): the game itself, so playing the shard again would
  # fail the same way. Their seeds go beside the rows, which keep the levels they completed; the merge reports them.
  1) grep '^Run with seed' "$target.err" > "$failed" || echo "The shard's simulation exited 1 without naming a run." > "$failed" ;;
  *) rm -f "$target.part" "$target.err"; exit "$status" ;;
esac
rm -f "$target.err"
mv -f "$target.part" "$target"
