namespace Roundkin.Engine.Platform;

/// <summary>
/// How the game's window stands on the desktop, as the host last saw it. A headless run is
/// always shown and focused. The game reads it to quieten itself while the player is away.
/// </summary>
public sealed class WindowPresence
{
    /// <summary>Minimised (iconified), or otherwise not on the screen at all.</summary>
    public bool IsMinimised { get; set; }

    /// <summary>The window has the keyboard focus: the player is using it.</summary>
    public bool HasFocus { get; set; } = true;
}
