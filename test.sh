#!/usr/bin/env bash
# Builds everything and runs every test project. Window and sound tests skip with a reason where no display
# or audio server can be had. Ends with one line: "tests: N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")"
dotnet build Vantrel.slnx -c Release -nologo -v quiet || { echo "tests: 0 passed, 1 failed (build failed)"; exit 1; }
status=0
passed=0; failed=0; skipped=0
log=$(mktemp)
failures=$(mktemp)
for p in tests/*/*.csproj; do
  grep -q '<IsTestProject>true</IsTestProject>' "$p" || continue
  dotnet test "$p" -c Release --no-build -nologo -v quiet --logger "console;verbosity=normal" 2>&1 | tee "$log"
  [ "${PIPESTATUS[0]}" -eq 0 ] || status=1
  p_=$(grep -E '^\s+Passed: [0-9]+' "$log" | tail -1 | grep -oE '[0-9]+' || true)
  f_=$(grep -E '^\s+Failed: [0-9]+' "$log" | tail -1 | grep -oE '[0-9]+' || true)
  s_=$(grep -E '^\s+Skipped: [0-9]+' "$log" | tail -1 | grep -oE '[0-9]+' || true)
  grep -E '^\s+Failed [A-Za-z_]' -A4 "$log" >> "$failures" || true
  passed=$((passed + ${p_:-0})); failed=$((failed + ${f_:-0})); skipped=$((skipped + ${s_:-0}))
done
rm -f "$log"
# The failures again, last, where a log read from its end shows them.
if [ -s "$failures" ]; then echo "failed tests:"; cat "$failures"; fi
rm -f "$failures"
if [ $status -ne 0 ] && [ $failed -eq 0 ]; then failed=1; fi
echo "tests: $passed passed, $failed failed, $skipped skipped"
exit $status
