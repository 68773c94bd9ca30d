#!/usr/bin/env bash
# Server load figures beside a bare Kestrel JSON endpoint, in the same run, on 127.0.0.1 only: the Release server on the
# demo pack (SQLite in a temporary folder) and bare.cs, then wrk (8 threads, 64 connections, DURATION each) on
#   bare GET /json, GET home, POST users/self/chapters/{id}   (requests spread over 64 users), ROUNDS times interleaved.
# Usage: bash bench/server/run.sh        Env: ROUNDS (2), DURATION (15s), CHAPTER (101), PORT (5181; the bare one PORT+1)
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

dotnet build "$repo/src/Zorva.Server/Zorva.Server.csproj" -c Release -nologo -v quiet -clp:NoSummary >/dev/null
dotnet build "$here/bare.cs" -c Release -nologo -v quiet >/dev/null
server=$repo/artifacts/bin/Zorva.Server/release/Zorva.Server.dll
dotnet "$server" --urls "http://127.0.0.1:$PORT" --content "$repo/content/demo" --data "$data" \
  --env-key "$env_key" --app-token "$app_token" --Server:SignUpsPerAddressPerHour=1000 > "$data/server.log" 2>&1 &
pids+=($!)
ASPNETCORE_URLS="http://127.0.0.1:$((PORT + 1))" dotnet run --no-build -c Release "$here/bare.cs" > "$data/bare.log" 2>&1 &
pids+=($!)
base=http://127.0.0.1:$PORT/v1.1/ bare=http://127.0.0.1:$((PORT + 1))/json
for i in $(seq 1 600); do
  curl -sf "${base}health" >/dev/null && curl -sf "$bare" >/dev/null && break
  sleep 0.1
done
tokens=""
for i in $(seq 1 64); do
  token=$(curl -s -H "Authorization: Bearer $env_key $app_token" -d "udid=load-$i-$RANDOM$RANDOM&locale=en&version=1.0.0" "${base}users" \
    | python3 -c 'import json,sys; print(json.load(sys.stdin)["data"]["accessToken"])')
  tokens="$tokens,$token"
done
export TOKENS=${tokens#,} ENV_KEY=$env_key
run() {   # LABEL POST URL
  local out; out=$(POST=$2 wrk -t8 -c64 -d"$DURATION" --latency -s "$repo/docs/load/users.lua" "$3")
  printf '%-32s %12s req/s  p50 %8s  p99 %8s  %s\n' "$1" "$(awk '/Requests\/sec/ {print $2}' <<<"$out")" \
    "$(awk '$1=="50%" {print $2}' <<<"$out")" "$(awk '$1=="99%" {print $2}' <<<"$out")" "$(grep -E 'Non-2xx|Socket errors' <<<"$out" | tr -s ' ' | tr '\n' ' ')"
}
for r in $(seq 1 "$ROUNDS"); do
  echo "== round $r"
  run "bare Kestrel GET /json" 0 "$bare"
  run "GET home" 0 "${base}home"
  run "POST users/self/chapters/$CHAPTER" 1 "${base}users/self/chapters/$CHAPTER"
done
