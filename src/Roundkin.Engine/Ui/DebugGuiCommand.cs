// Stand-in until the owner's version lands.
using System.Drawing;

namespace Roundkin.Engine.Ui;

/// <summary>One debug drawing call; rect in design px from the top-left.</summary>
public readonly record struct DebugGuiCommand(DebugGuiCommandKind Kind, RectangleF Rect, string Text);
