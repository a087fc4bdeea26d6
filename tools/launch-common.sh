# Shared by tools/launch-bench.sh and tools/launch-ab.sh (sourced, not run): a work folder and a display of the
# script's own, busy loops beside the rounds, the times the starts print, and a median.
#   launch_begin NAME          the work folder ($work), the cleanup at exit, and a display (own-display.sh)
#   start_busy_loops N NAME    N busy loops until the script ends
#   first_camp_ms APP DIR WHO  the milliseconds from APP's process start to its first drawn camp frame in DIR
#   bare_ms WHO CMD...         the bare window's milliseconds to its first frame
#   median                     the median of the numbers on stdin, one a line

launch_begin() {
    work=$(mktemp -d "${TMPDIR:-/tmp}/korvane-$1.XXXXXX")
    xvfb_pid=""
    busy=()
    trap launch_cleanup EXIT
    . "$root/tools/own-display.sh"
    own_display "$1"
}

launch_cleanup() {
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
    for p in "${busy[@]}"; do kill "$p" 2>/dev/null || true; done
    rm -rf "$work"
}

start_busy_loops() {
    [ "$1" -gt 0 ] || return 0
    for _ in $(seq 1 "$1"); do ( while :; do :; done ) & busy+=($!); done
    echo "$2: $1 busy loops beside the rounds"
    sleep 5
}

first_camp_ms() {
    local out ms
    out=$(KORVANE_LAUNCH_TIMING=1 "$1" --data-dir "$2" --start-in-camp --frames 120 2>&1) || true
    ms=$(printf '%s\n' "$out" | sed -n 's/^Korvane: first camp frame drawn \([0-9.]*\) ms.*/\1/p' | head -n1)
    [ -n "$ms" ] || { printf '%s: %s printed no launch time:\n%s\n' "$3" "$1" "$out" >&2; exit 1; }
    echo "$ms"
}

bare_ms() {
    local who=$1 out ms
    shift
    out=$("$@" 2>&1) || true
    ms=$(printf '%s\n' "$out" | sed -n 's/^first-frame-ms \([0-9.]*\).*/\1/p' | head -n1)
    [ -n "$ms" ] || { printf '%s: the bare window printed no time:\n%s\n' "$who" "$out" >&2; exit 1; }
    echo "$ms"
}

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
