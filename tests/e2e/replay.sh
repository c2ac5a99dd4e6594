#!/usr/bin/env bash
# Records a short game played in the real window with the mouse, then replays the recording and checks
# that the replay ends with the same saved store, byte for byte:
#   tests/e2e/merge.sh plays it (privacy notice, consent, tutorial, BUY twice, a merge, SIGTERM) with
#   --record -> the recording holds the mouse's presses and the window's real frame times ->
#   --replay in the window (--fixed-step, a screenshot of its last frame) -> prefs.json identical ->
#   --replay headless -> prefs.json identical.
#
# Needs what merge.sh needs (xdotool, ImageMagick, xvfb-run without a display).
# Usage: tests/e2e/replay.sh [output folder]    (E2E_CONFIG=Debug|Release, E2E_NO_BUILD=1 to skip the build)
# The output folder keeps the recording, the recorded game's folder (recorded/) and the replays' data folders.
set -euo pipefail
cd "$(dirname "$0")/../.."

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

. tests/e2e/lib.sh
e2e_out_folder "${1:-}"
rec="$out/game.rec"
rm -rf "$out/recorded" "$out/window" "$out/headless" "$rec"
e2e_build
config="$e2e_config"
game="$e2e_game"

fail() { echo "e2e replay: $*" >&2; exit 1; }

E2E_RECORD="$rec" E2E_NO_BUILD=1 E2E_CONFIG="$config" tests/e2e/merge.sh "$out/recorded" || fail "the recorded game failed"
[ -s "$rec" ] || fail "no recording in $rec"
recorded="$out/recorded/data/prefs.json"

# The mouse reached the game through the recording, and the window's frames were not all 1/60 s.
presses=$(grep -c '"t":"in".*"press":true' "$rec" || true)
[ "$presses" -ge 4 ] || fail "the recording holds $presses presses of the pointer, not the game's clicks and drags"
grep -q '"t":"dt"' "$rec" || fail "the recording holds no real frame times"
grep -q '"t":"end"' "$rec" || fail "the recording has no end line"
frames=$(sed -nE 's/.*"t":"end","frames":([0-9]+).*/\1/p' "$rec")
echo "e2e replay: recorded $frames frames with $presses presses"

# In the window: the input comes from the recording (the real mouse is not touched), the frame times too.
code=0
"$game" --replay "$rec" --fixed-step --data-dir "$out/window" --screenshot "$out/replay-last-frame.png" \
    >"$out/window.out" 2>&1 || code=$?
[ $code = 0 ] || { tail -n 20 "$out/window.out" >&2; fail "the replay in the window failed (exit $code; 3 means its prefs.json differs)"; }
cmp "$recorded" "$out/window/prefs.json" || fail "the window replay saved a different prefs.json"
grep -q "ends as the recorded game's did" "$out/window.out" || fail "the window replay did not report its check"
[ -s "$out/replay-last-frame.png" ] || fail "the window replay wrote no screenshot"
# Same last frame on screen: only a change of drawing resolution (judged on real frame times) may differ.
rmse=$(compare -metric RMSE "$out/recorded/07-last-frame.png" "$out/replay-last-frame.png" null: 2>&1 | sed -E 's/.*\(([0-9.e-]+)\).*/\1/') || true
awk -v r="$rmse" 'BEGIN { exit !(r + 0 < 0.08) }' || fail "the replay's last frame does not look like the recorded one (RMSE $rmse)"

code=0
"$game" --headless --replay "$rec" --data-dir "$out/headless" >"$out/headless.out" 2>&1 || code=$?
[ $code = 0 ] || { tail -n 20 "$out/headless.out" >&2; fail "the headless replay failed (exit $code)"; }
cmp "$recorded" "$out/headless/prefs.json" || fail "the headless replay saved a different prefs.json"

echo "e2e replay ok: $frames frames replayed in the window and headless, prefs.json identical, last frame RMSE $rmse; files in $out"
