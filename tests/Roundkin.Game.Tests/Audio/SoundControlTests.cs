/*
 * Covers the sound-effect controller: its voice limit, the saved on/off switch, looping and
 * delayed plays, and loading of clips. An effect holds ten voices that move from stockList to
 * playingList when played and return after a tenth of the clip's length. The silent backend
 * records one-shot plays with their volumes, which is how tests see what would have been heard.
 * Effect data loads on first need, not when the controller is created.
 */
using Roundkin.Engine.Audio;
using Roundkin.Engine.Persistence;
using Roundkin.Game.Audio;
using Roundkin.Game.Game;

namespace Roundkin.Game.Tests.Audio;

public class SoundControlTests
{
    private static (TestGame Game, SilentAudioBackend Audio) Start(int? soundConfig = null)
    {
        var prefs = new InMemoryPreferenceStore();
        // With no value given the key stays unset, so the controller falls back to its own
        // default, sound on.
        if (soundConfig is { } v) prefs.SetInt(Const.SOUND_CONFIG, v);
        var game = new TestGame(prefs);
        game.Runtime.StartScene();
        return (game, (SilentAudioBackend)game.Runtime.Audio);
    }

    [Fact]
    public void RegistersTheThreeEffectsOnItsOwnObject()
    {
        var (game, _) = Start();
        var sc = SoundControl.Instance(game.Runtime.Scene);

        // Instance creates the controller on first use, as no test adds one by hand, and returns
        // the same one afterwards.
        Assert.Same(sc, SoundControl.Instance(game.Runtime.Scene));
        Assert.Equal("SoundControl", sc.Name);
        Assert.Equal(new[] { "papa1", "Moiusesqueal1", "Click14" }, sc.AudioClips.Keys);
        Assert.All(sc.AudioClips, kv => Assert.Equal(kv.Key, kv.Value.name));
        Assert.NotNull(sc.GetComponent<AudioSource>());
        Assert.False(sc.SEDataLoaded);
        Assert.Same(sc, game.Runtime.Scene.FindFirst<SoundControl>());
    }

    [Fact]
    public void TenOverlappingPlaysFallInVolumeAndAnEleventhIsDropped()
    {
        var (game, audio) = Start();
        var sc = SoundControl.Instance(game.Runtime.Scene);

        for (int i = 0; i < 10; i++) Assert.True(sc.playSE(Const.SE_Click, false));
        // The eleventh call still returns true although nothing is played: the result does not
        // tell whether a voice was free.
        Assert.True(sc.playSE(Const.SE_Click, false));

        var volumes = audio.OneShots.Select(o => o.Volume).ToArray();
        Assert.Equal(10, volumes.Length);
        Assert.All(audio.OneShots, o => Assert.Equal("Click14", o.Clip.Name));
        Assert.Equal(0.5f, volumes[0], 4);
        Assert.Equal(0.2502f, volumes[1], 4);
        Assert.Equal(0.0010f, volumes[9], 4);
        // The voices are weighted to add up to 1, so ten at once reach full level without
        // exceeding it.
        Assert.Equal(1f, volumes.Sum(), 4);
        var info = sc.AudioClips[Const.SE_Click];
        Assert.Empty(info.stockList);
        Assert.Equal(10, info.playingList.Count);
    }

    [Fact]
    public void ReleasedFirstVoiceIsTakenAgainWhileLaterOnesStillPlay()
    {
        var (game, audio) = Start();
        var sc = SoundControl.Instance(game.Runtime.Scene);
        var info = sc.AudioClips[Const.SE_Pebbo];

        sc.playSE(Const.SE_Pebbo, false);
        game.Frame();
        sc.playSE(Const.SE_Pebbo, false);
        float tenth = info.clip!.Length / 10f;
        // The voices start one frame apart. After this run the first has had half a frame more
        // than a tenth of the clip and the second half a frame less, so only the first is back in
        // stock.
        game.RunSeconds(tenth - TestGame.Dt / 2);

        Assert.Equal(new[] { 1 }, info.playingList.Select(v => v.index));
        sc.playSE(Const.SE_Pebbo, false);
        Assert.Equal(new[] { 0.5f, 0.2502f, 0.5f }, audio.OneShots.Select(o => MathF.Round(o.Volume, 4)));
        // The lowest free voice is taken, so the third play is at 0.5 again. playingList keeps
        // starting order, hence 1 before 0.
        Assert.Equal(new[] { 1, 0 }, info.playingList.Select(v => v.index));
    }

    [Fact]
    public void EveryVoiceIsFreeAgainAfterATenthOfTheClip()
    {
        var (game, _) = Start();
        var sc = SoundControl.Instance(game.Runtime.Scene);
        for (int i = 0; i < 4; i++) sc.playSE(Const.SE_Tap, false);
        var info = sc.AudioClips[Const.SE_Tap];

        // The extra frame makes sure the release time has been passed.
        game.RunSeconds(info.clip!.Length / 10f + TestGame.Dt);

        Assert.Empty(info.playingList);
        Assert.Equal(Enumerable.Range(0, 10), info.stockList.Keys);
    }

    [Fact]
    public void SoundOffRefusesAndLoadsNothing()
    {
        // A stored 1 means sound off and 0 means on.
        var (game, audio) = Start(soundConfig: 1);
        var sc = SoundControl.Instance(game.Runtime.Scene);

        Assert.False(sc.isSoundEnabled());
        Assert.False(sc.playSE(Const.SE_Tap, false));
        Assert.Empty(audio.OneShots);
        Assert.False(sc.SEDataLoaded);
        // A refused play leaves before the data is loaded, so the clip is still null and no voice
        // has left the stock.
        Assert.Null(sc.AudioClips[Const.SE_Tap].clip);
        Assert.Equal(10, sc.AudioClips[Const.SE_Tap].stockList.Count);
        // The saved switch does not touch the master volume at launch.
        Assert.Equal(1f, audio.MasterVolume);
    }

    [Fact]
    public void LoopingPlayLeavesTheSourceLoopingAndStillReleasesItsVoice()
    {
        var (game, _) = Start();
        var sc = SoundControl.Instance(game.Runtime.Scene);

        Assert.True(sc.playSE(Const.SE_Pebbo, true));
        // A looping play runs on the controller's shared source itself, with its clip and loop
        // flag set, instead of as a one-shot.
        var source = SoundControl.Instance(game.Runtime.Scene).SharedSource!;
        Assert.True(source.Loop);
        Assert.True(source.IsPlaying);
        Assert.Equal("Moiusesqueal1", source.Clip!.Name);
        Assert.True(sc.isPlaying());

        sc.playSE(Const.SE_Tap, false);
        game.RunSeconds(1);

        // A later one-shot on the same source must not clear its loop flag.
        Assert.True(source.Loop);
        Assert.True(source.IsPlaying);
        Assert.False(sc.isPlaying()); // no longer at the very start
        // The voice goes back after its usual tenth of the clip, though the loop is still
        // sounding; only StopSE ends that.
        Assert.Empty(sc.AudioClips[Const.SE_Pebbo].playingList);

        sc.StopSE();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SwitchingOffMutesStoresAndStopsTheMusicThenOnRestoresIt()
    {
        var (game, audio) = Start();
        var music = game.Runtime.Scene.Create("BgmManager").AddComponent<BgmManager>();
        music.Play(Const.BGM1);
        game.RunSeconds(1);
        var sc = SoundControl.Instance(game.Runtime.Scene);

        sc.disableSoundConfig();

        Assert.Equal(1, game.Prefs.GetInt(Const.SOUND_CONFIG, 0));
        Assert.Equal(0f, audio.MasterVolume);
        // A null current source is the state StopImmediately leaves, so the music is cut rather
        // than faded.
        Assert.Null(music.CurrentAudioSource);
        Assert.All(music.AudioSources!, s => Assert.False(s.IsPlaying));
        Assert.False(sc.playSE(Const.SE_Click, false));

        // Switching on restores the stored value and the master volume. The checks that follow
        // cover effects only, not a restart of the music.
        sc.enableSoundConfig();

        Assert.Equal(0, game.Prefs.GetInt(Const.SOUND_CONFIG, 1));
        Assert.Equal(1f, audio.MasterVolume);
        Assert.True(sc.isSoundEnabled());
        Assert.True(sc.playSE(Const.SE_Click, false));
    }

    [Fact]
    public void UnknownEffectIsLoggedAndPlaysNothing()
    {
        var (game, audio) = Start();

        // An unknown name also returns true; the only trace is the log line.
        Assert.True(SoundControl.Instance(game.Runtime.Scene).playSE("nope", false));

        Assert.Empty(audio.OneShots);
        Assert.Contains(game.Log.Lines, l => l.Text.Contains("[nope]", StringComparison.Ordinal));
    }

    [Fact]
    public void DelayedPlayWaitsItsSeconds()
    {
        var (game, audio) = Start();
        SoundControl.Instance(game.Runtime.Scene).playDelayedSE(Const.SE_Tap, 0.5f);

        // Samples either side of the delay: nothing at 0.4 s, one play by 0.6 s.
        game.RunSeconds(0.4);
        Assert.Empty(audio.OneShots);
        game.RunSeconds(0.2);
        Assert.Single(audio.OneShots);
    }

    [Fact]
    public void EffectsComeFromTheDataAsset()
    {
        var (game, _) = Start();
        var sc = SoundControl.Instance(game.Runtime.Scene);
        foreach (var name in new[] { Const.SE_Tap, Const.SE_Pebbo, Const.SE_Click })
        {
            var clip = sc.getAudioClip(name);
            Assert.NotNull(clip);
            Assert.Equal(name, clip.Name);
            Assert.InRange(clip.Length, 0.03f, 1f);
        }

        Assert.Null(sc.getAudioClip("missing"));
        // Asking for a clip is enough to trigger the load, without playing anything.
        Assert.True(sc.SEDataLoaded);
    }
}
