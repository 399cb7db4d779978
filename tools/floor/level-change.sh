#!/usr/bin/env bash
# The level change timed from outside: a saved level 1 with one pair left is resumed and cleared,
# then the win panel's Next is tapped; FloorWatch times, from the tap's release, the first damage
# that changes the HUD's level label (the new level's first frame) and the moment the screen
# settles (the last frame of the level start's fade). Programs take turns in each round.
# usage: tools/floor/level-change.sh [-r ROUNDS] EXE...
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
rounds=7
while getopts "r:" opt; do
    case "$opt" in
        r) rounds="$OPTARG" ;;
        *) echo "usage: $0 [-r ROUNDS] EXE..." >&2; exit 64 ;;
    esac
done
shift $((OPTIND - 1))
[ $# -gt 0 ] || { echo "usage: $0 [-r ROUNDS] EXE..." >&2; exit 64; }

if [ -z "${FLOOR_INNER:-}" ]; then
    command -v xvfb-run >/dev/null || { echo "floor: no xvfb-run (install xvfb)" >&2; exit 1; }
    command -v sqlite3 >/dev/null || { echo "floor: no sqlite3 (install sqlite3)" >&2; exit 1; }
    work="$(mktemp -d)"
    trap 'rm -rf "$work"' EXIT
    dotnet build "$here/Watch" -c Release -o "$work/watch" -nologo -v q >/dev/null
    FLOOR_INNER=1 FLOOR_WORK="$work" exec xvfb-run -a -s "-screen 0 1920x1080x24 -nolisten tcp" "$0" -r "$rounds" "$@"
fi

watch="$FLOOR_WORK/watch/FloorWatch"
# Level 1 (575 s) saved with two equal tiles left and 15 s played.
one_pair="$(printf 'x-%.0s' $(seq 66))3-3-$(printf 'x-%.0s' $(seq 76))"

# Window points at 1280x720: Resume on the pause panel, the pair, Next on the win panel, the HUD's label.
run() {
    local exe="$1" data="$2"
    [ -f "$data/progress.db" ] || "$watch" --rss-at 1 --rest 1 --cpu-for 0.1 -- "$exe" --data-dir "$data" >/dev/null
    sqlite3 "$data/progress.db" "INSERT OR REPLACE INTO preferences (key, value) VALUES ('loadsave', 1), ('level', 1), ('help', 2), ('save', '$one_pair'), ('timesave', 15), ('howtoplay', 1)"
    "$watch" --rss-at 1 --rest 2 --cpu-for 0.5 --tap 640,440,2 --tap 610,395,3 --tap 610,450,3.5 --tap 760,490,5 \
        --probe 190,28,140,30 -- "$exe" --data-dir "$data" | sed -n 's/^after-input //p'
}

field() { sed -n "s/.* $1 \([0-9.]*\) .*/\1/p"; }
median() { tr ' ' '\n' | { grep . || true; } | sort -g | awk '{a[NR]=$1} END {if (NR == 0) print "-"; else print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }

declare -A first=() settled=()
for round in $(seq "$rounds"); do
    n=0
    for exe in "$@"; do
        n=$((n + 1))
        line="$(run "$exe" "$FLOOR_WORK/data-$n")"
        printf 'round %d %s %s\n' "$round" "$exe" "$line"
        first[$n]+=" $(field probe-changed <<<" $line ")"
        settled[$n]+=" $(field settled <<<" $line ")"
    done
done

echo
printf '%-50s %18s %12s\n' program "new level's frame" "settled"
n=0
for exe in "$@"; do
    n=$((n + 1))
    printf '%-50s %15s ms %9s ms\n' "$exe" "$(median <<<"${first[$n]}")" "$(median <<<"${settled[$n]}")"
done
