#!/usr/bin/env bash
# Rebuilds the UI pictures (icons, tile faces, buttons) with the atlas tool and its pinned packages.
# usage: tools/ui/build.sh OUTDIR
#   writes icons.png, faces.png, buttons.png and regions.txt into OUTDIR.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
atlas="$(cd "$here/../atlas" && pwd)"
if [[ $# -ne 1 ]]; then
    echo "usage: $0 OUTDIR" >&2
    exit 64
fi
mkdir -p "$1"
out="$(cd "$1" && pwd)"

command -v npm >/dev/null || { echo "ui: npm not found; install Node.js and npm" >&2; exit 1; }
command -v dotnet >/dev/null || { echo "ui: dotnet not found; install the .NET 10 SDK" >&2; exit 1; }

echo "ui: installing pinned npm packages"
(cd "$atlas" && npm ci --no-audit --no-fund --ignore-scripts --loglevel=error)

echo "ui: building the atlas tool"
dotnet build "$atlas/AtlasTool.csproj" -c Release --use-current-runtime --nologo -v quiet -o "$atlas/bin/tool" >/dev/null \
    || { echo "ui: building AtlasTool failed; run: dotnet build $atlas/AtlasTool.csproj" >&2; exit 1; }

dotnet "$atlas/bin/tool/AtlasTool.dll" ui "$atlas/node_modules" "$here/icons.tsv" "$here/themes.tsv" "$out"
