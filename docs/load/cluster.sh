#!/usr/bin/env bash
# A throwaway cluster on 127.0.0.1 only: a PostgreSQL cluster (initdb/pg_ctl of the newest /usr/lib/postgresql/*/bin),
# INSTANCES servers on the demo pack sharing it, and HAProxy in front with three frontends: instance 1 alone, all
# instances, and the bare Kestrel endpoint of bench/server/bare.cs. Then, through the balancer:
#   1. load: wrk (64 connections, DURATION) on GET home, GET chapters/{id}/script, POST users/self/chapters/{id},
#      one instance and all of them in the same run, and the bare endpoint, ROUNDS times interleaved;
#   2. limits: parallel requests spread over every instance against each counted limit, with the figure each must admit;
#   3. kill -9 of the last instance under a spending load: every acknowledged spend must have its ledger row;
#   4. a database stop and start: how long readiness takes to fail and to come back, and the first answers after it.
# Everything it started is stopped by PID at the end. Usage: bash docs/load/cluster.sh
# The instances admit 100 sign-ups an hour per address (64 are the load's users) and charge repeated equal spends (the
# kill check repeats one); the other limits keep their defaults.
# Env: INSTANCES (3), DURATION (10s), ROUNDS (3: the load targets run interleaved this many times; medians at the end), CHAPTER (101), TICKET_CHAPTER (102, a chapter that costs one ticket), POOL (20 connections per instance), BASE_PORT (5300),
# KEEP_LOGS (a folder that gets the instances' and HAProxy's logs), ONLY_LOAD (1: the load only, no limit, kill or restart checks).
# CPU layout: unpinned (the default) every process may run on every core, so one instance alone can already use the whole
# machine and more instances cannot add CPU. PIN=1 gives each part cores of its own, as separate hosts would have, in this
# order from core 0: wrk WRK_CPUS (3), HAProxy BALANCER_CPUS (4), PostgreSQL PG_CPUS (2), then INSTANCE_CPUS (2) per
# instance; the bare endpoint shares instance 1's cores (it runs while instance 1 has no load), so "× bare" compares one
# instance's budget with the same budget. wrk runs one thread per core of its own (WRK_THREADS overrides; 8 unpinned),
# HAProxy one per core of its own (BALANCER_THREADS overrides; 4 unpinned).
# Needs wrk, haproxy, curl, python3, taskset and PostgreSQL's server binaries (apt-get install wrk haproxy curl postgresql).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
INSTANCES=${INSTANCES:-3} DURATION=${DURATION:-10s} CHAPTER=${CHAPTER:-101} TICKET_CHAPTER=${TICKET_CHAPTER:-102} POOL=${POOL:-20} BASE_PORT=${BASE_PORT:-5300}
for tool in wrk haproxy curl python3 taskset; do
  command -v "$tool" >/dev/null || { echo "$tool is missing (apt-get install wrk haproxy curl python3)" >&2; exit 2; }
done
# Cores of each part: "" (unpinned) or a taskset list.
wrk_cpus="" balancer_cpus="" pg_cpus=""
declare -A instance_cpus
WRK_THREADS=${WRK_THREADS:-} BALANCER_THREADS=${BALANCER_THREADS:-}
if [ "${PIN:-0}" = 1 ]; then
  WRK_CPUS=${WRK_CPUS:-3} BALANCER_CPUS=${BALANCER_CPUS:-4} PG_CPUS=${PG_CPUS:-2} INSTANCE_CPUS=${INSTANCE_CPUS:-2}
  needed=$((WRK_CPUS + BALANCER_CPUS + PG_CPUS + INSTANCES * INSTANCE_CPUS))
  [ "$needed" -le "$(nproc)" ] || { echo "PIN=1 needs $needed cores, this machine has $(nproc)" >&2; exit 2; }
  next=0
  take() { echo "$next-$((next + $1 - 1))"; }
  wrk_cpus=$(take "$WRK_CPUS"); next=$((next + WRK_CPUS))
  balancer_cpus=$(take "$BALANCER_CPUS"); next=$((next + BALANCER_CPUS))
  pg_cpus=$(take "$PG_CPUS"); next=$((next + PG_CPUS))
  for i in $(seq 1 "$INSTANCES"); do instance_cpus[$i]=$(take "$INSTANCE_CPUS"); next=$((next + INSTANCE_CPUS)); done
  WRK_THREADS=${WRK_THREADS:-$WRK_CPUS} BALANCER_THREADS=${BALANCER_THREADS:-$BALANCER_CPUS}
fi
WRK_THREADS=${WRK_THREADS:-8} BALANCER_THREADS=${BALANCER_THREADS:-4}
pin() { [ -z "$1" ] || echo "taskset -c $1"; }   # CPUS: the command prefix that keeps a process on those cores (none unpinned)
pgbin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
[ -x "$pgbin/initdb" ] || { echo "PostgreSQL server binaries are missing (apt-get install postgresql)" >&2; exit 2; }

work=$(mktemp -d /tmp/zorva-cluster-XXXXXX)
chmod 755 "$work"
pg_port=$BASE_PORT one_port=$((BASE_PORT + 1)) all_port=$((BASE_PORT + 2)) bare_fe=$((BASE_PORT + 3)) bare_port=$((BASE_PORT + 4))
env_key=cluster-env-$RANDOM$RANDOM app_token=cluster-app-$RANDOM$RANDOM admin_key=cluster-admin-$RANDOM$RANDOM
# PostgreSQL refuses to run as root: as root its tools run as the postgres user.
as_pg=()
if [ "$(id -u)" = 0 ]; then as_pg=(runuser -u postgres --); mkdir -p "$work/pg"; chown postgres "$work/pg"; fi
pids=()
declare -A instance_pid
pg() { $(pin "$pg_cpus") "${as_pg[@]}" "$pgbin/pg_ctl" -D "$work/pg/data" -l "$work/pg/log" -w "$@" >/dev/null; }
pg_start() { pg -o "-p $pg_port -k $work/pg -c listen_addresses=127.0.0.1 -c max_connections=100" start; }
cleanup() {
  for p in "${pids[@]}" "${instance_pid[@]}"; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  pg -m immediate stop 2>/dev/null || true
  if [ -n "${KEEP_LOGS:-}" ]; then mkdir -p "$KEEP_LOGS"; cp "$work"/*.log "$KEEP_LOGS"/ 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

echo "== load average before: $(cut -d' ' -f1-3 /proc/loadavg), $(nproc) cores"
if [ -n "$wrk_cpus" ]; then
  echo "== pinned: wrk $wrk_cpus, HAProxy $balancer_cpus, PostgreSQL $pg_cpus, instances $(for i in $(seq 1 "$INSTANCES"); do printf '%s ' "${instance_cpus[$i]}"; done)(bare: instance 1's)"
else
  echo "== unpinned: every process may use all $(nproc) cores"
fi
"${as_pg[@]}" "$pgbin/initdb" -D "$work/pg/data" -U zorva --auth=trust -E UTF8 >/dev/null
pg_start
"${as_pg[@]}" "$pgbin/psql" -h 127.0.0.1 -p "$pg_port" -U zorva -d postgres -qc "CREATE DATABASE zorva" >/dev/null
db="Host=127.0.0.1;Port=$pg_port;Username=zorva;Database=zorva"

dotnet build "$repo/src/Zorva.Server/Zorva.Server.csproj" -c Release -nologo -v quiet -clp:NoSummary >/dev/null
dotnet build "$repo/bench/server/bare.cs" -c Release -nologo -v quiet >/dev/null
server=$repo/artifacts/bin/Zorva.Server/release/Zorva.Server.dll
start_instance() {   # N
  local port=$((BASE_PORT + 10 + $1))
  $(pin "${instance_cpus[$1]:-}") dotnet "$server" --urls "http://127.0.0.1:$port" --content "$repo/content/demo" --data "$work/data-$1" --db "$db" \
    --env-key "$env_key" --app-token "$app_token" --admin-key "$admin_key" --outbox "$work/outbox" \
    --Server:TrustedProxies=127.0.0.1 --Server:DbPoolSize="$POOL" --Server:SignUpsPerAddressPerHour=100 \
    --Server:SpendDedupeSeconds=0 \
    > "$work/instance-$1.log" 2>&1 &
  instance_pid[$1]=$!
  for _ in $(seq 1 600); do curl -sf "http://127.0.0.1:$port/v1.1/health/ready" >/dev/null && return; sleep 0.1; done
  echo "instance $1 did not become ready:" >&2; cat "$work/instance-$1.log" >&2; exit 1
}
# The first start applies the migrations; the others find them applied.
for i in $(seq 1 "$INSTANCES"); do start_instance "$i"; done
ASPNETCORE_URLS="http://127.0.0.1:$bare_port" $(pin "${instance_cpus[1]:-}") dotnet run --no-build -c Release "$repo/bench/server/bare.cs" > "$work/bare.log" 2>&1 &
pids+=($!)

{
  cat <<EOF
global
  maxconn 4096
  nbthread $BALANCER_THREADS
${BALANCER_GLOBAL:-}
defaults
  mode http
  timeout connect 2s
  timeout client 30s
  timeout server 30s
  option forwardfor
  option redispatch
  retries 1
${BALANCER_DEFAULTS:-}
backend one
  option httpchk GET /v1.1/health/ready
  server i1 127.0.0.1:$((BASE_PORT + 11)) check inter 500ms fall 1 rise 1
backend all
  balance roundrobin
  option httpchk GET /v1.1/health/ready
EOF
  for i in $(seq 1 "$INSTANCES"); do echo "  server i$i 127.0.0.1:$((BASE_PORT + 10 + i)) check inter 500ms fall 1 rise 1"; done
  cat <<EOF
backend bare
  server b 127.0.0.1:$bare_port
frontend one
  bind 127.0.0.1:$one_port
  default_backend one
frontend all
  bind 127.0.0.1:$all_port
  default_backend all
frontend bare
  bind 127.0.0.1:$bare_fe
  default_backend bare
EOF
} > "$work/haproxy.cfg"
$(pin "$balancer_cpus") haproxy -f "$work/haproxy.cfg" -db > "$work/haproxy.log" 2>&1 &
pids+=($!)
one=http://127.0.0.1:$one_port/v1.1/ all=http://127.0.0.1:$all_port/v1.1/ bare=http://127.0.0.1:$bare_fe/json
for _ in $(seq 1 300); do curl -sf "${all}health/ready" >/dev/null && curl -sf "$bare" >/dev/null && break; sleep 0.1; done
sleep 1   # every instance's first health check

tokens=""
for i in $(seq 1 64); do
  token=$(curl -s -H "Authorization: Bearer $env_key $app_token" -d "udid=load-$i-$RANDOM$RANDOM&locale=en&version=1.0.0" "${all}users" \
    | python3 -c 'import json,sys; print(json.load(sys.stdin)["data"]["accessToken"])')
  tokens="$tokens,$token"
done
export TOKENS=${tokens#,} ENV_KEY=$env_key

figures=$work/figures
run() {   # LABEL POST URL: one wrk run; its line, and "LABEL|req/s|p99 in ms" for the summary
  local out before rate p99; before=$(cut -d' ' -f1 /proc/loadavg)
  out=$(POST=$2 $(pin "$wrk_cpus") wrk -t"$WRK_THREADS" -c64 -d"$DURATION" --latency -s "$here/users.lua" "$3")
  rate=$(awk '/Requests\/sec/ {print $2}' <<<"$out") p99=$(awk '$1 == "99%" {print $2}' <<<"$out")
  printf '%-40s %10s req/s  p50 %8s  p99 %8s  load %5s-%-5s %s\n' "$1" "$rate" "$(awk '$1 == "50%" {print $2}' <<<"$out")" "$p99" \
    "$before" "$(cut -d' ' -f1 /proc/loadavg)" "$(grep -E 'Non-2xx|Socket errors' <<<"$out" | tr -s ' ' | tr '\n' ' ')"
  # wrk prints latencies as 812.00us, 3.13ms or 1.20s.
  awk -v label="$1" -v rate="$rate" -v p99="$p99" 'BEGIN {
    v = p99 + 0; if (p99 ~ /us$/) v /= 1000; else if (p99 ~ /[^m]s$/) v *= 1000
    printf "%s|%s|%.2f\n", label, rate, v }' >> "$figures"
}
# The median of each target over the rounds, and three instances against one from the same rounds.
summary() {
  echo "== medians over $ROUNDS round(s)"
  python3 - "$figures" "$INSTANCES" <<'PY'
import statistics, sys
rows = {}
for line in open(sys.argv[1]):
    label, rate, p99 = line.rstrip("\n").split("|")
    rows.setdefault(label, []).append((float(rate), float(p99)))
med = {label: (statistics.median(r for r, _ in v), statistics.median(p for _, p in v)) for label, v in rows.items()}
for label, (rate, p99) in med.items():
    print(f"   {label:<40} {rate:>10.0f} req/s  p99 {p99:6.2f} ms")
n = sys.argv[2]
for what in ("GET home", "GET script", "POST progress"):
    one, many = med.get(f"{what}, 1 instance"), med.get(f"{what}, {n} instances")
    if one and many:
        print(f"   {what}: {n} instances = {many[0] / one[0]:.2f} x one instance")
bare = med.get("bare Kestrel GET /json")
if bare and "GET home, 1 instance" in med:
    print(f"   GET home, 1 instance = {med['GET home, 1 instance'][0] / bare[0]:.2f} x the bare endpoint through HAProxy")
PY
}
ROUNDS=${ROUNDS:-3}
echo "== load through HAProxy: wrk $WRK_THREADS threads, 64 connections, $DURATION each, $ROUNDS round(s) ($INSTANCES instances, pool $POOL each)"
POST=0 $(pin "$wrk_cpus") wrk -t"$WRK_THREADS" -c64 -d3s -s "$here/users.lua" "${all}home" >/dev/null   # warm-up
for round in $(seq 1 "$ROUNDS"); do
  echo "== round $round"
  run "bare Kestrel GET /json, direct" 0 "http://127.0.0.1:$bare_port/json"
  run "bare Kestrel GET /json" 0 "$bare"
  run "GET home, 1 instance" 0 "${one}home"
  run "GET home, $INSTANCES instances" 0 "${all}home"
  run "GET script, 1 instance" 0 "${one}chapters/$CHAPTER/script"
  run "GET script, $INSTANCES instances" 0 "${all}chapters/$CHAPTER/script"
  run "POST progress, 1 instance" 1 "${one}users/self/chapters/$CHAPTER"
  run "POST progress, $INSTANCES instances" 1 "${all}users/self/chapters/$CHAPTER"
done
summary
echo "== load average after the load: $(cut -d' ' -f1-3 /proc/loadavg)"
[ "${ONLY_LOAD:-0}" = 1 ] && exit 0

echo "== limits through HAProxy, parallel requests spread over $INSTANCES instances"
BASE=$all OUTBOX=$work/outbox PSQL="${as_pg[*]} $pgbin/psql -h 127.0.0.1 -p $pg_port -U zorva -d zorva -tAc" ADMIN=$admin_key \
  APP_TOKEN=$app_token FIRST=http://127.0.0.1:$((BASE_PORT + 11))/ python3 "$here/cluster_checks.py" limits

echo "== kill -9 of instance $INSTANCES while 16 clients spend through HAProxy"
(sleep 3; kill -9 "${instance_pid[$INSTANCES]}"; echo "   killed instance $INSTANCES") &
BASE=$all PSQL="${as_pg[*]} $pgbin/psql -h 127.0.0.1 -p $pg_port -U zorva -d zorva -tAc" ADMIN=$admin_key APP_TOKEN=$app_token \
  FIRST=http://127.0.0.1:$((BASE_PORT + 11))/ CHAPTER=$TICKET_CHAPTER python3 "$here/cluster_checks.py" kill
wait "${instance_pid[$INSTANCES]}" 2>/dev/null || true
unset "instance_pid[$INSTANCES]"

echo "== PostgreSQL stopped and started under readiness checks"
python3 - "http://127.0.0.1:$((BASE_PORT + 11))/v1.1/health/ready" "$work/stopped" <<'EOF' &
import sys, time, urllib.request, os
url, marker = sys.argv[1], sys.argv[2]
while not os.path.exists(marker):
    time.sleep(0.01)
stopped = os.path.getmtime(marker)
def status():
    try:
        return urllib.request.urlopen(url, timeout=2).status
    except urllib.error.HTTPError as error:
        return error.code
    except OSError:
        return 0
while status() == 200:
    time.sleep(0.02)
print(f"   readiness failed {time.time() - stopped:.2f} s after the database stopped")
EOF
watcher=$!
pg -m fast stop
touch "$work/stopped"
wait "$watcher"
printf '   GET home through HAProxy while it is down: %s\n' "$(curl -s -o /dev/null -w '%{http_code}' -H "Authorization: Bearer $env_key ${TOKENS%%,*}" "${all}home")"
printf '   503 refusal lines logged by instance 1: %s\n' "$(grep -c 'refused with 503' "$work/instance-1.log" || true)"
pg_began=$(date +%s.%N)
pg_start
started_at=$(date +%s.%N)
printf '   PostgreSQL took %.2f s to start\n' "$(awk "BEGIN { print $started_at - $pg_began }")"
until curl -sf "http://127.0.0.1:$((BASE_PORT + 11))/v1.1/health/ready" >/dev/null; do sleep 0.02; done
printf '   readiness back %.2f s after the database was started\n' "$(awk "BEGIN { print $(date +%s.%N) - $started_at }")"
sleep 1
codes=""
for _ in 1 2 3 4 5; do codes="$codes $(curl -s -o /dev/null -w '%{http_code}' -H "Authorization: Bearer $env_key ${TOKENS%%,*}" "${all}home")"; done
echo "   first answers through HAProxy after the restart:$codes"
echo "== load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"
