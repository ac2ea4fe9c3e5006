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

measure() {
  local name=$1; shift
  local first=() loaded=() menu=()
  for _ in $(seq "$runs"); do
    local t0 log
    t0=$(date +%s.%N)
    log=$(QUORVEX_STARTUP_TRACE=exit "$@" --data-dir "$data" --frames 240 2>&1 >/dev/null | grep '^startup ' || true)
    first+=("$(awk -v t0="$t0" '$2=="first-frame" {printf "%.4f", $3-t0}' <<<"$log")")
    loaded+=("$(awk -v t0="$t0" '$2=="loaded" {printf "%.4f", $3-t0}' <<<"$log")")
    menu+=("$(awk -v t0="$t0" '$2=="main-menu" {printf "%.4f", $3-t0}' <<<"$log")")
  done
  printf '| %s | %s | %s | %s |\n' "$name" \
    "$(printf '%s\n' "${first[@]}" | grep . | median)" \
    "$(printf '%s\n' "${loaded[@]}" | grep . | median)" \
    "$(printf '%s\n' "${menu[@]}" | grep . | median)"
}

echo "median of $runs starts, seconds from process start; $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)"
echo "| how it starts | first frame | loading done | main menu open |"
echo "|---|---|---|---|"
measure "dotnet run --project src/Desktop" dotnet run --project src/Desktop --
measure "dotnet Quorvex.dll (Release build)" dotnet src/Desktop/bin/Release/net10.0/Quorvex.dll
if [ -x "$published" ]; then
  measure "published $published" "$published"
else
  echo "| published | (no $published: run ./publish.sh linux-x64) | | |"
fi
for other in "$@"; do measure "$other" "$other"; done
rm -rf "$data"
