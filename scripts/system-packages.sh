# Sourced by ./play and ./test: installs the Debian packages the game needs, once.
# Usage: ensure_system_packages [--virtual-screen] [--sound-tools] [--input-tools] [--packaging] [--package-tests]
#   --virtual-screen  also install a virtual X screen (xvfb, xauth, software OpenGL) and a window
#                     manager with the tools to drive it and to picture it (the window tests minimise
#                     and go full screen, and look at what is drawn with ImageMagick)
#   --sound-tools     also install sox, which the tests measure the game's sounds with
#   --input-tools     also install a virtual X screen with xdotool and xclip, with which the tests
#                     drive the real window by real mouse and keyboard events on a screen of their own
#   --packaging       also the tools that build the packages (icons, .deb checks, zip)
#   --package-tests   also what the package tests run them with (Wine for the Windows build)

ensure_system_packages() {
    local wanted=(fontconfig fonts-dejavu-core fonts-noto-cjk fonts-noto-color-emoji fonts-droid-fallback fonts-nanum)
    local flag virtual_screen="" sound_tools="" input_tools="" packaging=""
    for flag in "$@"; do
        case "$flag" in
            --virtual-screen) wanted+=(xvfb xauth libgl1-mesa-dri openbox xdotool x11-utils imagemagick); virtual_screen=yes ;;
            --sound-tools) wanted+=(sox); sound_tools=yes ;;
            --packaging) wanted+=(imagemagick icnsutils dpkg-dev lintian desktop-file-utils zip); packaging=yes ;;
            --package-tests) wanted+=(wine wine64 file unzip icoutils python3); packaging=yes ;;
            --input-tools) wanted+=(xvfb xauth libgl1-mesa-dri xdotool xclip); input_tools=yes ;;
        esac
    done

    local missing=()
    local pkg
    for pkg in "${wanted[@]}"; do
        if ! dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed"; then
            missing+=("$pkg")
        fi
    done
    if [[ ${#missing[@]} -eq 0 ]]; then
        echo "roundkin: system packages already present (${wanted[*]})"
        return 0
    fi

    if ! command -v apt-get >/dev/null 2>&1; then
        echo "roundkin: please install these packages with your package manager: ${missing[*]}" >&2
        return 1
    fi

    local sudo=()
    if [[ $(id -u) -ne 0 ]]; then
        if ! command -v sudo >/dev/null 2>&1; then
            echo "roundkin: need root to install ${missing[*]}; run as root or install sudo" >&2
            return 1
        fi
        sudo=(sudo)
    fi

    echo "roundkin: installing ${missing[*]} (fonts for Latin, Japanese, Chinese and Korean text and emoji${virtual_screen:+, a virtual screen}${sound_tools:+, sox for the sound tests}${input_tools:+, xdotool and xclip for the input tests}${packaging:+, the packaging tools})"
    "${sudo[@]}" apt-get update -qq
    DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y -qq "${missing[@]}"
    # A font installed just now is only found once fontconfig's cache knows it.
    fc-cache -f >/dev/null 2>&1 || true
}
