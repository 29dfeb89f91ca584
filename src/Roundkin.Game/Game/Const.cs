// Stand-in until the owner's version lands.
namespace Roundkin.Game.Game;

public static class Const
{
    public const string SE_Tap = "papa1";
    public const string SE_Pebbo = "Moiusesqueal1";
    public const string SE_Click = "Click14";
}
