#!/usr/bin/env bash
# Start-up figures of the published native build and of the build `dotnet run` starts, side by
# side: the time from process start to the first drawn frame (the home screen; the frame bench,
# bench/Vantor.FrameBench, reports it: the same start-up with a measuring option) and the resident
# memory 5 s after start (the player's program itself). RUNS interleaved runs of each after one
# warm-up; medians last.
# usage: tools/startup/bench.sh [RUNS]      (default 5; opens its own Xvfb when there is no display)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
runs="${1:-5}"
if ! [[ "$runs" =~ ^[1-9][0-9]?$ ]]; then
    echo "usage: $0 [RUNS]   (1 to 99)" >&2
    exit 64
fi
if [ -z "${DISPLAY:-}" ]; then
    command -v xvfb-run >/dev/null || { echo "startup: no display and no xvfb-run (install xvfb)" >&2; exit 1; }
    exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$runs"
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
cd "$repo"
echo "startup: publishing the native builds and building dotnet run's"
dotnet publish src/Vantor.Desktop -c Release -r linux-x64 -o "$work/published" -nologo -v q >/dev/null
dotnet publish bench/Vantor.FrameBench -c Release -r linux-x64 -o "$work/bench" -nologo -v q >/dev/null
dotnet build src/Vantor.Desktop -nologo -v q >/dev/null
dotnet build bench/Vantor.FrameBench -nologo -v q >/dev/null
native="$work/published/Vantor"
jit="$repo/src/Vantor.Desktop/bin/Debug/net10.0/Vantor"
declare -A bench=([native]="$work/bench/Vantor.FrameBench" [jit]="$repo/bench/Vantor.FrameBench/bin/Debug/net10.0/Vantor.FrameBench")

# ms from process start to the first drawn frame, as the frame bench reports it.
first_frame() {
    "$1" --bench-frames 1 --data-dir "$2" 2>/dev/null | sed -n 's/^first frame drawn \([0-9]*\) ms.*/\1/p'
}

# Resident memory (MiB) of the program 5 s after it started.
rss_at_5s() {
    "$1" --data-dir "$2" >/dev/null 2>&1 &
    local pid=$! kb
    sleep 5
    kb=$(awk '/^VmRSS:/ {print $2}' "/proc/$pid/status" 2>/dev/null || echo 0)
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    echo $(( kb / 1024 ))
}

median() { tr ' ' '\n' | grep . | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }

declare -A frame=() rss=()
for p in native jit; do
    first_frame "${bench[$p]}" "$work/data-$p" >/dev/null
done
for i in $(seq "$runs"); do
    for p in native jit; do
        f=$(first_frame "${bench[$p]}" "$work/data-$p")
        r=$(rss_at_5s "${!p}" "$work/data-$p")
        frame[$p]+=" $f"
        rss[$p]+=" $r"
        printf 'run %d %-7s first frame %5s ms   RSS at 5 s %4s MiB\n' "$i" "$p" "$f" "$r"
    done
done
echo
printf '%-34s %22s %16s\n' "build (medians of $runs runs)" "start → first frame" "RSS at 5 s"
printf '%-34s %19s ms %12s MiB\n' "published (native)" "$(median <<<"${frame[native]}")" "$(median <<<"${rss[native]}")"
printf '%-34s %19s ms %12s MiB\n' "dotnet run's (Debug, JIT)" "$(median <<<"${frame[jit]}")" "$(median <<<"${rss[jit]}")"
