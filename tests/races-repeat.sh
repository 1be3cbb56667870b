#!/usr/bin/env bash
# Every level raced twice headless, in two processes with the same seed, must give the same report.
# Usage: [VEHICLE=car] tests/races-repeat.sh [SEED] [LEVELS...]   (default bikes, seed 5, levels 1 to 20)
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
seed="${1:-5}"; shift || true
vehicle="${VEHICLE:-bike}"
levels=("$@"); [ ${#levels[@]} -gt 0 ] || levels=($(seq 1 20))
out="$(mktemp -d)"
cd "$repo"
dotnet build -c Release src/Apex.Desktop -v q -nologo >/dev/null
game="$repo/src/Apex.Desktop/bin/Release/net10.0/apex-moto"

race() { # LEVEL RUN
  mkdir -p "$out/$1-$2"
  "$game" --headless --level "$1" --vehicle "$vehicle" --autopilot --seed "$seed" --data-dir "$out/$1-$2" --race-report "$out/$1-$2.json" \
    > "$out/$1-$2.log" 2>&1 || true
}
# Both races of a level run side by side, four levels at a time.
for ((i = 0; i < ${#levels[@]}; i += 4)); do
  for level in "${levels[@]:i:4}"; do race "$level" a & race "$level" b & done
  wait
done

failed=0
for level in "${levels[@]}"; do
  if [ ! -s "$out/$level-a.json" ] || ! cmp -s "$out/$level-a.json" "$out/$level-b.json"; then
    echo "level $level: the two races differ (reports in $out)"; failed=1
  fi
done
[ "$failed" -eq 0 ] && echo "PASS: ${#levels[@]} levels repeat with seed $seed ($vehicle)"
exit "$failed"
