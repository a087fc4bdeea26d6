#!/usr/bin/env bash
# Builds the native game (the one players run): the game compiled ahead of time into out/native/Korvane.App, with its
# content (with the art a first start asks for drawn into it) and native libraries beside it; with --bare also the bare atlas window the launch and memory figures are set
# beside (out/native-bare/Korvane.BareWindow). A build whose sources did not change is quick (the compile is skipped).
# Usage: tools/native.sh [--bare]
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet publish src/Korvane.App/Korvane.App.csproj -c Release -p:KorvaneNative=true -o out/native -v quiet -nologo
# The art a first start asks for, drawn by this build into its content: a new player's start reads it from there.
out/native/Korvane.App --bake-art out/native/content/art/kept >/dev/null
if [ "${1:-}" = "--bare" ]; then
    dotnet publish bench/Korvane.BareWindow/Korvane.BareWindow.csproj -c Release -p:KorvaneNative=true -o out/native-bare -v quiet -nologo
fi
