#!/usr/bin/env bash
# Peak memory in a window (consent given): at the open main menu, at level 100 (a 51 x 51 board) and
# on a 101 x 101 free-play board,
# as the median of N runs (default 3) of each executable (default: the published release; run
# ./publish.sh linux-x64 first), with where the resident memory of the last run's peak goes, read
# from /proc/PID/smaps (the driver's code and buffers against the game's own share). An executable
# that hosts the tools (QuorvexTools) also reports its managed heap (QUORVEX_MEMORY_REPORT).
#   bench/memory.sh [N [EXECUTABLE...]]
# MEMORY_PLACES picks some of the places (default "menu level-100 board-101").
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
shift || true
version=$(dotnet msbuild src/Desktop/Desktop.csproj -nologo -getProperty:Version)
exes=("$@")
[ ${#exes[@]} -gt 0 ] || exes=("dist/Quorvex-$version-linux-x64/Quorvex")

xvfb_pid=
if [ -z "${DISPLAY:-}" ]; then
  export DISPLAY=:$(( 90 + RANDOM % 100 ))
  Xvfb "$DISPLAY" -screen 0 1280x1024x24 -nolisten tcp > /dev/null 2>&1 &
  xvfb_pid=$!
  sleep 1
fi
work=$(mktemp -d)
trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; true' EXIT

# one run: prints its peak resident kB; keeps the smaps of its peak in $work/peak.smaps and the game's lines in $work/run.log
run_once() {
  local frames=$1; shift
  rm -rf "$work/data"; mkdir -p "$work/data"
  echo '{ "format": 1, "ints": { "Veltrano.Dunmarra.gdrp": 1 }, "texts": {} }' > "$work/data/preferences.json"
  QUORVEX_MEMORY_REPORT=$((frames - 5)) "$@" --frames "$frames" --data-dir "$work/data" > "$work/run.log" 2>&1 &
  local pid=$! peak=0 hwm=0 rss
  while kill -0 "$pid" 2>/dev/null; do
    rss=$(awk '/^Rss:/ {print $2}' "/proc/$pid/smaps_rollup" 2>/dev/null || true)
    if [ -n "$rss" ] && [ "$rss" -gt "$peak" ]; then peak=$rss; cp "/proc/$pid/smaps" "$work/peak.smaps" 2>/dev/null || true; fi
    rss=$(awk '/^VmHWM:/ {print $2}' "/proc/$pid/status" 2>/dev/null || true)
    [ -z "$rss" ] || hwm=$rss
    sleep 0.2
  done
  wait "$pid" || true
  grep '^memory ' "$work/run.log" >> "$work/memory.lines" || true
  echo "$hwm"
}

median() { sort -g | awk '{a[NR]=$1} END {if (NR==0) print "-"; else if (NR%2) print a[(NR+1)/2]; else print (a[NR/2]+a[NR/2+1])/2}'; }

breakdown() {
  awk '
    /^[0-9a-f]+-[0-9a-f]+ / {
      path = (NF >= 6) ? $6 : ""
      if (path == "") kind = "anonymous memory (the managed heap, other allocations, driver buffers)"
      else if (path == "[heap]") kind = "native heap (malloc: the driver'"'"'s textures and buffers, the window library'"'"'s)"
      else if (path ~ /LLVM/) kind = "driver code: LLVM (the software renderer'"'"'s shader compiler)"
      else if (path ~ /dri|gallium|libGL|libglapi|libEGL|libgbm|libdrm|mesa/) kind = "driver code: Mesa (OpenGL, the software rasteriser)"
      else if (path ~ /libX|libxcb/) kind = "X11 client libraries"
      else if (path ~ /libraylib/) kind = "the window library (raylib)"
      else if (path ~ /Quorvex|libcoreclr|libclrjit|System\.|\.dll$/) kind = "the game'"'"'s executable (and runtime)"
      else if (path ~ /\[stack|\[vdso|\[vvar/) kind = "stacks"
      else if (path ~ /\.so/) kind = "other libraries (libc, libstdc++, sound, ...)"
      else kind = "other mapped files and shared buffers"
      next
    }
    /^Rss:/ { rss[kind] += $2; total += $2 }
    END { for (k in rss) printf "| %s | %.1f MB |\n", k, rss[k] / 1024 | "sort -t\"|\" -k3 -rn"; close("sort -t\"|\" -k3 -rn"); printf "| resident in all | %.1f MB |\n", total / 1024 }' "$work/peak.smaps"
}

echo "peak resident memory in a window, median of $runs runs, $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg) before"
for exe in "${exes[@]}"; do
  for where in ${MEMORY_PLACES:-menu level-100 board-101}; do
    case "$where" in
      menu) args=("$exe"); frames=600 ;;
      level-100) args=("$exe" --level 100); frames=900 ;;
      board-101) args=("$exe" --board 101x101); frames=900 ;;
    esac
    peaks=()
    rm -f "$work/memory.lines"
    for _ in $(seq "$runs"); do peaks+=("$(run_once "$frames" "${args[@]}")"); done
    echo
    echo "### $exe at the $where: $(printf '%s\n' "${peaks[@]}" | median | awk '{printf "%.1f MB", $1 / 1024}') (runs: $(printf '%s ' "${peaks[@]}")kB)"
    if [ -s "$work/memory.lines" ]; then
      # the managed heap of each run (the tools' report): the median of each figure, and the runs'
      for field in managed-peak managed-live gc-committed gc-committed-peak; do
        values=$(awk -v f="$field" '{for (i = 1; i < NF; i++) if ($i == f) print $(i + 1)}' "$work/memory.lines")
        [ -n "$values" ] || continue
        echo "    $field: $(printf '%s\n' $values | median | awk '{printf "%.1f MB", $1 / 1048576}') (runs: $(printf '%s ' $values | awk '{for (i = 1; i <= NF; i++) printf "%.1f ", $i / 1048576}')MB)"
      done
      tail -1 "$work/memory.lines" | sed 's/^/    last run: /'
    fi
    echo "| where the last run's peak goes | resident |"
    echo "|---|---|"
    breakdown
  done
done
echo "load $(cut -d' ' -f1-3 /proc/loadavg) after"
