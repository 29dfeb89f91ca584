namespace Roundkin.Game.Game;

/// <summary>Constant strings shared by several parts of the game.</summary>
public static class Const
{
    /// <summary>Key of the sound switch: 0 on, 1 off.</summary>
    public const string SOUND_CONFIG = "SOUND_CONFIG";

    /// <summary>Key of the chosen music track, 0 to 2.</summary>
    public const string KEY_BGM = "KEY_BGM";

    /// <summary>Key of the pet's name.</summary>
    public const string KEY_NAME = "KEY_NAME";

    /// <summary>The pet's name when none is saved.</summary>
    public const string DefaultName = "ぺぼっこ";
}
