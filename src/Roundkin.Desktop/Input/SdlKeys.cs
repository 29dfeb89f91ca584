using Roundkin.Engine.Input;

namespace Roundkin.Desktop.Input;

/// <summary>The keyboard keys the game knows, by their SDL key codes.</summary>
internal static class SdlKeys
{
    public const int ModShift = 0x0003;
    public const int ModControl = 0x00C0;
    public const int V = 'v';
    public const int Insert = 0x40000049;

    /// <summary>The game's key for an SDL key code, or null for a key the game does not use.</summary>
    public static Key? Map(int sym) => sym switch
    {
        27 or 0x4000010E => Key.Escape, // Escape, and the back key of a phone's keyboard
        13 or 0x40000058 => Key.Enter, // Return and the keypad's Enter
        8 => Key.Backspace,
        127 => Key.Delete,
        0x40000050 => Key.Left,
        0x4000004F => Key.Right,
        0x40000052 => Key.Up,
        0x40000051 => Key.Down,
        0x4000004A => Key.Home,
        0x4000004D => Key.End,
        32 => Key.Space,
        9 => Key.Tab,
        0x4000003A => Key.F1,
        0x400000E1 or 0x400000E5 => Key.Shift,
        _ => null,
    };

    /// <summary>Keys whose held repeat acts again, as in any text field.</summary>
    public static bool Repeats(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right or Key.Up or Key.Down;
}
