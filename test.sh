#!/usr/bin/env bash
# Sets up what the tests need (Xvfb for the window tests, when root), builds everything and runs
# every test suite, fast ones first: engine, game, then the window tests (under Xvfb when no display
# is set); checks that the code and the content are in the house format; says how long each part
# took, then closes with one line of totals.
set -euo pipefail
cd "$(dirname "$0")"
shopt -s globstar nullglob

if ! command -v xvfb-run >/dev/null 2>&1; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq xvfb xauth >/dev/null
  else
    echo "test.sh: xvfb-run is missing (apt-get install xvfb); the window tests will be skipped" >&2
  fi
fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
times=()

# Runs a command, keeps its output for the totals and its exit code for ours, and times it.
run() {
  local name=$1
  shift
  local start=$SECONDS
  set +e
  "$@" 2>&1 | tee -a "$log"
  local rc=${PIPESTATUS[0]}
  set -e
  [ "$rc" = 0 ] || status=$rc
  local took=$((SECONDS - start))
  times+=("$name ${took} s")
  echo "test.sh: $name took ${took} s"
}

# The build and the formatting checks speak for themselves; only the suites' lines are counted.
check() {
  local name=$1
  shift
  local start=$SECONDS
  set +e
  "$@"
  local rc=$?
  set -e
  [ "$rc" = 0 ] || { status=$rc; echo "test.sh: $name failed"; }
  local took=$((SECONDS - start))
  times+=("$name ${took} s")
  echo "test.sh: $name took ${took} s"
}

check build dotnet build Fletchline.slnx -c Release -nologo -v q
if [ "$status" != 0 ]; then
  exit "$status"
fi

run "engine tests" dotnet test tests/Engine.Tests -c Release --no-build -nologo
run "game tests" dotnet test tests/Game.Tests -c Release --no-build -nologo

check "content format" python3 tools/content/fmt.py --check content/**/*.json
check "code format" dotnet format Fletchline.slnx --verify-no-changes

# -noreset: Xvfb otherwise resets itself each time its last client leaves, and a window test that opens
# the next window during that reset finds no display.
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  run "window tests" xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet test tests/Desktop.Tests -c Release --no-build -nologo
else
  run "window tests" dotnet test tests/Desktop.Tests -c Release --no-build -nologo
fi

# One closing line over the three suites, after how long each part took.
echo "times: $(IFS=';'; echo "${times[*]}" | sed 's/;/; /g')"
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "total: $passed passed, $failed failed"
exit "$status"
