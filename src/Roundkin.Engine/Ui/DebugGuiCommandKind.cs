// Stand-in until the owner's version lands.
namespace Roundkin.Engine.Ui;

public enum DebugGuiCommandKind
{
    Box,
    Label,
    Button,
}
