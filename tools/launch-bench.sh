#!/usr/bin/env bash
# Launch times to the first drawn frame, each in a fresh process, the three kinds run in turn round by round:
#   new        the game to its first drawn camp frame with an empty data folder (a new player, --start-in-camp)
#   returning  the same with the data folder of an earlier start (its save, its kept art): a returning player
#   bare       a bare raylib window that builds one 2048x2048 atlas and draws it (bench: --harness --launch bare)
# Prints every round, the medians, the game's medians over the bare window's, and the load average before and after.
#
# Usage: tools/launch-bench.sh [--native] [--load N] [ROUNDS]     (ROUNDS defaults to 10)
# --load N runs N busy loops beside the rounds (a machine as busy as N runnable programs make it), from a few
# seconds before the first round to the end.
# Needs the Release build (dotnet build Korvane.sln -c Release) and a display: DISPLAY, or Xvfb on PATH, which the
# script then starts on a free display of its own and stops at the end. With --native it times the native build of
# the game against the native build of the bare window instead (tools/native.sh --bare builds both).
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
native=0 busy_loops=0
while [ $# -gt 0 ]; do
    case $1 in
        --native) native=1; shift ;;
        --load) busy_loops=$2; shift 2 ;;
        *) break ;;
    esac
done
rounds=${1:-10}
app="$root/src/Korvane.App/bin/Release/net10.0/Korvane.App"
bench="$root/bench/Korvane.Bench/bin/Release/net10.0/Korvane.Bench"
bare_cmd=("$bench" --harness --launch bare)
build_hint="dotnet build Korvane.sln -c Release"
if [ "$native" -eq 1 ]; then
    app="$root/out/native/Korvane.App"
    bench="$root/out/native-bare/Korvane.BareWindow"
    bare_cmd=("$bench")
    build_hint="tools/native.sh --bare"
fi
for f in "$app" "$bench"; do
    [ -x "$f" ] || { echo "launch-bench: $f is missing; build first: $build_hint" >&2; exit 1; }
done

. "$root/tools/launch-common.sh"
launch_begin launch-bench

# The game into a data folder: the milliseconds from the process start to its first drawn camp frame.
game() { first_camp_ms "$app" "$1" launch-bench; }

bare() { bare_ms launch-bench "${bare_cmd[@]}"; }


echo "launch-bench: $rounds rounds on $(nproc) cores ($(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ *//')), display $DISPLAY"
start_busy_loops "$busy_loops" launch-bench
load_before=$(cut -d' ' -f1-3 /proc/loadavg)

# The returning player's folder: one start makes its save and keeps its art (not measured).
game "$work/returning" >/dev/null

: >"$work/new.txt"; : >"$work/returning.txt"; : >"$work/bare.txt"
kinds=(new returning bare)
for r in $(seq 1 "$rounds"); do
    line="round $r:"
    # Each round starts with the next kind, so none of them always runs first after the others.
    for k in 0 1 2; do
        kind=${kinds[$(( (r - 1 + k) % 3 ))]}
        case $kind in
            new) ms=$(game "$work/new-$r") ; rm -rf "$work/new-$r" ;;
            returning) ms=$(game "$work/returning") ;;
            bare) ms=$(bare) ;;
        esac
        echo "$ms" >>"$work/$kind.txt"
        eval "ms_$kind=\$ms"
        line="$line $kind $ms ms,"
    done
    # The round's own ratios: each game start against the bare window's start of the same round.
    ratios=$(awk -v n="$ms_new" -v r="$ms_returning" -v b="$ms_bare" 'BEGIN { printf "%.2f %.2f", n / b, r / b }')
    echo "$ratios" >>"$work/ratios.txt"
    echo "${line%,} (${ratios% *} x, ${ratios#* } x)"
done

load_after=$(cut -d' ' -f1-3 /proc/loadavg)
new=$(median <"$work/new.txt"); returning=$(median <"$work/returning.txt"); floor=$(median <"$work/bare.txt")
awk -v n="$new" -v r="$returning" -v b="$floor" -v rounds="$rounds" 'BEGIN {
    printf "medians over %d rounds: new player %.0f ms, returning player %.0f ms, bare atlas window %.0f ms\n", rounds, n, r, b
    printf "ratios to the bare window: new player %.2f x, returning player %.2f x\n", n / b, r / b
}'
awk '{ if ($1 > wn) wn = $1; if ($2 > wr) wr = $2 } END { printf "worst round: new player %.2f x, returning player %.2f x\n", wn, wr }' "$work/ratios.txt"
echo "load average (1, 5, 15 min): $load_before before, $load_after after"
