namespace Roundkin.Engine.Localization;

/// <summary>Which written form of Chinese a language tag or name stands for.</summary>
public enum ChineseScript
{
    /// <summary>Not Chinese, or Chinese without anything that tells the script.</summary>
    None,
    Simplified,
    Traditional,
}
