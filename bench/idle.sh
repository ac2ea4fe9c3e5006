#!/usr/bin/env bash
# CPU the game burns while nobody touches it: starts the built game (Release) in its own virtual
# screen with consent already given, leaves it alone for 12 s, then reads the process's user and
# system time (all threads, the software renderer's included) over the next 10 s and prints it as
# a share of one core, with the load average. Extra arguments go to the game.
#   bench/idle.sh LABEL [game options...]      e.g. bench/idle.sh menu; bench/idle.sh l40 --level 40 --seed 2
# QUORVEX_DLL picks another build of the game (default src/Desktop/bin/Release/net10.0/Quorvex.dll);
# IDLE_WINDOWS=N reads N windows of 10 s one after another (the sweep crosses a board in 90 s: 9
# windows see all of one crossing) and prints their median and the most.
set -euo pipefail
cd "$(dirname "$0")/.."
label=${1:?usage: bench/idle.sh LABEL [game options...]}
shift
dll=${QUORVEX_DLL:-src/Desktop/bin/Release/net10.0/Quorvex.dll}
[ -f "$dll" ] || dotnet build src/Desktop -c Release -nologo -v q > /dev/null

data=$(mktemp -d)
# the server picks a free display and names it once it listens (a display chosen here could be
# another run's: the game would then idle on that run's screen)
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3> "$data/display" > /dev/null 2>&1 &
xvfb_pid=$!
game_pid=
# every step goes on whatever the one before gave (under set -e a killed game's status from wait
# would end the trap before the virtual screen is stopped, and leave it running)
cleanup() {
  if [ -n "$game_pid" ]; then kill "$game_pid" 2>/dev/null || true; wait "$game_pid" 2>/dev/null || true; fi
  kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true
  rm -rf "$data"
}
trap cleanup EXIT
for _ in $(seq 100); do [ -s "$data/display" ] && break; sleep 0.1; done
[ -s "$data/display" ] || { echo "idle: the virtual screen did not start" >&2; exit 1; }
display=:$(head -n1 "$data/display")
# the player has consented before: no dialog stands in front of the menu
echo '{ "format": 1, "ints": { "Veltrano.Dunmarra.gdrp": 1 }, "texts": {} }' > "$data/preferences.json"
DISPLAY=$display dotnet "$dll" --data-dir "$data" "$@" > "$data/game.log" 2>&1 &
game_pid=$!
sleep 12
ticks=$(getconf CLK_TCK)
windows=${IDLE_WINDOWS:-1}
shares=()
read -r u1 s1 < <(awk '{print $14, $15}' "/proc/$game_pid/stat")
for ((w = 0; w < windows; w++)); do
  sleep 10
  read -r u2 s2 < <(awk '{print $14, $15}' "/proc/$game_pid/stat")
  shares+=($(( (u2 - u1 + s2 - s1) * 100 / ticks / 10 )))
  u1=$u2; s1=$s2
done
if [ "$windows" -eq 1 ]; then
  echo "$label: ${shares[0]} % of a core over 10 s (load $(cut -d' ' -f1 /proc/loadavg))"
else
  sorted=($(printf '%s\n' "${shares[@]}" | sort -n))
  echo "$label: ${sorted[$(( windows / 2 ))]} % of a core (median of $windows windows of 10 s), most ${sorted[$(( windows - 1 ))]} %; by window: ${shares[*]} (load $(cut -d' ' -f1 /proc/loadavg))"
fi
[ -n "${IDLE_SCREENSHOT:-}" ] && DISPLAY=$display import -window root "$IDLE_SCREENSHOT" 2>/dev/null
true
