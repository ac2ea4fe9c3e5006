#!/usr/bin/env bash
# Start-up times of the window, consent already given: from the moment the process is started to
# the first frame on screen, to the end of loading and to the open main menu, as the median of
# N starts (default 10) for `dotnet run`, the built dll and the published executable (run
# ./publish.sh linux-x64 first). Needs a display; without one it runs its own virtual screen.
#   bench/startup.sh [N [EXECUTABLE...]]   (more executables to compare, for example other publish settings)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-10}
shift || true

version=$(dotnet msbuild src/Desktop/Desktop.csproj -nologo -getProperty:Version)
published="dist/Quorvex-$version-linux-x64/Quorvex"
dotnet build src/Desktop -c Release -nologo -v q > /dev/null
dotnet build src/Desktop -c Debug -nologo -v q > /dev/null

xvfb_pid=
if [ -z "${DISPLAY:-}" ]; then
  export DISPLAY=:$(( 90 + RANDOM % 100 ))
  Xvfb "$DISPLAY" -screen 0 1280x1024x24 -nolisten tcp > /dev/null 2>&1 &
  xvfb_pid=$!
  sleep 1
fi
trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; true' EXIT

data=$(mktemp -d)
# the player has consented before: no dialog stands between start and menu
cat > "$data/preferences.json" <<'JSON'
{ "format": 1, "ints": { "Veltrano.Dunmarra.gdrp": 1 }, "texts": {} }
JSON

median() { sort -g | awk '{a[NR]=$1} END {if (NR==0) print "-"; else if (NR%2) print a[(NR+1)/2]; else printf "%.4f\n", (a[NR/2]+a[NR/2+1])/2}'; }

# one start: prints the seconds after the start of each mark, in the order of `marks` (a dash where one is missing)
marks=(window-opening window-open game-started first-frame loaded main-menu)
start_once() {
  local t0 log
  t0=$(date +%s.%N)
  log=$(QUORVEX_STARTUP_TRACE=exit "$@" --data-dir "$data" --frames 240 2>&1 >/dev/null | grep '^startup ' || true)
  awk -v t0="$t0" -v names="${marks[*]}" '
    {at[$2]=sprintf("%.4f", $3-t0)}
    END {n=split(names, m, " "); line=""; for (i=1; i<=n; i++) line=line (i>1?" ":"") (m[i] in at ? at[m[i]] : "-"); print line}' <<<"$log"
}

names=("dotnet run --project src/Desktop" "dotnet Quorvex.dll (Release build)")
cmds=("dotnet run --project src/Desktop --" "dotnet src/Desktop/bin/Release/net10.0/Quorvex.dll")
if [ -x "$published" ]; then names+=("published $published"); cmds+=("$published"); fi
for other in "$@"; do names+=("$other"); cmds+=("$other"); done

results=$(mktemp)
load0=$(cut -d' ' -f1-3 /proc/loadavg)
# the ways take turns, so a change in the machine's load falls on all of them alike
for _ in $(seq "$runs"); do
  for k in "${!cmds[@]}"; do
    # shellcheck disable=SC2086
    echo "$k $(start_once ${cmds[$k]})" >> "$results"
  done
done

echo "median of $runs starts each (taking turns), seconds from process start; $(nproc) cores, load $load0 before, $(cut -d' ' -f1-3 /proc/loadavg) after"
# column c of the marks (2 = window-opening ... 7 = main-menu), or the step between two of them
col() { awk -v k="$1" -v c="$2" '$1==k && $c!="-" {print $c}' "$results" | median; }
step() { awk -v k="$1" -v a="$2" -v b="$3" '$1==k && $a!="-" && $b!="-" {printf "%.4f\n", $b-$a}' "$results" | median; }
echo "| how it starts | window open | first frame | loading done | main menu open | first frame after the window | menu after the window |"
echo "|---|---|---|---|---|---|---|"
for k in "${!cmds[@]}"; do
  printf '| %s | %s | %s | %s | %s | +%s | +%s |\n' "${names[$k]}" "$(col "$k" 3)" "$(col "$k" 5)" "$(col "$k" 6)" "$(col "$k" 7)" \
    "$(step "$k" 3 5)" "$(step "$k" 3 7)"
done
echo
echo "start-up step by step (medians, seconds): runtime and host (start to window-opening), window creation, the game's first scene, the first frame, to loading done, to the menu"
echo "| how it starts | runtime and host | window | first scene | first frame | loading (0.25 s of it the designed wait) | menu |"
echo "|---|---|---|---|---|---|---|"
for k in "${!cmds[@]}"; do
  printf '| %s | %s | %s | %s | %s | %s | %s |\n' "${names[$k]}" "$(col "$k" 2)" "$(step "$k" 2 3)" "$(step "$k" 3 4)" "$(step "$k" 4 5)" "$(step "$k" 5 6)" "$(step "$k" 6 7)"
done
[ -x "$published" ] || echo "(no $published: run ./publish.sh linux-x64 to measure the release)"
rm -f "$results"
rm -rf "$data"
