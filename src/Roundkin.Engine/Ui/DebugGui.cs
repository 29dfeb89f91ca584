// Stand-in until the owner's version lands.
using System.Drawing;

namespace Roundkin.Engine.Ui;

/// <summary>Immediate-mode debug drawing: rects in design px from the top-left.</summary>
public sealed class DebugGui
{
    public List<(string Kind, RectangleF Rect, string Text)> Commands { get; } = new();

    public void Box(RectangleF r, string text) => Commands.Add(("box", r, text));

    public void Label(RectangleF r, string text) => Commands.Add(("label", r, text));

    public bool Button(RectangleF r, string text)
    {
        Commands.Add(("button", r, text));
        return false;
    }
}
