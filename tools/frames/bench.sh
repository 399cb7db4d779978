#!/usr/bin/env bash
# Frame times of the sliding board against the still references, side by side: the frame bench's
# native build (bench/Vantor.FrameBench: the game's window with the measuring options) draws each
# scene for FRAMES frames as fast as it can (--bench-scene, --bench-frames)
# and prints the median and 95th percentile; RUNS interleaved rounds, medians last.
# usage: tools/frames/bench.sh [RUNS] [FRAMES]   (default 5 and 600; opens its own Xvfb when there is no display)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
runs="${1:-5}"
frames="${2:-600}"
if ! [[ "$runs" =~ ^[1-9][0-9]?$ && "$frames" =~ ^[1-9][0-9]{0,4}$ ]]; then
    echo "usage: $0 [RUNS] [FRAMES]   (RUNS 1 to 99, FRAMES 1 to 99999)" >&2
    exit 64
fi
if [ -z "${DISPLAY:-}" ]; then
    command -v xvfb-run >/dev/null || { echo "frames: no display and no xvfb-run (install xvfb)" >&2; exit 1; }
    exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$runs" "$frames"
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
cd "$repo"
echo "frames: publishing the frame bench's native build"
dotnet publish bench/Vantor.FrameBench -c Release -r linux-x64 -o "$work/published" -nologo -v q >/dev/null
program="$work/published/Vantor.FrameBench"
scenes=(slide bare still meshes)

median() { tr ' ' '\n' | grep . | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }

declare -A med=() p95=()
for i in $(seq "$runs"); do
    for s in "${scenes[@]}"; do
        line=$("$program" --bench-scene "$s" --bench-frames "$frames" --seed 1 --data-dir "$work/data-$s-$i" 2>/dev/null | grep '^frame time')
        m=$(sed -n 's/.*median \([0-9.]*\) ms.*/\1/p' <<<"$line")
        p=$(sed -n 's/.*95th percentile \([0-9.]*\) ms.*/\1/p' <<<"$line")
        med[$s]+=" $m"
        p95[$s]+=" $p"
        printf 'run %d %-7s median %6s ms   95th percentile %6s ms\n' "$i" "$s" "$m" "$p"
    done
done
echo
echo "medians of $runs runs, $frames frames each:"
for s in "${scenes[@]}"; do
    printf '%-7s median %6s ms   95th percentile %6s ms\n' "$s" "$(median <<<"${med[$s]}")" "$(median <<<"${p95[$s]}")"
done
