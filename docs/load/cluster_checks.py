"""Checks of cluster.sh through the balancer: each counted limit under parallel requests, and spends under a kill -9.

Usage: cluster_checks.py limits|kill. Env: BASE (balancer URL ending in v1.1/), FIRST (instance 1, for admin commands),
TOKENS, ENV_KEY, APP_TOKEN, ADMIN, PSQL (a psql command line ending in -tAc), OUTBOX, CHAPTER.
"""
import json
import os
import shlex
import subprocess
import sys
import threading
import time
import urllib.error
import urllib.parse
import urllib.request
import uuid
from concurrent.futures import ThreadPoolExecutor

BASE = os.environ["BASE"]
ENV = os.environ["ENV_KEY"]
TOKENS = os.environ["TOKENS"].split(",")


def call(method, path, token, form=None, base=None, authorization=None):
    data = urllib.parse.urlencode(form).encode() if form is not None else (b"" if method == "POST" else None)
    request = urllib.request.Request((base or BASE) + path, data=data, method=method)
    request.add_header("Authorization", authorization or f"Bearer {ENV} {token}")
    try:
        with urllib.request.urlopen(request, timeout=30) as answer:
            return answer.status, json.loads(answer.read() or b"null")
    except urllib.error.HTTPError as error:
        body = error.read()
        try:
            return error.code, json.loads(body or b"null")
        except ValueError:
            return error.code, None
    except OSError:
        return 0, None


def parallel(calls):
    with ThreadPoolExecutor(max_workers=len(calls)) as pool:
        return list(pool.map(lambda f: f(), calls))


def report(name, admitted, expected):
    verdict = "ok" if admitted == expected else "WRONG"
    print(f"   {name:<58} admitted {admitted:>3}, figure {expected:>3}  {verdict}")
    return admitted == expected


def psql(query):
    return subprocess.run(shlex.split(os.environ["PSQL"]) + [query], check=True, capture_output=True, text=True).stdout.strip()


def limits():
    app = os.environ["APP_TOKEN"]
    good = True
    # Token requests of one device (20 a minute).
    udid = uuid.uuid4().hex
    status, body = call("POST", "users", None, {"udid": udid}, authorization=f"Bearer {ENV} {app}")
    uid = body["data"]["id"]
    answers = parallel([lambda: call("POST", "users/self/token", None, {"uid": uid, "udid": udid},
                                     authorization=f"Bearer {ENV} {app}") for _ in range(40)])
    good &= report("token requests of one device, 40 parallel", sum(1 for s, b in answers if s == 200 and b["data"]["accessToken"]), 20)
    # Sign-ups from one address: 100 an hour, 65 used by now.
    answers = parallel([lambda: call("POST", "users", None, {"udid": uuid.uuid4().hex}, authorization=f"Bearer {ENV} {app}")
                        for _ in range(80)])
    good &= report("sign-ups from one address, 80 parallel (35 left of 100)", sum(1 for s, _ in answers if s == 200), 35)
    # One caller's sign-in style requests (20 a minute).
    answers = parallel([lambda: call("POST", "users/self/check", TOKENS[0], {"email": "not-an-address", "password": "x"})
                        for _ in range(40)])
    good &= report("sign-in requests of one caller, 40 parallel", sum(1 for s, _ in answers if s == 200), 20)
    # Wrong passwords for one address from 60 callers: 20 checks a minute per address, 5 evaluated before the lockout.
    email = f"cluster-{uuid.uuid4().hex[:8]}@example.org"
    status, body = call("POST", "users/self/signup", TOKENS[1], {"email": email, "password": "right#123", "confirm_password": "right#123"})
    assert status == 200 and body["type"] == "success", body
    answers = parallel([lambda i=i: call("POST", "users/self/check", TOKENS[2 + i], {"email": email, "password": f"wrong#{i:03}"})
                        for i in range(60)])
    evaluated = sum(1 for s, b in answers if s == 200 and "wrong" in (b.get("error") or ""))
    good &= report("wrong passwords evaluated for one address, 60 parallel", evaluated, 5)
    # Pass-key mails to one address from ten sessions (5 an hour), all in the one outbox.
    answers = parallel([lambda i=i: call("POST", "users/self/send", TOKENS[2 + i % 10], {"email": email}) for i in range(20)])
    time.sleep(2)
    mails = len([f for f in os.listdir(os.environ["OUTBOX"]) if f.endswith(".eml")]) if os.path.isdir(os.environ["OUTBOX"]) else 0
    good &= report("pass-key mails to one address, 20 parallel (in the one outbox)", mails, 5)
    # The daily video limit of one user (the demo pack's 5).
    viewer = TOKENS[62]
    ad_tokens = [call("GET", "ads", viewer)[1]["data"]["ad_token"] for _ in range(20)]
    answers = parallel([lambda t=t: call("POST", "ads", viewer, {"ad_token": t}) for t in ad_tokens])
    good &= report("rewarded videos granted to one user, 20 parallel", sum(1 for s, b in answers if s == 200 and b["data"]["granted"]), 5)
    if not good:
        sys.exit(1)


def kill():
    token = TOKENS[63]
    status, body = call("POST", "users/self/login", token, {"locale": "en", "version": "1.0.0"})
    uid = body["data"]["user"]["id"]
    status, _ = call("POST", f"admin/users/{uid}/balance", None, {"stones": "0", "tickets": "100000"}, base=os.environ["FIRST"],
                     authorization="Bearer " + os.environ["ADMIN"])
    assert status == 200, status
    acknowledged = [0] * 16
    failed = [0] * 16
    deadline = time.time() + 8

    def spend(worker):
        while time.time() < deadline:
            status, _ = call("POST", "users/self/items/ticket/consume", token, {"count": "1", "scenario_id": os.environ["CHAPTER"]})
            if status == 200:
                acknowledged[worker] += 1
            else:
                failed[worker] += 1

    threads = [threading.Thread(target=spend, args=(i,)) for i in range(16)]
    for thread in threads:
        thread.start()
    for thread in threads:
        thread.join()
    spends = int(psql(f"SELECT COUNT(*) FROM ledger WHERE user_id = '{uid}' AND reason = 'ticket_spend'"))
    delta, wallet = psql(f"SELECT (SELECT SUM(ticket_delta) FROM ledger WHERE user_id = '{uid}'), "
                         f"(SELECT auto_tickets + free_tickets FROM wallets WHERE user_id = '{uid}')").split("|")
    print(f"   {sum(acknowledged)} spends acknowledged, {sum(failed)} answered otherwise or cut, {spends} ledger rows; "
          f"wallet {wallet}, sum of the ledger {delta}")
    ok = spends >= sum(acknowledged) and int(wallet) == int(delta) == 100000 - spends
    print("   every acknowledged spend is in the ledger and the wallet matches it" if ok else "   WRONG: a spend is missing")
    if not ok:
        sys.exit(1)


{"limits": limits, "kill": kill}[sys.argv[1]]()
