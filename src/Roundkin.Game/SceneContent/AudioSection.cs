using Roundkin.Game.Audio;

namespace Roundkin.Game.SceneContent;

/// <summary>The sound-effect player and the music manager, with their scene values.</summary>
public static class AudioSection
{
    /// <summary>Where the music settles, under the effects (their balance is checked on the exported sounds).</summary>
    public const float MusicVolume = 0.8f;

    // Music fades: two seconds, the new track rising while the old one falls.
    private const float MusicFadeSeconds = 2f;
    private const float MusicCrossFade = 1f;
    // While the player is away from the window the music falls silent in a second, and comes back as fast.
    private const float AwayFadeSeconds = 1f;

    public static AudioSectionResult Build(SceneBuildContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var music = ctx.Runtime.Scene.Create("BgmManager").AddComponent<BgmManager>();
        music.DebugMode = ctx.Debug;
        music.TargetVolume = MusicVolume;
        music.TimeToFade = MusicFadeSeconds;
        music.CrossFadeRatio = MusicCrossFade;
        var away = music.SceneObject.AddComponent<AwayMusicFade>();
        away.music = music;
        away.FadeSeconds = AwayFadeSeconds;

        // It would create itself at the first sound; made here so it sits in the scene from the start.
        return new AudioSectionResult(music, SoundControl.Instance(ctx.Runtime.Scene), away);
    }
}
