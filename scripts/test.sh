#!/usr/bin/env bash
# Runs every test project of the solution and ends with one line "N passed, N failed".
# As root on Debian/Ubuntu it first installs what the tests need (display server, audio server,
# fonts, PostgreSQL, audio encoders); elsewhere install those by hand (see README).
set -uo pipefail
cd "$(dirname "$0")/.."

if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  need=()
  for pkg in xvfb xauth libgl1-mesa-dri libglx-mesa0 libegl1 mesa-utils pulseaudio pulseaudio-utils sox \
             fontconfig fonts-ipafont-gothic fonts-noto-core postgresql lame vorbis-tools imagemagick xdotool; do
    dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
  done
  if [ ${#need[@]} -gt 0 ]; then
    apt-get update -qq >/dev/null 2>&1
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null 2>&1 \
      || echo "warning: could not install: ${need[*]}" >&2
  fi
fi

# Debian keeps the PostgreSQL server programs off PATH; the database tests start a cluster of their own.
if ! command -v initdb >/dev/null 2>&1; then
  for dir in /usr/lib/postgresql/*/bin; do [ -x "$dir/initdb" ] && PATH="$dir:$PATH"; done
  export PATH
fi

# A display for the window tests and an audio server with a null sink for the sound tests, both
# stopped again when the run ends.
started=()
own_pulse=
trap '[ ${#started[@]} -gt 0 ] && kill "${started[@]}" 2>/dev/null; [ -n "$own_pulse" ] && pulseaudio --kill 2>/dev/null' EXIT
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  export DISPLAY=:$((90 + RANDOM % 100))
  Xvfb "$DISPLAY" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  started+=($!)
  sleep 1
fi
if command -v pulseaudio >/dev/null 2>&1 && ! pactl info >/dev/null 2>&1; then
  pulseaudio --start --exit-idle-time=-1 --system=false >/dev/null 2>&1 && own_pulse=1
  pactl load-module module-null-sink sink_name=zorva_null >/dev/null 2>&1 || true
  pactl set-default-sink zorva_null >/dev/null 2>&1 || true
fi

dotnet build Zorva.slnx -c Release -nologo -v quiet || { echo "0 passed, 1 failed"; exit 1; }

passed=0; failed=0; status=0
# The one formatting configuration is the root .editorconfig; a drift counts as one failure.
if ! dotnet format Zorva.slnx --verify-no-changes -v quiet; then
  echo "the formatting differs from .editorconfig: run 'dotnet format Zorva.slnx'"
  failed=1; status=1
fi
log=$(mktemp)
for proj in tests/*/*.csproj; do
  dotnet test "$proj" -c Release --no-build -nologo 2>&1 | tee "$log"
  [ "${PIPESTATUS[0]}" = 0 ] || status=1
  line=$(grep -E '(Passed|Failed)! +- ' "$log" | tail -n 1)
  p=$(sed -nE 's/.*Passed: +([0-9]+).*/\1/p' <<<"$line"); f=$(sed -nE 's/.*Failed: +([0-9]+).*/\1/p' <<<"$line")
  if [ -z "$line" ] && [ "$status" = 1 ]; then f=1; fi
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0}))
done
rm -f "$log"
echo "$passed passed, $failed failed"
[ "$status" = 0 ] && [ "$failed" = 0 ]
