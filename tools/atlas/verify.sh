#!/usr/bin/env bash
# Rebuilds the atlases in a temporary folder and checks that the committed
# assets/animals (and assets/fonts) match them exactly.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

bash "$here/build.sh" "$tmp/animals" "$tmp/fonts"

status=0
dotnet "$here/bin/tool/AtlasTool.dll" compare "$repo/assets/animals" "$tmp/animals" || status=1


for f in Fredoka-Regular.ttf Fredoka-SemiBold.ttf Fredoka-Bold.ttf OFL.txt; do
    if [[ ! -f "$repo/assets/fonts/$f" ]]; then
        echo "DIFF assets/fonts/$f: missing" >&2
        status=1
    elif ! cmp -s "$repo/assets/fonts/$f" "$tmp/fonts/$f"; then
        echo "DIFF assets/fonts/$f: differs from the pinned npm package" >&2
        status=1
    else
        echo "same fonts/$f"
    fi
done

if [[ $status -ne 0 ]]; then
    echo "verify: FAILED: the committed assets differ from a fresh build." >&2
    echo "verify: to regenerate, run: bash tools/atlas/build.sh assets/animals assets/fonts" >&2
    exit 1
fi

# No two pictures of a set may read alike at tile size on any theme's face (see the README's "similar").
if ! dotnet "$here/bin/tool/AtlasTool.dll" similar "$repo/assets/animals" 3 0.25 "$repo/tools/ui/themes.tsv"; then
    echo "verify: FAILED: pictures listed as CLOSE read alike at 32 px; replace one of each pair in tools/atlas/animals.tsv and rebuild." >&2
    exit 1
fi
echo "verify: OK: assets/animals and assets/fonts match a fresh build; no two pictures of a set read alike at 32 px"
