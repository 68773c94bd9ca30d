#!/usr/bin/env bash
# Server load figures beside a bare Kestrel JSON endpoint, in the same run, on 127.0.0.1 only: the Release server on the
# demo pack (SQLite in a temporary folder) and bare.cs, then wrk (8 threads, 64 connections, DURATION each) on
#   bare GET /json, GET home, GET chapters/{id}/script, POST users/self/chapters/{id}   (requests spread over 64 users),
# ROUNDS times interleaved; each line ends with the load average (1 min) before and after it.
# Usage: bash bench/server/run.sh        Env: ROUNDS (2), DURATION (15s), CHAPTER (101), PORT (5181; the bare one PORT+1),
#   BASE (another checkout, e.g. an older commit: its server runs beside on PORT+2 and gets the same requests).
# Needs wrk and curl (apt-get install wrk curl). Processes it starts are ended by PID.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
ROUNDS=${ROUNDS:-2} DURATION=${DURATION:-15s} CHAPTER=${CHAPTER:-101} PORT=${PORT:-5181}
command -v wrk >/dev/null || { echo "wrk is missing (apt-get install wrk)" >&2; exit 2; }
data=$(mktemp -d)
env_key=bench-env-$RANDOM$RANDOM app_token=bench-app-$RANDOM$RANDOM
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; wait 2>/dev/null || true; rm -rf "$data"; }
trap cleanup EXIT

start_server() {   # CHECKOUT PORT NAME
  dotnet build "$1/src/Zorva.Server/Zorva.Server.csproj" -c Release -nologo -v quiet -clp:NoSummary >/dev/null
  mkdir -p "$data/$3"
  dotnet "$1/artifacts/bin/Zorva.Server/release/Zorva.Server.dll" --urls "http://127.0.0.1:$2" --content "$1/content/demo" --data "$data/$3" \
    --env-key "$env_key" --app-token "$app_token" --Server:SignUpsPerAddressPerHour=1000 > "$data/$3.log" 2>&1 &
  pids+=($!)
}
dotnet build "$here/bare.cs" -c Release -nologo -v quiet >/dev/null
start_server "$repo" "$PORT" server
[ -n "${BASE:-}" ] && start_server "$(cd "$BASE" && pwd)" "$((PORT + 2))" base
ASPNETCORE_URLS="http://127.0.0.1:$((PORT + 1))" dotnet run --no-build -c Release "$here/bare.cs" > "$data/bare.log" 2>&1 &
pids+=($!)
bare=http://127.0.0.1:$((PORT + 1))/json
for _ in $(seq 1 600); do curl -sf "$bare" >/dev/null && break; sleep 0.1; done
sign_up() {   # BASE_URL: 64 users' tokens, comma-separated
  local base=$1 tokens="" token
  for _ in $(seq 1 600); do curl -sf "${base}health" >/dev/null && break; sleep 0.1; done
  for i in $(seq 1 64); do
    token=$(curl -s -H "Authorization: Bearer $env_key $app_token" -d "udid=load-$i-$RANDOM$RANDOM&locale=en&version=1.0.0" "${base}users" \
      | python3 -c 'import json,sys; print(json.load(sys.stdin)["data"]["accessToken"])')
    tokens="$tokens,$token"
  done
  echo "${tokens#,}"
}
export ENV_KEY=$env_key
load() { cut -d' ' -f1 /proc/loadavg; }
run() {   # LABEL POST URL TOKENS
  local out before; before=$(load)
  out=$(TOKENS=$4 POST=$2 wrk -t8 -c64 -d"$DURATION" --latency -s "$repo/docs/load/users.lua" "$3")
  printf '%-40s %12s req/s  p50 %8s  p99 %8s  load %5s-%-5s %s\n' "$1" "$(awk '/Requests\/sec/ {print $2}' <<<"$out")" \
    "$(awk '$1=="50%" {print $2}' <<<"$out")" "$(awk '$1=="99%" {print $2}' <<<"$out")" "$before" "$(load)" \
    "$(grep -E 'Non-2xx|Socket errors' <<<"$out" | tr -s ' ' | tr '\n' ' ')"
}
targets=("server http://127.0.0.1:$PORT/v1.1/ $(sign_up "http://127.0.0.1:$PORT/v1.1/")")
[ -n "${BASE:-}" ] && targets+=("base http://127.0.0.1:$((PORT + 2))/v1.1/ $(sign_up "http://127.0.0.1:$((PORT + 2))/v1.1/")")
echo "== $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg); wrk 8 threads, 64 connections, $DURATION each"
for r in $(seq 1 "$ROUNDS"); do
  echo "== round $r"
  run "bare Kestrel GET /json" 0 "$bare" "${targets[0]##* }"
  for target in "${targets[@]}"; do
    read -r name base tokens <<<"$target"
    run "$name GET home" 0 "${base}home" "$tokens"
    run "$name GET chapters/$CHAPTER/script" 0 "${base}chapters/$CHAPTER/script" "$tokens"
    run "$name POST users/self/chapters/$CHAPTER" 1 "${base}users/self/chapters/$CHAPTER" "$tokens"
  done
done
