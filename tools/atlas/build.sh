#!/usr/bin/env bash
# Rebuilds the animal atlases from the pinned npm packages.
# usage: tools/atlas/build.sh OUTDIR [FONTDIR]
#   writes set1.png, set2.png and names.txt into OUTDIR;
#   with FONTDIR, also copies the UI font files there.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
if [[ $# -lt 1 || $# -gt 2 ]]; then
    echo "usage: $0 OUTDIR [FONTDIR]" >&2
    exit 64
fi
mkdir -p "$1"
out="$(cd "$1" && pwd)"

command -v npm >/dev/null || { echo "atlas: npm not found; install Node.js and npm" >&2; exit 1; }
command -v dotnet >/dev/null || { echo "atlas: dotnet not found; install the .NET 10 SDK" >&2; exit 1; }

echo "atlas: installing pinned npm packages"
(cd "$here" && npm ci --no-audit --no-fund --ignore-scripts --loglevel=error)

echo "atlas: building the atlas tool"
dotnet build "$here/AtlasTool.csproj" -c Release --use-current-runtime --nologo -v quiet -o "$here/bin/tool" >/dev/null \
    || { echo "atlas: building AtlasTool failed; run: dotnet build $here/AtlasTool.csproj" >&2; exit 1; }

dotnet "$here/bin/tool/AtlasTool.dll" build "$here/node_modules" "$here/animals.tsv" "$out"

if [[ $# -eq 2 ]]; then
    mkdir -p "$2"
    fredoka="$here/node_modules/@expo-google-fonts/fredoka"
    cp "$fredoka/400Regular/Fredoka_400Regular.ttf" "$2/Fredoka-Regular.ttf"
    cp "$fredoka/600SemiBold/Fredoka_600SemiBold.ttf" "$2/Fredoka-SemiBold.ttf"
    cp "$fredoka/700Bold/Fredoka_700Bold.ttf" "$2/Fredoka-Bold.ttf"
    cp "$fredoka/LICENSE_FONT" "$2/OFL.txt"
    echo "atlas: fonts copied to $2"
fi
