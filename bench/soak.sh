#!/usr/bin/env bash
# A long run without a window: the player bot wins 300 levels (--autoplay-fast --levels 300
# --headless) while the game reports, at the start of every level and after a full collection,
# its managed memory, components in the loaded scenes, routines and tweens (QUORVEX_SOAK_REPORT). Passes
# when after level 300 the managed memory and the component count are within 10 % of those after level 20 and the
# tween pools have not grown. The table also shows the 20th level's number each later time round.
#   bench/soak.sh [LEVELS [EXECUTABLE]]   (default 300 levels, the tools' Release build, which hosts the game
#   and carries the bot and the report)
set -euo pipefail
cd "$(dirname "$0")/.."
levels=${1:-300}
early=20
[ "$levels" -gt "$early" ] || { echo "soak: run more than $early levels" >&2; exit 2; }

if [ -n "${2:-}" ]; then
  run=("$2")
else
  dotnet build tools/Tools -c Release -nologo -v q > /dev/null
  run=(dotnet tools/Tools/bin/Release/net10.0/QuorvexTools.dll)
fi

work=$(mktemp -d)
log="$work/soak.log"
start=$(date +%s)
set +e
QUORVEX_SOAK_REPORT=1 "${run[@]}" --headless --autoplay-fast --levels "$levels" --seed 1 --data-dir "$work/data" > "$log" 2>&1
rc=$?
set -e
seconds=$(( $(date +%s) - start ))
grep -q '^soak level' "$log" || { tail -20 "$log" >&2; echo "soak: the run reported nothing (exit $rc)" >&2; exit 1; }
[ "$rc" -eq 0 ] || { grep -v '^soak level' "$log" | tail -20 >&2; echo "soak: the run failed (exit $rc)" >&2; exit 1; }

# the figures at the start of the n-th level played (the level list wraps round after its last
# level, so the n-th level played is not always level n): level managed objects routines active pooled
at() { awk -v n="$1" '$1=="soak" && ++i==n {print $3, $5, $7, $9, $11, $13; exit}' "$log"; }
a=$(at "$early"); b=$(at "$levels")
[ -n "$a" ] && [ -n "$b" ] || { echo "soak: no report for the ${early}th or the ${levels}th level played" >&2; exit 1; }
read -r l1 m1 o1 r1 t1 p1 <<<"$a"
read -r l2 m2 o2 r2 t2 p2 <<<"$b"
peak=$(awk '$1=="soak" && $5>m {m=$5} END {print m}' "$log")
# the same level played again one round later tells growth with the board's size from a leak
count=$(awk '$1=="soak" && $3==1 {r++} END {print r+0}' "$log")

echo "soak: $levels levels in ${seconds} s; $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)"
echo "| level played (level number) | managed bytes | components | routines | tweens running | tweens pooled |"
echo "|---|---|---|---|---|---|"
echo "| $early ($l1) | $m1 | $o1 | $r1 | $t1 | $p1 |"
echo "| $levels ($l2) | $m2 | $o2 | $r2 | $t2 | $p2 |"
if [ "$count" -gt 1 ]; then
  awk -v lv="$l1" '$1=="soak" && $3==lv {printf "| level %s again | %s | %s | %s | %s | %s |\n", lv, $5, $7, $9, $11, $13}' "$log" | tail -n +2
fi
echo "peak managed after a collection: $peak bytes"

ok=0
within() { awk -v a="$1" -v b="$2" 'BEGIN {d=b-a; if (d<0) d=-d; exit !(d <= 0.10*a)}'; }
within "$m1" "$m2" || { echo "soak: managed memory moved by more than 10 % ($m1 -> $m2)"; ok=1; }
within "$o1" "$o2" || { echo "soak: the components moved by more than 10 % ($o1 -> $o2)"; ok=1; }
[ "$p2" -le "$p1" ] || { echo "soak: the tween pools grew ($p1 -> $p2)"; ok=1; }
[ "$ok" -eq 0 ] && echo "soak: passed"
rm -rf "$work"
exit "$ok"
