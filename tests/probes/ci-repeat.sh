#!/usr/bin/env bash
# Clones the repository fresh N times and runs CI in each clone; prints one line a run and a summary.
# usage: tests/probes/ci-repeat.sh REPO N [LOGDIR]
set -u
repo=$1 runs=$2 logs=${3:-/tmp/hardpoint-ci-repeat}
mkdir -p "$logs"
green=0
for i in $(seq 1 "$runs"); do
  dir=$(mktemp -d /tmp/hardpoint-ci-clone.XXXXXX)
  git clone -q "$repo" "$dir/repo"
  commit=$(git -C "$dir/repo" rev-parse --short HEAD)
  log="$logs/run-$(date +%H%M%S)-$i.log"
  (cd "$dir/repo" && CI=true bash .ci/run) >"$log" 2>&1
  rc=$?
  last=$(tail -n 1 "$log")
  echo "run $i at $commit: exit $rc: $last"
  if [ "$rc" -eq 0 ] && [[ "$last" == *" 0 failed, 0 skipped" ]]; then green=$((green + 1)); fi
  rm -rf "$dir"
done
echo "$green of $runs runs green with 0 skipped"
