#!/usr/bin/env bash
# Rebuilds the desktop icon in a temporary folder and checks that assets/desktop matches it:
# the SVG and the .ico byte for byte, every PNG pixel for pixel (RGBA).
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

bash "$here/build.sh" "$tmp" >/dev/null
status=0
for f in com.kelvadine.vantor.svg vantor.ico; do
    cmp -s "$repo/assets/desktop/$f" "$tmp/$f" || { echo "verify: assets/desktop/$f differs" >&2; status=1; }
done
for png in "$tmp"/icons/*.png; do
    name="icons/$(basename "$png")"
    [[ -f "$repo/assets/desktop/$name" ]] || { echo "verify: assets/desktop/$name is missing" >&2; status=1; continue; }
    dotnet "$here/bin/tool/IconTool.dll" compare "$repo/assets/desktop/$name" "$png" || status=1
done
extra=$(cd "$repo/assets/desktop/icons" && for f in *.png; do [[ -f "$tmp/icons/$f" ]] || echo "$f"; done)
[[ -z "$extra" ]] || { echo "verify: assets/desktop/icons has pictures a build does not make: $extra" >&2; status=1; }
if [[ $status -ne 0 ]]; then
    echo "verify: FAILED: assets/desktop differs from a fresh build." >&2
    echo "verify: to regenerate, run: bash tools/desktop/build.sh assets/desktop" >&2
    exit 1
fi
echo "verify: OK: assets/desktop icon matches a fresh build"
