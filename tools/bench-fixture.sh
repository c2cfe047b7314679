#!/usr/bin/env bash
# Makes the night-step benchmark's fixture: the autoplayer plays a new realm (seed 1) to the night of
# day 30, and the game's own Save button, clicked there through the input script, writes the realm.
# The saved files go to bench/fixtures/day30-night (the log and the lock file stay behind).
#   bash tools/bench-fixture.sh [BALANCE_LOG]
# BALANCE_LOG: the log of an earlier autoplayed run with the same seed (tools/balance.sh keeps them),
# which tells the step of day 30's daybreak; without it a first run (FIND_STEPS, default 900,000: lost
# nights can push day 30 past 45 days of clock) finds it.
set -euo pipefail
cd "$(dirname "$0")/.."
seed=${SEED:-1}
day=${DAY:-30}
work=${OUT:-/tmp/varnelo-fixture}
fixture=bench/fixtures/day30-night
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Varnelo.Desktop -c Release -v q -nologo >&2
dll=src/Varnelo.Desktop/bin/Release/net10.0/Varnelo.Desktop.dll
mkdir -p "$work"

log=${1:-}
if [ -z "$log" ]; then
  rm -rf "$work/find" && mkdir -p "$work/find"
  echo "fixture: finding day $day's daybreak (seed $seed)" >&2
  dotnet "$dll" --headless --autoplay --steps "${FIND_STEPS:-900000}" --seed "$seed" --data-dir "$work/find" >/dev/null 2>"$work/find.log"
  log="$work/find.log"
fi
# The last daybreak that shows the day: after a lost night the counter shows it again.
dawn=$(sed -n "s/.*autoplay diary: day $day step \([0-9]*\) .*/\1/p" "$log" | tail -1)
[ -n "$dawn" ] || { echo "fixture: day $day never dawned in $log" >&2; exit 1; }
# Phases last 1502 steps and the raid starts at dusk (phase 4). Save 700 steps into it: zombies out in
# numbers and the wall still standing (on a lost night 30 it falls some 1,700 steps after dusk).
save=$((dawn + 4 * 1502 + 700))
rm -rf "$work/run" && mkdir -p "$work/run"
printf '%s mouse 1210 690 down\n%s mouse up\n' "$save" $((save + 1)) > "$work/save.txt"
echo "fixture: day $day dawns at step $dawn; saving at step $save" >&2
dotnet "$dll" --headless --autoplay --steps $((save + 5)) --seed "$seed" --data-dir "$work/run" --input "$work/save.txt" >"$work/run.summary" 2>"$work/run.log"
grep -E '^(day|phase|savedFiles|entities):' "$work/run.summary" >&2
rm -rf "$fixture" && mkdir -p "$fixture"
cp -a "$work/run/." "$fixture/"
find "$fixture" -type f \( -name '*.log' -o -name 'Varnelo.lock' -o -name '*.tmp' \) -delete
# The realm is the newest save: older generations (the mornings' autosaves) stay behind.
if [ -d "$fixture/Realm" ]; then
  newest=$(ls "$fixture/Realm" | sort | tail -1)
  for g in "$fixture"/Realm/*; do [ "$(basename "$g")" = "$newest" ] || rm -rf "$g"; done
fi
echo "fixture: written to $fixture ($(du -sh "$fixture" | cut -f1))" >&2
