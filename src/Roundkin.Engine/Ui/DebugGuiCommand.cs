using System.Drawing;

namespace Roundkin.Engine.Ui;

/// <summary>One thing the debug overlay draws this frame; the rectangle is in design px from the top-left.</summary>
/// <param name="Held">For a button: the pointer went down on it and is still held over it.</param>
public readonly record struct DebugGuiCommand(DebugGuiCommandKind Kind, RectangleF Rect, string Text, bool Held = false);
