#!/usr/bin/env bash
# A scripted road against the loopback stand-in server, which is started for the road on a free port with a data folder
# of its own and stopped after it; the game plays from a new data folder.
#   tools/server-road.sh ROAD [GAME COMMAND...]     (the game's command: out/native/Korvane.App unless given)
# Ends with the road's exit code; 1 when the server does not start. Needs the solution built (the server's Release build).
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
[ $# -ge 1 ] || { echo "usage: tools/server-road.sh ROAD [GAME COMMAND...]" >&2; exit 2; }
road="$1"; shift
if [ $# -gt 0 ]; then game=("$@"); else game=(out/native/Korvane.App); fi
work="$(mktemp -d)"
server_pid=""
stop() {
  if [ -n "$server_pid" ] && kill -0 "$server_pid" 2>/dev/null; then
    kill "$server_pid" 2>/dev/null
    for _ in $(seq 1 50); do kill -0 "$server_pid" 2>/dev/null || break; sleep 0.1; done
    kill -9 "$server_pid" 2>/dev/null
  fi
  wait 2>/dev/null
  rm -rf "$work"
}
trap stop EXIT
mkdir -p "$work/server" "$work/game"
dotnet src/Korvane.Server/bin/Release/net10.0/Korvane.Server.dll --port 0 --data-dir "$work/server" >"$work/server.log" 2>&1 &
server_pid=$!
url=""
for _ in $(seq 1 300); do
  url="$(grep -o 'http://127\.0\.0\.1:[0-9]*' "$work/server.log" | head -n 1 || true)"
  [ -n "$url" ] && break
  kill -0 "$server_pid" 2>/dev/null || break
  sleep 0.1
done
if [ -z "$url" ]; then echo "the stand-in server did not start:"; cat "$work/server.log"; exit 1; fi
echo "the stand-in server listens on $url"
rc=0
"${game[@]}" --headless --data-dir "$work/game" --server "$url" --script "$road" || rc=$?
# A failed road shows what the server said too (its log goes with its data folder).
if [ "$rc" -ne 0 ]; then echo "the stand-in server's log (its last 10 lines):"; tail -n 10 "$work/server.log"; fi
exit "$rc"
