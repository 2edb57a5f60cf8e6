#!/usr/bin/env bash
# Builds everything, packages the sample gameplay module into a content tree, serves it on
# 127.0.0.1 and opens the app pointed at it; the server stops when the window closes.
# Extra arguments go to the app (for example --screenshot 3=shot.png --quit-after 30).
set -eu
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build Zezirevu.slnx -c Release -nologo -v quiet -clp:ErrorsOnly

work="$(mktemp -d "${TMPDIR:-/tmp}/zezirevu-run.XXXXXX")"
mkdir -p "$work/content"
bin() { echo "$1/bin/Release/net10.0/$2.dll"; }

# The server serves the folder as it fills, so it can start first and tell its address.
dotnet "$(bin tools/contentserver Zezirevu.ContentServer)" "$work/content" > "$work/server.out" 2> "$work/server.err" &
server=$!
trap 'kill "$server" 2>/dev/null || true; wait "$server" 2>/dev/null || true; rm -rf "$work"' EXIT
for _ in $(seq 1 100); do
  [ -s "$work/server.out" ] && break
  kill -0 "$server" 2>/dev/null || { cat "$work/server.err" >&2; exit 1; }
  sleep 0.1
done
address="$(head -n 1 "$work/server.out")"
[ -n "$address" ] || { echo "the content server did not start" >&2; exit 1; }

dotnet "$(bin tools/modulepack Zezirevu.ModulePack)" demo "$(bin samples/SampleGame MainGame)" "$work" "$address" > /dev/null
echo "content server $address"
dotnet "$(bin src/shell Zezirevu.Shell)" --settings "$work/shellsettings.json" "$@"
