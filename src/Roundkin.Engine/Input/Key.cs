/*
 * Identifies keys in InputState's sets; Escape, being zero, is InputEvent's default.
 */
namespace Roundkin.Engine.Input;

public enum Key
{
    Escape,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Space,
    Tab,
    Paste,
    F1,
    Shift,
    Other,
}
