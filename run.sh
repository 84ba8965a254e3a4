#!/usr/bin/env bash
# Builds, packs the content if it changed, starts the sample server and opens the window.
#   ./run.sh                     play
#   ./run.sh --tour              play the sample by itself (under Xvfb if need be); screenshots in out/tour/
#   ./run.sh --tour --android    play a shorter tour by touch as the phone kind; screenshots in out/tour/touch/
#   ./run.sh --server HOST:PORT  use that game server instead of the sample's
#   ./run.sh --content DIR       pack and run that content folder instead of sample/content
set -euo pipefail
cd "$(dirname "$0")"
source tools/scripts/common.sh

tour=false
server=""
content="sample/content"
platform="Desktop"
while [ $# -gt 0 ]; do
  case "$1" in
    --tour) tour=true ;;
    --server) server="${2:?--server needs HOST:PORT}"; shift ;;
    --content) content="${2:?--content needs a folder}"; shift ;;
    --platform) platform="${2:?--platform needs Desktop, Editor or Android}"; shift ;;
    --android) platform="Android" ;;
    -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "Unknown option '$1' (see --help)." >&2; exit 2 ;;
  esac
  shift
done

ensure_dotnet
ensure_packages
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build Morvane.slnx -c Debug -nologo -clp:ErrorsOnly >/dev/null
bin=out/build/bin
root="$(pwd)"

# The sample's art is generated, never committed; make it before packing.
if [ "$content" = "sample/content" ]; then
  dotnet "$bin/Morvane.Sample.Art/debug/Morvane.Sample.Art.dll" sample/content >/dev/null
fi
dotnet "$bin/Morvane.Tools/debug/morvane-tools.dll" pack "$content" out/content --if-changed >/dev/null

pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; }
trap cleanup EXIT INT TERM

# The sample server: the game server (unless another was named) and the update server over the packed content.
game_port=$(free_port)
http_port=$(free_port)
while [ "$http_port" = "$game_port" ]; do http_port=$(free_port); done
dotnet "$bin/Morvane.Sample.Server/debug/Morvane.Sample.Server.dll" --port "$game_port" --http-port "$http_port" \
  --content out/content/StreamingAssets >out/server.log 2>&1 &
pids+=($!)
server_log=""
if [ -z "$server" ]; then server="127.0.0.1:$game_port"; server_log="$root/out/server.log"; fi

app="$bin/Morvane.Desktop/debug"
# The phone kind keeps its own persistent folder and pictures, so that it leaves the desktop run's alone.
persistent="$root/out/run/persistent"
shots="$root/out/tour"
if [ "$platform" = "Android" ]; then persistent="$root/out/run/persistent-android"; shots="$root/out/tour/touch"; fi
mkdir -p out/run "$shots"
cat >"$app/settings.json" <<JSON
{
  "streamingAssets": "$root/out/content/StreamingAssets",
  "builtin": "$root/out/content/Builtin",
  "persistentData": "$persistent",
  "platform": "$platform",
  "updateHost": "127.0.0.1:$http_port",
  "updateMode": true,
  "gameServer": "$server",
  "tour": $tour,
  "screenshots": "$shots",
  "serverLog": "$server_log"
}
JSON

if [ "$tour" = false ] && [ -z "${DISPLAY:-}" ]; then
  echo "No display: playing the tour under Xvfb instead."
  tour=true
  sed -i 's/"tour": false/"tour": true/' "$app/settings.json"
fi

if [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1334x750x24" dotnet "$app/Morvane.Desktop.dll"
else
  dotnet "$app/Morvane.Desktop.dll"
fi
