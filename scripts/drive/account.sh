#!/usr/bin/env bash
# The account walk-through with two devices on one machine: a standalone server, device one registering
# (scripts/drive/account.drive), device two linking to it and asking for a pass key (account-link.drive), the
# operator marking the account a tester, and device two again completing the reset with the key from the server's
# outbox (account-reset.drive). Shots go to the folder given (default artifacts/shots/account).
#   xvfb-run -a -s "-screen 0 1280x1024x24" scripts/drive/account.sh [SHOTS_DIR]
set -euo pipefail
cd "$(dirname "$0")/../.."
shots=$(realpath -m "${1:-artifacts/shots/account}")
mkdir -p "$shots"
work=$(mktemp -d)
trap 'kill "$server_pid" 2>/dev/null || true; rm -rf "$work"' EXIT

dotnet build Zorva.slnx -c Release -nologo -v quiet -clp:NoSummary >/dev/null
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
url="http://127.0.0.1:$port"
# Keys of this run only; they are passed to the processes and never printed.
env_key=$(head -c 16 /dev/urandom | od -An -tx1 | tr -d ' \n')
app_token=$(head -c 16 /dev/urandom | od -An -tx1 | tr -d ' \n')
admin_key=$(head -c 16 /dev/urandom | od -An -tx1 | tr -d ' \n')
dotnet artifacts/bin/Zorva.Server/release/Zorva.Server.dll --urls "$url" --content content/demo --data "$work/server" \
  --env-key "$env_key" --app-token "$app_token" --admin-key "$admin_key" >"$work/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 1 120); do
  grep -q "ready at" "$work/server.log" 2>/dev/null && break
  sleep 0.5
done

app() { dotnet artifacts/bin/Zorva.App/release/Zorva.dll --data "$1" --server "$url/v1.1/" --env-key "$env_key" --app-token "$app_token" \
  --drive "$2" --shots "$shots"; }

app "$work/device1" scripts/drive/account.drive
app "$work/device2" scripts/drive/account-link.drive
key=""
for _ in $(seq 1 40); do
  key=$(grep -hoE 'pass key is [^ ]+' "$work/server/outbox/"*.eml 2>/dev/null | tail -1 | sed 's/pass key is //' | tr -d '\r') || true
  [ -n "$key" ] && break
  sleep 0.5
done
[ -n "$key" ] || { echo "no pass key in the outbox" >&2; exit 1; }
user=$(python3 -c 'import json,sys; print(json.load(open(sys.argv[1]))["dev_user_id"])' "$work/device2/SaveData.json")
dotnet artifacts/bin/Zorva.Server/release/Zorva.Server.dll admin --url "$url" --admin-key "$admin_key" tester "$user" on >/dev/null
sed "s/@PASSKEY@/$key/" scripts/drive/account-reset.drive >"$work/account-reset.drive"
app "$work/device2" "$work/account-reset.drive"
echo "shots in $shots"
