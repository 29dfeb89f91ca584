/*
 * Names horizontal text placement; Left is zero, so it is the default.
 */
namespace Roundkin.Engine.Ui;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
