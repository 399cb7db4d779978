#!/usr/bin/env bash
# Rebuilds the UI pictures in a temporary folder and checks that the committed assets/ui match them exactly.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

bash "$here/build.sh" "$tmp/ui"

if ! dotnet "$repo/tools/atlas/bin/tool/AtlasTool.dll" compare-ui "$repo/assets/ui" "$tmp/ui"; then
    echo "verify: FAILED: assets/ui differs from a fresh build." >&2
    echo "verify: to regenerate, run: bash tools/ui/build.sh assets/ui" >&2
    exit 1
fi
echo "verify: OK: assets/ui matches a fresh build"
