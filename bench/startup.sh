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

# one start: prints "first loaded menu" in seconds after the start (a dash where a mark is missing)
start_once() {
  local t0 log
  t0=$(date +%s.%N)
  log=$(QUORVEX_STARTUP_TRACE=exit "$@" --data-dir "$data" --frames 240 2>&1 >/dev/null | grep '^startup ' || true)
  awk -v t0="$t0" '
    $2=="first-frame" {f=sprintf("%.4f", $3-t0)} $2=="loaded" {l=sprintf("%.4f", $3-t0)} $2=="main-menu" {m=sprintf("%.4f", $3-t0)}
    END {print (f==""?"-":f), (l==""?"-":l), (m==""?"-":m)}' <<<"$log"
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
echo "| how it starts | first frame | loading done | main menu open |"
echo "|---|---|---|---|"
for k in "${!cmds[@]}"; do
  printf '| %s | %s | %s | %s |\n' "${names[$k]}" \
    "$(awk -v k="$k" '$1==k && $2!="-" {print $2}' "$results" | median)" \
    "$(awk -v k="$k" '$1==k && $3!="-" {print $3}' "$results" | median)" \
    "$(awk -v k="$k" '$1==k && $4!="-" {print $4}' "$results" | median)"
done
[ -x "$published" ] || echo "(no $published: run ./publish.sh linux-x64 to measure the release)"
rm -f "$results"
rm -rf "$data"
