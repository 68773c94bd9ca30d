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
# (2.3 -> 1.7 s, bench/start/bench.sh --r2r). Publishing again when nothing changed still cost 3-4 s of every start,
# so it runs only when a file it is made from is newer than the last publish (a changed, added or removed file
# also touches its folder).
case "$(uname -m)" in aarch64|arm64) arch=arm64 ;; *) arch=x64 ;; esac
out=artifacts/publish/zorva
stamp=$out/.published-linux-$arch
build=
if [ ! -f "$stamp" ] || [ ! -f "$out/Zorva.dll" ]; then
  build=first
  echo "Building Zorva for its first run (packages, compiling, ahead-of-time code, the demo story's pictures and" \
       "sounds): about a minute; later runs start at once." >&2
else
  changed=$(find src content CodeAnalysis Directory.Build.props Directory.Packages.props global.json scripts/run.sh \
    -newer "$stamp" -print -quit 2>/dev/null || true)
  if [ -n "$changed" ]; then
    build=again
    echo "Building Zorva again ($changed changed since the last build)..." >&2
  fi
fi
if [ -n "$build" ]; then
  # Stamped with the time the publish began: a file saved while it runs counts as changed next time.
  mkdir -p artifacts/publish
  began=$(mktemp artifacts/publish/.began.XXXXXX)
  trap 'rm -f "$began"' EXIT
  rm -f "$stamp"
  dotnet publish src/Zorva.App/Zorva.App.csproj -c Release -r "linux-$arch" --self-contained false -p:PublishReadyToRun=true \
    -o "$out" -nologo -v quiet -clp:NoSummary
  mv "$began" "$stamp"
  trap - EXIT
fi
exec dotnet "$out/Zorva.dll" "$@"
