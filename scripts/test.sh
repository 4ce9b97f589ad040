#!/usr/bin/env bash
# Runs every test of the solution. Window tests get a virtual screen when no display exists.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/prereqs.sh
dotnet build Orvane.sln -c Release -nologo -v q
log=$(mktemp)
status=0
run() {
  if [ -z "${DISPLAY:-}" ]; then
    xvfb-run -a -s "-screen 0 1280x1024x24" "$@"
  else
    "$@"
  fi
}
# One test assembly at a time: the window tests of several assemblies share one screen, and a
# window opened by one must not sit under the pointer that another's input test moves.
run bash -c 'status=0
  for project in tests/*/*.Tests.csproj; do
    dotnet test "$project" -c Release --no-build -nologo --blame-hang-timeout 5m || status=1
  done
  exit $status' 2>&1 | tee "$log" || status=$?
# One closing line for the whole run, summed over the test assemblies.
# A test host that crashed or hung ends its assembly early: count it as a failure, so the line
# never reads "0 failed" for a run that did not finish.
awk '/(Passed|Failed)! +- +Failed:/ {
       for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) }
     }
     /The active [Tt]est run was aborted/ { f += 1 }
     END { gsub(",", "", f); printf "tests: %d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log"
exit $status
