// Stand-in until the owner's version lands.
namespace Roundkin.Game.Game;

/// <summary>Shared constant strings.</summary>
public static class Const
{
    public const string SE_Tap = "papa1";
}
