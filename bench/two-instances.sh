#!/usr/bin/env bash
# Two game processes on one data folder, killed at random: each round starts two headless autoplay runs
# on the same --data-dir, kills one of them with SIGKILL at a random moment, ends the other with SIGTERM a
# little later, and then checks the folder: settings.json is there, not empty, parses as a settings file,
# and the progress it holds (won levels and upgrade tiers: every integer but the coins, which the shop
# spends) never went down; no temporary file of a dead process is left once the next run has started.
# Usage: bench/two-instances.sh [ROUNDS] [EXECUTABLE]   (default 60 rounds, the Release build)
set -uo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-60}"
exe="${2:-src/SiegeTide/bin/Release/net10.0/SiegeTide}"
[ -x "$exe" ] || { echo "two-instances: build first: dotnet build src/SiegeTide -c Release" >&2; exit 2; }
work="$(mktemp -d)"
data="$work/data"
trap 'rm -rf "$work"' EXIT

progress() {
  python3 - "$data/settings.json" <<'EOF'
import json, sys
try:
    raw = open(sys.argv[1], 'rb').read()
except FileNotFoundError:
    print("missing"); sys.exit()
if len(raw) == 0:
    print("empty"); sys.exit()
try:
    d = json.loads(raw.decode('utf-8'))
    ints = d["ints"]
    print(sum(v for k, v in ints.items() if k != "Coins"), ints.get("Coins", 0))
except Exception as e:
    print("corrupt", e)
EOF
}

failures=0
readonly_seen=0
best=0
for round in $(seq 1 "$rounds"); do
  seed=$((RANDOM))
  "$exe" --headless --autoplay --level 01 --seed "$seed" --max-seconds 400 --data-dir "$data" >/dev/null 2>"$work/a.err" &
  a=$!
  "$exe" --headless --autoplay --level 01 --seed "$((seed + 1))" --max-seconds 400 --data-dir "$data" >/dev/null 2>"$work/b.err" &
  b=$!
  sleep "$(python3 -c 'import random; print(round(random.uniform(0.3, 5.0), 2))')"
  if [ $((RANDOM % 2)) -eq 0 ]; then victim=$a; other=$b; else victim=$b; other=$a; fi
  kill -9 "$victim" 2>/dev/null
  sleep "$(python3 -c 'import random; print(round(random.uniform(0.0, 1.5), 2))')"
  kill -TERM "$other" 2>/dev/null
  { wait "$a"; wait "$b"; } 2>/dev/null
  grep -q "runs read-only" "$work/a.err" "$work/b.err" && readonly_seen=$((readonly_seen + 1))
  read -r state coins < <(progress)
  case "$state" in
    missing) note="no file yet" ;;
    empty|corrupt)
      failures=$((failures + 1)); note="FAIL: settings.json is $state $coins" ;;
    *)
      if [ "$state" -lt "$best" ]; then
        failures=$((failures + 1)); note="FAIL: progress went down from $best to $state"
      else
        best=$state; note="progress $state, coins $coins"
      fi ;;
  esac
  echo "round $round: killed $([ "$victim" = "$a" ] && echo first || echo second) -9; $note"
done
# The next start removes temporary files of dead processes; none may be left after it.
"$exe" --headless --max-seconds 0.1 --data-dir "$data" >/dev/null 2>&1
left=$(find "$data" -name '*.tmp' | wc -l)
[ "$left" -eq 0 ] || { failures=$((failures + 1)); echo "FAIL: $left temporary files left"; }
echo "two-instances: $rounds rounds, $failures failures, a read-only second instance seen in $readonly_seen rounds"
[ "$failures" -eq 0 ]
