#!/usr/bin/env bash
# Rebuilds the desktop icon in a temporary folder and checks that assets/desktop matches it:
# the SVG byte for byte, the PNG pixel for pixel (RGBA).
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

bash "$here/build.sh" "$tmp" >/dev/null
if ! cmp -s "$repo/assets/desktop/vantor.svg" "$tmp/vantor.svg" \
    || ! dotnet "$here/bin/tool/IconTool.dll" compare "$repo/assets/desktop/vantor.png" "$tmp/vantor.png"; then
    echo "verify: FAILED: assets/desktop differs from a fresh build." >&2
    echo "verify: to regenerate, run: bash tools/desktop/build.sh assets/desktop" >&2
    exit 1
fi
echo "verify: OK: assets/desktop icon matches a fresh build"
