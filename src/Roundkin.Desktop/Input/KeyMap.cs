/*
 * Translates MonoGame key codes into the engine's keys through one table, which Map searches from
 * the top.
 */
using Roundkin.Engine.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Roundkin.Desktop.Input;

/// <summary>The keyboard keys the game knows, by their MonoGame names.</summary>
internal static class KeyMap
{
    public static readonly (XnaKeys Xna, Key Key)[] Keys =
    [
        (XnaKeys.Escape, Key.Escape),
        (XnaKeys.Enter, Key.Enter),
        (XnaKeys.Back, Key.Backspace),
        (XnaKeys.Delete, Key.Delete),
        (XnaKeys.Left, Key.Left),
        (XnaKeys.Right, Key.Right),
        (XnaKeys.Up, Key.Up),
        (XnaKeys.Down, Key.Down),
        (XnaKeys.Home, Key.Home),
        (XnaKeys.End, Key.End),
        (XnaKeys.Space, Key.Space),
        (XnaKeys.Tab, Key.Tab),
        (XnaKeys.F1, Key.F1),
    ];

    /// <summary>
    /// The first match wins, so a repeated key would take its earlier entry. XnaKeys.F1 gives
    /// Key.F1; XnaKeys.A, which has no entry, gives null.
    /// </summary>
    public static Key? Map(XnaKeys key)
    {
        foreach (var (xna, k) in Keys)
            if (xna == key) return k;
        return null;
    }
}
