#!/usr/bin/env bash
# Starts the game many times over, six at a time, each on a virtual screen of its own and beside a CPU load (one busy
# loop per core), each to its first camp frames and out, and counts the starts that failed to open a window. A busy
# machine makes every start slow in its own way, which is where a race in the window's opening shows.
#   N          how many starts (default 30); half new players, half returning ones (a folder an earlier start left)
#   --app P    the program to start (default out/native/Korvane.App, the native build: tools/native.sh)
#   --jobs J   starts at a time (default 6)
#   --no-load  without the busy loops
# Each screen is a plain Xvfb (it resets when its last client goes, as a virtual screen does by default). Prints a line
# a failed start, then "window starts: N started, F failed to open a window"; exits 1 when F > 0 or a start went wrong
# in another way (its output is shown).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
app="$root/out/native/Korvane.App"
jobs=6 load=1 n=30
while [ $# -gt 0 ]; do
    case $1 in
        --app) app=$2; shift 2 ;;
        --jobs) jobs=$2; shift 2 ;;
        --no-load) load=0; shift ;;
        [0-9]*) n=$1; shift ;;
        *) echo "window-starts: unknown option $1" >&2; exit 2 ;;
    esac
done
[ -x "$app" ] || { echo "window-starts: $app is missing; build it first (tools/native.sh)" >&2; exit 1; }
command -v Xvfb >/dev/null || { echo "window-starts: Xvfb is missing; run tools/setup.sh" >&2; exit 1; }

work=$(mktemp -d "${TMPDIR:-/tmp}/korvane-window-starts.XXXXXX")
busy=()
cleanup() {
    for p in "${busy[@]}"; do kill "$p" 2>/dev/null || true; done
    rm -rf "$work"
}
trap cleanup EXIT
if [ "$load" -eq 1 ]; then
    for _ in $(seq 1 "$(nproc)"); do
        ( while :; do :; done ) &
        busy+=($!)
    done
fi

# One start: its own Xvfb (the server picks a free display and writes its number to a file), the game to frame 60, then the
# server stopped. Writes ok, nowindow or other (with the output kept) into its result file.
one() {
    local i=$1 dir
    if [ $((i % 2)) -eq 0 ]; then dir="$work/new-$i"; else dir="$work/returning-$((i % jobs))"; fi
    : >"$work/display-$i"
    Xvfb -displayfd 3 -screen 0 1280x720x24 3>"$work/display-$i" >"$work/xvfb-$i.log" 2>&1 &
    local xpid=$! num="" rc=0 t
    for t in $(seq 1 300); do
        num=$(tr -dc 0-9 <"$work/display-$i")
        [ -n "$num" ] && grep -q . "$work/display-$i" && [ "$(tail -c1 "$work/display-$i" | od -An -c | tr -d ' ')" = '\n' ] && break
        num=""; kill -0 $xpid 2>/dev/null || break; sleep 0.1
    done
    if [ -z "$num" ]; then
        echo other >"$work/result-$i"; { echo "Xvfb did not start:"; cat "$work/xvfb-$i.log"; } >"$work/out-$i"
        kill $xpid 2>/dev/null || true; return 0
    fi
    DISPLAY=":$num" "$app" --data-dir "$dir" --frames 60 >"$work/out-$i" 2>&1 || rc=$?
    kill $xpid 2>/dev/null || true
    wait $xpid 2>/dev/null || true
    if [ $rc -eq 0 ]; then echo ok >"$work/result-$i"
    elif grep -q "Cannot open a window" "$work/out-$i"; then echo nowindow >"$work/result-$i"
    else echo "other" >"$work/result-$i"; fi
    [ $rc -eq 0 ] || echo "rc $rc" >>"$work/out-$i"
    [ "$dir" = "$work/new-$i" ] && rm -rf "$dir"
    return 0
}

i=0
while [ $i -lt "$n" ]; do
    batch=()
    for _ in $(seq 1 "$jobs"); do
        [ $i -lt "$n" ] || break
        one $i & batch+=($!)
        i=$((i + 1))
    done
    wait "${batch[@]}"
done

failed=0 other=0
for k in $(seq 0 $((n - 1))); do
    r=$(cat "$work/result-$k" 2>/dev/null || echo other)
    case $r in
        ok) ;;
        nowindow) failed=$((failed + 1)); echo "start $k failed to open a window: $(grep -m1 'Cannot open a window' "$work/out-$k")" ;;
        *) other=$((other + 1)); echo "start $k went wrong:"; tail -n 20 "$work/out-$k" 2>/dev/null || true ;;
    esac
done
echo "window starts: $n started, $failed failed to open a window, $other went wrong otherwise (load $(cut -d' ' -f1-3 /proc/loadavg), $(nproc) cores)"
[ $failed -eq 0 ] && [ $other -eq 0 ]
