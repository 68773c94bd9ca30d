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

# Published ReadyToRun (code compiled ahead of time, the JIT only tiers it up): the home page came 0.6 s sooner
# (2.3 -> 1.7 s, bench/start/bench.sh --r2r); later publishes are incremental.
case "$(uname -m)" in aarch64|arm64) arch=arm64 ;; *) arch=x64 ;; esac
dotnet publish src/Zorva.App/Zorva.App.csproj -c Release -r "linux-$arch" --self-contained false -p:PublishReadyToRun=true \
  -o artifacts/publish/zorva -nologo -v quiet -clp:NoSummary
exec dotnet artifacts/publish/zorva/Zorva.dll "$@"
