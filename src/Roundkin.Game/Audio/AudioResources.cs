using Roundkin.Engine;
using Roundkin.Engine.Audio.Synthesis;
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Game.Audio;

/// <summary>The game's synthesised sounds, found by resource path under the runtime's asset folder.</summary>
public static class AudioResources
{
    /// <summary>The music folder.</summary>
    public const string BgmFolder = "Audio/BGM";

    /// <summary>The sound-effect list asset.</summary>
    public const string SEDataPath = "Audio/Data/SEData";

    /// <summary>The running game's assets, or the ones beside the program when no game runs (the exporter).</summary>
    public static SynthLibrary Library =>
        SynthLibrary.For(Runtime.HasCurrent ? Runtime.Current.AssetRoot : Path.Combine(AppContext.BaseDirectory, "Assets"));

    /// <summary>Logs to the running game, or to stderr when there is none.</summary>
    internal static void LogError(string text)
    {
        if (Runtime.HasCurrent) Log.Error(text);
        else Console.Error.WriteLine(text);
    }
}
