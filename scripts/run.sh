#!/usr/bin/env bash
# Runs Zorva with its embedded server and the demo story; any options are passed to the app
# (e.g. --data DIR, --server URL --env-key KEY --app-token TOKEN, --headless, --drive FILE --shots DIR).
# As root on Debian/Ubuntu it first installs the fonts and libraries the window needs; elsewhere
# install them by hand (see README).
set -euo pipefail
cd "$(dirname "$0")/.."

if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  need=()
  for pkg in fontconfig fonts-noto-core fonts-ipafont-gothic libgl1 libglx-mesa0 libegl1 libgl1-mesa-dri \
             libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1; do
    dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
  done
  if [ ${#need[@]} -gt 0 ]; then
    apt-get update -qq >/dev/null 2>&1
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null 2>&1 \
      || echo "warning: could not install: ${need[*]}" >&2
  fi
fi

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]] && [[ " $* " != *" --help "* ]]; then
  echo "No display found: run this under a desktop session, under xvfb-run, or add --headless." >&2
  exit 2
fi

dotnet build src/Zorva.App/Zorva.App.csproj -c Release -nologo -v quiet -clp:NoSummary
exec dotnet artifacts/bin/Zorva.App/release/Zorva.dll "$@"
