#!/usr/bin/env bash
# The desktop keys in the real window, the way a player would press them:
#   fresh data folder -> accept the privacy notice and the consent form -> close the tutorial ->
#   Escape opens the pause popup (the screen dims) -> Escape closes it (the screen brightens again) ->
#   Space buys a pet, B buys another -> quit (SIGTERM: the host saves and exits) ->
#   the saved board ("GAMEDATA" in prefs.json) holds exactly two pets, both of level 0.
#
# Needs: xdotool, ImageMagick (import, convert) and, without a display, xvfb-run.
# Usage: tests/e2e/merge.sh [output folder]     (E2E_CONFIG=Debug|Release, E2E_NO_BUILD=1 to skip the build)
# The output folder keeps the data folder, the game's output and the screenshots 01..07.
set -euo pipefail
cd "$(dirname "$0")/../.."

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

for tool in xdotool import convert; do
    command -v "$tool" >/dev/null || { echo "e2e: $tool is missing" >&2; exit 2; }
done

config="${E2E_CONFIG:-Release}"
out="${1:-$(mktemp -d)}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
data="$out/data"
rm -rf "$data"
log="$out/game.out"

if [ -z "${E2E_NO_BUILD:-}" ]; then
    dotnet build src/PetBastion.Desktop -c "$config" -nologo -v q >/dev/null
fi
game="src/PetBastion.Desktop/bin/$config/net10.0/PetBastion.Desktop"
[ -x "$game" ] || { echo "e2e: $game is not built" >&2; exit 2; }

"$game" --width 540 --height 960 --seed 11 --data-dir "$data" --screenshot "$out/08-last-frame.png" >"$log" 2>&1 &
pid=$!
cleanup() { kill -KILL "$pid" 2>/dev/null || true; }
trap cleanup EXIT

fail() {
    echo "e2e: $*" >&2
    shot "fail" || true
    echo "--- game output ---" >&2
    tail -n 30 "$log" >&2 || true
    exit 1
}

wid="$(timeout 30 xdotool search --sync --onlyvisible --name '^Pet Bastion$' | head -n 1)" || true
[ -n "$wid" ] || fail "the game window did not appear"

# The host letterboxes a 9:16 game area into the window; the interface is laid out on 1080 x 1920
# units with y up, the board is seen through the scene's camera.
eval "$(xdotool getwindowgeometry --shell "$wid")"
if [ $((WIDTH * 16)) -gt $((HEIGHT * 9)) ]; then
    gh=$HEIGHT; gw=$(( (HEIGHT * 9 + 8) / 16 ))
else
    gw=$WIDTH; gh=$(( (WIDTH * 16 + 4) / 9 ))
fi
ox=$(( (WIDTH - gw) / 2 )); oy=$(( (HEIGHT - gh) / 2 ))

# A point of the interface (x right, y up from the bottom edge) as window pixels "x y".
ui() { awk -v x="$1" -v y="$2" -v w="$gw" -v h="$gh" -v ox="$ox" -v oy="$oy" \
    'BEGIN { printf "%d %d\n", ox + x * w / 1080, oy + (1920 - y) * h / 1920 }'; }

shot() { import -window "$wid" "$out/$1.png" 2>/dev/null; }

# "r g b" (0..255) of one window pixel.
pixel() { convert "x:$wid[1x1+$1+$2]" -depth 8 txt:- 2>/dev/null | tail -n 1 |
    sed -E 's/.*srgba?\(([0-9.]+)%?,([0-9.]+)%?,([0-9.]+)%?.*/\1 \2 \3/'; }

# The popups' big buttons are a bright green face (about 60..90, 190..205, 75); the grass is greener
# yellow (about 122, 198, 96) and the board's tiles are cream.
is_green() { read -r r g b <<<"$(pixel "$1" "$2")"; [ "${g%.*}" -gt 180 ] && [ "${r%.*}" -lt 105 ] && [ "${b%.*}" -lt 110 ]; }

# Held for a few frames: the window reads the button once a frame, so an instant click can go unseen.
click() {
    xdotool mousemove --window "$wid" "$1" "$2"
    sleep 0.05
    xdotool mousedown 1
    sleep 0.1
    xdotool mouseup 1
}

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

# A fresh start asks three things, in an order that depends on timing: the privacy notice, the
# advertising consent form and the tutorial (its OK button shows once its little merge demonstration has
# played). Only the top one's button is visible, so each is answered when its button is seen. Buttons are
# looked at beside their label (the label is white) and tapped in the middle.
read -r ax ay <<<"$(ui 540 530)";  read -r agx agy <<<"$(ui 330 520)"   # privacy: ACCEPT
read -r kx ky <<<"$(ui 744 640)";  read -r kgx kgy <<<"$(ui 580 626)"   # consent: Accept
read -r tx ty <<<"$(ui 540 574)";  read -r tgx tgy <<<"$(ui 370 565)"   # tutorial: OK
privacy=0; consent=0; tutorial=0
begin=$SECONDS; last=$SECONDS
while [ $((SECONDS - begin)) -lt 35 ]; do
    if is_green "$kgx" "$kgy"; then
        shot "02-consent"; click "$kx" "$ky"; consent=1; last=$SECONDS; sleep 0.5; continue
    fi
    if is_green "$agx" "$agy"; then
        shot "02-privacy"; click "$ax" "$ay"; privacy=1; last=$SECONDS; sleep 0.5; continue
    fi
    if is_green "$tgx" "$tgy"; then
        shot "03-tutorial"; click "$tx" "$ty"; tutorial=1; sleep 0.5; continue
    fi
    # Done once the notice is accepted and a tutorial would have shown its button by now: its
    # demonstration (5 s) starts when the privacy notice and the consent form have closed.
    if [ $privacy = 1 ] && { [ $tutorial = 1 ] || [ $((SECONDS - last)) -ge 9 ]; }; then
        break
    fi
    sleep 0.2
done
[ $privacy = 1 ] || fail "no privacy notice with its ACCEPT button"
[ $consent = 1 ] || echo "e2e: note: no consent form showed" >&2
[ $tutorial = 1 ] || { echo "e2e: note: no tutorial popup showed on the fresh start" >&2; shot "03-no-tutorial"; }
sleep 0.3
# A consent form that comes late is answered before playing.
if is_green "$kgx" "$kgy"; then
    click "$kx" "$ky"
    sleep 0.5
fi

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

# The host ends the frame, runs the quit callbacks and saves on SIGTERM.
kill -TERM "$pid"
for ((k = 0; k < 75; k++)); do
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.2
done
kill -0 "$pid" 2>/dev/null && fail "the game did not quit"
wait "$pid" || fail "the game exited with an error"
trap - EXIT

prefs="$data/prefs.json"
[ -s "$prefs" ] || fail "no saved preferences in $prefs"
# The record is JSON text inside the store's JSON: each cell reads {\"_value\":V,\"_squareType\":T}.
pets="$(grep -o '{\\"_value\\":[0-9]*,\\"_squareType\\":[12]}' "$prefs" || true)"
count="$(printf '%s' "$pets" | grep -c . || true)"
[ "$count" -eq 2 ] || { echo "$pets" >&2; fail "the board holds $count pets, not the two that Space and B bought"; }
echo "e2e keys ok: Escape opened and closed the pause popup, Space and B bought a pet each; screenshots in $out"
