using System.Numerics;
using System.Text;
using Roundkin.Engine.Rendering;

namespace Roundkin.Engine.Input;

/// <summary>
/// What the player did in this frame. Pointer positions are in design pixels, origin
/// bottom-left, y up (540 × 960).
/// </summary>
/// <remarks>
/// The host posts the platform's events as they arrive (<see cref="Post"/>); each
/// <see cref="BeginFrame"/> takes them in order until one would hide another that the game must
/// see on a frame of its own: a press and its release (a quick click) are seen over two frames,
/// as are two clicks, a key's press and release (or any key's release after another key's
/// press, so a modifier counts with the key pressed under it), two presses of one key, and typed
/// text against an editing key. The rest waits, in order, for the next frame. Scripts may also set the state
/// directly for the current frame.
/// </remarks>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly Queue<InputEvent> _pending = new();
    private bool _pressOutside;

    public Vector2 PointerPosition { get; set; }

    /// <summary>Where the pointer was last pressed or dragged: hovering does not move it.</summary>
    public Vector2 TouchPosition { get; private set; }

    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Text typed in this frame, in order (Unicode, already composed).</summary>
    public StringBuilder TypedText { get; } = new();

    /// <summary>Text pasted in this frame, delivered to the focused text input.</summary>
    public string? PastedText { get; set; }

    /// <summary>Mouse wheel steps in this frame; positive turns forward (down or right).</summary>
    public float WheelSteps { get; private set; }

    /// <summary>Events posted and not yet taken into a frame.</summary>
    public int PendingCount => _pending.Count;

    public bool AnyKeyHeld => _held.Count > 0;

    /// <summary>Any key, mouse button or touch is held.</summary>
    public bool AnyHeld => PointerHeld || AnyKeyHeld;

    public bool IsKeyHeld(Key key) => _held.Contains(key);

    public bool IsKeyDown(Key key) => _down.Contains(key);

    /// <summary>A press counts only where the picture is: not in the bars around it.</summary>
    public static bool IsOnScreen(Vector2 position) =>
        position.X >= 0f && position.Y >= 0f && position.X < Camera.DesignWidth && position.Y < Camera.DesignHeight;

    /// <summary>Queues an event from the platform for the next frames (main thread).</summary>
    public void Post(InputEvent e) => _pending.Enqueue(e);

    /// <summary>Presses the pointer; a press outside the picture (in the bars around it) is not the game's, nor are its moves and release.</summary>
    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (_pressOutside || (!PointerHeld && !IsOnScreen(position)))
        {
            _pressOutside = true;
            return;
        }
        TouchPosition = position;
        if (!PointerHeld) PointerPressed = true;
        PointerHeld = true;
    }

    public void MovePointer(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld) TouchPosition = position;
    }

    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        if (_pressOutside)
        {
            _pressOutside = false;
            return;
        }
        if (PointerHeld)
        {
            TouchPosition = position;
            PointerReleased = true;
        }
        PointerHeld = false;
    }

    public void PressKey(Key key)
    {
        if (_held.Add(key)) _down.Add(key);
    }

    public void ReleaseKey(Key key) => _held.Remove(key);

    /// <summary>Takes the key's press of this frame for one handler: true when it was down, and nobody else sees it after.</summary>
    public bool UseKey(Key key) => _down.Remove(key);

    /// <summary>A key pressed and released within this frame (scripts, key repeat).</summary>
    public void TapKey(Key key) => _down.Add(key);

    /// <summary>Clears what only lasts one frame, then takes the events posted since, in order.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        _down.Clear();
        TypedText.Clear();
        PastedText = null;
        WheelSteps = 0f;
        while (_pending.TryPeek(out var e) && Take(e)) _pending.Dequeue();
    }

    /// <summary>Applies the event to this frame, or false when it must wait for the next one.</summary>
    private bool Take(InputEvent e)
    {
        var pointerEdge = PointerPressed || PointerReleased;
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                if (pointerEdge) return false;
                PressPointer(e.Position);
                return true;
            case InputEventKind.PointerMove:
                // A press or release is raycast where it happened, so later moves wait.
                if (pointerEdge) return false;
                MovePointer(e.Position);
                return true;
            case InputEventKind.PointerUp:
                if (pointerEdge) return false;
                ReleasePointer(e.Position);
                return true;
            case InputEventKind.KeyDown:
                if (_down.Contains(e.Key) || TypedText.Length > 0) return false;
                // A repeat of a held key counts as another press of it.
                _held.Add(e.Key);
                _down.Add(e.Key);
                return true;
            case InputEventKind.KeyUp:
                // A key pressed in this frame sees the keys held with it: a modifier let go right
                // after the key it modifies (Shift+Tab as some keyboards send it) is held until the next.
                if (_down.Count > 0) return false;
                ReleaseKey(e.Key);
                return true;
            case InputEventKind.Text:
                if (_down.Count > 0) return false;
                TypedText.Append(e.Text);
                return true;
            default:
                WheelSteps += e.Steps;
                return true;
        }
    }
}
