// Stand-in until the owner's version lands.
using System.Drawing;

namespace Roundkin.Engine.Ui;

public sealed class DebugGui
{
    public List<DebugGuiCommand> Commands { get; } = new();

    public void Box(RectangleF r, string text) => Commands.Add(new DebugGuiCommand(DebugGuiCommandKind.Box, r, text));

    public void Label(RectangleF r, string text) => Commands.Add(new DebugGuiCommand(DebugGuiCommandKind.Label, r, text));

    public bool Button(RectangleF r, string text)
    {
        Commands.Add(new DebugGuiCommand(DebugGuiCommandKind.Button, r, text));
        return false;
    }
}
