#!/usr/bin/env bash
# Runs every test of the solution, then the phone page's JavaScript tests under Node's own runner
# (tests/phone), and ends with one line of totals: "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

out="$(mktemp)"
phone="$(mktemp)"
trap 'rm -f "$out" "$phone"' EXIT

# The phone page's tests need no build: they run beside the .NET ones.
node_pid=""
if command -v node >/dev/null 2>&1; then
  node --test tests/phone/ >"$phone" 2>&1 &
  node_pid=$!
fi

dotnet test Wristcade.slnx "$@" 2>&1 | tee "$out"
status=${PIPESTATUS[0]}

# Each test assembly prints "Passed!  - Failed: X, Passed: Y, Skipped: Z, Total: ..." (or "Failed!" or,
# when every test skipped, "Skipped!").
read -r passed failed skipped < <(
  sed -n 's/.*\(Passed\|Failed\|Skipped\)! *- *Failed: *\([0-9]*\), *Passed: *\([0-9]*\), *Skipped: *\([0-9]*\).*/\2 \3 \4/p' "$out" |
    awk '{f += $1; p += $2; s += $3} END {print p + 0, f + 0, s + 0}'
)

# The phone page's recogniser and watch state; their results count in the totals.
if [ -n "$node_pid" ]; then
  wait "$node_pid"
  node_status=$?
  grep -E '^(not ok|# (tests|pass|fail|skipped))' "$phone" || true
  read -r np nf ns < <(awk '/^# pass /{p=$3} /^# fail /{f=$3} /^# skipped /{s=$3} END {print p + 0, f + 0, s + 0}' "$phone")
  if [ "$node_status" != 0 ] && [ "$nf" = 0 ]; then cat "$phone"; nf=1; fi
  passed=$((passed + np)); failed=$((failed + nf)); skipped=$((skipped + ns))
else
  echo "test.sh: node is not installed: the phone page's tests (tests/phone) did not run"
fi

if [ "$passed" = 0 ] && [ "$failed" = 0 ] && [ "$status" = 0 ]; then
  echo "test.sh: no test ran" >&2
  status=1
fi
if [ "$failed" -gt 0 ] && [ "$status" = 0 ]; then status=1; fi

echo "$passed passed, $failed failed, $skipped skipped"
exit "$status"
