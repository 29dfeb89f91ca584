namespace Roundkin.Game.Game;

/// <summary>Constant strings shared by several parts of the game.</summary>
public static class Const
{
    /// <summary>Key of the sound switch: 0 on, 1 off.</summary>
    public const string SOUND_CONFIG = "SOUND_CONFIG";

    /// <summary>Key of the chosen music track, 0 to 2.</summary>
    public const string KEY_BGM = "KEY_BGM";

    /// <summary>Key of the menu's option to fade the music while the window is not in use: 1 on, 0 off.</summary>
    public const string KEY_QUIET_UNFOCUSED = "KEY_QUIET_UNFOCUSED";

    /// <summary>Key of the pet's name.</summary>
    public const string KEY_NAME = "KEY_NAME";

    /// <summary>The pet's name when none is saved.</summary>
    public const string DefaultName = "ぺぼっこ";

    public static readonly IReadOnlyList<string> TipsTitle =
    [
        "「えさ」について",
        "「満腹度」について",
        "「親密度」について",
        "「親密度」をあげよう",
        "「エビ」を手に入れるには",
    ];

    public static readonly IReadOnlyList<string> TipsContent =
    [
        "えさのキュウリをあげよう\nキュウリが大好物なんだよ",
        "えさをあげずに何日かたつと死んでしまう",
        "「エビ」をあげると親密度が上がる",
        "親密になると、色々な行動をしてくれる",
        "動画を見てエビを入手できる。そのほかにもエビが回復する方法がある",
    ];

    public static readonly IReadOnlyList<string> TipsTitle_En =
    [
        "About \"Food\"",
        "About \"Satiety\"",
        "About \"Closeness\"",
        "Increase \"Closeness\"",
        "How to get \"Shrimp\"",
    ];

    public static readonly IReadOnlyList<string> TipsContent_En =
    [
        "Let's give food cucumber. He loves it",
        "He will die after a few days without feeding",
        "Feeding \"shrimp\" increases closeness",
        "He does a lot of things when you get close to him",
        "You can get the shrimp by watching the video. There are other ways for shrimp to recover.",
    ];

    /// <summary>Names of the sound effects and music tracks.</summary>
    public const string SE_Tap = "papa1";
    public const string SE_Pebbo = "Moiusesqueal1";
    public const string SE_Click = "Click14";
    public const string BGM1 = "pebbotune";
    public const string BGM2 = "takuteku";
    public const string BGM3 = "kaeru3";
}
