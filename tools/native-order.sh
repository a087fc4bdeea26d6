#!/usr/bin/env bash
# Writes build/native-order.txt, the code layout of the native build: the functions a new player's start runs (the
# loading screen and the camp's first frames), which the compiler then places together at the front of the program.
# The kernel maps a program's code 64 KB around each page it touches, so a start's code spread all through the file
# kept nearly all of it resident; placed together it takes a few megabytes. Run it again when a start's code has
# changed much: a name the file gives that no longer exists is passed over, and new code is placed after the rest.
# Needs valgrind (callgrind), nm, python3 and a display (one of its own is started under Xvfb when DISPLAY is unset).
# Usage: tools/native-order.sh [FRAMES]     (FRAMES defaults to 300: the load and about 80 frames of the camp)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
frames=${1:-300}
for tool in valgrind nm python3; do command -v "$tool" >/dev/null || { echo "native-order: $tool is needed" >&2; exit 1; }; done
xvfb_pid=
. "$root/tools/own-display.sh"
own_display native-order
work=$(mktemp -d)
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

# The names a start runs are the same under any layout, so the build as it is now is measured.
tools/native.sh
# valgrind cannot read the separate debug file, so the program runs without it and its addresses are named here.
mkdir "$work/app"
for f in out/native/*; do
    case "$(basename "$f")" in Korvane.App.dbg) ;; Korvane.App) cp "$f" "$work/app/" ;; *) ln -s "$root/$f" "$work/app/" ;; esac
done
echo "native-order: running a new player's start to frame $frames under callgrind (about ten minutes)"
# Every instruction run is counted (not only the functions entered by a call: a tail call jumps into the next one).
valgrind --tool=callgrind --dump-instr=yes --callgrind-out-file="$work/cg.out" "$work/app/Korvane.App" \
    --data-dir "$work/data" --start-in-camp --frames "$frames" > "$work/run.log" 2>&1 || { tail -20 "$work/run.log" >&2; exit 1; }
nm -n out/native/Korvane.App.dbg > "$work/symbols.txt"

python3 - "$work/cg.out" "$work/symbols.txt" build/native-order.txt <<'EOF'
import bisect, collections, re, sys
profile, symbol_file, out = sys.argv[1:4]
# The program's functions, by start address.
starts, names = [], []
for line in open(symbol_file):
    p = line.split(' ', 2)
    if len(p) == 3 and p[0] and p[1] in ('t', 'T'):
        starts.append(int(p[0], 16)); names.append(p[2].strip())
start_set = set(starts)
# Each cost line's instruction address (absolute, or relative to the line before), by the object it runs in.
objects, ob, pos = {}, None, 0
ran = collections.defaultdict(set)
for line in open(profile, errors='replace'):
    c = line[0]
    if c == 'o' and line.startswith('ob='):
        m = re.match(r'ob=\((\d+)\)\s*(.*)', line.strip())
        if m:
            ob = m.group(1)
            if m.group(2): objects[ob] = m.group(2)
        continue
    if c == 'c' and line.startswith('cob='):
        m = re.match(r'cob=\((\d+)\)\s*(.*)', line.strip())
        if m and m.group(2): objects[m.group(1)] = m.group(2)
        continue
    if c in '0123456789+-*':
        first = line.split(' ', 1)[0]
        if first.startswith('0x'): pos = int(first, 16)
        elif first[0] in '+-': pos += int(first)
        elif first == '*': pass
        else: continue
        ran[ob].add(pos)
# The program's own code is named by its address in the file; code valgrind could not place in an object by its
# address in memory, whose load address is the one that puts the most function starts under what ran.
addresses = set()
for o, where in ran.items():
    name = objects.get(o, '???')
    if name.endswith('/Korvane.App'): addresses |= where
    elif name == '???':
        votes = collections.Counter()
        for a in list(where)[:20000]:
            for base in (0x108000, 0x400000, 0x4000000, 0x10000000, 0):
                if a - base in start_set: votes[base] += 1
        if votes:
            base = votes.most_common(1)[0][0]
            addresses |= {a - base for a in where if a >= base}
seen, order = set(), []
end = starts[-1] if starts else 0
for a in sorted(addresses):
    j = bisect.bisect_right(starts, a) - 1
    if j < 0 or a > end + 0x10000: continue
    if names[j] not in seen:
        seen.add(names[j]); order.append(names[j])
with open(out, 'w') as f:
    f.write('\n'.join(order) + '\n')
print(f'native-order: {len(order)} functions written to {out}')
EOF
