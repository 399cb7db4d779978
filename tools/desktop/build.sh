#!/usr/bin/env bash
# Rebuilds the desktop icon (the vector SVG, its PNGs at 16-512 px and vantor.ico) from the game's
# own art: theme 0's face colour and the Twemoji SVG of animal 0 (pinned in tools/atlas).
# usage: tools/desktop/build.sh OUTDIR   (the committed copy lives in assets/desktop)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
if [[ $# -ne 1 ]]; then
    echo "usage: $0 OUTDIR" >&2
    exit 64
fi
command -v dotnet >/dev/null || { echo "icon: dotnet not found; install the .NET 10 SDK" >&2; exit 1; }

atlas="$repo/tools/atlas"
if [[ ! -d "$atlas/node_modules/@twemoji/svg" ]]; then
    command -v npm >/dev/null || { echo "icon: npm not found; install Node.js and npm" >&2; exit 1; }
    (cd "$atlas" && npm ci --no-audit --no-fund --ignore-scripts --loglevel=error)
fi

dotnet build "$here/IconTool.csproj" -c Release --nologo -v quiet -o "$here/bin/tool" >/dev/null \
    || { echo "icon: building IconTool failed; run: dotnet build $here/IconTool.csproj" >&2; exit 1; }
dotnet "$here/bin/tool/IconTool.dll" build "$atlas/node_modules" "$repo/tools/ui/themes.tsv" "$atlas/animals.tsv" "$1"
