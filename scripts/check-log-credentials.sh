#!/usr/bin/env bash
# Reads the log of a test run and names every line that holds a credential: a key the tests' settings give the
# servers, a bearer token, a password form value or JSON member, or a URL with a password in it. The tokens the
# test servers issue are random, so those are found by their shape. Exits 1 when anything is found.
# Usage: scripts/check-log-credentials.sh LOG
set -uo pipefail
cd "$(dirname "$0")/.."
log=${1:?usage: $0 LOG}
[ -r "$log" ] || { echo "no log to check: $log"; exit 1; }

# The fixed keys of the test settings (server options and settings files), at least six characters long.
mapfile -t keys < <(grep -rhoE --include='*.cs' --include='*.json' \
    '("Server:(EnvKey|AppToken|AdminKey)"\] = "[^"]+"|\b(EnvKey|AppToken|AdminKey) = "[^"]+"|"(EnvKey|AppToken|AdminKey)": *"[^"]+")' tests \
  | sed -E 's/.*"([^"]+)"$/\1/' | awk 'length($0) >= 6' | sort -u)

patterns=(
  'Bearer +[A-Za-z0-9._~+/=-]{12,}'                      # a bearer token in the clear ("Bearer ****" is masked)
  '(^|[?&\s"])(pass(word|_?key)|confirm_password)=[^&\s"*]+'  # a password form value
  '"(pass(word|_?key)|confirm_password)" *: *"[^"*]+"'  # a password JSON member
  '[A-Za-z][A-Za-z0-9+.-]*://[^/\s:@*]+:[^/\s@*]+@'      # a URL with user information and a password
)
for key in "${keys[@]}"; do
  # The key as a value: not the option name that carries it ("--env-key") nor part of a longer word.
  patterns+=("(?<![-\w])$(sed 's/[][\.*^$+?(){}|/]/\\&/g' <<<"$key")(?![-\w])")
done

found=0
for pattern in "${patterns[@]}"; do
  if hits=$(grep -nP -i -- "$pattern" "$log"); then
    found=1
    # Names the line and what kind of credential it holds, without repeating the value itself.
    cut -d: -f1 <<<"$hits" | while read -r line; do echo "credential in the test log, line $line (pattern: $pattern)"; done
  fi
done
[ "$found" = 0 ] && echo "test log checked for credentials: none found ($(wc -l <"$log") lines, ${#keys[@]} fixed keys)"
exit "$found"
