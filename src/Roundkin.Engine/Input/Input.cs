using System.Numerics;

namespace Roundkin.Engine.Input;

/// <summary>Static access to this frame's input.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;

    /// <summary>The primary pointer (first mouse button or a touch) is held.</summary>
    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;

    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerPressed;

    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerReleased;

    /// <summary>Any key, mouse button or touch is held.</summary>
    public static bool anyKey => State.PointerHeld || State.AnyKeyHeld;

    public static Vector3 mousePosition => new(State.PointerPosition, 0f);

    /// <summary>Where the primary pointer was last pressed or dragged; a hovering mouse does not move it.</summary>
    public static Vector3 touchPosition => new(State.TouchPosition, 0f);

    public static bool GetKeyDown(Key key) => State.IsKeyDown(key);

    public static bool GetKey(Key key) => State.IsKeyHeld(key);
}
