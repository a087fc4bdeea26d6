#!/usr/bin/env bash
# Two native builds of the game against each other and the bare window, interleaved round by round, so a machine whose
# load drifts (other programs come and go) weighs on both alike. Each round runs five starts in turn, the order moving
# on by one each round: the bare window, build A for a new and a returning player, build B for the same. A round's
# ratios are each start over that round's bare window, as in tools/launch-bench.sh.
#
# Usage: tools/launch-ab.sh [--load N] A_DIR B_DIR [ROUNDS]     (ROUNDS defaults to 10)
# A_DIR and B_DIR each hold a Korvane.App built by tools/native.sh, its content beside it: keep the build before a
# change with `cp -a out/native /tmp/native-before`, rebuild, then `tools/launch-ab.sh /tmp/native-before out/native`.
# --load N runs N busy loops beside the rounds. Needs out/native-bare (tools/native.sh --bare) and a display: DISPLAY,
# or Xvfb on PATH (started on a free display and stopped at the end).
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
busy_loops=0
while [ $# -gt 0 ]; do
    case $1 in
        --load) busy_loops=$2; shift 2 ;;
        *) break ;;
    esac
done
[ $# -ge 2 ] || { echo "usage: tools/launch-ab.sh [--load N] A_DIR B_DIR [ROUNDS]" >&2; exit 2; }
builds=("$1" "$2")
rounds=${3:-10}
bare="$root/out/native-bare/Korvane.BareWindow"
for f in "${builds[0]}/Korvane.App" "${builds[1]}/Korvane.App" "$bare"; do
    [ -x "$f" ] || { echo "launch-ab: $f is missing; build first: tools/native.sh --bare" >&2; exit 1; }
done

. "$root/tools/launch-common.sh"
launch_begin launch-ab

# A build's start into a data folder: the milliseconds from the process start to its first drawn camp frame.
game() { first_camp_ms "$1/Korvane.App" "$2" launch-ab; }

bare_start() { bare_ms launch-ab "$bare"; }

echo "launch-ab: $rounds rounds on $(nproc) cores, display $DISPLAY; A ${builds[0]}, B ${builds[1]}"
start_busy_loops "$busy_loops" launch-ab
load_before=$(cut -d' ' -f1-3 /proc/loadavg)

# Each build's returning player: one start makes its save and keeps its art (not measured).
game "${builds[0]}" "$work/returning-A" >/dev/null
game "${builds[1]}" "$work/returning-B" >/dev/null

kinds=(bare A-new A-returning B-new B-returning)
for r in $(seq 1 "$rounds"); do
    declare -A ms=()
    for k in 0 1 2 3 4; do
        kind=${kinds[$(( (r - 1 + k) % 5 ))]}
        case $kind in
            bare) ms[$kind]=$(bare_start) ;;
            A-new) ms[$kind]=$(game "${builds[0]}" "$work/new-$r"); rm -rf "$work/new-$r" ;;
            B-new) ms[$kind]=$(game "${builds[1]}" "$work/new-$r"); rm -rf "$work/new-$r" ;;
            A-returning) ms[$kind]=$(game "${builds[0]}" "$work/returning-A") ;;
            B-returning) ms[$kind]=$(game "${builds[1]}" "$work/returning-B") ;;
        esac
    done
    echo "${ms[bare]} ${ms[A-new]} ${ms[A-returning]} ${ms[B-new]} ${ms[B-returning]}" >>"$work/rounds.txt"
    awk -v r="$r" '{ printf "round %d: bare %s ms | A new %s, returning %s (%.2f x, %.2f x) | B new %s, returning %s (%.2f x, %.2f x)\n", r, $1, $2, $3, $2 / $1, $3 / $1, $4, $5, $4 / $1, $5 / $1 }' <<<"${ms[bare]} ${ms[A-new]} ${ms[A-returning]} ${ms[B-new]} ${ms[B-returning]}"
done
load_after=$(cut -d' ' -f1-3 /proc/loadavg)

floor=$(cut -d' ' -f1 "$work/rounds.txt" | median)
col=2
for name in "A new player" "A returning player" "B new player" "B returning player"; do
    m=$(cut -d' ' -f$col "$work/rounds.txt" | median)
    rm_=$(awk -v c=$col '{ print $c / $1 }' "$work/rounds.txt" | median)
    awk -v c=$col -v name="$name" -v m="$m" -v b="$floor" -v rm="$rm_" '
        { q = $c / $1; if (q > w) w = q; if (q > 2) over++ }
        END { printf "%s: median %.0f ms (%.2f x the bare median), rounds: median %.2f x, worst %.2f x, %d over 2 x\n", name, m, m / b, rm, w, over }' "$work/rounds.txt"
    col=$((col + 1))
done
echo "bare window: median $(printf '%.0f' "$floor") ms, $(cut -d' ' -f1 "$work/rounds.txt" | sort -n | head -n1)-$(cut -d' ' -f1 "$work/rounds.txt" | sort -n | tail -n1) ms"
echo "load average (1, 5, 15 min): $load_before before, $load_after after"
