using Roundkin.Game.Audio;

namespace Roundkin.Game.SceneContent;

/// <summary>What the audio section made: the music manager and the sound-effect player.</summary>
public sealed record AudioSectionResult(BgmManager Music, SoundControl Sound);
