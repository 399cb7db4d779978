#!/usr/bin/env bash
# The game against the floor of its stack, timed from outside through the X server: the first
# picture on screen, how long the window stood mapped before it, resident memory at 5 s and CPU
# over 10 s of rest. Programs: the native build of this tree ("new"), a second native build to
# compare with ("base", optional) and a bare raylib window ("bare"), in interleaved rounds; the
# medians of the per-round ratios to bare come last.
# Every counted run is a second start (the warm-up run made its data folder).
# usage: tools/floor/bench.sh [-r ROUNDS] [-b BASE_EXE] [-n NEW_EXE] [-s SCENES]
#   SCENES: comma-separated from home, level, level-tap, table-tap, home-tap, pause-tap, theme-tap
#   (default: the first five)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
rounds=5 base="" new="" scenes="home,level,level-tap,table-tap,home-tap"
while getopts "r:b:n:s:" opt; do
    case "$opt" in
        r) rounds="$OPTARG" ;;
        b) base="$OPTARG" ;;
        n) new="$OPTARG" ;;
        s) scenes="$OPTARG" ;;
        *) echo "usage: $0 [-r ROUNDS] [-b BASE_EXE] [-n NEW_EXE] [-s SCENES]" >&2; exit 64 ;;
    esac
done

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
    FLOOR_INNER=1 FLOOR_WORK="$work" FLOOR_NEW="$new" FLOOR_BASE="$base" \
        XDG_RUNTIME_DIR="$work/pulse-run" PULSE_SERVER="unix:$work/pulse-run/pulse/native" PULSE_SINK=null \
        xvfb-run -a -s "-screen 0 1920x1080x24 -br" bash "$0" -r "$rounds" -s "$scenes"
    exit
fi

work="$FLOOR_WORK"
watch="$work/watch/FloorWatch"
programs="new bare"
[ -n "$FLOOR_BASE" ] && programs="base new bare"

# One run: prints the watcher's line for PROGRAM in SCENE.
run() {
    local program="$1" scene="$2" exe args=() taps=()
    case "$program" in
        base) exe="$FLOOR_BASE" ;;
        new) exe="$FLOOR_NEW" ;;
        bare) exe="$work/bare/Bare" ;;
    esac
    # One folder per program and scene: the warm-up is the first start, every counted run a second.
    local data="$work/data-$program-$scene"
    if [ "$program" != bare ]; then
        args=(--data-dir "$data")
        case "$scene" in level|level-tap|pause-tap|theme-tap) args+=(--level 1) ;; esac
    fi
    case "$scene" in
        level-tap) taps=(--tap 190,190,2) ;;       # a tile: selected, with its sound
        table-tap) taps=(--tap 640,350,2) ;;       # Play: the level table, with the click
        home-tap) taps=(--tap 100,680,2) ;;        # the empty floor of the home screen
        pause-tap) taps=(--tap 463,42,2) ;;        # the HUD's Pause: the pause panel, once it has faded in
        theme-tap) taps=(--tap 669,42,2) ;;        # the HUD's theme: the next theme, once it has faded in
    esac
    "$watch" "${taps[@]}" -- "$exe" "${args[@]}"
}

field() { sed -n "s/.* $1 \([0-9.]*\) .*/\1/p"; }
median() { tr ' ' '\n' | grep . | sort -g | awk '{a[NR]=$1} END {if (NR == 0) print "-"; else print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.3f", a / b; }'; }

declare -A values=()
IFS=, read -ra scene_list <<<"$scenes"
for scene in "${scene_list[@]}"; do
    run bare "$scene" >/dev/null    # warm-up
    for p in $programs; do [ "$p" != bare ] && run "$p" "$scene" >/dev/null; done
done
for round in $(seq "$rounds"); do
    for scene in "${scene_list[@]}"; do
        declare -A line=()
        for p in $programs; do
            line[$p]="$(run "$p" "$scene")"
            printf 'round %d %-9s %-4s %s\n' "$round" "$scene" "$p" "${line[$p]}"
        done
        for p in $programs; do
            for f in first-picture map-to-picture rss anon cpu; do
                v="$(field "$f" <<<"${line[$p]}")"
                values[$scene,$p,$f]+=" $v"
                [ "$p" != bare ] && values[$scene,$p,$f,ratio]+=" $(ratio "$v" "$(field "$f" <<<"${line[bare]}")")"
            done
        done
    done
done

echo
printf '%-10s %-5s %10s %8s %10s %12s %11s %9s\n' scene prog "picture ms" "× bare" "map→pic ms" "RSS MiB" "× bare" "idle %"
for scene in "${scene_list[@]}"; do
    for p in $programs; do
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
