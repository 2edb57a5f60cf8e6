#!/usr/bin/env bash
# Builds the app and runs it.
set -eu
cd "$(dirname "$0")"
dotnet run -c Release --project src/shell -- "$@"
