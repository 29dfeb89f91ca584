using System.Drawing;
using System.Numerics;
using Roundkin.Engine.Input;
using Roundkin.Engine.Rendering;

namespace Roundkin.Engine.Ui;

/// <summary>
/// An immediate-mode overlay for debug panels: components call it from their OnGui step each
/// frame, and the renderer draws <see cref="Commands"/> over everything. Rectangles are in design
/// px with the origin at the top-left and y down, as debug layouts are usually written.
/// </summary>
public sealed class DebugGui
{
    private readonly List<DebugGuiCommand> _commands = new();
    private PointF _pointer;
    private PointF _pressedAt;
    private bool _held;
    private bool _pressedThisFrame;
    private bool _releasedThisFrame;

    public IReadOnlyList<DebugGuiCommand> Commands => _commands;

    public void Box(RectangleF r, string text) => _commands.Add(new DebugGuiCommand(DebugGuiCommandKind.Box, r, text));

    public void Label(RectangleF r, string text) => _commands.Add(new DebugGuiCommand(DebugGuiCommandKind.Label, r, text));

    /// <summary>True on the frame a click lands inside: pressed inside and released inside.</summary>
    public bool Button(RectangleF r, string text)
    {
        var pressedHere = (_held || _releasedThisFrame) && r.Contains(_pressedAt);
        _commands.Add(new DebugGuiCommand(DebugGuiCommandKind.Button, r, text, _held && pressedHere && r.Contains(_pointer)));
        return _releasedThisFrame && pressedHere && r.Contains(_pointer);
    }

    /// <summary>Starts a new frame of commands from this frame's pointer.</summary>
    internal void BeginFrame(InputState input)
    {
        _commands.Clear();
        _pointer = ToTopLeft(input.PointerPosition);
        _pressedThisFrame = input.PointerPressed;
        _releasedThisFrame = input.PointerReleased && (_held || _pressedThisFrame);
        if (_pressedThisFrame) _pressedAt = _pointer;
        _held = input.PointerHeld;
    }

    private static PointF ToTopLeft(Vector2 p) => new(p.X, Camera.DesignHeight - p.Y);
}
