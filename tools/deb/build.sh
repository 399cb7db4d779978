#!/usr/bin/env bash
# Builds vantor_VERSION_amd64.deb from a published Linux folder (dotnet publish -r linux-x64).
# usage: tools/deb/build.sh PUBLISHED_DIR OUTDIR
#   SCREENSHOTS_URL=https://…  where assets/desktop/screenshots/ is served; without it the
#                               package's AppStream metadata carries no screenshots.
#   DEB_MAINTAINER="Name <mail>"  the package's maintainer (default: the game's maker).
# The program goes to /usr/lib/vantor with /usr/games/vantor linked to it; the desktop entry,
# icons, metainfo, copyright and a section-6 man page made from --help go under /usr/share.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
if [[ $# -ne 2 ]]; then
    echo "usage: $0 PUBLISHED_DIR OUTDIR" >&2
    exit 64
fi
pub="$(cd "$1" && pwd)"
mkdir -p "$2"
out="$(cd "$2" && pwd)"
[[ -x "$pub/Vantor" && -d "$pub/assets" ]] || { echo "deb: $pub holds no published Vantor (run dotnet publish src/Vantor.Desktop -c Release -r linux-x64 -o DIR)" >&2; exit 1; }
command -v dpkg-deb >/dev/null || { echo "deb: dpkg-deb not found" >&2; exit 1; }

app=com.kelvadine.vantor
maintainer="${DEB_MAINTAINER:-Kelvadine <vantor@kelvadine.com>}"
desk="$repo/assets/desktop"
version="$("$pub/Vantor" --version | awk '{print $2}')"
[[ "$version" =~ ^[0-9][0-9.]*$ ]] || { echo "deb: '$pub/Vantor --version' gave no version" >&2; exit 1; }

root="$(mktemp -d)"
trap 'rm -rf "$root"' EXIT
lib="$root/usr/lib/vantor"
share="$root/usr/share"
mkdir -p "$lib" "$root/usr/games" "$share/applications" "$share/metainfo" "$share/doc/vantor" "$share/man/man6"

# The program folder, less the files only the metadata or Windows use.
cp -a "$pub/." "$lib/"
rm -rf "$lib/assets/desktop/screenshots" "$lib/assets/desktop/vantor.ico"
find "$lib" -type d -exec chmod 755 {} +
find "$lib" -type f -exec chmod 644 {} +
chmod 755 "$lib/Vantor"
# The native libraries come from NuGet with their symbols: a package ships them stripped.
if command -v strip >/dev/null; then
    for so in "$lib"/*.so; do
        strip --strip-unneeded --remove-section=.comment --remove-section=.note "$so"
    done
fi
ln -s ../lib/vantor/Vantor "$root/usr/games/vantor"

install -m644 "$desk/$app.desktop" "$share/applications/$app.desktop"
metainfo="$share/metainfo/$app.metainfo.xml"
if [[ -n "${SCREENSHOTS_URL:-}" ]]; then
    sed "s|@SCREENSHOTS@|${SCREENSHOTS_URL%/}|g" "$desk/$app.metainfo.xml" > "$metainfo"
else
    sed '/<screenshots>/,/<\/screenshots>/d' "$desk/$app.metainfo.xml" > "$metainfo"
fi
chmod 644 "$metainfo"
for png in "$desk"/icons/*.png; do
    n="$(basename "$png" .png)"
    install -Dm644 "$png" "$share/icons/hicolor/${n}x${n}/apps/$app.png"
done
install -Dm644 "$desk/$app.svg" "$share/icons/hicolor/scalable/apps/$app.svg"

# The man page from --help: its first line names the program, "usage:" gives the synopsis, each
# "name:" heading a section (options, exit codes, files) and each "  entry   meaning" line (with
# its indented continuation lines) an item of that section.
"$pub/Vantor" --help | awk -v version="$version" '
    function esc(s) { gsub(/\\/, "\\e", s); gsub(/-/, "\\-", s); return s }
    NR == 1 {
        sub(/^[^:]*: */, ""); sub(/\.$/, "")
        print ".TH VANTOR 6 \"\" \"vantor " version "\" \"Games\""
        print ".SH NAME"; print "vantor \\- " esc($0)
        next
    }
    /^usage: / { sub(/^usage: [^ ]+ */, ""); print ".SH SYNOPSIS"; print ".B vantor"; print esc($0); next }
    /^[a-z][a-z ]*:$/ {
        name = toupper(substr($0, 1, length($0) - 1))
        if (name == "EXIT CODES") name = "EXIT STATUS"
        print ".SH \"" name "\""
        next
    }
    /^  [^ ]/ {
        line = substr($0, 3)
        if (match(line, /  +/)) { item = substr(line, 1, RSTART - 1); meaning = substr(line, RSTART + RLENGTH) }
        else { item = line; meaning = "" }
        print ".TP"; print ".B " esc(item)
        if (meaning != "") print esc(meaning)
        next
    }
    /^      +[^ ]/ { sub(/^ +/, ""); print esc($0); next }
    /^$/ { next }
    { print ".PP"; print esc($0) }
' > "$root/vantor.6"
gzip -9n < "$root/vantor.6" > "$share/man/man6/vantor.6.gz"
rm "$root/vantor.6"

cat > "$share/doc/vantor/copyright" <<COPY
Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/
Upstream-Name: Vantor
Source: https://play.google.com/store/apps/details?id=$app

Files: *
Copyright: 2026 Kelvadine
License: Expat

Files: usr/lib/vantor/assets/animals/set1.png usr/share/icons/*
Copyright: Twitter, Inc and other contributors; jdecked (Jason Sofonia & Justine De Caires)
License: CC-BY-4.0
 Twemoji graphics, rasterised and arranged for Vantor.
 The full licence: /usr/lib/vantor/assets/licenses/CC-BY-4.0.txt

Files: usr/lib/vantor/assets/animals/set2.png
Copyright: Google Inc
License: Apache-2.0
 Noto Emoji graphics. On Debian systems the full licence is in
 /usr/share/common-licenses/Apache-2.0.

Files: usr/lib/vantor/assets/fonts/*
Copyright: 2016 The Fredoka Project Authors
License: OFL-1.1
 The full licence: /usr/lib/vantor/assets/fonts/OFL.txt

Files: usr/lib/vantor/libraylib.so
Copyright: Ramon Santamaria (@raysan5)
License: Zlib

Files: usr/lib/vantor/libe_sqlite3.so
Copyright: none (public domain)
License: public-domain
 SQLite is in the public domain.

License: Expat
$(sed -e '1,/^$/d' -e 's/^$/./' -e 's/^/ /' "$repo/LICENSE" | sed '1{/^ Copyright/d}' | sed '1{/^ \.$/d}')
COPY
printf 'vantor (%s) unstable; urgency=medium\n\n  * Release %s.\n\n -- %s  %s\n' \
    "$version" "$version" "$maintainer" "$(date -R -d @"${SOURCE_DATE_EPOCH:-$(git -C "$repo" log -1 --format=%ct 2>/dev/null || date +%s)}")" \
    | gzip -9n > "$share/doc/vantor/changelog.gz"
chmod 644 "$share/doc/vantor/"*

size_kb="$(du -sk --exclude=DEBIAN "$root" | cut -f1)"
mkdir -p "$root/DEBIAN"
cat > "$root/DEBIAN/control" <<CONTROL
Package: vantor
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $size_kb
Depends: libc6 (>= 2.35), libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1
Recommends: libgl1-mesa-dri
Suggests: zenity
Section: games
Priority: optional
Homepage: https://play.google.com/store/apps/details?id=$app
Description: tile-matching puzzle with animal tiles
 Vantor is a single-player puzzle: tap two equal tiles that a path of at
 most three straight segments through empty cells can join, and both
 vanish. Depending on the level, the remaining tiles then slide together.
 100 levels, hints, five colour themes and two picture sets.
CONTROL
(cd "$root" && find usr -type f -exec md5sum {} + | sort -k2) > "$root/DEBIAN/md5sums"
chmod 644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"

deb="$out/vantor_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "deb: wrote $deb"
