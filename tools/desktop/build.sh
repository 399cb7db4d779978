#!/usr/bin/env bash
# Rebuilds the desktop icon (vantor.svg and its 256-pixel vantor.png) from the game's own art.
# usage: tools/desktop/build.sh OUTDIR   (the committed copy lives in assets/desktop)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
if [[ $# -ne 1 ]]; then
    echo "usage: $0 OUTDIR" >&2
    exit 64
fi
command -v dotnet >/dev/null || { echo "icon: dotnet not found; install the .NET 10 SDK" >&2; exit 1; }

dotnet build "$here/IconTool.csproj" -c Release --nologo -v quiet -o "$here/bin/tool" >/dev/null \
    || { echo "icon: building IconTool failed; run: dotnet build $here/IconTool.csproj" >&2; exit 1; }
dotnet "$here/bin/tool/IconTool.dll" build "$repo/assets" "$1"
