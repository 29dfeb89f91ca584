using Roundkin.Engine.Ads;
using Roundkin.Engine.Platform;

namespace Roundkin.Game.SceneContent;

/// <summary>What the command line asks of the scene.</summary>
public sealed record class GameLaunchOptions
{
    /// <summary>Shows the developer's controls and panels (the music list, the growth buttons).</summary>
    public bool Debug { get; init; }

    /// <summary>The publisher's settings file; settings.json beside the game unless a test gives another.</summary>
    public string SettingsPath { get; init; } = SettingsFile.DefaultPath;

    /// <summary>Where the ad service works; its own thread pool when null (tests give a worker they can wait for).</summary>
    public IAdWorker? AdWorker { get; init; }
}
