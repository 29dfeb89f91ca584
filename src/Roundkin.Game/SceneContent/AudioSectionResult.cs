using Roundkin.Game.Audio;

namespace Roundkin.Game.SceneContent;

/// <summary>What the audio section made: the music manager, the sound-effect player and the music's fade while the player is away.</summary>
public sealed record AudioSectionResult(BgmManager Music, SoundControl Sound, AwayMusicFade Away);
