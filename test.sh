#!/usr/bin/env bash
# Builds everything with warnings as errors and runs every test project. The window test needs an X display:
# with none set it runs the game under xvfb-run (Debian packages xvfb, xauth, libgl1-mesa-dri).
# Ends with one line "N passed, N failed" summed over all test projects.
set -uo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

log=$(mktemp)
trap 'rm -f "$log"' EXIT

dotnet build Toyworks.slnx -c Release -warnaserror 2>&1 | tee "$log" | grep -E 'error|Build succeeded|Warn' | tail -20
build=${PIPESTATUS[0]}
if [ "$build" -ne 0 ]; then
  echo "The build failed; no test ran."
  echo "0 passed, 1 failed"
  exit 1
fi

dotnet test Toyworks.slnx -c Release --no-build "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

passed=0
failed=0
while read -r f p; do
  failed=$((failed + f))
  passed=$((passed + p))
done < <(sed -n -E 's/.*Failed:[[:space:]]*([0-9]+), Passed:[[:space:]]*([0-9]+),.*/\1 \2/p' "$log")

if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  # The runner failed without reporting a failed test (a crash, a project that did not run): count that as a failure.
  failed=1
fi
echo "$passed passed, $failed failed"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
