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

log=$(mktemp)
dotnet test Zezirevu.slnx -c Release --no-build -nologo -v minimal "$@" 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}

# Per-project lines look like "Passed!  - Failed: 0, Passed: 12, Skipped: 0, Total: 12, ..."
lines=$(grep -E '(Passed|Failed)! +- +Failed: ' "$log")
passed=$(printf '%s\n' "$lines" | grep -oE 'Passed: +[0-9]+' | awk '{ s += $2 } END { print s + 0 }')
failed=$(printf '%s\n' "$lines" | grep -oE 'Failed: +[0-9]+' | awk '{ s += $2 } END { print s + 0 }')
skipped=$(printf '%s\n' "$lines" | grep -oE 'Skipped: +[0-9]+' | awk '{ s += $2 } END { print s + 0 }')
rm -f "$log"
# A test host that crashed prints no summary of its own: count it as a failure.
if [ "$rc" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped"
[ "$rc" -eq 0 ] && [ "$failed" -eq 0 ]
