using Roundkin.Engine.Audio.Synthesis;

namespace Roundkin.Game.Audio;

/// <summary>The game's synthesised sounds, found by resource path under an asset folder.</summary>
public static class AudioResources
{
    /// <summary>The music folder.</summary>
    public const string BgmFolder = "Audio/BGM";

    /// <summary>The sound-effect list asset.</summary>
    public const string SEDataPath = "Audio/Data/SEData";

    /// <summary>The assets beside the program, for the exporter, which runs no game.</summary>
    public static string ProgramAssetRoot => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>The sounds under <paramref name="assetRoot"/> (a game's <c>Runtime.AssetRoot</c>).</summary>
    public static SynthLibrary Library(string assetRoot) => SynthLibrary.For(assetRoot);

    /// <summary>Starts reading the music under <paramref name="assetRoot"/> on a worker, for the game that is about to start there.</summary>
    public static Task PreloadMusic(string assetRoot) => Library(assetRoot).PreloadFolder(BgmFolder);
}
