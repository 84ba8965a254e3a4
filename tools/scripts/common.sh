# Shared by run.sh, test.sh and bench.sh: system packages and the build.

# Debian packages the client needs: scripts, sockets for scripts, a display for tests, fonts, and what the window loads.
MORVANE_PACKAGES=(libluajit-5.1-2 lua-socket xvfb xauth xdotool fonts-arphic-gkai00mp
  libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libasound2)

ensure_packages() {
  local missing=()
  if command -v dpkg-query >/dev/null 2>&1; then
    for p in "${MORVANE_PACKAGES[@]}"; do
      dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
    done
  else
    echo "This is not a Debian system: install LuaJIT 5.1, LuaSocket, Xvfb, xdotool, an OpenGL driver and an AR PL KaitiM GB font, then run again." >&2
    return 0
  fi
  [ ${#missing[@]} -eq 0 ] && return 0
  echo "Installing system packages: ${missing[*]}"
  local sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    command -v sudo >/dev/null 2>&1 || { echo "Run as root or install sudo, or install these yourself: ${missing[*]}" >&2; exit 1; }
    sudo="sudo"
  fi
  DEBIAN_FRONTEND=noninteractive $sudo apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}

ensure_dotnet() {
  command -v dotnet >/dev/null 2>&1 || { echo "The .NET 10 SDK is needed: https://dot.net" >&2; exit 1; }
}

# A free TCP port on the loopback interface.
free_port() {
  python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()' 2>/dev/null ||
    echo $((20000 + RANDOM % 20000))
}
