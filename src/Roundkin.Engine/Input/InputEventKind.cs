/*
 * Selects the rule by which InputState.Take admits or delays an event.
 */
namespace Roundkin.Engine.Input;

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
    Text,
    Wheel,
}
