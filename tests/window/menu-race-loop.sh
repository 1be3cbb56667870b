#!/usr/bin/env bash
# The whole loop in the real window, played through the X server as a player plays it (xdotool moves the
# pointer, clicks and presses keys): launch -> menu -> track select -> level 1 raced by the autopilot, paused
# and resumed with the Escape key -> results -> NEXT LEVEL (or, after a loss, the fail panel's RESTART) and its
# advert -> back in the garage -> the window's close button. Then a second start that shows the coins won and
# level 2 open (or, after a loss, no coins and level 1 still the newest).
# From the running game it checks that the race showed name tags and drew its minimap, that Escape paused
# the race instead of closing the window, and that the close button ends the game.
# Needs xvfb-run, xdotool, sqlite3 and python3.
# Usage: tests/window/menu-race-loop.sh [OUT_DIR]
set -euo pipefail
repo="$(cd "$(dirname "$0")/../.." && pwd)"
out="${1:-$(mktemp -d)}"
data="$out/data"
mkdir -p "$out"
rm -rf "$data"
cd "$repo"
dotnet build src/Apex.Desktop -v q -nologo >/dev/null
game=(dotnet src/Apex.Desktop/bin/Debug/net10.0/apex-moto.dll --data-dir "$data")
display=(xvfb-run -a -s "-screen 0 1280x720x24")

stored() { sqlite3 "$data/settings.db" "select value from settings where key = '$1'"; }
fail() { echo "FAIL: $*"; exit 1; }

# The first start, run inside the virtual display: the game in the background, the player's steps beside it,
# each step waiting for the game's log to show it is ready for it, so a slow machine only makes it slower.
play_first() {
  set -e
  local log=$1 tests=$2; shift 2
  "$@" > "$log" 2>&1 &
  local game=$!
  seen() { grep -q -- "$1" "$log"; }
  await() { # TEXT SECONDS
    local i
    for ((i = 0; i < $2 * 5; i++)); do
      seen "$1" && return 0
      kill -0 "$game" 2>/dev/null || { echo "FAIL: the game ended before '$1'"; return 1; }
      sleep 0.2
    done
    echo "FAIL: no '$1' in the log within $2 s"; kill "$game"; return 1
  }
  # Held for a few frames, also at a few frames a second: a press and release inside one frame is never seen.
  click() { xdotool mousemove "$1" "$2" mousedown 1; sleep 0.6; xdotool mouseup 1; }
  key() { xdotool keydown "$1"; sleep 0.6; xdotool keyup "$1"; }
  # A button that is still sliding in takes no click: try again until the log shows it worked.
  click_until() { # X Y TEXT
    local try
    for try in 1 2 3 4 5 6; do
      click "$1" "$2"
      for ((i = 0; i < 25; i++)); do seen "$3" && return 0; sleep 0.2; done
    done
    echo "FAIL: clicking $1,$2 never gave '$3'"; kill "$game"; return 1
  }

  await "aaa    " 120; click_until 393 319 "clevel 1"             # PLAY
  click_until 770 622 "Selected vehicle"                          # RACE on level 1
  await "rider texture" 120; sleep 12                             # the racers are on the grid; "GO!" comes about 7 s later
  key Escape; await "Race paused" 10; sleep 6
  key Escape; await "Race resumed" 10
  await "set reward" 400; await "unlocked level after" 10
  # A podium gives the results and NEXT LEVEL; a slow machine can make the autopilot lose, which gives the fail
  # panel and its RESTART. Either leads back to the garage through an advert.
  if seen "unlocked level after 2"; then click_until 1015 597 "Showing interstitial ad."
  else click_until 535 598 "Showing interstitial ad."; fi
  sleep 2; click_until 1163 46 "0 index"                          # the advert's close button, then the garage
  sleep 2
  python3 "$tests/close_window.py" "Apex Moto"
  for ((i = 0; i < 100; i++)); do kill -0 "$game" 2>/dev/null || break; sleep 0.2; done
  if kill -0 "$game" 2>/dev/null; then echo "FAIL: the close button did not end the game"; kill "$game"; return 1; fi
  wait "$game"
}

shots=()
for t in $(seq 25 5 120); do shots+=(--screenshot "$t:$out/race-$t.png"); done
# xvfb-run is a plain sh script, which drops exported functions: the function travels as text.
"${display[@]}" bash -c "$(declare -f play_first); play_first \"\$@\"" _ "$out/first.log" "$repo/tests/window" "${game[@]}" --autopilot --quit-after 600 \
  --screenshot 6.5:"$out/menu.png" "${shots[@]}" || fail "the first start did not run to the close button (see $out/first.log)"
log="$out/first.log"
grep -q "Selected vehicle 0" "$log" || fail "the race was not started from the track panel"
grep -q "^info: 0 index" "$log" || fail "the menu did not open on the garage after the race"
coins=$(stored Currency)
if grep -q "unlocked level after 2" "$log"; then
  next=2
  [ "${coins:-0}" -gt 0 ] || fail "no coins were won"
else
  next=1
  echo "note: the autopilot finished off the podium on this machine; the loop went through the fail panel"
  [ "${coins:-0}" -eq 0 ] || fail "a lost race paid $coins coins"
fi
[ "$(stored UnlockedLevels)" = "$next" ] || fail "UnlockedLevels is '$(stored UnlockedLevels)', not $next"

# The race's pictures: while racing the minimap camera draws too (2 cameras) and a shown name tag is a 3D text.
racing=$(grep -o "race-[0-9]*.png: 2 cameras, [0-9]* 3D texts" "$log" || true)
[ -n "$racing" ] || fail "no picture of the race with its minimap camera drawing"
tagged=$(echo "$racing" | grep -v ": 2 cameras, 0 3D texts" | head -1 | cut -d: -f1 || true)
[ -n "$tagged" ] || fail "no name tag was shown in any picture of the race"
python3 tests/window/minimap_drawn.py "$out/$tagged" || fail "the minimap box of $tagged shows no map"
# Escape paused the race (the panel's picture lies between the two lines) and the window stayed open.
paused=$(sed -n '/Race paused/,/Race resumed/p' "$log" | grep -o "race-[0-9]*.png" | head -1 || true)
[ -n "$paused" ] || fail "no picture was taken while the race was paused"
grep -q "Race resumed" "$log" || fail "a second Escape did not resume the race"

# Second start: the menu shows the balance and opens the track panel on level 2.
printf '8.0 click 393 319\n' > "$out/second.input"
"${display[@]}" "${game[@]}" --quit-after 13 --input-script "$out/second.input" \
  --screenshot 7.5:"$out/menu-again.png" --screenshot 11:"$out/tracks-again.png" > "$out/second.log" 2>&1
grep -q "Start----unlocked $next" "$out/second.log" || fail "the second start did not see level $next as the newest open"
grep -q "clevel $next" "$out/second.log" || fail "the track panel did not open on level $next"
for png in menu "${tagged%.png}" "${paused%.png}" menu-again tracks-again; do [ -s "$out/$png.png" ] || fail "no screenshot $png.png"; done
echo "PASS: coins ${coins:-0}, UnlockedLevels $next; name tags in $tagged, paused in $paused; pictures in $out"
