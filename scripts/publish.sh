# Sourced by ./play: publishes the game for this machine, compiled ahead of time (ReadyToRun),
# using the .NET already installed. Only what changed is built again.
# Usage: publish_game DIR

roundkin_rid() {
    case "$(uname -m)" in
        x86_64) echo linux-x64 ;;
        aarch64 | arm64) echo linux-arm64 ;;
        *) echo "linux-$(uname -m)" ;;
    esac
}

publish_game() {
    local publish=(dotnet publish src/Roundkin.Desktop/Roundkin.Desktop.csproj -c Release -r "$(roundkin_rid)" --self-contained false
        -o "$1" -nologo)
    "${publish[@]}" -v quiet -clp:NoSummary >/dev/null || "${publish[@]}"
}
