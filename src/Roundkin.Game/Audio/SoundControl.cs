// Stand-in until the owner's version lands.
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Audio;

/// <summary>The sound-effect player.</summary>
public sealed class SoundControl : Component
{
    public static SoundControl? Instance => null;

    public bool playSE(string seName, bool isLoop) => false;
}
