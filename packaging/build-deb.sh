#!/usr/bin/env bash
# Builds a Debian package of Inkstep from the self-contained linux-x64 publish:
#   /opt/inkstep/            the program, its .NET runtime, native libraries and assets/ beside it
#   /usr/bin/inkstep         the command (a relative link to /opt/inkstep/inkstep)
#   /usr/share/applications/example.inkstep.Inkstep.desktop, icons under /usr/share/icons/hicolor,
#   /usr/share/metainfo/example.inkstep.Inkstep.metainfo.xml (AppStream, for software centres)
#
#   packaging/build-deb.sh [--publish-dir DIR] [--out DIR] [--jit]
#
# Without --publish-dir it runs `dotnet publish src/Inkstep.Desktop -p:PublishProfile=linux-x64` first, into a
# scratch folder (with --publish-dir it takes that publish as it is): the program compiled ahead of time to native
# code. --jit leaves that compilation out: the same game, compiled when it runs, which starts slower and needs
# more memory, made in a fraction of the time (the package test uses it).
# Writes OUT/inkstep_<version>_amd64.deb (OUT defaults to packaging/out) and prints its path last.
# Needs dpkg-deb; rsvg-convert (librsvg2-bin) adds the smaller icon sizes when it is there.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
id="example.inkstep.Inkstep"
publish=""
out="$root/packaging/out"
aot=true
while [ $# -gt 0 ]; do
  case "$1" in
    --publish-dir) publish="$2"; shift 2 ;;
    --out) out="$2"; shift 2 ;;
    --jit) aot=false; shift ;;
    *) echo "build-deb: unknown option $1" >&2; exit 2 ;;
  esac
done

command -v dpkg-deb >/dev/null || { echo "build-deb: dpkg-deb is needed (Debian package dpkg)" >&2; exit 1; }

stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT

if [ -z "$publish" ]; then
  # Built and published in a folder of its own, so it neither meets nor disturbs a build in the source tree.
  publish="$stage/publish"
  dotnet publish "$root/src/Inkstep.Desktop" -p:PublishProfile=linux-x64 -p:PublishDir="$publish/" -p:PublishAot=$aot \
    --artifacts-path "$stage/artifacts" -nologo -v quiet >&2
fi
[ -x "$publish/inkstep" ] || { echo "build-deb: no program at $publish/inkstep" >&2; exit 1; }
[ -d "$publish/assets/levels" ] || { echo "build-deb: no assets beside the program in $publish" >&2; exit 1; }

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/Inkstep.Desktop/Inkstep.Desktop.csproj" | head -n 1)"
[ -n "$version" ] || { echo "build-deb: no <Version> in Inkstep.Desktop.csproj" >&2; exit 1; }

pkg="$stage/inkstep"

# The program and everything it loads, as published; the loose desktop entry and icon go to their own places.
install -d "$pkg/opt/inkstep"
cp -a "$publish/." "$pkg/opt/inkstep/"
rm -rf "$pkg/opt/inkstep/share"

install -d "$pkg/usr/bin"
ln -s ../../opt/inkstep/inkstep "$pkg/usr/bin/inkstep"

install -d "$pkg/usr/share/applications" "$pkg/usr/share/metainfo"
sed "s/^Icon=.*/Icon=$id/" "$root/packaging/inkstep.desktop" > "$pkg/usr/share/applications/$id.desktop"
install -m 0644 "$root/packaging/$id.metainfo.xml" "$pkg/usr/share/metainfo/$id.metainfo.xml"

icons="$pkg/usr/share/icons/hicolor"
install -D -m 0644 "$root/packaging/inkstep.png" "$icons/256x256/apps/$id.png"
install -D -m 0644 "$root/assets/art/logo/app_icon.svg" "$icons/scalable/apps/$id.svg"
if command -v rsvg-convert >/dev/null; then
  for size in 48 64 128; do
    install -d "$icons/${size}x${size}/apps"
    rsvg-convert -w "$size" -h "$size" "$root/assets/art/logo/app_icon.svg" -o "$icons/${size}x${size}/apps/$id.png"
  done
fi

install -d "$pkg/usr/share/doc/inkstep"
cat > "$pkg/usr/share/doc/inkstep/copyright" <<COPYRIGHT
Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/
Upstream-Name: Inkstep

Files: *
Copyright: 2026 The Inkstep developers
License: proprietary
 All rights reserved, except for the parts named below and in
 /opt/inkstep/assets (the fonts carry their own licences beside them; the sounds
 and music are CC0-1.0, see /opt/inkstep/assets/audio/README.md).

Files: opt/inkstep/*.so opt/inkstep/System.* opt/inkstep/Microsoft.*
Copyright: .NET Foundation and Contributors
License: MIT
COPYRIGHT

# Files 0644, folders and programs 0755, whatever the umask of the build.
find "$pkg" -type d -exec chmod 0755 {} +
find "$pkg" -type f -exec chmod go-w,a+r {} +

size_kb="$(du -sk --exclude=DEBIAN "$pkg" | cut -f1)"
install -d "$pkg/DEBIAN"
cat > "$pkg/DEBIAN/control" <<CONTROL
Package: inkstep
Version: $version
Architecture: amd64
Maintainer: The Inkstep developers <inkstep@inkstep.example>
Installed-Size: $size_kb
Depends: libc6, libstdc++6, libgcc-s1, zlib1g, libicu76 | libicu74 | libicu72 | libicu71, libgl1, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6, libfontconfig1
Recommends: libasound2t64 | libasound2 | libpulse0
Section: games
Priority: optional
Homepage: https://inkstep.example/
Description: casual one-stroke drawing puzzle
 Each level shows a little figure made of straight lines on a small grid of
 points; steer a pen with swipes in eight directions and paint the figure line
 by line. Gems, keys, reward boxes, 36 pens and nine boards along the way.
 Plays with the mouse, touch, the keyboard or a gamepad.
CONTROL

mkdir -p "$out"
deb="$out/inkstep_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$pkg" "$deb" >&2
echo "$deb"
