#!/usr/bin/env bash
# Drives the real game window with real X events, on the virtual screen this is started on
# (DISPLAY; the tests start an Xvfb of its own). Usage: window-behaviour.sh ROUNDKIN_DLL WORK_DIR [PART]
#   desktop    F11 with no window manager at all, then under one: its name and icon, F11 and
#              Alt+Enter, its size and place remembered across launches
#   covered    under a window manager: a window covered by another costs next to nothing
#   minimised  under a window manager: a minimised window that draws nothing, costs next to
#              nothing and draws at once when it comes back
#   all        all three, one after the other (the default)
# The tests run the parts side by side, each on a virtual screen of its own.
set -uo pipefail
dll="$1"
work="$2"
part="${3:-all}"
data="$work/data"
export ALSOFT_DRIVERS=null
wm=""
trap '[[ -n "$wm" ]] && kill $wm 2>/dev/null; [[ -n "${game:-}" ]] && kill $game 2>/dev/null; [[ -n "${cover:-}" ]] && kill $cover 2>/dev/null' EXIT

fail() {
    echo "FAILED: $*"
    [[ -n "${game:-}" && -n "${ROUNDKIN_WINDOW_DEBUG:-}" ]] && { a=$(cpu_ticks); sleep 1; echo "cpu ticks in 1 s: $(( $(cpu_ticks) - a ))"; xprop -id $win | cut -c1-100 | grep -v "^\s" | head -30; import -window root "$work/fail.png"; }
    [[ -n "${game:-}" ]] && { echo "game $game alive: $(kill -0 $game 2>&1 && echo yes); windows: $(xdotool search --pid $game 2>&1 | tr '\n' ' ')"; }
    [[ -n "$wm" ]] && { echo "window manager $wm alive: $(kill -0 $wm 2>&1 && echo yes); it said: $(head -c 2000 "$work/openbox.log")"; }
    exit 1
}
ok() { echo "ok: $*"; }
# Waits up to 20 s for a command to succeed.
until_true() { local i; for ((i = 0; i < 100; i++)); do "$@" >/dev/null 2>&1 && return 0; sleep 0.2; done; return 1; }

start() { # extra arguments
    # Where this launch's lines begin in the log that every launch appends to.
    log_from=1
    [[ -f "$work/game.log" ]] && log_from=$(($(wc -l <"$work/game.log") + 1))
    dotnet "$dll" --data-dir "$data" --seconds 120 --debug "$@" >>"$work/game.log" 2>&1 &
    game=$!
    # The game's window is the one that gets the game's icon, which is set once the first frame is
    # drawn (the library may open and close a window of its own as it starts).
    until_true find_window || fail "no window with the game's 128 px icon appeared"
}
find_window() {
    local w
    for w in $(xdotool search --pid $game --class roundkin 2>/dev/null); do
        if xprop -id $w _NET_WM_ICON 2>/dev/null | grep -q 'Icon (128 x 128)'; then win=$w; return 0; fi
    done
    return 1
}
stop() { kill $game; wait $game 2>/dev/null; game=""; }
# Whether the running game has written this line (its debug lines included) since it started.
has_said() { tail -n "+$log_from" "$work/game.log" | grep -qF "$1"; }
# Waits until the game's start-up work on workers is done: the last of it rasterises the sprites of
# the other pages into the disk cache, which takes a few seconds on a first launch.
until_started_up() {
    local i
    for ((i = 0; i < 300; i++)); do has_said "Sprites: those out of view are in the disk cache." && return 0; sleep 0.2; done
    fail "the game's start-up work did not end within a minute"
}
geometry() { xwininfo -id $win | awk '/Absolute upper-left X/{x=$4} /Absolute upper-left Y/{y=$4} /Width/{w=$2} /Height/{h=$2} END{print x, y, w, h}'; }
is_fullscreen() { xprop -id $win _NET_WM_STATE | grep -q FULLSCREEN; }
cpu_ticks() { awk '{print $14 + $15}' /proc/$game/stat; }
# The share of one core the game used over the next 5 seconds, in percent.
cpu_percent() { local a b; a=$(cpu_ticks); sleep 5; b=$(cpu_ticks); echo $(( (b - a) * 100 / (5 * $(getconf CLK_TCK)) )); }
# Waits, up to 10 s, for a second in which the game used at most 2 % of a core: a young process
# still compiles its code on a worker for a while, longer on a busy machine. Whatever it costs
# after that is measured; one that never gets there is measured all the same.
until_quiet() {
    local i a b
    for ((i = 1; i <= 10; i++)); do
        a=$(cpu_ticks); sleep 1; b=$(cpu_ticks)
        (( (b - a) * 100 <= 2 * $(getconf CLK_TCK) )) && { echo "quiet in second $i"; return 0; }
    done
    echo "note: the game did not settle within 10 s"
}
# The mean brightness of the window's picture, 0 to 100.
brightness() { import -window $win "$work/shot.png" 2>/dev/null && convert "$work/shot.png" -colorspace Gray -format '%[fx:int(100*mean)]' info:; }

# The mean brightness of a part of the screen (WxH+X+Y), 0 to 100.
screen_brightness() { import -window root "$work/root.png" 2>/dev/null && convert "$work/root.png" -crop "$1" -colorspace Gray -format '%[fx:int(100*mean)]' info:; }
is_at() { [[ "$(geometry)" == "$*" ]]; }
right_bar_drawn() { [[ $(screen_brightness 200x1024+1080+0) -gt 5 ]]; }

# With no window manager nobody answers the full screen request: the game covers the screen itself,
# so the picture it draws for the screen's size is the window's, and comes back to its place after.
check_no_window_manager() {
    start
    read -r x0 y0 w0 h0 < <(geometry)
    xdotool key --window $win F11
    until_true is_at 0 0 1280 1024 || fail "F11 with no window manager left the window at $(geometry), not over the screen"
    # The letterbox's right bar is drawn, not the bare screen beside a window cut short.
    until_true right_bar_drawn || fail "the right of the full screen picture is black with no window manager"
    xdotool key --window $win F11
    until_true is_at $x0 $y0 $w0 $h0 || fail "back from full screen with no window manager at $(geometry), not $x0 $y0 $w0 $h0"
    stop
    rm -rf "$data"
    ok "F11 with no window manager covers the screen and goes back"
}

# The window manager is ready once it names what it supports: xdotool's windowactivate reads
# that list. One that ends before it is ready (it is not what is tested here) is started again,
# twice at the most; what it said is kept in openbox.log.
wm_ready() { xprop -root _NET_SUPPORTED 2>/dev/null | grep -q _NET_ACTIVE_WINDOW; }
start_window_manager() {
    local attempt i
    for attempt in 1 2 3; do
        echo "openbox, start $attempt:" >>"$work/openbox.log"
        openbox >>"$work/openbox.log" 2>&1 &
        wm=$!
        for ((i = 0; i < 100; i++)); do
            wm_ready && return 0
            kill -0 $wm 2>/dev/null || break
            sleep 0.2
        done
        kill -0 $wm 2>/dev/null && fail "the window manager does not say it activates windows"
        echo "note: the window manager ended before it was ready: $(tail -c 500 "$work/openbox.log")"
    done
    fail "the window manager did not start"
}

# Leaves the game running, windowed, in the place it was given.
check_desktop() {
    start
    xprop -id $win WM_CLASS | grep -q '"roundkin", "roundkin"' || fail "WM_CLASS is $(xprop -id $win WM_CLASS)"
    ok "WM_CLASS roundkin and the game's icon"
    read -r x0 y0 w0 h0 < <(geometry)
    [[ "$w0 $h0" == "540 960" ]] || fail "first window is ${w0}x${h0}, not 540x960"

    xdotool windowactivate --sync $win
    xdotool key F11
    until_true is_fullscreen || fail "F11 did not go full screen"
    until_true bash -c "[[ \"\$(xwininfo -id $win | awk '/Width/{print \$2}')\" == 1280 ]]" || fail "full screen is not 1280 wide: $(geometry)"
    [[ $(brightness) -gt 5 ]] || fail "the full screen picture is black"
    xdotool key alt+Return
    until_true bash -c "! xprop -id $win _NET_WM_STATE | grep -q FULLSCREEN" || fail "Alt+Enter did not leave full screen"
    until_true bash -c "[[ \"\$(xwininfo -id $win | awk '/Absolute upper-left X/{x=\$4} /Absolute upper-left Y/{y=\$4} /Width/{w=\$2} /Height/{h=\$2} END{print x, y, w, h}')\" == '$x0 $y0 $w0 $h0' ]]" \
        || fail "back from full screen at $(geometry), not $x0 $y0 $w0 $h0"
    ok "F11 and Alt+Enter switch full screen and back to the same place"
    # The window manager and the game settle the window back in place for a moment after full screen.
    sleep 1

    xdotool windowsize $win 600 700
    xdotool windowmove $win 200 100
    until_true grep -q '"width": 600' "$data/window.json" || fail "the new size was not remembered: $(cat "$data/window.json" 2>&1)"
    read -r x1 y1 w1 h1 < <(geometry)
    stop
    start
    until_true bash -c "[[ \"\$(xwininfo -id $win | awk '/Absolute upper-left X/{x=\$4} /Absolute upper-left Y/{y=\$4} /Width/{w=\$2} /Height/{h=\$2} END{print x, y, w, h}')\" == '$x1 $y1 $w1 $h1' ]]" \
        || fail "restarted at $(geometry), not where it was left ($x1 $y1 $w1 $h1)"
    ok "size and place restored across launches (${w1}x${h1} at ${x1},${y1})"

    xdotool windowactivate --sync $win
    xdotool key F11
    until_true is_fullscreen || fail "F11 did not go full screen the second time"
    stop
    start
    until_true is_fullscreen || fail "did not start full screen after quitting full screen"
    xdotool windowactivate --sync $win
    xdotool key F11
    until_true bash -c "[[ \"\$(xwininfo -id $win | awk '/Absolute upper-left X/{x=\$4} /Absolute upper-left Y/{y=\$4} /Width/{w=\$2} /Height/{h=\$2} END{print x, y, w, h}')\" == '$x1 $y1 $w1 $h1' ]]" \
        || fail "left the restored full screen at $(geometry), not $x1 $y1 $w1 $h1"
    ok "full screen restored across launches, and its window place with it"
}

# The game, covered whole by another window once its start-up work is done. Once the game sees it
# is hidden, the music fades (1.5 s at the usual frame rate) and then the frames slow down.
check_covered() {
    [[ -n "${game:-}" ]] || start
    until_started_up
    local covered
    dotnet "$dll" --data-dir "$work/cover" --seconds 60 --window 1280x1024 >/dev/null 2>&1 &
    cover=$!
    until_true xdotool search --pid $cover --class roundkin || fail "the covering window did not open"
    xdotool windowmove "$(xdotool search --pid $cover --class roundkin | head -1)" 0 0
    until_true has_said "The window is covered: nothing is drawn." || fail "the game did not see that its window is covered"
    sleep 1.5
    until_quiet
    covered=$(cpu_percent)
    kill $cover; wait $cover 2>/dev/null; cover=""
    echo "cpu: covered ${covered}% of a core"
    # A hidden window wakes a few times a second: well under the 2 % it may cost, while a window that
    # kept drawing would cost as much as a shown one.
    (( covered <= 2 )) || fail "a covered window costs ${covered}% of a core"
    ok "a covered window costs at most 2 % of a core"
}

# The cost of a minimised window, minimised once the start-up work is done; as for a covered one,
# the music fades and then the frames slow down.
check_minimised() {
    [[ -n "${game:-}" ]] || start
    until_started_up
    local minimised
    xdotool windowminimize --sync $win
    until_true bash -c "xprop -id $win WM_STATE | grep -q Iconic" || fail "the window did not minimise"
    until_true has_said "The window is minimised: nothing is drawn." || fail "the game did not see that its window is minimised"
    sleep 1.5
    until_quiet
    minimised=$(cpu_percent)
    xdotool windowactivate $win
    sleep 0.4
    [[ $(brightness) -gt 5 ]] || fail "the restored window is not drawn within 0.4 s"
    echo "cpu: minimised ${minimised}% of a core"
    # As for a covered window: a shown one costs several % of a core, a minimised one next to nothing.
    (( minimised <= 2 )) || fail "a minimised window costs ${minimised}% of a core"
    ok "a minimised window costs at most 2 % of a core and draws at once when shown again"
}

case "$part" in
    desktop)
        check_no_window_manager
        start_window_manager
        check_desktop
        ;;
    covered)
        start_window_manager
        check_covered
        ;;
    minimised)
        start_window_manager
        check_minimised
        ;;
    all)
        check_no_window_manager
        start_window_manager
        check_desktop
        check_covered
        check_minimised
        ;;
    *) fail "no part '$part' (desktop, covered, minimised or all)" ;;
esac
stop
grep -q "Full screen." "$work/game.log" || [[ "$part" == minimised || "$part" == covered ]] || fail "no full screen line in the log"
echo "all window checks passed"
