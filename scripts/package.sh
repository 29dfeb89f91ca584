# Sourced by ./play: installs the game for the current user, or removes it again.
# Usage: install_game | uninstall_game
#   The app goes to $XDG_DATA_HOME/roundkin/app (default ~/.local/share/roundkin/app), a
#   self-contained build that needs no .NET on the machine; the menu entry to
#   $XDG_DATA_HOME/applications/roundkin.desktop. Uninstalling removes those two and
#   nothing else: the saved pet (prefs.db beside the app folder) stays.

source "$(dirname "${BASH_SOURCE[0]}")/publish.sh"

roundkin_data_home() { echo "${XDG_DATA_HOME:-$HOME/.local/share}"; }
roundkin_app_dir() { echo "$(roundkin_data_home)/roundkin/app"; }
roundkin_desktop_file() { echo "$(roundkin_data_home)/applications/roundkin.desktop"; }

install_game() {
    local app entry staging
    app="$(roundkin_app_dir)"
    entry="$(roundkin_desktop_file)"
    staging="$app.new"
    # The path goes quoted into the entry's Exec line, where these characters would need escapes.
    if [[ "$app" == *[\\\"\`\$%]* ]]; then
        echo "roundkin: cannot write a menu entry for $app (it holds one of \\ \" \` \$ %); set XDG_DATA_HOME to a plainer folder" >&2
        return 1
    fi

    echo "roundkin: publishing a self-contained build (Release, $(roundkin_rid), compiled ahead of time)"
    rm -rf "$staging"
    local publish=(dotnet publish src/Roundkin.Desktop/Roundkin.Desktop.csproj -c Release -r "$(roundkin_rid)" --self-contained
        -o "$staging" -nologo)
    "${publish[@]}" -v quiet -clp:NoSummary >/dev/null \
        || "${publish[@]}" \
        || { rm -rf "$staging"; return 1; }
    # Swapped in whole, so a failed publish leaves an earlier install working.
    rm -rf "$app"
    mv "$staging" "$app"

    local icon="$app/Assets/Sprites/app_icon.svg"
    mkdir -p "$(dirname "$entry")"
    cat > "$entry" <<ENTRY
[Desktop Entry]
Type=Application
Version=1.0
Name=Roundkin
GenericName=Virtual pet
Comment=Look after a little round pet in its garden
Exec="$app/roundkin"
Path=$app
Icon=$icon
Terminal=false
Categories=Game;Simulation;
Keywords=pet;garden;
ENTRY
    chmod 644 "$entry"
    if command -v update-desktop-database >/dev/null 2>&1; then
        update-desktop-database -q "$(dirname "$entry")" || true
    fi
    echo "roundkin: installed to $app"
    echo "roundkin: menu entry $entry"
    echo "roundkin: start it from your desktop's menu, or run $app/roundkin; remove it with ./play --uninstall"
}

uninstall_game() {
    local app entry
    app="$(roundkin_app_dir)"
    entry="$(roundkin_desktop_file)"
    local removed=0
    if [[ -d "$app" ]]; then rm -rf "$app" "$app.new"; echo "roundkin: removed $app"; removed=1; fi
    if [[ -f "$entry" ]]; then
        rm -f "$entry"
        echo "roundkin: removed $entry"
        removed=1
        if command -v update-desktop-database >/dev/null 2>&1; then
            update-desktop-database -q "$(dirname "$entry")" || true
        fi
    fi
    [[ $removed -eq 1 ]] || echo "roundkin: nothing installed at $app"
    echo "roundkin: your saved pet stays in $(roundkin_data_home)/roundkin (delete prefs.db there to forget it)"
}
