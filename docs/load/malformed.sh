#!/usr/bin/env bash
# Ten seconds of malformed requests from one client against a fresh standalone server; prints how much its log
# (standard output and error) grew, with the fault limit on (the default) and off.
# Usage: docs/load/malformed.sh   (from the repository root, after a Release build)
set -euo pipefail
server=artifacts/bin/Zorva.Server/release/Zorva.Server.dll
here=$(cd "$(dirname "$0")" && pwd)
for faults in default off; do
  data=$(mktemp -d) log=$(mktemp) port=$((20000 + RANDOM % 20000))
  extra=()
  [ "$faults" = off ] && extra=(env ZORVA_Server__FaultsPerMinute=1000000)
  "${extra[@]}" dotnet "$server" --urls "http://127.0.0.1:$port" --content content/test-pack --data "$data" \
    --env-key env --app-token app --admin-key admin >"$log" 2>&1 &
  pid=$!
  until grep -q "ready at" "$log"; do sleep 0.2; done
  token=$(curl -s -H "Authorization: Bearer env app" -d "udid=flood&locale=en&version=1.0.0" "http://127.0.0.1:$port/v1.1/users" \
    | python3 -c 'import json,sys; print(json.load(sys.stdin)["data"]["accessToken"])')
  before=$(stat -c %s "$log")
  TOKEN=$token ENV_KEY=env wrk -t4 -c64 -d10s -s "$here/malformed.lua" "http://127.0.0.1:$port" | grep -E 'Requests/sec|requests in|Non-2xx'
  after=$(stat -c %s "$log")
  echo "fault limit $faults: log grew by $((after - before)) bytes"
  kill "$pid"; wait "$pid" 2>/dev/null || true
  rm -rf "$data" "$log"
done
