#!/usr/bin/env bash
# Runs the command behind every row of docs/PERFORMANCE.md's table, one row after the other, and writes each row's
# output to OUT/ROW.txt: its first two lines the `uptime` before and after the row, then each command and its output.
#
# Usage: bench/perf-table.sh [--quick] [--no-build] OUT [ROW...]
#   OUT        the folder for the outputs (made if missing)
#   ROW...     only these rows, in this order (default: every row; `bench/perf-table.sh --list` names them)
#   --quick    the smallest counts and BenchmarkDotNet's dry job: checks that every command runs, gives no figures
#   --no-build skip the Release build the script starts with
# Needs a display for the window rows: DISPLAY, or Xvfb on PATH, which the script then starts on a free display of its
# own and stops at the end (as tools/launch-bench.sh does).
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

rows_all=(camp-steady camp-timed camp-hover picks sleeping scale layout sampling save save-bdn create create-blocks
          launch memory tile switches load-steps map-frame trips steady-scenes server-camp server census app-tests)

quick=0 build=1 out=""
rows=()
for a in "$@"; do
    case $a in
        --quick) quick=1 ;;
        --no-build) build=0 ;;
        --list) printf '%s\n' "${rows_all[@]}"; exit 0 ;;
        -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        -*) echo "perf-table: unknown option $a" >&2; exit 2 ;;
        *) if [ -z "$out" ]; then out=$a; else rows+=("$a"); fi ;;
    esac
done
[ -n "$out" ] || { echo "usage: bench/perf-table.sh [--quick] [--no-build] OUT [ROW...]" >&2; exit 2; }
[ ${#rows[@]} -gt 0 ] || rows=("${rows_all[@]}")
for r in "${rows[@]}"; do
    [[ " ${rows_all[*]} " == *" $r "* ]] || { echo "perf-table: no row '$r' (rows: ${rows_all[*]})" >&2; exit 2; }
done
mkdir -p "$out"
out=$(cd "$out" && pwd)

app="$root/src/Korvane.App/bin/Release/net10.0/Korvane.App.dll"
bench="$root/bench/Korvane.Bench/bin/Release/net10.0/Korvane.Bench.dll"
server="$root/src/Korvane.Server/bin/Release/net10.0/Korvane.Server.dll"
serverbench="$root/bench/Korvane.ServerBench/bin/Release/net10.0/Korvane.ServerBench.dll"
apptests="$root/tests/Korvane.App.Tests/bin/Release/net10.0/Korvane.App.Tests.dll"
gametests="$root/tests/Korvane.Game.Tests/bin/Release/net10.0/Korvane.Game.Tests.dll"

if [ $build = 1 ]; then
    echo "perf-table: dotnet build Korvane.sln -c Release"
    dotnet build Korvane.sln -c Release 2>&1 | grep -E " error |Build succeeded" || true
fi
for f in "$app" "$bench" "$server" "$serverbench" "$apptests" "$gametests"; do
    [ -f "$f" ] || { echo "perf-table: $f is missing; build first: dotnet build Korvane.sln -c Release" >&2; exit 1; }
done

work=$(mktemp -d "${TMPDIR:-/tmp}/korvane-perf-table.XXXXXX")
xvfb_pid="" server_pid=""
cleanup() {
    [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null || true
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

. "$root/tools/own-display.sh"
own_display perf-table

# The counts of the full run, and the smallest ones with --quick.
if [ $quick = 1 ]; then
    job=dry; save_rounds=1; create_n=4000; launch_rounds=1; memory_runs=1; switch_rounds=1; steps_runs=1
    map_frames=600; camp_seconds=3; trip_frames=60; scene_seconds=2; steady_frames=100; server_frames=1500; server_rounds=(--rounds 1 --seconds 1)
else
    job=short; save_rounds=10; create_n=20000; launch_rounds=10; memory_runs=3; switch_rounds=3; steps_runs=3
    map_frames=20000; camp_seconds=30; trip_frames=600; scene_seconds=70; steady_frames=1000; server_frames=6000; server_rounds=(--rounds 10)
fi

# Prints a command, then runs it; a failing command is noted and the row goes on.
run() {
    echo "\$ $*"
    "$@" || echo "perf-table: the command above ended with $?"
}
bdn() { run dotnet "$bench" --job "$job" --filter "$@"; }
fresh() { mktemp -d "$work/data.XXXXXX"; }
peak() {  # the "Maximum resident set size" line of a run under /usr/bin/time -v
    echo "\$ /usr/bin/time -v $*"
    /usr/bin/time -v "$@" 2>&1 >/dev/null | grep -E "Maximum resident set size|Elapsed \(wall" || true
}

row() {
    case $1 in
        camp-steady)
            # The fixture camp's long run: bytes and collections over 10,000 frames (with no display: no launches).
            run env -u DISPLAY dotnet "$bench" --harness
            run dotnet test "$gametests" --filter "FullyQualifiedName~CampFrameAllocationTests"
            bdn '*CampSleepBench.Frame*' '*CampSleepBench.BareLoop*' ;;
        camp-timed)
            run dotnet "$bench" --harness --camp-alloc "$camp_seconds" ;;
        camp-hover)
            run env KV_HOVER=640,360 dotnet "$bench" --harness --steady 2000 "$steady_frames" ;;
        picks)
            for at in 640,360 400,300 900,450; do
                run env KV_TRACE=2 KV_HOVER=$at dotnet "$bench" --harness --steady 2000 100
            done ;;
        sleeping)
            bdn '*CampSleepBench.UpdatePasses*' ;;
        scale)
            bdn '*CampScaleBench.UpdatePasses*' ;;
        layout)
            bdn '*EngineHotPathsBench*Layout*' ;;
        sampling)
            bdn '*PerformanceSampling*' ;;
        save)
            run dotnet "$bench" --harness --save-rounds 2000 "$save_rounds" ;;
        save-bdn)
            run dotnet "$bench" --job "$job" --filter '*SaveBench*' --anyCategories "one object moved" "nothing changed" "every row" ;;
        create)
            bdn '*CampCreateBench*' ;;
        create-blocks)
            run dotnet "$bench" --harness --create "$create_n" ;;
        launch)
            # The native build players run, against the native bare window; then the .NET runtime's build.
            run bash -c "'$root/tools/native.sh' --bare && '$root/tools/launch-bench.sh' --native $launch_rounds"
            run "$root/tools/launch-bench.sh" "$launch_rounds" ;;
        memory)
            # The native build players run (tools/native.sh --bare, as the launch row builds it) and its bare window,
            # then the .NET runtime's build and its bare window.
            bash "$root/tools/native.sh" --bare >/dev/null
            for i in $(seq 1 "$memory_runs"); do
                peak "$root/out/native/Korvane.App" --data-dir "$(fresh)" --start-in-camp --frames 300
                peak "$root/out/native-bare/Korvane.BareWindow"
                peak dotnet "$app" --data-dir "$(fresh)" --start-in-camp --frames 300
                peak dotnet "$bench" --harness --launch bare
            done ;;
        tile)
            bdn '*TileDealBench*' '*TileTablesBench*' ;;
        switches)
            run dotnet "$bench" --harness --switches "$switch_rounds" ;;
        load-steps)
            for i in $(seq 1 "$steps_runs"); do
                run env KORVANE_FRAME_PROBE=2 KORVANE_FRAME_PROBE_OVER=16.7 dotnet "$app" --headless --data-dir "$(fresh)" --start-in-camp --frames 200
            done ;;
        map-frame)
            bdn '*WorldMapFrameBench*'
            run dotnet "$bench" --harness --map-alloc "$map_frames" ;;
        trips)
            run dotnet "$bench" --harness --trips "$trip_frames" ;;
        steady-scenes)
            run dotnet "$bench" --harness --steady-scenes "$scene_seconds" ;;
        server-camp)
            local port=$(( 20000 + $$ % 20000 ))
            echo "\$ dotnet $server --port $port --data-dir SERVERDIR &"
            dotnet "$server" --port "$port" --data-dir "$(fresh)" >"$work/server.log" 2>&1 &
            server_pid=$!
            sleep 3
            echo "with --server http://127.0.0.1:$port:"
            run bash -c 'time "$@" >/dev/null' - dotnet "$app" --headless --start-in-camp --data-dir "$(fresh)" --server "http://127.0.0.1:$port" --frames "$server_frames"
            echo "offline:"
            run bash -c 'time "$@" >/dev/null' - dotnet "$app" --headless --start-in-camp --data-dir "$(fresh)" --frames "$server_frames"
            kill "$server_pid" 2>/dev/null || true
            wait "$server_pid" 2>/dev/null || true
            server_pid="" ;;
        server)
            run dotnet "$serverbench" "${server_rounds[@]}" ;;
        census)
            run bash -c 'time "$@"' - dotnet test "$apptests" --filter "FullyQualifiedName~CensusWindowTests"
            run bash -c 'time "$@" >/dev/null' - dotnet "$app" --headless --script census-languages --data-dir "$(fresh)" ;;
        app-tests)
            if [ $quick = 1 ]; then
                echo "perf-table: --quick leaves out the App tests' whole run"
            else
                run bash -c 'time "$@"' - dotnet test "$apptests" --filter "FullyQualifiedName!~FirstHourWindowTests"
            fi ;;
    esac
}

for r in "${rows[@]}"; do
    before=$(uptime)
    echo "perf-table: $r ($before)"
    row "$r" >"$work/row.txt" 2>&1 || true
    { echo "uptime before: $before"; echo "uptime after: $(uptime)"; echo "display $DISPLAY, $(nproc) cores"; cat "$work/row.txt"; } >"$out/$r.txt"
done
echo "perf-table: ${#rows[@]} row(s) written to $out"
