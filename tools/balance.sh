#!/usr/bin/env bash
# Reproduces the balance table: autoplays a new realm for 45 days of clock (540,000 fixed steps) with
# each seed, headless, and prints a Markdown table of the autoplayer's diary at the daybreaks of days
# 1, 5, 10, 20 and 30 (the first time the day counter shows each), then each run's summary, the held
# nights on which zombies reached the wall, and what
# a realm left alone (no input) for fifteen days comes to with each seed (IDLE=0 leaves those runs out).
#   bash tools/balance.sh                  # seeds 1 2 3, 540000 steps, one run at a time
#   STEPS=100000 JOBS=2 bash tools/balance.sh 4 5
# A run takes several minutes; logs stay in $OUT (default /tmp/varnelo-balance).
set -euo pipefail
cd "$(dirname "$0")/.."
seeds=("$@")
[ ${#seeds[@]} -gt 0 ] || seeds=(1 2 3)
steps=${STEPS:-540000}
jobs=${JOBS:-1}
out=${OUT:-/tmp/varnelo-balance}
days=${DAYS:-"1 5 10 20 30"}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build src/Varnelo.Desktop -c Release -v q -nologo >&2
dll=src/Varnelo.Desktop/bin/Release/net10.0/Varnelo.Desktop.dll
mkdir -p "$out"

run() {
  local seed=$1 dir="$out/seed-$1"
  rm -rf "$dir" && mkdir -p "$dir"
  local start=$SECONDS
  dotnet "$dll" --headless --autoplay --steps "$steps" --seed "$seed" --data-dir "$dir" >"$dir/summary.txt" 2>"$dir/log.txt"
  echo "balance: seed $seed done in $((SECONDS - start)) s" >&2
}

# The realm left alone for fifteen days (no input at all) must lose a night.
idle() {
  local s dir
  for s in "${seeds[@]}"; do
    dir="$out/idle-$s"
    rm -rf "$dir" && mkdir -p "$dir"
    dotnet "$dll" --headless --steps $((15 * 12016)) --seed "$s" --data-dir "$dir" >"$dir/summary.txt" 2>"$dir/log.txt"
  done
  echo "balance: idle realms done" >&2
}

running=0
[ "${IDLE:-1}" = 1 ] && { idle & running=1; }
for s in "${seeds[@]}"; do
  run "$s" &
  running=$((running + 1))
  if [ "$running" -ge "$jobs" ]; then wait -n; running=$((running - 1)); fi
done
wait

commit=$(git rev-parse --short HEAD 2>/dev/null || echo unknown)
echo "Autoplayed realms, $steps steps each (commit $commit, $(date -u +%Y-%m-%d))."
echo "Counts are totals since the start of the run, read at the daybreak when the day counter first shows the day."
echo
echo "| seed | day | zombies raised | zombies killed | rampart hits | rampart pixels lost | nights lost | coins | crystals | flag | rampart | soldiers | guardians |"
echo "|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|"
for s in "${seeds[@]}"; do
  awk -v seed="$s" -v days="$days" '
    BEGIN { n = split(days, want, " "); for (i = 1; i <= n; i++) wanted[want[i]] = 1 }
    /autoplay diary: day / {
      sub(/.*autoplay diary: /, "")
      delete v
      for (i = 1; i < NF; i += 2) v[$i] = $(i + 1)
      d = v["day"]
      if ((d in wanted) && !(d in seen)) {
        seen[d] = 1
        row[d] = sprintf("| %s | %s | %s | %s | %s | %s | %s | %s | %s | %s | %s | %s | %s |", seed, d,
          or0(v["zombiesRaised"]), or0(v["zombiesKilled"]), or0(v["rampartHits"]), or0(v["rampartDamage"]), or0(v["nightsLost"]),
          v["coin"], v["crystal"], v["flag"], v["rampart"], v["soldiers"], v["guardians"])
      }
    }
    function or0(x) { return x == "" ? "-" : x }
    END { for (i = 1; i <= n; i++) if (want[i] in row) print row[want[i]]; else printf("| %s | %s | not reached | | | | | | | | | | |\n", seed, want[i]) }
  ' "$out/seed-$s/log.txt"
done
echo
echo "| seed | final day | failCount | nights lost | zombies raised | zombies killed | shots | rampart hits | rampart pixels lost | visitors served | errors logged |"
echo "|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|"
for s in "${seeds[@]}"; do
  f="$out/seed-$s/summary.txt"
  get() { sed -n "s/^$1: //p" "$f" | head -1; }
  errors=$(grep -c '^error' "$out/seed-$s/log.txt" || true)
  echo "| $s | $(get day) | $(get failCount) | $(get nightsLost) | $(get zombiesRaised) | $(get zombiesKilled) | $(get shots) | $(get rampartHits) | $(get rampartDamage) | $(get served) | $errors |"
done
# Held nights on which zombies reached the wall: the night's hit points on wall pixels and pixels
# knocked off, from the diary's totals at the daybreaks before and after it.
echo
for s in "${seeds[@]}"; do
  awk -v seed="$s" '
    /autoplay diary: day / {
      line = $0; sub(/.*autoplay diary: /, "")
      delete v
      for (i = 1; i < NF; i += 2) v[$i] = $(i + 1)
      if (seen && line !~ /was lost/ && v["rampartHits"] > hits)
        held = held sprintf("%s%s: %d / %d", held == "" ? "" : ", ", day, v["rampartHits"] - hits, v["rampartDamage"] - damage)
      seen = 1; day = v["day"]; hits = v["rampartHits"]; damage = v["rampartDamage"]
    }
    END { printf("Seed %s, held nights with wall hits (night: hit points / pixels knocked off): %s.\n", seed, held == "" ? "none" : held) }
  ' "$out/seed-$s/log.txt"
done
if [ "${IDLE:-1}" = 1 ]; then
  echo
  for s in "${seeds[@]}"; do
    f="$out/idle-$s/summary.txt"
    echo "Left alone (no input, seed $s) for 15 days of clock: nights lost $(sed -n 's/^nightsLost: //p' "$f"), day $(sed -n 's/^day: //p' "$f") at the end."
  done
fi
