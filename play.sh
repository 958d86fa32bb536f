#!/usr/bin/env bash
# Plays the game in a desktop window.
set -eu
cd "$(dirname "$0")"
bash tools/system-packages.sh
exec dotnet run --project Quorel/Quorel.csproj -c Release -- "$@"
