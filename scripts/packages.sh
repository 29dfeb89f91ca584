# Sourced by ./play --package and ./test --packages: builds every package of the game into a folder.
# Usage: build_packages DIR
#   DIR/roundkin-VERSION-linux-x64.tar.gz   self-contained build, launcher, icon, desktop entry
#   DIR/roundkin_VERSION_amd64.deb          /opt/roundkin, /usr/bin/roundkin, menu entry, icons
#   DIR/roundkin-VERSION-win-x64.zip        roundkin.exe (with the icon) and all it needs
#   DIR/roundkin-VERSION-macos-arm64.zip    Roundkin.app
#   DIR/roundkin-VERSION-macos-x64.zip      Roundkin.app
# VERSION is the file VERSION at the top of the repository. Every package carries the native
# libraries of its platform (SDL, OpenAL, Skia, SQLite), which come with the NuGet packages; all
# but the Debian one carry the fonts too (DejaVu Sans, Droid Sans Fallback, Nanum, Noto Color Emoji), with their licences, since those desktops may lack them.

roundkin_version() { tr -d ' \t\r\n' < VERSION; }

# The fonts the game draws its text with, where Debian puts them, and the packages they come from.
ROUNDKIN_FONTS=(
    /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf:fonts-dejavu-core
    /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf:fonts-droid-fallback
    /usr/share/fonts/truetype/nanum/NanumBarunGothic.ttf:fonts-nanum
    /usr/share/fonts/truetype/noto/NotoColorEmoji.ttf:fonts-noto-color-emoji
)

ROUNDKIN_SUMMARY="Look after a little round pet in its garden"
ROUNDKIN_DESCRIPTION="Roundkin is a small virtual-pet game. Pebbo, a little armoured creature
that curls into a ball, lives in real time in a garden three pages wide:
feed it, give it shrimp, tap it, watch friends visit and dig bamboo shoots."

_publish_rid() { # RID DIR [extra msbuild arguments]
    local rid="$1" dir="$2"
    shift 2
    local publish=(dotnet publish src/Roundkin.Desktop/Roundkin.Desktop.csproj -c Release -r "$rid" --self-contained
        -o "$dir" -nologo -p:DebugType=None -p:DebugSymbols=false "$@")
    echo "roundkin: publishing for $rid"
    rm -rf "$dir"
    "${publish[@]}" -v quiet -clp:NoSummary >/dev/null || "${publish[@]}"
}

_add_fonts() { # DIR: the fonts and their licences into DIR/Fonts
    local fonts="$1/Fonts" entry file pkg
    mkdir -p "$fonts"
    for entry in "${ROUNDKIN_FONTS[@]}"; do
        file="${entry%%:*}"
        pkg="${entry##*:}"
        [[ -f "$file" ]] || { echo "roundkin: $file is missing (package $pkg)" >&2; return 1; }
        cp "$file" "$fonts/"
        cp "/usr/share/doc/$pkg/copyright" "$fonts/$(basename "${file%.ttf}")-LICENSE.txt"
    done
}

_desktop_entry() { # EXEC ICON [extra lines]
    cat <<ENTRY
[Desktop Entry]
Type=Application
Version=1.0
Name=Roundkin
GenericName=Virtual pet
Comment=$ROUNDKIN_SUMMARY
Exec=$1
Icon=$2
Terminal=false
Categories=Game;Simulation;
Keywords=pet;garden;
StartupWMClass=roundkin
ENTRY
}

_zip_dir() { # PARENT NAME ZIPFILE: NAME (inside PARENT) zipped with its modes and links kept
    local target
    target="$(realpath -m "$3")"
    rm -f "$target"
    (cd "$1" && zip -qry -X "$target" "$2")
}

build_packages() {
    local out="$1" version stage
    version="$(roundkin_version)"
    [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "roundkin: VERSION holds '$version', not N.N.N" >&2; return 1; }
    mkdir -p "$out"
    out="$(realpath "$out")"
    stage="$out/.stage"
    rm -rf "$stage"
    mkdir -p "$stage"

    _publish_rid linux-x64 "$stage/linux-x64" || return 1

    echo "roundkin: drawing the icons"
    local icons="$stage/icons"
    "$stage/linux-x64/roundkin" --export-icons "$icons" >/dev/null || return 1
    convert "$icons"/roundkin-{16,24,32,48,64,128,256}.png "$icons/roundkin.ico" || return 1
    png2icns "$icons/roundkin.icns" "$icons"/roundkin-{16,32,48,128,256,512}.png >/dev/null || return 1

    _package_tarball "$out" "$stage" "$version" || return 1
    _package_deb "$out" "$stage" "$version" || return 1
    _publish_rid win-x64 "$stage/win-x64" "-p:ApplicationIcon=$icons/roundkin.ico" || return 1
    _package_windows "$out" "$stage" "$version" || return 1
    local arch
    for arch in arm64 x64; do
        _publish_rid "osx-$arch" "$stage/osx-$arch" || return 1
        _package_macos "$out" "$stage" "$version" "$arch" || return 1
    done
    rm -rf "$stage"
    echo "roundkin: packages in $out:"
    (cd "$out" && ls -1sh roundkin[-_]"$version"*)
}

_package_tarball() { # OUT STAGE VERSION
    local name="roundkin-$3-linux-x64"
    local root="$2/$name"
    rm -rf "$root"
    mkdir -p "$root"
    cp -a "$2/linux-x64" "$root/app"
    _add_fonts "$root/app" || return 1
    cp "$2/icons/roundkin-256.png" "$root/roundkin.png"
    cat > "$root/roundkin" <<'LAUNCHER'
#!/bin/sh
# Starts Roundkin from wherever this folder was unpacked.
here="$(dirname "$(readlink -f "$0")")"
exec "$here/app/roundkin" "$@"
LAUNCHER
    chmod 755 "$root/roundkin"
    _desktop_entry roundkin roundkin > "$root/roundkin.desktop"
    cat > "$root/install-menu-entry.sh" <<'INSTALL'
#!/bin/sh
# Adds Roundkin, as unpacked here, to your desktop's menu (for you only). Run it again after moving
# the folder; remove ~/.local/share/applications/roundkin.desktop to take the entry away.
set -e
here="$(dirname "$(readlink -f "$0")")"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/roundkin.png" "$data/icons/hicolor/256x256/apps/roundkin.png"
sed "s|^Exec=.*|Exec=\"$here/roundkin\"|" "$here/roundkin.desktop" > "$data/applications/roundkin.desktop"
echo "Roundkin is in your menu: $data/applications/roundkin.desktop"
INSTALL
    chmod 755 "$root/install-menu-entry.sh"
    desktop-file-validate "$root/roundkin.desktop" || return 1
    tar -C "$2" --owner=0 --group=0 -czf "$1/$name.tar.gz" "$name"
    rm -rf "$root"
}

_package_deb() { # OUT STAGE VERSION
    local root="$2/deb" version="$3"
    rm -rf "$root"
    mkdir -p "$root/DEBIAN" "$root/opt" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/doc/roundkin"
    cp -a "$2/linux-x64" "$root/opt/roundkin"
    # Libraries are not executables; only the game's host is.
    find "$root/opt/roundkin" -type f -exec chmod 644 {} +
    find "$root/opt/roundkin" -type d -exec chmod 755 {} +
    chmod 755 "$root/opt/roundkin/roundkin"
    # As Debian ships libraries: without their symbol tables.
    find "$root/opt/roundkin" -type f \( -name '*.so' -o -name '*.so.[0-9]*' \) -exec strip --strip-unneeded {} +
    cat > "$root/usr/bin/roundkin" <<'LAUNCHER'
#!/bin/sh
exec /opt/roundkin/roundkin "$@"
LAUNCHER
    chmod 755 "$root/usr/bin/roundkin"
    # Debian's games are also found in /usr/games.
    mkdir -p "$root/usr/games"
    ln -s ../bin/roundkin "$root/usr/games/roundkin"
    _desktop_entry roundkin roundkin > "$root/usr/share/applications/roundkin.desktop"
    desktop-file-validate "$root/usr/share/applications/roundkin.desktop" || return 1
    local size
    for size in 16 24 32 48 64 128 256 512; do
        install -D -m 644 "$2/icons/roundkin-$size.png" "$root/usr/share/icons/hicolor/${size}x${size}/apps/roundkin.png"
    done
    cat > "$root/usr/share/doc/roundkin/copyright" <<COPYRIGHT
Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/
Upstream-Name: Roundkin

Files: *
Copyright: $(date -u +%Y) The Roundkin developers
License: other
 Roundkin, its code, art and sounds, are made for the game by its developers,
 who keep all rights to them.
 .
 The bundled .NET runtime, MonoGame, FontStashSharp, R3, SkiaSharp and Svg.Skia
 are under the MIT licence, SDL under the zlib licence, OpenAL Soft under the
 LGPL 2.1 or later, and SQLite is in the public domain; each keeps its own terms.
COPYRIGHT
    printf 'roundkin (%s) unstable; urgency=medium\n\n  * Release %s.\n\n -- Roundkin developers <developers@roundkin.example>  %s\n' \
        "$version" "$version" "$(date -u -R)" | gzip -9n > "$root/usr/share/doc/roundkin/changelog.gz"
    chmod 644 "$root/usr/share/doc/roundkin/"*
    mkdir -p "$root/usr/share/lintian/overrides"
    cat > "$root/usr/share/lintian/overrides/roundkin" <<'OVERRIDES'
# A self-contained .NET program of its own under /opt/roundkin (the launcher is /usr/bin/roundkin):
# the runtime and the game's native libraries (Skia with its image and font code, zlib in .NET's
# compression) come with it, at the versions the game is built and tested with.
roundkin: dir-or-file-in-opt *
roundkin: embedded-library *
OVERRIDES
    chmod 644 "$root/usr/share/lintian/overrides/roundkin"
    local installed
    installed="$(du -sk --exclude=DEBIAN "$root" | cut -f1)"
    cat > "$root/DEBIAN/control" <<CONTROL
Package: roundkin
Version: $version
Section: games
Priority: optional
Architecture: amd64
Maintainer: Roundkin developers <developers@roundkin.example>
Installed-Size: $installed
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, zlib1g, libicu76 | libicu74 | libicu72 | libicu71 | libicu70 | libicu67, libgl1, libx11-6, fontconfig, fonts-dejavu-core, fonts-noto-cjk, fonts-noto-color-emoji, fonts-droid-fallback, fonts-nanum
Description: $ROUNDKIN_SUMMARY
$(echo "$ROUNDKIN_DESCRIPTION" | sed 's/^/ /')
CONTROL
    dpkg-deb --root-owner-group -Zxz --build "$root" "$1/roundkin_${version}_amd64.deb" >/dev/null || return 1
    rm -rf "$root"
}

_package_windows() { # OUT STAGE VERSION
    local name="roundkin-$3-win-x64"
    local root="$2/$name"
    rm -rf "$root"
    cp -a "$2/win-x64" "$root"
    _add_fonts "$root" || return 1
    [[ -f "$root/roundkin.exe" ]] || { echo "roundkin: the Windows build has no roundkin.exe" >&2; return 1; }
    _zip_dir "$2" "$name" "$1/$name.zip" || return 1
    rm -rf "$root"
}

_package_macos() { # OUT STAGE VERSION ARCH
    local name="roundkin-$3-macos-$4" version="$3"
    local top="$2/$name"
    local app="$top/Roundkin.app/Contents"
    rm -rf "$top"
    mkdir -p "$app/MacOS" "$app/Resources"
    cp -a "$2/osx-$4/." "$app/MacOS/"
    _add_fonts "$app/MacOS" || return 1
    cp "$2/icons/roundkin.icns" "$app/Resources/roundkin.icns"
    cat > "$app/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
    <key>CFBundleName</key><string>Roundkin</string>
    <key>CFBundleDisplayName</key><string>Roundkin</string>
    <key>CFBundleIdentifier</key><string>org.roundkin.game</string>
    <key>CFBundleVersion</key><string>$version</string>
    <key>CFBundleShortVersionString</key><string>$version</string>
    <key>CFBundlePackageType</key><string>APPL</string>
    <key>CFBundleExecutable</key><string>roundkin</string>
    <key>CFBundleIconFile</key><string>roundkin</string>
    <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
    <key>LSApplicationCategoryType</key><string>public.app-category.simulation-games</string>
    <key>LSMinimumSystemVersion</key><string>12.0</string>
    <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
    chmod 755 "$app/MacOS/roundkin"
    _zip_dir "$2" "$name" "$1/$name.zip" || return 1
    rm -rf "$top"
}
