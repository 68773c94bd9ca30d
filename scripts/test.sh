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

# The public test corpora lie beside the checkout (shared/corpora in a folder above it), where the tests look.
corpora=
for dir in "$PWD/.." "$PWD/../.." "$PWD/../../.."; do
  [ -d "$dir/shared/corpora" ] && { corpora=$(cd "$dir/shared/corpora" && pwd); break; }
done
if [ -n "$corpora" ]; then
  echo "shared corpora: $corpora ($(find "$corpora" -type f | wc -l) files)"
else
  echo "shared corpora: MISSING (no shared/corpora beside $PWD); the media and codec tests will fail"
fi

# A display for the window tests and an audio server with a null sink for the sound tests, both the run's own
# (so that runs side by side never share or stop each other's) and stopped again when the run ends.
started=()
scratch=$(mktemp -d)
trap '[ ${#started[@]} -gt 0 ] && kill "${started[@]}" 2>/dev/null; rm -rf "$scratch"' EXIT
# Every temporary file of the run (servers' data, database clusters, app data folders) goes into the run's own folder,
# so that a run beside this one never sweeps or reuses them. The database server runs as its own user when the run is
# root, so the folder must be passable for it.
chmod 711 "$scratch"
mkdir -m 1777 "$scratch/tmp"
export TMPDIR="$scratch/tmp"
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  # Xvfb picks a free display number itself and writes it once it accepts connections.
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$scratch/display" >/dev/null 2>&1 &
  started+=($!)
  for _ in $(seq 100); do [ -s "$scratch/display" ] && break; sleep 0.1; done
  if [ -s "$scratch/display" ]; then
    export DISPLAY=":$(head -n 1 "$scratch/display")"
  else
    echo "warning: Xvfb did not start; the window tests will fail"
  fi
fi
if command -v pulseaudio >/dev/null 2>&1; then
  printf '%s\n' "load-module module-native-protocol-unix auth-anonymous=1 socket=$scratch/pulse" \
    "load-module module-null-sink sink_name=zorva_null" "set-default-sink zorva_null" >"$scratch/pulse.pa"
  PULSE_RUNTIME_PATH="$scratch/pulse-run" PULSE_STATE_PATH="$scratch/pulse-state" HOME="$scratch" \
    pulseaudio -n -F "$scratch/pulse.pa" --daemonize=no --exit-idle-time=-1 --use-pid-file=no --disable-shm=yes \
    >/dev/null 2>&1 &
  started+=($!)
  export PULSE_SERVER="unix:$scratch/pulse"
  for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
  pactl info >/dev/null 2>&1 || echo "warning: PulseAudio did not start; the sound tests will fail"
fi

dotnet build Zorva.slnx -c Release -nologo -v quiet || { echo "0 passed, 1 failed"; exit 1; }

passed=0; failed=0; status=0
# The one formatting configuration is the root .editorconfig; it is checked beside the tests, and a drift counts
# as one failure.
dotnet format Zorva.slnx --verify-no-changes -v quiet >"$scratch/format.log" 2>&1 &
format=$!
log="$scratch/test.log"
# Every project's output is also kept in one log of the whole run, which is checked for credentials at the end.
runlog=${ZORVA_TEST_LOG:-$scratch/run.log}
: >"$runlog"
# A test that hangs is stopped after the hang time-out and named; a project that still overruns is stopped.
for proj in tests/*/*.csproj; do
  timeout --kill-after=30s 25m dotnet test "$proj" -c Release --no-build -nologo \
    --blame-hang-timeout 5m --blame-hang-dump-type none --results-directory "$scratch/results" 2>&1 | tee "$log" | tee -a "$runlog"
  code=${PIPESTATUS[0]}
  [ "$code" = 0 ] || status=1
  [ "$code" = 124 ] && echo "$proj: stopped after 25 minutes"
  line=$(grep -E '(Passed|Failed)! +- ' "$log" | tail -n 1)
  p=$(sed -nE 's/.*Passed: +([0-9]+).*/\1/p' <<<"$line"); f=$(sed -nE 's/.*Failed: +([0-9]+).*/\1/p' <<<"$line")
  if [ -z "$line" ] && [ "$code" != 0 ]; then f=1; fi
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0}))
done
if ! wait "$format"; then
  cat "$scratch/format.log"
  echo "the formatting differs from .editorconfig: run 'dotnet format Zorva.slnx'"
  failed=$((failed + 1)); status=1
fi
# The log of the run must not give away what the run signed in with; a find counts as one failure.
if ! scripts/check-log-credentials.sh "$runlog"; then
  failed=$((failed + 1)); status=1
fi
echo "$passed passed, $failed failed"
[ "$status" = 0 ] && [ "$failed" = 0 ]
