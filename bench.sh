#!/usr/bin/env bash
# Prints one "name value" line for each figure; names on the command line pick some. Release build.
set -euo pipefail
cd "$(dirname "$0")"
source tools/scripts/common.sh
ensure_dotnet
ensure_packages
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Morvane.slnx -c Release -nologo -clp:ErrorsOnly >/dev/null
bin=out/build/bin
root="$(pwd)"

# The boot figure starts the real client over the packed sample, without the splash, stopping at the login screen.
dotnet "$bin/Morvane.Sample.Art/release/Morvane.Sample.Art.dll" sample/content >/dev/null
dotnet "$bin/Morvane.Tools/release/morvane-tools.dll" pack sample/content out/content --if-changed >/dev/null
# The client as it ships: published, compiled ahead of time.
dotnet publish src/Morvane.Desktop -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
  -o out/publish -nologo -clp:ErrorsOnly >/dev/null
mkdir -p out/bench
cat >"out/publish/settings.json" <<JSON
{
  "streamingAssets": "$root/out/content/StreamingAssets",
  "builtin": "$root/out/content/Builtin",
  "persistentData": "$root/out/bench/persistent",
  "splash": false,
  "stopAtLogin": true
}
JSON

bench="$bin/Morvane.Bench/release/morvane-bench.dll"
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1334x750x24" dotnet "$bench" "$@"
else
  dotnet "$bench" "$@"
fi
