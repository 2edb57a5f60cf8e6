#!/usr/bin/env bash
# Restores, builds and runs every test project; the last line sums them up:
# "N passed, N failed, N skipped".
set -u
cd "$(dirname "$0")"

# Window tests need a display; without one, run everything under a virtual X server.
if [ -z "${DISPLAY:-}" ] && [ -z "${ZEZIREVU_UNDER_XVFB:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  export ZEZIREVU_UNDER_XVFB=1
  exec xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$@"
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

dotnet build Zezirevu.slnx -c Release -nologo -v minimal || { echo "0 passed, 1 failed, 0 skipped"; exit 1; }

# The counts come from the runner's result files (a TRX per test project, each in a folder of its
# own so that none overwrites another), not from its console wording. Projects run side by side.
results=$(mktemp -d)
trap 'rm -rf "$results"' EXIT
projects=$(find tests -name '*.Tests.csproj' | sort)
pids=()
for project in $projects; do
  name=$(basename "$project" .csproj)
  dotnet test "$project" -c Release --no-build -nologo -v minimal \
    --logger trx --results-directory "$results/$name" "$@" > "$results/$name.log" 2>&1 &
  pids+=("$!")
done
rc=0
i=0
for project in $projects; do
  wait "${pids[$i]}" || rc=1
  cat "$results/$(basename "$project" .csproj).log"
  i=$((i + 1))
done

# One UnitTestResult per test: "NotExecuted" is a skipped test; anything but passed or skipped failed.
outcomes=$(cat "$results"/*/*.trx 2>/dev/null | grep -oE '<UnitTestResult [^>]*' | grep -oE ' outcome="[A-Za-z]+"')
count() { printf '%s\n' "$outcomes" | grep -c "\"$1\"" ; }
passed=$(count Passed)
skipped=$(count NotExecuted)
failed=$(( $(printf '%s\n' "$outcomes" | grep -c .) - passed - skipped ))

# A test host that crashed may write no result file: each project without one counts as a failure.
for project in $projects; do
  ls "$results/$(basename "$project" .csproj)"/*.trx >/dev/null 2>&1 || failed=$((failed + 1))
done
if [ "$rc" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped"
[ "$rc" -eq 0 ] && [ "$failed" -eq 0 ]
