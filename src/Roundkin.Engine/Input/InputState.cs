using System.Numerics;
using System.Text;

namespace Roundkin.Engine.Input;

/// <summary>
/// What the player did in this frame, sampled by the host. Pointer positions are in design
/// pixels, origin bottom-left, y up (540 × 960).
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Text typed in this frame, in order (Unicode, already composed).</summary>
    public StringBuilder TypedText { get; } = new();

    /// <summary>Text pasted in this frame, delivered to the focused text input.</summary>
    public string? PastedText { get; set; }

    public bool AnyKeyHeld => _held.Count > 0;

    /// <summary>Any key, mouse button or touch is held.</summary>
    public bool AnyHeld => PointerHeld || AnyKeyHeld;

    public bool IsKeyHeld(Key key) => _held.Contains(key);

    public bool IsKeyDown(Key key) => _down.Contains(key);

    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) PointerPressed = true;
        PointerHeld = true;
    }

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld) PointerReleased = true;
        PointerHeld = false;
    }

    public void PressKey(Key key)
    {
        if (_held.Add(key)) _down.Add(key);
    }

    public void ReleaseKey(Key key) => _held.Remove(key);

    /// <summary>A key pressed and released within this frame (scripts, key repeat).</summary>
    public void TapKey(Key key) => _down.Add(key);

    /// <summary>Clears what only lasts one frame; called by the host before sampling a new frame.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        _down.Clear();
        TypedText.Clear();
        PastedText = null;
    }
}
