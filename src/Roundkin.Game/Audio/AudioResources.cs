using Roundkin.Engine;
using Roundkin.Engine.Audio.Synthesis;

namespace Roundkin.Game.Audio;

/// <summary>The game's synthesised sounds, found by resource path under the runtime's asset folder.</summary>
public static class AudioResources
{
    /// <summary>The music folder.</summary>
    public const string BgmFolder = "Audio/BGM";

    /// <summary>The sound-effect list asset.</summary>
    public const string SEDataPath = "Audio/Data/SEData";

    public static SynthLibrary Library => SynthLibrary.For(Runtime.Current.AssetRoot);
}
