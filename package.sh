#!/usr/bin/env bash
# Builds the packages a player installs, into dist/ (or $TESSERA_DIST):
#   tessera_VERSION_amd64.deb        Debian/Ubuntu: self-contained, ReadyToRun, no .NET needed
#   tessera-VERSION-win-x64.zip      Windows x64, self-contained (built, not tried here)
#   tessera-VERSION-osx-arm64.tar.gz macOS on Apple silicon, self-contained (built, not tried here)
# Usage: ./package.sh [linux] [windows] [macos]   (default: all three)
# Needs dpkg-deb, fakeroot, help2man and dpkg-shlibdeps (dpkg-dev); Xvfb for the AppStream
# screenshot the game takes of itself. As root with apt, what is missing is installed.
# TESSERA_HOMEPAGE is where the screenshot is published (the AppStream entry points there).
set -euo pipefail
cd "$(dirname "$0")"
root=$(pwd)
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux windows macos)
dist=${TESSERA_DIST:-$root/dist}
homepage=${TESSERA_HOMEPAGE:-https://tessera.example}
id=org.tessera.Tessera

need=()
command -v dpkg-deb       >/dev/null 2>&1 || need+=(dpkg)
command -v dpkg-shlibdeps >/dev/null 2>&1 || need+=(dpkg-dev)
command -v fakeroot       >/dev/null 2>&1 || need+=(fakeroot)
command -v help2man       >/dev/null 2>&1 || need+=(help2man)
command -v Xvfb           >/dev/null 2>&1 || need+=(xvfb)
command -v zip            >/dev/null 2>&1 || need+=(zip)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "package.sh: installing ${need[*]}"
    apt-get update -qq >/dev/null 2>&1 || true
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null 2>&1
  else
    echo "package.sh: missing ${need[*]}"; exit 2
  fi
fi

version=$(dotnet msbuild src/Tessera.Desktop/Tessera.Desktop.csproj -getProperty:Version)
work=$(mktemp -d -t tessera-package-XXXXXX)
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"

publish() { # RID FOLDER
  dotnet publish src/Tessera.Desktop/Tessera.Desktop.csproj -c Release -r "$1" --self-contained \
    -p:PublishReadyToRun=true -p:DebugType=none -o "$2" -nologo -v q
  # Optional tracing support, linked against a library players rarely have.
  rm -f "$2/libcoreclrtraceptprovider.so" "$2/createdump"
}

for target in "${targets[@]}"; do
  case $target in
  windows)
    publish win-x64 "$work/win/tessera-$version"
    (cd "$work/win" && rm -f "$dist/tessera-$version-win-x64.zip" && zip -qr9 "$dist/tessera-$version-win-x64.zip" "tessera-$version")
    echo "package.sh: $dist/tessera-$version-win-x64.zip" ;;
  macos)
    publish osx-arm64 "$work/mac/tessera-$version"
    tar -C "$work/mac" -czf "$dist/tessera-$version-osx-arm64.tar.gz" "tessera-$version"
    echo "package.sh: $dist/tessera-$version-osx-arm64.tar.gz" ;;
  linux)
    pkg=$work/deb
    lib=$pkg/usr/lib/tessera
    publish linux-x64 "$lib"
    # Notes for developers stay in the source tree.
    find "$lib/assets" -name '*.md' -delete
    find "$lib" -type f -exec chmod 644 {} +
    chmod 755 "$lib/Tessera"
    mkdir -p "$pkg/usr/bin" "$pkg/usr/games" "$pkg/usr/share/applications" "$pkg/usr/share/metainfo" "$pkg/usr/share/man/man6" \
      "$pkg/usr/share/doc/tessera" "$pkg/usr/share/lintian/overrides" "$pkg/DEBIAN"
    # The launcher: on every PATH in /usr/bin, and where Debian keeps games.
    ln -s ../lib/tessera/Tessera "$pkg/usr/bin/tessera"
    ln -s ../lib/tessera/Tessera "$pkg/usr/games/tessera"

    # Icons, drawn by the project's picture tool in every hicolor size.
    dotnet run --project tools/Tessera.PictureGen/Tessera.PictureGen.csproj -c Release -- --icon "$work/icons" >/dev/null
    for f in "$work"/icons/tessera-*.png; do
      s=${f##*-}; s=${s%.png}
      mkdir -p "$pkg/usr/share/icons/hicolor/${s}x${s}/apps"
      install -m 644 "$f" "$pkg/usr/share/icons/hicolor/${s}x${s}/apps/$id.png"
    done

    # The screenshot the game takes of itself, on a fresh data folder under a virtual screen.
    shot=$dist/tessera-$version-screenshot.png
    Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp >"$work/display" 2>/dev/null & xvfb=$!
    for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
    DISPLAY=":$(head -1 "$work/display")" "$lib/Tessera" --data-dir "$work/shot-data" --age 30 --size 540x960 \
      --screenshot "$shot" --screenshot-after 6 --quit-after-screenshot >/dev/null 2>&1 || true
    kill $xvfb 2>/dev/null || true
    [ -s "$shot" ] || { echo "package.sh: the game took no screenshot"; exit 1; }

    # The man page, made from the game's own --help and --version.
    ln -s "$lib/Tessera" "$work/tessera"
    help2man --no-info --section 6 --name "colour-by-number pixel-art painting game" \
      --version-string "$version" "$work/tessera" | gzip -9n > "$pkg/usr/share/man/man6/tessera.6.gz"

    install -m 644 packaging/$id.desktop "$pkg/usr/share/applications/$id.desktop"
    sed -e "s|@VERSION@|$version|g" -e "s|@HOMEPAGE@|$homepage|g" -e "s|@DATE@|$(date -u +%Y-%m-%d)|g" \
      -e "s|@SHOT_WIDTH@|540|g" -e "s|@SHOT_HEIGHT@|960|g" packaging/$id.metainfo.xml.in > "$pkg/usr/share/metainfo/$id.metainfo.xml"
    chmod 644 "$pkg/usr/share/metainfo/$id.metainfo.xml"
    install -m 644 packaging/copyright "$pkg/usr/share/doc/tessera/copyright"
    printf 'tessera (%s) unstable; urgency=low\n\n  * Release %s.\n\n -- The Tessera developers <tessera@tessera.example>  %s\n' \
      "$version" "$version" "$(date -u -R)" | gzip -9n > "$pkg/usr/share/doc/tessera/changelog.gz"
    install -m 644 packaging/lintian-overrides "$pkg/usr/share/lintian/overrides/tessera"

    # Libraries the native parts link against, as Debian names them; and those loaded at run time:
    # OpenGL (SDL), OpenSSL and ICU (.NET), and the font the game draws with.
    mkdir -p "$work/shlib/debian"
    printf 'Source: tessera\n\nPackage: tessera\nArchitecture: amd64\n' > "$work/shlib/debian/control"
    objects=(); for f in "$lib"/*.so* "$lib/Tessera"; do objects+=("-e$f"); done
    shlibs=$(cd "$work/shlib" && dpkg-shlibdeps -O --ignore-missing-info "${objects[@]}" 2>"$work/shlibdeps.log" | sed -n 's/^shlibs:Depends=//p') \
      || { cat "$work/shlibdeps.log"; exit 1; }
    icu=$(dpkg-query -W -f='${Package}\n' 'libicu[0-9]*' 2>/dev/null | grep -E '^libicu[0-9]+$' | head -1)
    depends="$shlibs, libgl1, libssl3 | libssl3t64, ${icu:-libicu72}, fonts-dejavu-core"
    size=$(du -sk --exclude=DEBIAN "$pkg" | cut -f1)
    cat > "$pkg/DEBIAN/control" <<CONTROL
Package: tessera
Version: $version
Architecture: amd64
Maintainer: The Tessera developers <tessera@tessera.example>
Installed-Size: $size
Depends: $depends
Recommends: fonts-noto-cjk
Section: games
Priority: optional
Homepage: $homepage
Description: colour-by-number pixel-art painting game
 Every pixel of a small picture is a numbered cell and every colour a
 numbered paint: pick a colour and paint its cells on a board you can zoom
 and pan. A catalogue of pictures, a picture for every day, power-ups,
 achievements, daily rewards, three mini-games, photos turned into
 pictures, and a saved game mirrored to a synced folder.
CONTROL
    (cd "$pkg" && find usr -type f -print0 | sort -z | xargs -0 md5sum > DEBIAN/md5sums)
    chmod 644 "$pkg/DEBIAN/control" "$pkg/DEBIAN/md5sums"
    deb=$dist/tessera_${version}_amd64.deb
    fakeroot dpkg-deb --build -Zxz --root-owner-group "$pkg" "$deb" >/dev/null
    echo "package.sh: $deb" ;;
  *) echo "package.sh: unknown target $target (linux, windows, macos)"; exit 2 ;;
  esac
done
