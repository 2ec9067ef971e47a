#!/usr/bin/env bash
# The real game in a real window, driven with real X events as a player drives it: a language
# picked with a zero-length click, a new game through the intro to the first wall, a hotspot and
# back with Esc, the hand cursor, F11 there and back, the close button, and a restart that
# continues. Each step waits on the game's log lines and leaves a screenshot.
#
# usage: desktop-smoke.sh EXECUTABLE WORKDIR   (DISPLAY is an Xvfb without a window manager;
# a PulseAudio sink may be given in PULSE_SINK)
set -euo pipefail
exe=$1
work=$2
here=$(cd "$(dirname "$0")" && pwd)
data="$work/smoke-data"
shots="$work/smoke-shots"
log="$data/oddroom.log"
rm -rf "$data" "$shots"
mkdir -p "$shots"

game_pid=""
wm_pid=""
finish() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  [ -n "$wm_pid" ] && kill "$wm_pid" 2>/dev/null || true
}
trap finish EXIT

fail() {
  echo "desktop smoke test FAILED: $*"
  if [ -f "$log" ]; then
    echo "--- last lines of $log"
    grep -v "timeline is playing" "$log" | tail -25
  fi
  local kept
  kept=$(mktemp -d /tmp/oddroom-smoke-XXXXXX)
  cp -r "$shots" "$data" "$work"/smoke-game-*.out "$kept"/ 2>/dev/null || true
  echo "--- screenshots, data folder and output kept in $kept"
  exit 1
}

step() { echo "-- $*"; }

# count PATTERN: lines of the game log that match (fixed text).
count() {
  local n
  n=$(grep -cF -- "$1" "$log" 2>/dev/null) || true
  echo "${n:-0}"
}

# wait_log PATTERN [SECONDS] [AT_LEAST]: waits until the log has AT_LEAST (default 1) lines with PATTERN.
wait_log() {
  local pattern=$1 seconds=${2:-60} want=${3:-1}
  local end=$((SECONDS + seconds))
  while [ "$(count "$pattern")" -lt "$want" ]; do
    [ -n "$game_pid" ] && ! kill -0 "$game_pid" 2>/dev/null && fail "the game ended while waiting for '$pattern'"
    [ $SECONDS -ge $end ] && fail "no '$pattern' in the log within $seconds s"
    sleep 0.1
  done
}

# shot NAME: a screenshot of the whole screen, checked to be a real picture.
shot() {
  scrot -o "$shots/$1.png" || fail "no screenshot $1"
  python3 "$here/check-png.py" "$shots/$1.png" >/dev/null || fail "screenshot $1 is blank"
}

# The game window's client area on the screen: sets cx cy cw ch.
geometry() {
  local info
  info=$(xwininfo -id "$wid") || fail "the game window is gone"
  cx=$(awk '/Absolute upper-left X/ { print $4 }' <<<"$info")
  cy=$(awk '/Absolute upper-left Y/ { print $4 }' <<<"$info")
  cw=$(awk '/^ +Width:/ { print $2 }' <<<"$info")
  ch=$(awk '/^ +Height:/ { print $2 }' <<<"$info")
}

# wait_geometry "X Y W H" [SECONDS]: waits until the window's client area is there.
wait_geometry() {
  local want=$1 seconds=${2:-10}
  local end=$((SECONDS + seconds))
  while :; do
    geometry
    [ "$cx $cy $cw $ch" = "$want" ] && return 0
    [ $SECONDS -ge $end ] && fail "the window is at $cx,$cy ${cw}x$ch, not at $want (x y w h)"
    sleep 0.1
  done
}

# point X Y: the pointer onto a point of the game's 1280x720 window.
point() {
  geometry
  xdotool mousemove --sync $((cx + $1)) $((cy + $2))
}

# tap X Y: a zero-length click there (press and release sent together).
tap() {
  point "$1" "$2"
  xdotool click 1
}

# key NAME: a key pressed and released at once.
key() { xdotool key --delay 0 "$1"; }

cursor() { python3 "$here/cursor.py"; }

start_game() {
  rm -f "$log"
  "$exe" --data-dir "$data" >"$work/smoke-game-$1.out" 2>&1 &
  game_pid=$!
  wait_log "OddRoom starting" 120
  wid=$(xdotool search --sync --onlyvisible --name '^OddRoom$' | head -1)
  [ -n "$wid" ] || fail "no game window"
  grep -qF "Input: window events are queued" "$log" || fail "the window's input events are not queued"
}

# close_game: the window's close button, then a clean exit within a second.
close_game() {
  geometry
  local extents left right top
  extents=$(xprop -id "$wid" _NET_FRAME_EXTENTS | sed 's/.*= //; s/,//g')
  read -r left right top _ <<<"$extents"
  [ -n "$top" ] && [ "$top" -gt 0 ] || fail "the window has no title bar (frame $extents)"
  # The close button is the last one on the right of the title bar.
  xdotool mousemove --sync $((cx + cw + right - 12)) $((cy - top / 2))
  local started
  started=$(date +%s%N)
  xdotool click 1
  local end=$((SECONDS + 10))
  while [ -d "/proc/$game_pid" ] && [ "$(awk '{ print $3 }' "/proc/$game_pid/stat" 2>/dev/null)" != Z ]; do
    [ $SECONDS -ge $end ] && fail "the game did not quit within 10 s of the close button"
    sleep 0.01
  done
  local ms=$((($(date +%s%N) - started) / 1000000))
  local code=0
  wait "$game_pid" || code=$?
  game_pid=""
  echo "   quit $ms ms after the close button, exit code $code"
  [ $code -eq 0 ] || fail "the game exited with $code"
  [ "$ms" -lt 1000 ] || fail "quitting took $ms ms"
  grep -qF "The window was asked to close" "$log" || fail "the close button did not ask the window to close"
  grep -qF "OddRoom closed with exit code 0" "$log" || fail "the game did not close cleanly"
  if grep -E "^[0-9:.]+ ERROR" "$log"; then fail "the game logged errors"; fi
}

step "window manager"
openbox --sm-disable >"$work/openbox.log" 2>&1 &
wm_pid=$!
end=$((SECONDS + 30))
until xprop -root _NET_SUPPORTING_WM_CHECK 2>/dev/null | grep -q "window id"; do
  [ $SECONDS -ge $end ] && { cat "$work/openbox.log"; fail "the window manager did not start"; }
  sleep 0.1
done

step "first start: the language screen, picked with a zero-length click"
start_game 1
wait_log "Scene LanguageSelect loaded" 120
sleep 0.5
shot 01-language
tap 479 316
wait_log "Scene MainMenu loaded" 30
shot 02-menu

step "new game, through the intro to the first wall"
sleep 0.5
tap 639 351
wait_log "Scene Intro1 loaded" 30
shot 03-intro
# The intro may pause for a tap; a tap while it plays changes nothing.
end=$((SECONDS + 240))
while [ "$(count "Scene Room1Wall1 loaded")" -lt 1 ]; do
  [ $SECONDS -ge $end ] && fail "the intro did not reach Room1Wall1 within 240 s"
  kill -0 "$game_pid" 2>/dev/null || fail "the game ended during the intro"
  tap 640 300
  for _ in $(seq 20); do [ "$(count "Scene Room1Wall1 loaded")" -ge 1 ] && break; sleep 0.1; done
done
sleep 1
shot 04-wall

step "the hand over a hotspot, the arrow elsewhere"
point 1000 150
sleep 0.3
arrow=$(cursor)
hands=$(count "Cursor: hand")
point 540 530
wait_log "Cursor: hand" 10 $((hands + 1))
sleep 0.2
hand=$(cursor)
arrows=$(count "Cursor: arrow")
point 1000 150
wait_log "Cursor: arrow" 10 $((arrows + 1))
sleep 0.2
back=$(cursor)
echo "   pointer: elsewhere $arrow, over the oven $hand, away again $back"
[ "$hand" != "$arrow" ] || fail "the pointer looks the same over the oven as elsewhere"
[ "$back" = "$arrow" ] || fail "the pointer did not get its arrow back"

step "a tap on the oven, and back with Esc"
walls=$(count "Scene Room1Wall1 loaded")
tap 540 530
wait_log "hit: hotspot_oven" 10
wait_log "Scene Room1Wall1Cut2 loaded" 10
sleep 0.5
shot 05-oven
key Escape
wait_log "Scene Room1Wall1 loaded" 10 $((walls + 1))
sleep 0.5
shot 06-wall-again

step "F11 to fullscreen and back"
geometry
windowed="$cx $cy $cw $ch"
read -r screen_w screen_h < <(xdotool getdisplaygeometry)
key F11
wait_log "Fullscreen on" 10
wait_geometry "0 0 $screen_w $screen_h"
sleep 0.5
shot 07-fullscreen
key F11
wait_log "Fullscreen off" 10
wait_geometry "$windowed"
sleep 0.5
shot 08-windowed
echo "   windowed at $windowed, fullscreen ${screen_w}x$screen_h, back at $cx $cy $cw $ch"

step "the close button"
close_game
saved=$(python3 -c 'import json, sys; w = json.load(open(sys.argv[1])); print(w["x"], w["y"], w["width"], w["height"], w["fullscreen"])' "$data/window.json") \
  || fail "window.json is missing or unreadable"
[ "$saved" = "$windowed False" ] || fail "window.json holds $saved, not the last geometry $windowed"
grep -qF "Window placement saved" "$log" || fail "no line about the saved window placement"

step "restart and continue"
start_game 2
wait_log "Scene MainMenu loaded" 120
wait_geometry "$windowed"
sleep 0.5
shot 09-menu-again
tap 639 278
wait_log "Scene Room1Wall1 loaded" 30
sleep 1
shot 10-continued
close_game
echo "desktop smoke test passed"
