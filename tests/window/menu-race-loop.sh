#!/usr/bin/env bash
# The whole loop in the real window: launch -> menu -> track select -> level 1 raced by the autopilot ->
# results -> NEXT LEVEL (and its advert) -> back in the garage; then a second start that shows the coins won
# and level 2 open. Needs xvfb-run and sqlite3.
# Usage: tests/window/menu-race-loop.sh [OUT_DIR]
set -euo pipefail
repo="$(cd "$(dirname "$0")/../.." && pwd)"
out="${1:-$(mktemp -d)}"
data="$out/data"
mkdir -p "$out"
rm -rf "$data"
cd "$repo"
dotnet build src/Apex.Desktop -v q -nologo >/dev/null

run() { # NAME SECONDS SCRIPT [EXTRA...]
  local name=$1 seconds=$2 script=$3; shift 3
  printf '%s\n' "$script" > "$out/$name.input"
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project src/Apex.Desktop -- \
    --data-dir "$data" --quit-after "$seconds" --input-script "$out/$name.input" "$@" > "$out/$name.log" 2>&1
}
stored() { sqlite3 "$data/settings.db" "select value from settings where key = '$1'"; }
fail() { echo "FAIL: $*"; exit 1; }

# First start: the launch screen opens the menu at 5 s; PLAY, then RACE on level 1. The race ends
# after about 90 s; NEXT LEVEL on the results, then the advert's close button, lead back to the garage.
run first 138 $'8.0 click 393 319\n11.0 click 770 622\n125.0 click 1015 597\n128.5 click 1163 46' --autopilot \
  --screenshot 6.5:"$out/menu.png" --screenshot 10.5:"$out/tracks.png" --screenshot 40:"$out/race.png" \
  --screenshot 124:"$out/results.png" --screenshot 136:"$out/garage.png"
grep -q "Selected vehicle 0" "$out/first.log" || fail "the race was not started from the track panel"
grep -q "^info: 0 index" "$out/first.log" || fail "the menu did not open on the garage after the race"
[ "$(stored UnlockedLevels)" = 2 ] || fail "UnlockedLevels is '$(stored UnlockedLevels)', not 2"
coins=$(stored Currency)
[ "${coins:-0}" -gt 0 ] || fail "no coins were won"

# Second start: the menu shows the balance and opens the track panel on level 2.
run second 13 $'8.0 click 393 319' --screenshot 7.5:"$out/menu-again.png" --screenshot 11:"$out/tracks-again.png"
grep -q "Start----unlocked 2" "$out/second.log" || fail "the second start did not see level 2 open"
grep -q "clevel 2" "$out/second.log" || fail "the track panel did not open on level 2"
for png in menu tracks race results garage menu-again tracks-again; do [ -s "$out/$png.png" ] || fail "no screenshot $png.png"; done
echo "PASS: coins $coins, UnlockedLevels 2; pictures in $out"
