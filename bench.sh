#!/usr/bin/env bash
# Prints one "name value" line for each figure; names on the command line pick some.
set -euo pipefail
cd "$(dirname "$0")"
source tools/scripts/common.sh
ensure_dotnet
ensure_packages
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build bench -c Release -nologo -clp:ErrorsOnly >/dev/null
run() { dotnet out/build/bin/Morvane.Bench/release/morvane-bench.dll "$@"; }
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1334x750x24" dotnet out/build/bin/Morvane.Bench/release/morvane-bench.dll "$@"
else
  run "$@"
fi
