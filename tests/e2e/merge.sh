#!/usr/bin/env bash
# Plays the real game in a window the way a player would, then checks the saved record:
#   fresh data folder -> accept the privacy notice and the consent form -> close the tutorial ->
#   tap BUY twice -> drag one pet onto the other -> quit (SIGTERM: the host saves and exits) ->
#   the saved board ("GAMEDATA" in prefs.json) holds exactly one pet, of level 1.
#
# Needs: xdotool, ImageMagick (import, convert) and, without a display, xvfb-run.
# Usage: tests/e2e/merge.sh [output folder]     (E2E_CONFIG=Debug|Release, E2E_NO_BUILD=1 to skip the build,
#        E2E_RECORD=FILE to record the game with --record FILE)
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

record=()
[ -n "${E2E_RECORD:-}" ] && record=(--record "$E2E_RECORD")
start_game "$data" "$out/game.out" --seed 7 --screenshot "$out/07-last-frame.png" "${record[@]}"

sleep 1
kill -0 "$pid" 2>/dev/null || fail "the game exited at start"
shot "01-start"
answer_first_run

# The buy button is tapped where it is whether or not the bottom panel was lifted for a banner.
read -r bx by <<<"$(ui 540 251)"
click "$bx" "$by"
sleep 0.5
click "$bx" "$by"
sleep 0.8
shot "04-two-pets"

# Bought pets fill the first empty cells: 0 and 1, unless a gift box dropped onto one of them first
# (then 1 and 2, or 0 and 2). These three drags merge the two pets in each case; a gesture that finds
# no pair changes nothing, and once the merge has happened the new-pet celebration covers the board.
read -r c0x c0y <<<"$(cell 0)"
read -r c1x c1y <<<"$(cell 1)"
read -r c2x c2y <<<"$(cell 2)"
drag "$c1x" "$c1y" "$c0x" "$c0y"
shot "05-merged"
drag "$c2x" "$c2y" "$c1x" "$c1y"
drag "$c2x" "$c2y" "$c0x" "$c0y"
shot "06-before-quit"

quit_game

prefs="$data/prefs.json"
[ -s "$prefs" ] || fail "no saved preferences in $prefs"
pets="$(board_pets "$prefs")"
count="$(printf '%s' "$pets" | grep -c . || true)"
[ "$count" -eq 1 ] || { echo "$pets" >&2; fail "the board holds $count pets, not one"; }
level="$(printf '%s' "$pets" | sed -E 's/.*_value\\":([0-9]+).*/\1/')"
[ "$level" = "1" ] || fail "the one pet is of level $level, not 1"
echo "e2e merge ok: one pet of level 1 on the board; screenshots in $out"
