#!/usr/bin/env bash
# The desktop keys in the real window, the way a player would press them:
#   fresh data folder -> accept the privacy notice and the consent form -> close the tutorial ->
#   Escape opens the pause popup (the screen dims) -> Escape closes it (the screen brightens again) ->
#   Space buys a pet, B buys another -> quit (SIGTERM: the host saves and exits) ->
#   the saved board ("GAMEDATA" in prefs.json) holds exactly two pets, both of level 0.
#
# Needs: xdotool, ImageMagick (import, convert) and, without a display, xvfb-run.
# Usage: tests/e2e/keys.sh [output folder]     (E2E_CONFIG=Debug|Release, E2E_NO_BUILD=1 to skip the build)
# The output folder keeps the data folder, the game's output and the screenshots 01..07.
set -euo pipefail
cd "$(dirname "$0")/../.."

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

. tests/e2e/lib.sh
e2e_out_folder "${1:-}"
data="$out/data"
rm -rf "$data"
e2e_need_tools
e2e_build

start_game "$data" "$out/game.out" --seed 11 --screenshot "$out/08-last-frame.png"

# Held for a few frames, like a click: the window reads the keyboard once a frame.
key() {
    xdotool windowfocus --sync "$wid" 2>/dev/null || true
    xdotool keydown --window "$wid" "$1"
    sleep 0.12
    xdotool keyup --window "$wid" "$1"
}

# The mean brightness (0..1) of the window: a popup's dimmer darkens the whole screen.
brightness() { import -window "$wid" -colorspace Gray -format "%[fx:mean]" info: 2>/dev/null; }
darker() { awk -v a="$1" -v b="$2" 'BEGIN { exit !(a < b * 0.8) }'; }

sleep 1
kill -0 "$pid" 2>/dev/null || fail "the game exited at start"
shot "01-start"
answer_first_run

sleep 1.5
shot "04-playing"
before="$(brightness)"

key Escape
sleep 0.8
shot "05-escape-pause"
paused="$(brightness)"
darker "$paused" "$before" || fail "Escape did not open the pause popup (brightness $before -> $paused)"

key Escape
sleep 0.8
shot "06-escape-closed"
after="$(brightness)"
darker "$paused" "$after" || fail "a second Escape did not close the pause popup (brightness $paused -> $after)"

# A new game has 500 coins and the first pet costs 100: both presses can buy.
key space
sleep 0.6
key b
sleep 0.8
shot "07-two-pets"

quit_game

prefs="$data/prefs.json"
[ -s "$prefs" ] || fail "no saved preferences in $prefs"
pets="$(board_pets "$prefs")"
count="$(printf '%s' "$pets" | grep -c . || true)"
[ "$count" -eq 2 ] || { echo "$pets" >&2; fail "the board holds $count pets, not the two that Space and B bought"; }
echo "e2e keys ok: Escape opened and closed the pause popup, Space and B bought a pet each; screenshots in $out"
