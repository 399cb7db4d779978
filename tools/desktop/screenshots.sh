#!/usr/bin/env bash
# Takes the AppStream screenshots (home.png, select.png, level.png, 1280×720) in the game's window
# with the play-script commands its screenshot tests use, on a fresh data folder.
# usage: tools/desktop/screenshots.sh OUTDIR   (the committed copy lives in assets/desktop/screenshots)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
if [[ $# -ne 1 ]]; then
    echo "usage: $0 OUTDIR" >&2
    exit 64
fi
mkdir -p "$1"
out="$(cd "$1" && pwd)"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

cat > "$tmp/shots.play" <<PLAY
start
wait 0.5
screenshot $out/home.png
press play
wait 1.2
screenshot $out/select.png
level 8
wait 1
hint
wait 0.4
screenshot $out/level.png
PLAY
run=(dotnet run --project "$repo/src/Vantor.Desktop" -v q -- --script "$tmp/shots.play" --window --seed 5 --width 1280 --height 720 --data-dir "$tmp/data")
if [[ -z "${DISPLAY:-}" ]]; then
    run=(xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}")
fi
"${run[@]}" >/dev/null
echo "screenshots: wrote home.png, select.png and level.png in $out"
