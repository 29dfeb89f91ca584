// Stand-in until the owner's version lands.
namespace Roundkin.Game.Game;

public static class Const
{
    public static readonly string SOUND_CONFIG = "SOUND_CONFIG";
    public static readonly string SE_Tap = "papa1";
    public static readonly string SE_Pebbo = "Moiusesqueal1";
    public static readonly string SE_Click = "Click14";
    public static readonly string BGM1 = "pebbotune";
    public static readonly string BGM2 = "takuteku";
    public static readonly string BGM3 = "kaeru3";
}
