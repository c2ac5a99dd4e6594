# Helpers for the end-to-end checks that play the real game in a window: sourced, not run.
# Needs: xdotool, ImageMagick (import, convert). Call e2e_out_folder before the helpers that write to `out`.

e2e_config="${E2E_CONFIG:-Release}"
e2e_game="src/PetBastion.Desktop/bin/$e2e_config/net10.0/PetBastion.Desktop"

# e2e_out_folder [folder]: sets `out` to the folder (a new temporary one if none is given), made and absolute.
e2e_out_folder() {
    out="${1:-$(mktemp -d)}"
    mkdir -p "$out"
    out="$(cd "$out" && pwd)"
}

e2e_need_tools() {
    for tool in xdotool import convert; do
        command -v "$tool" >/dev/null || { echo "e2e: $tool is missing" >&2; exit 2; }
    done
}

e2e_build() {
    if [ -z "${E2E_NO_BUILD:-}" ]; then
        dotnet build src/PetBastion.Desktop -c "$e2e_config" -nologo -v q >/dev/null
    fi
    [ -x "$e2e_game" ] || { echo "e2e: $e2e_game is not built" >&2; exit 2; }
}

# start_game <data dir> <log file> [flags...]: starts the window and waits for it; sets pid, wid and the
# game area inside the window (gw x gh at ox, oy: the host letterboxes a 9:16 area).
start_game() {
    local data="$1" log="$2"
    shift 2
    "$e2e_game" --width 540 --height 960 --data-dir "$data" "$@" >"$log" 2>&1 &
    pid=$!
    game_log="$log"
    trap 'kill -KILL "$pid" 2>/dev/null || true' EXIT
    wid="$(timeout 30 xdotool search --sync --onlyvisible --name '^Pet Bastion$' | head -n 1)" || true
    [ -n "$wid" ] || fail "the game window did not appear"
    eval "$(xdotool getwindowgeometry --shell "$wid")"
    if [ $((WIDTH * 16)) -gt $((HEIGHT * 9)) ]; then
        gh=$HEIGHT; gw=$(( (HEIGHT * 9 + 8) / 16 ))
    else
        gw=$WIDTH; gh=$(( (WIDTH * 16 + 4) / 9 ))
    fi
    ox=$(( (WIDTH - gw) / 2 )); oy=$(( (HEIGHT - gh) / 2 ))
}

fail() {
    echo "e2e: $*" >&2
    [ -n "${wid:-}" ] && shot "fail" || true
    echo "--- game output ---" >&2
    tail -n 30 "${game_log:-/dev/null}" >&2 || true
    exit 1
}

# quit_game: SIGTERM (the host ends the frame, runs the quit callbacks and saves) and wait for the exit.
quit_game() {
    kill -TERM "$pid"
    for ((k = 0; k < 75; k++)); do
        kill -0 "$pid" 2>/dev/null || break
        sleep 0.2
    done
    kill -0 "$pid" 2>/dev/null && fail "the game did not quit"
    wait "$pid" || fail "the game exited with an error"
    trap - EXIT
}

# A point of the interface (x right, y up from the bottom edge, on 1080 x 1920 units) as window pixels "x y".
ui() { awk -v x="$1" -v y="$2" -v w="$gw" -v h="$gh" -v ox="$ox" -v oy="$oy" \
    'BEGIN { printf "%d %d\n", ox + x * w / 1080, oy + (1920 - y) * h / 1920 }'; }

# The pet standing on board cell i, as window pixels. The camera looks down at 52 degrees with the
# orthographic half-height that spans 16.917789 units of depth; its centre is where the third row's near
# edge (z = -4.26) stands at 0.2514 of the view's height. Cells are 1.75 apart, five a row, row 0 at z = 0;
# the pet is pressed 0.3 above its tile.
cell() { awk -v i="$1" -v w="$gw" -v h="$gh" -v ox="$ox" -v oy="$oy" 'BEGIN {
    pi = atan2(0, -1); p = 52 * pi / 180; size = 16.917789 / (2 * sin(p)); aspect = w / h
    zc = -4.26 + (0.5 - 0.2514) * 2 * size / sin(p)
    r = int(i / 5); c = i % 5; x = (c - 2) * 1.75; y = 0.3; z = -r * 1.75 - zc
    u = 0.5 + x / (2 * size * aspect); v = 0.5 + (y * cos(p) + z * sin(p)) / (2 * size)
    printf "%d %d\n", ox + u * w, oy + (1 - v) * h }'; }

# Bounded: import waits for ever on a window that has already closed (a failure after the quit).
shot() { timeout 10 import -window "$wid" "$out/$1.png" 2>/dev/null; }

# "r g b" (0..255) of one window pixel.
pixel() { convert "x:$wid[1x1+$1+$2]" -depth 8 txt:- 2>/dev/null | tail -n 1 |
    sed -nE 's/^[^(]*\(([0-9.]+)%?,([0-9.]+)%?,([0-9.]+)%?.*/\1 \2 \3/p'; }

# The big buttons are a bright green face (about 60..90, 190..205, 75); the grass is greener
# yellow (about 122, 198, 96) and the board's tiles are cream.
is_green() { local r g b rest; read -r r g b rest <<<"$(pixel "$1" "$2") x x x"; [[ "$r$g$b" =~ ^[0-9.]+$ ]] && [ "${g%.*}" -gt 180 ] && [ "${r%.*}" -lt 105 ] && [ "${b%.*}" -lt 110 ]; }

# wait_playing: until the green BUY button is drawn (the level runs and takes taps), at most 20 s.
wait_playing() {
    local gx gy begin=$SECONDS
    read -r gx gy <<<"$(ui 390 251)"
    until is_green "$gx" "$gy"; do
        [ $((SECONDS - begin)) -lt 20 ] || fail "the level did not show its BUY button"
        kill -0 "$pid" 2>/dev/null || fail "the game exited at start"
        sleep 0.1
    done
    sleep 0.3
}

# Held for a few frames: the window reads the button once a frame, so an instant click can go unseen
# (on a busy machine a frame can take a tenth of a second).
click() {
    xdotool mousemove --window "$wid" "$1" "$2"
    sleep 0.15
    xdotool mousedown 1
    sleep 0.25
    xdotool mouseup 1
}

drag() { # from-x from-y to-x to-y: press, move over the ground in steps, let go
    xdotool mousemove --window "$wid" "$1" "$2" mousedown 1
    sleep 0.1
    for s in 1 2 3 4 5 6 7 8 9 10; do
        xdotool mousemove --window "$wid" $(( $1 + ($3 - $1) * s / 10 )) $(( $2 + ($4 - $2) * s / 10 ))
        sleep 0.03
    done
    sleep 0.1
    xdotool mouseup 1
    # The merge animation is short; let it finish before the next gesture.
    sleep 0.7
}

# The saved board's cells, one "value type" a line (the record is JSON text inside the store's JSON,
# each cell reading {\"_value\":V,\"_squareType\":T}).
saved_cells() {
    grep -o '{\\"_value\\":[0-9]*,\\"_squareType\\":[0-9]}' "$1" | sed -E 's/.*_value\\":([0-9]+),\\"_squareType\\":([0-9]).*/\1 \2/'
}

# answer_first_run: a fresh start asks three things, in an order that depends on timing: the privacy
# notice, the advertising consent form and the tutorial (its OK button shows once its little merge
# demonstration has played). Only the top one's button is visible, so each is answered when its button
# is seen. Buttons are looked at beside their label (the label is white) and tapped in the middle.
answer_first_run() {
    local ax ay agx agy kx ky kgx kgy tx ty tgx tgy privacy=0 consent=0 tutorial=0 begin=$SECONDS last=$SECONDS
    read -r ax ay <<<"$(ui 540 530)";  read -r agx agy <<<"$(ui 330 520)"   # privacy: ACCEPT
    read -r kx ky <<<"$(ui 744 640)";  read -r kgx kgy <<<"$(ui 580 626)"   # consent: Accept
    read -r tx ty <<<"$(ui 540 574)";  read -r tgx tgy <<<"$(ui 370 565)"   # tutorial: OK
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
}

# board_pets <prefs.json>: the saved board's pets and boxes, one {\"_value\":V,\"_squareType\":T} a line.
board_pets() { grep -o '{\\"_value\\":[0-9]*,\\"_squareType\\":[12]}' "$1" || true; }
