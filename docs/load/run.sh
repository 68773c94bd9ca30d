#!/usr/bin/env bash
# Load figures for one running server, spread over 64 users: GET home, GET chapters/{id}/script,
# POST users/self/chapters/{id}. Usage: run.sh BASE_URL ENV_KEY APP_TOKEN CHAPTER_ID (BASE_URL ends in v1.1/)
set -euo pipefail
base=$1 env=$2 app=$3 chapter=$4
here=$(cd "$(dirname "$0")" && pwd)
tokens=""
for i in $(seq 1 64); do
  token=$(curl -s -H "Authorization: Bearer $env $app" -d "udid=load-$i-$RANDOM$RANDOM&locale=en&version=1.0.0" "${base}users" \
    | python3 -c 'import json,sys; print(json.load(sys.stdin)["data"]["accessToken"])')
  tokens="$tokens,$token"
done
export TOKENS=${tokens#,} ENV_KEY=$env
for target in "home" "chapters/$chapter/script"; do
  echo "== GET $target"
  POST=0 wrk -t8 -c64 -d15s --latency -s "$here/users.lua" "${base}${target}" | grep -E 'Requests/sec|99%|Non-2xx|Socket errors'
done
echo "== POST users/self/chapters/$chapter"
POST=1 wrk -t8 -c64 -d15s --latency -s "$here/users.lua" "${base}users/self/chapters/$chapter" \
  | grep -E 'Requests/sec|99%|Non-2xx|Socket errors'
