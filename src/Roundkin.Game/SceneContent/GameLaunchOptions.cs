namespace Roundkin.Game.SceneContent;

/// <summary>What the command line asks of the scene.</summary>
public sealed record class GameLaunchOptions
{
    /// <summary>Shows the developer's controls and panels (the music list, the growth buttons).</summary>
    public bool Debug { get; init; }
}
