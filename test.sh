#!/usr/bin/env bash
# Runs every test, window tests included (they start their own Xvfb when no display is set),
# and ends with one line "N passed, N failed, N skipped".
set -u
cd "$(dirname "$0")"
bash tools/system-packages.sh
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build Quorel.sln -c Release -nologo -v q -clp:ErrorsOnly >"$out/build.log" 2>&1
build=$?
if [ $build -ne 0 ]; then
  cat "$out/build.log"
  echo "build failed"
  exit $build
fi
dotnet test Quorel.sln -c Release --no-build -nologo -v q --logger "console;verbosity=normal" \
  --logger "trx;LogFilePrefix=run" --results-directory "$out/trx" "$@" 2>&1 | tee "$out/test.log" \
  | grep -vE '^\s+Passed |^\s*$'
status=${PIPESTATUS[0]}
# Count from the result files, one per test assembly: the console lines of assemblies running side
# by side can interleave.
count() {
  cat "$out"/trx/*.trx 2>/dev/null | grep -o '<Counters [^>]*' | grep -oE " $1=\"[0-9]+\"" | grep -oE '[0-9]+' \
    | awk '{s+=$1} END {print s+0}'
}
passed=$(count passed)
failed=$(count failed)
skipped=$(count notExecuted)
if [ "${QUOREL_FAIL_ON_SKIP:-0}" = 1 ] && [ "$skipped" -gt 0 ]; then
  echo "skipped tests are failures here:"
  grep -E '^\s+Skipped ' "$out/test.log" || true
  status=1
fi
[ $status -ne 0 ] && [ "$failed" -eq 0 ] && failed=1
echo "$passed passed, $failed failed, $skipped skipped"
exit $status
