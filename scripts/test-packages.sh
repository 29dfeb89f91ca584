# Sourced by ./test --packages: checks the packages build_packages made, by installing and starting them.
# Usage: test_packages DIR
#   .deb      lintian (no errors), desktop-file-validate, dpkg -x into a scratch root, the installed
#             game run headless with --dump-state and in a window with a screenshot
#   tarball   unpacked and run the same way, through its launcher
#   Windows   roundkin.exe started headless under Wine, its state dump read; the exe's icon
#   macOS     the bundles' layout, a valid Info.plist, the icon, and each native library built for the bundle's CPU
# Each check prints one line; the first failure stops with a message.

_fail() { echo "roundkin: package test FAILED: $*" >&2; return 1; }
_pass() { echo "roundkin: package test ok: $*"; }

# A state dump the game wrote: JSON with the pet's state and the language.
_check_dump() { # FILE WHAT
    python3 - "$1" <<'PY' || _fail "$2: no sound state dump in $1"
import json, sys
state = json.load(open(sys.argv[1], encoding="utf-8"))
assert state["state"] and state["language"] and "energy" in state, state
assert not [l for l in state.get("log", []) if "font" in str(l).lower() and "missing" in str(l).lower()], "fonts missing"
PY
}

# Runs the installed game headless, then in a window on a virtual screen, from a fresh data folder.
_run_installed() { # BINARY WHAT WORK
    local binary="$1" what="$2" work="$3"
    ALSOFT_DRIVERS=null "$binary" --headless --frames 60 --data-dir "$work/data" --dump-state "$work/state.json" >"$work/headless.log" 2>&1 \
        || { cat "$work/headless.log" >&2; _fail "$what: the headless run failed"; return 1; }
    _check_dump "$work/state.json" "$what headless" || return 1
    ALSOFT_DRIVERS=null xvfb-run -a -s "-screen 0 1280x1024x24" "$binary" --frames 20 --data-dir "$work/data" \
        --screenshot "$work/shot.png" --dump-state "$work/window-state.json" >"$work/window.log" 2>&1 \
        || { cat "$work/window.log" >&2; _fail "$what: the window run failed"; return 1; }
    [[ -s "$work/shot.png" ]] || { _fail "$what: the window run drew no screenshot"; return 1; }
    _check_dump "$work/window-state.json" "$what window" || return 1
    _pass "$what: runs headless and in a window"
}

_test_deb() { # DEB WORK
    local deb="$1" work="$2/deb"
    mkdir -p "$work"
    lintian --fail-on error --no-tag-display-limit "$deb" >"$work/lintian.log" 2>&1 \
        || { cat "$work/lintian.log" >&2; _fail "lintian reports errors in $(basename "$deb")"; return 1; }
    _pass "lintian: no errors ($(grep -c '^W:' "$work/lintian.log" || true) warnings)"
    local depends
    depends="$(dpkg-deb -f "$deb" Depends)"
    for font in fonts-dejavu-core fonts-noto-cjk fonts-noto-color-emoji fonts-droid-fallback fonts-nanum; do
        [[ "$depends" == *"$font"* ]] || { _fail ".deb does not depend on $font"; return 1; }
    done
    local root="$work/root"
    dpkg -x "$deb" "$root"
    desktop-file-validate "$root/usr/share/applications/roundkin.desktop" || { _fail ".deb desktop entry"; return 1; }
    grep -q '^Exec=roundkin' "$root/usr/share/applications/roundkin.desktop" || { _fail ".deb desktop entry does not start roundkin"; return 1; }
    grep -q '^exec /opt/roundkin/roundkin' "$root/usr/bin/roundkin" && [[ -x "$root/usr/bin/roundkin" ]] || { _fail "/usr/bin/roundkin"; return 1; }
    local size
    for size in 16 32 48 128 256 512; do
        [[ -s "$root/usr/share/icons/hicolor/${size}x${size}/apps/roundkin.png" ]] || { _fail ".deb has no ${size}px icon"; return 1; }
    done
    _check_linux_libraries "$root/opt/roundkin" ".deb" || return 1
    _run_installed "$root/opt/roundkin/roundkin" ".deb (installed into a scratch root)" "$work" || return 1
}

_check_linux_libraries() { # DIR WHAT
    local lib
    for lib in libSDL2-2.0.so.0 libopenal.so libSkiaSharp.so libe_sqlite3.so; do
        [[ -f "$1/$lib" ]] || { _fail "$2 lacks $lib"; return 1; }
        file -L "$1/$lib" | grep -q 'ELF 64-bit.*x86-64' || { _fail "$2: $lib is not an x86-64 library"; return 1; }
    done
    _pass "$2: SDL, OpenAL, Skia and SQLite for x86-64 inside"
}

_test_tarball() { # TARBALL WORK
    local work="$2/tarball"
    mkdir -p "$work"
    tar -C "$work" -xzf "$1"
    local top
    top="$work/$(basename "$1" .tar.gz)"
    [[ -x "$top/roundkin" && -s "$top/roundkin.png" ]] || { _fail "tarball launcher or icon missing"; return 1; }
    desktop-file-validate "$top/roundkin.desktop" || { _fail "tarball desktop entry"; return 1; }
    _check_fonts "$top/app" tarball || return 1
    _check_linux_libraries "$top/app" tarball || return 1
    _run_installed "$top/roundkin" "tarball (through its launcher)" "$work" || return 1
}

_check_fonts() { # DIR WHAT
    local font
    for font in DejaVuSans DroidSansFallbackFull NanumBarunGothic NotoColorEmoji; do
        [[ -s "$1/Fonts/$font.ttf" && -s "$1/Fonts/$font-LICENSE.txt" ]] || { _fail "$2 lacks the font $font or its licence"; return 1; }
    done
}

_test_windows() { # ZIP WORK
    local work="$2/windows"
    mkdir -p "$work"
    unzip -q "$1" -d "$work"
    local top
    top="$work/$(basename "$1" .zip)"
    [[ -f "$top/roundkin.exe" ]] || { _fail "no roundkin.exe"; return 1; }
    local dll
    for dll in SDL2.dll openal.dll libSkiaSharp.dll e_sqlite3.dll; do
        [[ -f "$top/$dll" ]] || { _fail "Windows build lacks $dll"; return 1; }
        file "$top/$dll" | grep -q 'PE32+.*x86-64' || { _fail "Windows $dll is not x86-64"; return 1; }
    done
    _check_fonts "$top" "Windows build" || return 1
    wrestool -l --type=group_icon "$top/roundkin.exe" 2>/dev/null | grep -q 'type=group_icon' || { _fail "roundkin.exe carries no icon"; return 1; }
    _pass "Windows build: roundkin.exe with its icon, SDL, OpenAL, Skia, SQLite and the fonts inside"

    if ! command -v wine >/dev/null 2>&1; then
        _fail "wine is not installed (scripts/system-packages.sh --package-tests installs it)"
        return 1
    fi
    # A prefix of its own, made once and kept, since making one takes a while.
    export WINEPREFIX="${ROUNDKIN_WINEPREFIX:-$PWD/out/wine}"
    export WINEDEBUG=-all
    mkdir -p "$WINEPREFIX"
    # The first start makes the prefix; the game runs once it is done.
    # (without Wine's own .NET and browser, which it would offer to download)
    WINEDLLOVERRIDES="mscoree,mshtml=" wineboot -i >"$work/wineboot.log" 2>&1 || true
    wineserver -w || true
    local data state
    data="$(winepath -w "$work/data" 2>/dev/null)"
    state="$(winepath -w "$work/state.json" 2>/dev/null)"
    ( cd "$top" && timeout 300 wine roundkin.exe --headless --frames 60 --data-dir "$data" --dump-state "$state" ) \
        >"$work/wine.log" 2>&1 || { tail -20 "$work/wine.log" >&2; _fail "roundkin.exe under Wine failed"; return 1; }
    _check_dump "$work/state.json" "Windows build under Wine" || return 1
    _pass "Windows build: runs headless under Wine and writes its state"
}

_test_macos() { # ZIP ARCH WORK
    local arch="$2" work="$3/macos-$2"
    mkdir -p "$work"
    unzip -q "$1" -d "$work"
    local contents
    contents="$work/$(basename "$1" .zip)/Roundkin.app/Contents"
    python3 - "$contents/Info.plist" <<'PY' || { _fail "macOS $arch: Info.plist is not a valid bundle list"; return 1; }
import plistlib, sys
info = plistlib.load(open(sys.argv[1], "rb"))
for key in ("CFBundleIdentifier", "CFBundleExecutable", "CFBundleIconFile", "CFBundleShortVersionString"):
    assert info.get(key), key
assert info["CFBundlePackageType"] == "APPL"
PY
    local executable
    executable="$(python3 -c 'import plistlib,sys; print(plistlib.load(open(sys.argv[1],"rb"))["CFBundleExecutable"])' "$contents/Info.plist")"
    [[ -x "$contents/MacOS/$executable" ]] || { _fail "macOS $arch: $executable is missing or not executable"; return 1; }
    icns2png -l "$contents/Resources/roundkin.icns" >/dev/null 2>&1 || { _fail "macOS $arch: roundkin.icns is not an icon"; return 1; }
    local cpu="x86_64"
    [[ "$arch" == arm64 ]] && cpu="arm64"
    local lib
    for lib in "$executable" libSDL2-2.0.0.dylib libopenal.dylib libSkiaSharp.dylib libe_sqlite3.dylib libcoreclr.dylib; do
        [[ -f "$contents/MacOS/$lib" ]] || { _fail "macOS $arch lacks $lib"; return 1; }
        file "$contents/MacOS/$lib" | grep -q "Mach-O.*$cpu" || { _fail "macOS $arch: $lib has no $cpu code ($(file -b "$contents/MacOS/$lib"))"; return 1; }
    done
    _check_fonts "$contents/MacOS" "macOS $arch" || return 1
    _pass "macOS $arch: Roundkin.app with a valid Info.plist, the icon, the fonts, and $cpu SDL, OpenAL, Skia, SQLite"
}

test_packages() {
    local dir version work
    dir="$(realpath "$1")"
    version="$(roundkin_version)"
    work="$(mktemp -d)"
    trap 'rm -rf "$work"' RETURN
    _test_deb "$dir/roundkin_${version}_amd64.deb" "$work" || return 1
    _test_tarball "$dir/roundkin-$version-linux-x64.tar.gz" "$work" || return 1
    _test_macos "$dir/roundkin-$version-macos-arm64.zip" arm64 "$work" || return 1
    _test_macos "$dir/roundkin-$version-macos-x64.zip" x64 "$work" || return 1
    _test_windows "$dir/roundkin-$version-win-x64.zip" "$work" || return 1
    echo "roundkin: every package test passed"
}
