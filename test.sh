#!/usr/bin/env bash
# Sets up what the tests need (Xvfb for the window tests, when root), builds everything and runs
# every test suite; the window tests run under Xvfb when no display is set.
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v xvfb-run >/dev/null 2>&1; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq xvfb xauth >/dev/null
  else
    echo "test.sh: xvfb-run is missing (apt-get install xvfb); the window tests will be skipped" >&2
  fi
fi

dotnet build Fletchline.slnx -c Release -nologo -v q

log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
run() {
  set +e
  "$@" 2>&1 | tee -a "$log"
  local rc=${PIPESTATUS[0]}
  set -e
  [ "$rc" = 0 ] || status=$rc
}

run dotnet test tests/Engine.Tests -c Release --no-build -nologo
run dotnet test tests/Game.Tests -c Release --no-build -nologo
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  run xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/Desktop.Tests -c Release --no-build -nologo
else
  run dotnet test tests/Desktop.Tests -c Release --no-build -nologo
fi

# One closing line over the three suites.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "total: $passed passed, $failed failed"
exit "$status"
