#!/usr/bin/env bash
# Plays the real game in a window and checks that the board changes only where the player's own press
# touched it. Two runs, each from a record whose board is full but for one cell (so no gift box can
# fall anywhere else) and which holds coins to spend:
#   1. tap the empty cell 1 -> switch the automatic buyer on (its next purchase, a chick, goes into
#      cell 1) -> press on the road, release over the pet on cell 0: nothing moves (the two pets used
#      to swap).
#   2. tap the empty cell 2 -> open the shop -> tap a buy button that lies over cell 4: the bought pet
#      stands on cell 2 and cell 4 keeps its pet (the bought pet used to swap into cell 4 behind the shop).
# Each run quits with SIGTERM and the saved board ("GAMEDATA" in prefs.json) is compared with the
# board the taps should leave.
#
# Usage: tests/e2e/board.sh [output folder]     (E2E_CONFIG=Debug|Release, E2E_NO_BUILD=1 to skip the build)
# The output folder keeps both data folders, the game's output and the screenshots.
set -euo pipefail
cd "$(dirname "$0")/../.."

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

. tests/e2e/lib.sh
e2e_out_folder "${1:-}"
e2e_need_tools
e2e_build

# seed <data dir> <empty cell> <auto>: cell 0 holds a pet of level 7, every other cell but the empty one
# a pet of level 1 to 5; a million coins; the first-run questions (privacy, consent, tutorial) already
# answered; the automatic buyer bought when <auto> is true, and switched off.
seed() {
    local dir="$1" empty="$2" auto="$3" cells="" i v t
    rm -rf "$dir"
    mkdir -p "$dir"
    for i in $(seq 0 14); do
        if [ "$i" -eq "$empty" ]; then v=0; t=0; elif [ "$i" -eq 0 ]; then v=7; t=1; else v=$(( i % 5 + 1 )); t=1; fi
        cells="$cells${cells:+,}{\\\"_value\\\":$v,\\\"_squareType\\\":$t}"
    done
    # Amounts are stored masked; a key of 0 leaves the number as it is.
    local record="{\\\"board\\\":{\\\"data\\\":[$cells]},\\\"bills\\\":[],\\\"level\\\":5,\\\"currentExp\\\":0,\\\"autoBuy\\\":$auto,\\\"levelIndex\\\":0,\\\"hpLevel\\\":0,\\\"damageLevel\\\":0,\\\"incomeLevel\\\":0,\\\"turretLevel\\\":0,\\\"gem\\\":{\\\"key\\\":0,\\\"masked\\\":1.0},\\\"coin\\\":{\\\"key\\\":0,\\\"masked\\\":1000000.0}}"
    cat >"$dir/prefs.json" <<JSON
{
  "version": 1,
  "entries": [
    { "key": "GAMEDATA", "kind": "string", "value": "$record" },
    { "key": "TUTORIAL", "kind": "int", "value": 1 },
    { "key": "PrivacyStatement", "kind": "int", "value": 1 },
    { "key": "CONSENT_STATUS", "kind": "string", "value": "ACCEPTED" },
    { "key": "AutoBuyOn", "kind": "int", "value": 0 }
  ]
}
JSON
}

# expect <prefs> <cell> <value> <type> <what>
expect() {
    local got
    got="$(saved_cells "$1" | sed -n "$(($2 + 1))p")"
    [ "$got" = "$3 $4" ] || { saved_cells "$1" | nl -v0 >&2; fail "$5: cell $2 holds \"$got\", not \"$3 $4\""; }
}

# The first box falls 6 to 9 s after the level starts; each run is over well before that.

# ---- 1: a press on the road released over a pet ----
seed "$out/road" 1 true
start_game "$out/road" "$out/road.out" --seed 7
wait_playing
shot "road-1-start"
read -r c0x c0y <<<"$(cell 0)"
read -r c1x c1y <<<"$(cell 1)"
read -r ax ay <<<"$(ui 880 350)"      # AUTO, the switch of the bought automatic buyer
read -r rx ry <<<"$(ui 540 1320)"     # the road ahead of the gate
click "$c1x" "$c1y"
sleep 0.3
click "$ax" "$ay"
sleep 0.8
shot "road-2-bought"
drag "$rx" "$ry" "$c0x" "$c0y"
shot "road-3-released"
quit_game
expect "$out/road/prefs.json" 1 0 1 "the bought chick"
expect "$out/road/prefs.json" 0 7 1 "the pet on cell 0"
echo "e2e board: a press on the road released over a pet changed nothing"

# ---- 2: a buy button of the shop over a board cell ----
seed "$out/shop" 2 false
start_game "$out/shop" "$out/shop.out" --seed 7
wait_playing
read -r c2x c2y <<<"$(cell 2)"
read -r c4x c4y <<<"$(cell 4)"
read -r sx sy <<<"$(ui 200 360)"      # SHOP
# The fourth entry's buy button (the puppy, 1.56K); its lower edge lies over the top of cell 4's pet.
read -r px py <<<"$(ui 860 845)"
click "$c2x" "$c2y"
sleep 0.3
click "$sx" "$sy"
sleep 1
shot "shop-1-open"
# The button and the pet behind it share this point; a board cell must really be under the tap.
[ $((py - c4y)) -le 12 ] && [ $((c4y - py)) -le 30 ] && [ $((px - c4x)) -le 20 ] && [ $((c4x - px)) -le 20 ] ||
    fail "the buy button ($px $py) is not over cell 4 ($c4x $c4y)"
click "$px" "$py"
sleep 0.6
shot "shop-2-bought"
quit_game
expect "$out/shop/prefs.json" 2 3 1 "the puppy bought into the tapped cell"
expect "$out/shop/prefs.json" 4 5 1 "the pet behind the buy button"
echo "e2e board: a buy button over the board changed only the bought cell; screenshots in $out"
