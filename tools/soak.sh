#!/usr/bin/env bash
# The long soak: the autoplayer plays a new realm headless for DAYS days of clock (12,016 fixed steps a
# day; 200 by default, 2,403,200 steps) with a seed, and the game's own "run day:" line (one a day of
# clock) is printed as a table as the run goes: the realm's day counter (a lost night sets it back five
# days), live entities, zombies, open and taken orders, crystals lying about, RSS, wall and processor
# seconds. At the end the last days are checked against day 20: RSS, live entities, open orders and
# seconds per day, each the median of ten days (days 16-25 against the last ten, so one busy minute on
# a shared machine or one night's snapshot does not decide), must be within 1.5x; then the game is
# started again on the run's data folder and the last save must load whole.
#   bash tools/soak.sh [SEED]            # seed 1 by default
#   DAYS=60 OUT=/tmp/my-soak bash tools/soak.sh 2
# Exit 0 when every bound holds and the save loads; 1 otherwise. Logs stay in $OUT (default /tmp/varnelo-soak).
set -euo pipefail
cd "$(dirname "$0")/.."
seed=${1:-1}
days=${DAYS:-200}
out=${OUT:-/tmp/varnelo-soak}
bound=${BOUND:-1.5}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build src/Varnelo.Desktop -c Release -v q -nologo >&2
rm -rf "$out" && mkdir -p "$out/realm"
# A copy of the build: a rebuild in the work tree during a long run must not change the program under it.
cp -a src/Varnelo.Desktop/bin/Release/net10.0 "$out/bin"
dll=$out/bin/Varnelo.Desktop.dll
export VARNELO_ASSETS=$PWD/assets/Resources
steps=$((days * 12016))
echo "soak: seed $seed, $days days of clock ($steps steps), commit $(git rev-parse --short HEAD 2>/dev/null || echo unknown), load average $(cut -d' ' -f1-3 /proc/loadavg)"
printf '%5s %5s %9s %8s %6s %6s %9s %8s %8s %8s\n' clock day entities zombies open taken crystals "RSS MB" "s/day" "cpu s"
start=$SECONDS
dotnet "$dll" --headless --autoplay --seed "$seed" --steps "$steps" --data-dir "$out/realm" 2>&1 >"$out/summary.txt" \
  | tee "$out/log.txt" \
  | awk '/run day: / {
      sub(/.*run day: /, "")
      for (i = 1; i < NF; i += 2) v[$i] = $(i + 1)
      printf("%5s %5s %9s %8s %6s %6s %9s %8s %8s %8s\n", v["clock"], v["day"], v["entities"], v["zombies"], v["openOrders"],
        v["takenOrders"], v["crystals"], v["rssMB"], v["seconds"], v["cpuSeconds"])
      fflush()
    }'
ran=$(grep -c 'run day: ' "$out/log.txt" || true)
echo "soak: $ran of $days days in $((SECONDS - start)) s; final $(grep -E '^(day|failCount|nightsLost|zombiesRaised|zombiesKilled):' "$out/summary.txt" | tr '\n' ' ')"
errors=$(grep -c '^error' "$out/log.txt" || true)

# Medians of ten days: days 16-25 and the last ten.
verdict=$(awk -v last="$ran" -v want="$days" -v bound="$bound" '
  function median(key, from, to,    n, i, j, t, a) {
    n = 0
    for (i = from; i <= to; i++) if ((key, i) in v) a[++n] = v[key, i]
    for (i = 2; i <= n; i++) { t = a[i]; for (j = i - 1; j >= 1 && a[j] > t; j--) a[j + 1] = a[j]; a[j + 1] = t }
    return n == 0 ? 0 : (n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2)
  }
  /run day: / {
    sub(/.*run day: /, "")
    delete f
    for (i = 1; i < NF; i += 2) f[$i] = $(i + 1)
    c = f["clock"]
    v["rssMB", c] = f["rssMB"]; v["entities", c] = f["entities"]; v["openOrders", c] = f["openOrders"]; v["seconds", c] = f["seconds"]
    v["cpuSeconds", c] = f["cpuSeconds"]; v["zombies", c] = f["zombies"]
  }
  END {
    if (last < 25) { print "too short for the day-20 bounds (DAYS >= 25)"; exit }
    ok = last >= want
    if (!ok) printf("  the run ended after %d of %d days\n", last, want)
    n = split("rssMB entities openOrders seconds cpuSeconds zombies", keys, " ")
    for (k = 1; k <= n; k++) {
      a = median(keys[k], 16, 25); b = median(keys[k], last - 9, last)
      r = a > 0 ? b / a : (b > 0 ? 99 : 1)
      checked = keys[k] != "cpuSeconds" && keys[k] != "zombies"
      if (checked && r > bound) ok = 0
      printf("  %-11s day 20: %9.2f  last ten: %9.2f  ratio %5.2f%s\n", keys[k], a, b, r, checked ? (r > bound ? "  OVER" : "") : "  (shown, not checked)")
    }
    print ok ? "bounds: met" : "bounds: NOT met"
  }' "$out/log.txt")
echo "soak: days $((ran - 9))-$ran against days 16-25 (medians; target at most ${bound}x):"
echo "$verdict"

# What each ten-day window held, as a Markdown table for docs/soak.md: medians of the daily lines.
echo "soak: ten-day windows (medians of the daily lines, each written at the realm's end of night):"
awk -v last="$ran" '
  function median(key, from, to,    n, i, j, t, a) {
    n = 0
    for (i = from; i <= to; i++) if ((key, i) in v) a[++n] = v[key, i]
    for (i = 2; i <= n; i++) { t = a[i]; for (j = i - 1; j >= 1 && a[j] > t; j--) a[j + 1] = a[j]; a[j + 1] = t }
    return n == 0 ? "-" : (n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2)
  }
  /run day: / {
    sub(/.*run day: /, "")
    delete f
    for (i = 1; i < NF; i += 2) f[$i] = $(i + 1)
    for (k in f) v[k, f["clock"]] = f[k]
  }
  END {
    n = split("day rssMB entities zombies guardians soldiers aristocrats workers projectiles weapons crystals otherEntities openOrders openMaid openBunnyGirl openGetItem openAristocracyLeave openCrystal takenOrders seconds cpuSeconds", keys, " ")
    line = "| days |"; rule = "|---|"
    for (k = 1; k <= n; k++) { line = line " " keys[k] " |"; rule = rule "---:|" }
    print line; print rule
    w = split("16 41 91 141", starts, " ")
    for (i = 1; i <= w; i++) if (starts[i] + 9 < last - 9) froms[++m] = starts[i]
    froms[++m] = last - 9
    for (i = 1; i <= m; i++) {
      from = froms[i]
      line = "| " from "-" from + 9 " |"
      for (k = 1; k <= n; k++) line = line " " median(keys[k], from, from + 9) " |"
      print line
    }
  }' "$out/log.txt"

# The last save must load: the game started again on the folder, without the autoplayer.
dotnet "$dll" --headless --steps 300 --data-dir "$out/realm" >"$out/reload.txt" 2>"$out/reload.log" || true
loaded=$(sed -n 's/^entities: //p' "$out/reload.txt")
lastEntities=$(grep 'run day: ' "$out/log.txt" | tail -1 | sed 's/.* entities \([0-9]*\).* zombies \([0-9]*\).*/\1 \2/')
bad=$(grep -ciE 'left out|skipped|could not be read|damaged|starting with a fresh|error' "$out/reload.log" || true)
whole=1
grep -q 'LoadPlayerData' "$out/reload.log" || whole=0
# The game's own verdict: "whole", not "in part" or "salvaged" (a record the loader drops says only "skipped").
grep -qE 'realm loaded from save .*, whole' "$out/reload.log" || whole=0
[ "$bad" = 0 ] || whole=0
[ -n "$loaded" ] && [ "$loaded" -gt 0 ] || whole=0
echo "soak: reload of the last save: day $(sed -n 's/^day: //p' "$out/reload.txt"), $loaded entities (the run ended with ${lastEntities% *}, ${lastEntities#* } of them zombies), $bad damage or error lines: $([ $whole = 1 ] && echo loads whole || echo NOT whole)"
echo "soak: $errors error lines in the run's log"
[[ "$verdict" == *"bounds: met"* ]] && [ $whole = 1 ] && [ "$errors" = 0 ]
