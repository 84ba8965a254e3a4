#!/usr/bin/env bash
# Installs what is missing, builds with warnings as errors, checks formatting, runs the tests and both tours.
#   ./test.sh --fault-sweep   plays many more seeded kills and every bundle in reach in the fault tests (minutes)
set -euo pipefail
cd "$(dirname "$0")"
if [ "${1:-}" = "--fault-sweep" ]; then
  export MORVANE_FAULT_SWEEP=1
fi
source tools/scripts/common.sh
ensure_dotnet
ensure_packages

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build Morvane.slnx -c Debug -nologo -clp:ErrorsOnly
dotnet format Morvane.slnx --verify-no-changes --no-restore --verbosity quiet ||
  { echo "Formatting differs from .editorconfig: run 'dotnet format Morvane.slnx'." >&2; exit 1; }

mkdir -p out/test
log=out/test/tests.log
status=0
dotnet test Morvane.slnx --no-build -c Debug -nologo 2>&1 | tee "$log" || status=$?

passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')

# The tour, then the shorter one by touch as the phone kind; each counts as one test.
for tour in "--tour" "--tour --android"; do
  if [ "$status" -eq 0 ]; then
    # shellcheck disable=SC2086
    ./run.sh $tour || status=$?
    if [ "$status" -eq 0 ]; then passed=$((passed + 1)); else failed=$((failed + 1)); fi
  fi
done

echo "tests: $passed passed, $failed failed"
exit "$status"
