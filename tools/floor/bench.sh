#!/usr/bin/env bash
# The game against the floor of its stack, timed from outside through the X server: the first
# picture on screen, how long the window stood mapped before it, resident memory at 5 s and CPU
# over 10 s of rest. Programs: the native build of this tree ("new"), a second native build to
# compare with ("base", optional) and a bare raylib window ("bare"), in interleaved rounds; the
# medians of the per-round ratios to bare come last.
# Every counted run is a second start (the warm-up run made its data folder).
# usage: tools/floor/bench.sh [-r ROUNDS] [-b BASE_EXE] [-n NEW_EXE] [-s SCENES] [-o SHOTS_DIR]
#   SCENES: comma-separated from home, level, level-tap, table-tap, home-tap (the default set),
#   pause-tap, theme-tap, and the resting screens reached after a sound: pause, ask-new, ask-exit,
#   win, lose, level-warn, controls, help, table-scroll, toast, theme (or "all")
#   SHOTS_DIR: keep each program's window at the end of its last run there (SCENE-PROGRAM.png)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
rounds=5 base="" new="" scenes="home,level,level-tap,table-tap,home-tap" shots=""
all="home,level,level-tap,table-tap,home-tap,pause-tap,theme-tap,pause,ask-new,ask-exit,win,lose,level-warn,controls,help,table-scroll,toast,theme"
while getopts "r:b:n:s:o:" opt; do
    case "$opt" in
        r) rounds="$OPTARG" ;;
        b) base="$OPTARG" ;;
        n) new="$OPTARG" ;;
        s) scenes="$OPTARG" ;;
        o) shots="$(mkdir -p "$OPTARG" && cd "$OPTARG" && pwd)" ;;
        *) echo "usage: $0 [-r ROUNDS] [-b BASE_EXE] [-n NEW_EXE] [-s SCENES] [-o SHOTS_DIR]" >&2; exit 64 ;;
    esac
done
[ "$scenes" = all ] && scenes="$all"

if [ -z "${FLOOR_INNER:-}" ]; then
    command -v xvfb-run >/dev/null || { echo "floor: no xvfb-run (install xvfb)" >&2; exit 1; }
    work="$(mktemp -d)"
    trap 'rm -rf "$work"' EXIT
    echo "floor: building the watcher, the bare window and the native build" >&2
    dotnet build "$here/Watch" -c Release -o "$work/watch" -nologo -v q >/dev/null
    dotnet publish "$here/Bare" -c Release -r linux-x64 -o "$work/bare" -nologo -v q >/dev/null
    if [ -z "$new" ]; then
        dotnet publish "$repo/src/Vantor.Desktop" -c Release -r linux-x64 -o "$work/new" -nologo -v q >/dev/null
        new="$work/new/Vantor"
    fi
    # A private sound server with a null sink, so a tap opens a real device.
    mkdir -p "$work/pulse-home" "$work/pulse-run" && chmod 700 "$work/pulse-run"
    HOME="$work/pulse-home" XDG_RUNTIME_DIR="$work/pulse-run" pulseaudio -n --daemonize=no --exit-idle-time=-1 \
        --use-pid-file=no -L module-null-sink -L module-native-protocol-unix >/dev/null 2>&1 &
    pulse=$!
    trap 'kill $pulse 2>/dev/null; wait $pulse 2>/dev/null; rm -rf "$work"' EXIT
    for _ in $(seq 50); do [ -S "$work/pulse-run/pulse/native" ] && break; sleep 0.1; done
    FLOOR_INNER=1 FLOOR_WORK="$work" FLOOR_NEW="$new" FLOOR_BASE="$base" FLOOR_SHOTS="$shots" \
        XDG_RUNTIME_DIR="$work/pulse-run" PULSE_SERVER="unix:$work/pulse-run/pulse/native" PULSE_SINK=null \
        xvfb-run -a -s "-screen 0 1920x1080x24 -br" bash "$0" -r "$rounds" -s "$scenes"
    exit
fi

work="$FLOOR_WORK"
watch="$work/watch/FloorWatch"
programs="new bare"
[ -n "$FLOOR_BASE" ] && programs="base new bare"

# A level 1 saved to be continued (it opens paused): the board (one token per inner cell, "x"
# empty) and the seconds already played. Level 1 has 575 s.
one_pair="$(printf 'x-%.0s' $(seq 66))3-3-$(printf 'x-%.0s' $(seq 76))"
continue_level() {
    [ -f "$1/progress.db" ] || return 0    # the warm-up's first start makes the folder
    sqlite3 "$1/progress.db" "INSERT OR REPLACE INTO preferences (key, value) VALUES ('loadsave', 1), ('level', 1), ('help', 2), ('save', '$2'), ('timesave', $3)"
}

# Whether a program has the screen (the base build lacks some).
reaches() {
    case "$1,$2" in
        base,controls|base,help|base,toast) return 1 ;;
        bare,home|bare,level|bare,level-tap|bare,table-tap|bare,home-tap|bare,pause-tap|bare,theme-tap) return 0 ;;
        bare,*) return 1 ;;
        *) return 0 ;;
    esac
}

# One run: prints the watcher's line for PROGRAM in SCENE.
run() {
    local program="$1" scene="$2" exe args=() taps=() shot=() watching=()
    case "$program" in
        base) exe="$FLOOR_BASE" ;;
        new) exe="$FLOOR_NEW" ;;
        bare) exe="$work/bare/Bare" ;;
    esac
    # One folder per program and scene: the warm-up is the first start, every counted run a second.
    local data="$work/data-$program-$scene"
    if [ "$program" != bare ]; then
        args=(--data-dir "$data")
        case "$scene" in level|level-tap|pause-tap|theme-tap|pause|ask-new|ask-exit|controls|theme) args+=(--level 1) ;; esac
    fi
    # Window points at 1280x720; the sound device is open after the first tap of a tile or button.
    local tile=190,190 resume=640,440
    case "$scene" in
        level-tap) taps=(--tap $tile,2) ;;       # a tile: selected, with its sound
        table-tap) taps=(--tap 640,350,2) ;;       # Play: the level table, with the click
        home-tap) taps=(--tap 100,680,2) ;;        # the empty floor of the home screen
        pause-tap) taps=(--tap 463,42,2) ;;        # the HUD's Pause: the pause panel, once it has faded in
        theme-tap) taps=(--tap 669,42,2) ;;        # the HUD's theme: the next theme, once it has faded in
        pause) taps=(--tap $tile,2 --tap 462,42,3) ;;       # the HUD's pause
        ask-new) taps=(--tap $tile,2 --tap 528,42,3) ;;     # the HUD's New: its question
        ask-exit) taps=(--tap $tile,2 --tap 593,42,3) ;;    # the HUD's quit: its question
        controls) taps=(--tap $tile,2 --key F1,3) ;;        # F1: the list of controls over the pause
        theme) taps=(--tap $tile,2 --tap 668,42,3) ;;       # the HUD's theme: the next colours
        win)                                                # a saved level of one pair, resumed and cleared
            continue_level "$data" "$one_pair" 15
            taps=(--tap $resume,2 --tap 610,395,3 --tap 610,450,3.5) ;;
        lose)                                               # a saved level with 5 s left, resumed: lost at 7 s
            continue_level "$data" "$one_pair" 570
            taps=(--tap $resume,2) watching=(--rest 10) ;;
        level-warn)                                         # resumed with 75 s left: the clock warns
            continue_level "$data" "$one_pair" 500
            taps=(--tap $resume,2 --tap 610,395,3) ;;
        help) taps=(--tap 860,580,2) ;;                     # home's "?": how to play
        table-scroll) taps=(--tap 640,350,2 --scroll 640,400,12,3) ;;   # the level table, scrolled down
        toast)                                              # home's Rate with no browser: a toast, gone by the rest
            if [ "$program" = base ]; then taps=(--tap 585,580,2); else taps=(--tap 530,580,2); fi ;;
    esac
    [ -n "${FLOOR_SHOTS:-}" ] && shot=(--shot "$FLOOR_SHOTS/$scene-$program.png")
    "$watch" "${watching[@]}" "${taps[@]}" "${shot[@]}" -- "$exe" "${args[@]}"
}

field() { sed -n "s/.* $1 \([0-9.]*\) .*/\1/p"; }
median() { tr ' ' '\n' | { grep . || true; } | sort -g | awk '{a[NR]=$1} END {if (NR == 0) print "-"; else print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.3f", a / b; }'; }

declare -A values=()
IFS=, read -ra scene_list <<<"$scenes"
for scene in "${scene_list[@]}"; do
    reaches bare "$scene" && run bare "$scene" >/dev/null    # warm-up
    for p in $programs; do [ "$p" != bare ] && reaches "$p" "$scene" && run "$p" "$scene" >/dev/null; done
done
for round in $(seq "$rounds"); do
    for scene in "${scene_list[@]}"; do
        declare -A line=()
        for p in $programs; do
            reaches "$p" "$scene" || continue
            line[$p]="$(run "$p" "$scene")"
            printf 'round %d %-9s %-4s %s\n' "$round" "$scene" "$p" "${line[$p]}"
        done
        for p in $programs; do
            reaches "$p" "$scene" || continue
            for f in first-picture map-to-picture rss anon cpu; do
                v="$(field "$f" <<<"${line[$p]}")"
                values[$scene,$p,$f]+=" $v"
                [ "$p" != bare ] && values[$scene,$p,$f,ratio]+=" $(ratio "$v" "$(field "$f" <<<"${line[bare]:-}")")"
            done
        done
    done
done

echo
printf '%-10s %-5s %10s %8s %10s %12s %11s %9s\n' scene prog "picture ms" "× bare" "map→pic ms" "RSS MiB" "× bare" "idle %"
for scene in "${scene_list[@]}"; do
    for p in $programs; do
        reaches "$p" "$scene" || continue
        pic="$(median <<<"${values[$scene,$p,first-picture]}")"
        gap="$(median <<<"${values[$scene,$p,map-to-picture]}")"
        rss="$(median <<<"${values[$scene,$p,rss]}")"
        cpu="$(median <<<"${values[$scene,$p,cpu]}")"
        if [ "$p" = bare ]; then rp="" rr=""; else
            rp="$(median <<<"${values[$scene,$p,first-picture,ratio]}")"
            rr="$(median <<<"${values[$scene,$p,rss,ratio]}")"
        fi
        printf '%-10s %-5s %10s %8s %10s %12s %11s %9s\n' "$scene" "$p" "$pic" "$rp" "$gap" "$rss" "$rr" "$cpu"
    done
done
