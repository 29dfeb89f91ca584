/*
 * Pins down how the music manager fades, switches and stops tracks, and what its debug panel
 * shows. The manager owns two sources: the first play uses the first one, and a change of track
 * fades it out while the second fades in. Fades advance only as frames run, so tests call Play or
 * Stop, simulate some seconds and read the volumes. Unless a test changes the settings, the target
 * volume is 1 and a fade takes 2 s.
 */
using Roundkin.Engine.Audio;
using Roundkin.Engine.Ui;
using Roundkin.Game.Audio;
using Roundkin.Game.Game;

namespace Roundkin.Game.Tests.Audio;

public class BgmManagerTests
{
    private readonly TestGame _game = new();
    private readonly BgmManager _bgm;

    public BgmManagerTests()
    {
        _game.Runtime.StartScene();
        _bgm = _game.Runtime.Scene.Create("BgmManager").AddComponent<BgmManager>();
        // One frame runs after the component is added, before any test reads its sources.
        _game.Frame();
    }

    private AudioSource First => _bgm.AudioSources![0];
    private AudioSource Second => _bgm.AudioSources![1];

    [Fact]
    public void CreationMakesTwoSilentLoopingSourcesAndLoadsTheThreeTracks()
    {
        Assert.Same(_bgm, BgmManager.Instance(_game.Runtime.Scene));
        Assert.Equal(2, _bgm.AudioSources!.Count);
        Assert.All(_bgm.AudioSources, s =>
        {
            Assert.Equal(0f, s.Volume);
            Assert.True(s.Loop);
            Assert.False(s.IsPlaying);
        });
        // Both sides are sorted, so the dictionary's own order is not part of the check.
        Assert.Equal(new[] { Const.BGM3, Const.BGM1, Const.BGM2 }.Order(), _bgm.AudioClipDict.Keys.Order());
        Assert.All(_bgm.AudioClipDict.Values, c => Assert.True(c.Length >= 30f, $"{c.Name} is {c.Length} s"));
        Assert.Null(_bgm.CurrentAudioSource);
    }

    [Fact]
    public void FirstPlayFadesInFromSilenceOverTheFadeTime()
    {
        _bgm.Play(Const.BGM1);

        Assert.Same(First, _bgm.CurrentAudioSource);
        Assert.True(First.IsPlaying);
        // Play starts the source at once but silent; the volume moves only with later frames.
        Assert.Equal(0f, First.Volume);
        _game.RunSeconds(1);
        // One second of the 2 s fade gives about 0.5, compared to one decimal because frames do
        // not land exactly on the second.
        Assert.Equal(0.5f, First.Volume, 1);
        _game.RunSeconds(1.1);
        Assert.Equal(1f, First.Volume);
        Assert.False(_bgm.IsFading);
        Assert.Equal(Const.BGM1, First.Clip!.Name);
    }

    [Fact]
    public void PlayOfTheCurrentTrackChangesNothing()
    {
        _bgm.Play(Const.BGM1);
        _game.RunSeconds(1);
        float volume = First.Volume;
        float position = First.Time;

        _bgm.Play(Const.BGM1);

        Assert.Equal(volume, First.Volume);
        Assert.Equal(position, First.Time);
        Assert.False(Second.IsPlaying);
        // The original fade carries on to its end at 2.1 s; the repeated call neither restarted
        // nor cancelled it.
        _game.RunSeconds(1.1);
        Assert.Equal(1f, First.Volume);
    }

    [Fact]
    public void AnotherTrackCrossFadesOverTheFadeTime()
    {
        _bgm.Play(Const.BGM1);
        // 2.5 s is longer than the fade, so the first track is at full volume before the switch.
        _game.RunSeconds(2.5);

        _bgm.Play(Const.BGM2);

        Assert.Same(Second, _bgm.CurrentAudioSource);
        Assert.True(Second.IsPlaying);
        Assert.Equal(Const.BGM2, Second.Clip!.Name);
        _game.RunSeconds(1);
        Assert.Equal(0.5f, First.Volume, 1);
        Assert.Equal(0.5f, Second.Volume, 1);
        Assert.True(First.IsPlaying);
        _game.RunSeconds(1.1);
        Assert.Equal(0f, First.Volume);
        // The outgoing source is stopped once it reaches zero, not left playing silently.
        Assert.False(First.IsPlaying);
        Assert.Equal(1f, Second.Volume);
    }

    /// <summary>
    /// The new track waits (1 - ratio) × fade time: ratio 0 gives 2 s, so the old track fades out
    /// fully first, and 0.5 gives 1 s. At the usual ratio of 1 there is no wait.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.0)]
    [InlineData(0.5f, 1.0)]
    public void CrossFadeRatioDelaysTheNewTrack(float ratio, double delay)
    {
        _bgm.CrossFadeRatio = ratio;
        _bgm.Play(Const.BGM1);
        _game.RunSeconds(2.5);

        _bgm.Play(Const.BGM3);

        // Samples 0.1 s before and 0.1 s after the expected start. By then the new track has faded
        // for 0.1 s of 2 s, a volume near 0.05.
        _game.RunSeconds(delay - 0.1);
        Assert.False(Second.IsPlaying);
        _game.RunSeconds(0.2);
        Assert.True(Second.IsPlaying);
        Assert.InRange(Second.Volume, 0f, 0.1f);
    }

    [Fact]
    public void StopImmediatelyThenPlayRestartsOnTheFirstSourceFromItsLastVolume()
    {
        _bgm.Play(Const.BGM1);
        _game.RunSeconds(3);

        _bgm.StopImmediately();

        Assert.Null(_bgm.CurrentAudioSource);
        Assert.False(First.IsPlaying);
        // An immediate stop leaves the volume where it was. The next play therefore fades from 1
        // to 1, and the track is heard at full level from the start.
        Assert.Equal(1f, First.Volume);

        _bgm.Play(Const.BGM1);

        Assert.Same(First, _bgm.CurrentAudioSource);
        Assert.True(First.IsPlaying);
        Assert.Equal(0f, First.Time);
        Assert.Equal(1f, First.Volume);
        _game.RunSeconds(0.5);
        Assert.Equal(1f, First.Volume);
    }

    [Fact]
    public void StopImmediatelyHaltsRunningFades()
    {
        _bgm.Play(Const.BGM1);
        _game.RunSeconds(2.5);
        _bgm.Play(Const.BGM2);
        _game.RunSeconds(1);

        _bgm.StopImmediately();
        // Both volumes are caught in mid cross-fade, so any fade still running would move them
        // during the next two seconds.
        float first = First.Volume, second = Second.Volume;
        _game.RunSeconds(2);

        Assert.False(_bgm.IsFading);
        Assert.Equal(first, First.Volume);
        Assert.Equal(second, Second.Volume);
        Assert.False(First.IsPlaying || Second.IsPlaying);
    }

    [Fact]
    public void AfterStopPlayOfTheSameTrackDoesNothing()
    {
        _bgm.Play(Const.BGM2);
        _game.RunSeconds(2.5);

        _bgm.Stop();
        _game.RunSeconds(1);
        Assert.Equal(0.5f, First.Volume, 1);
        _game.RunSeconds(1.1);

        Assert.False(First.IsPlaying);
        Assert.Equal(0f, First.Volume);
        // Stop fades out but keeps the source as current, so playing the same track counts as
        // already playing and is ignored. StopImmediately clears it, which is why a replay works
        // after that.
        Assert.Same(First, _bgm.CurrentAudioSource);
        _bgm.Play(Const.BGM2);
        _game.RunSeconds(1);
        Assert.False(First.IsPlaying);
        Assert.False(Second.IsPlaying);
    }

    [Fact]
    public void MissingTrackIsLoggedAndTheMusicGoesOn()
    {
        _bgm.Play(Const.BGM1);
        _game.RunSeconds(3);

        _bgm.Play("nope");

        // The lookup fails before anything is touched: one log line, and the running track keeps
        // its source and volume.
        Assert.Equal(1, _game.Count("BGM名[nope]が見つかりません。"));
        Assert.Same(First, _bgm.CurrentAudioSource);
        Assert.True(First.IsPlaying);
        Assert.Equal(1f, First.Volume);
        Assert.False(_bgm.IsFading);
    }

    [Fact]
    public void TargetVolumeAndFadeTimeComeFromTheSettings()
    {
        _bgm.TargetVolume = 0.6f;
        _bgm.TimeToFade = 0.5f;
        _bgm.Play(Const.BGM3);

        _game.RunSeconds(0.25);
        // Half of the 0.5 s fade gives half of 0.6.
        Assert.Equal(0.3f, First.Volume, 1);
        _game.RunSeconds(0.35);
        Assert.Equal(0.6f, First.Volume);
    }

    [Fact]
    public void PanelWithThreeTracksLaysOutItsRows()
    {
        _bgm.Play(Const.BGM1);
        var items = _bgm.DebugPanel();

        var box = Assert.Single(items, i => i.Kind == DebugPanelItemKind.Box);
        Assert.Equal(new System.Drawing.RectangleF(10, 10, 200, 225), box.Rect);
        Assert.Equal("BGM Manager(Debug Mode)", box.Text);
        Assert.Equal(new[] { "Target Volume : 1.00", "Time to Fade : 2.00", "Crossfade Ratio : 1.00" },
            items.Where(i => i.Kind == DebugPanelItemKind.Label).Take(3).Select(i => i.Text));
        var rows = items.Where(i => i.Text.StartsWith('[')).Select(i => (i.Rect.Y, i.Text)).ToArray();
        // Track rows are 25 apart from y = 100, and the two stop buttons continue that spacing at
        // 175 and 200, which the box height of 225 depends on.
        Assert.Equal(new[] { 100f, 125f, 150f }, rows.Select(r => r.Y));
        Assert.Contains((rows.Single(r => r.Text.EndsWith(Const.BGM1, StringComparison.Ordinal)).Y, "[X] " + Const.BGM1), rows);
        // The current track is marked [X] and the other two [_].
        Assert.Equal(2, rows.Count(r => r.Text.StartsWith("[_]", StringComparison.Ordinal)));
        Assert.Equal(175f, items.Single(i => i.Text == "Stop").Rect.Y);
        Assert.Equal(200f, items.Single(i => i.Text == "Stop Immediately").Rect.Y);
        Assert.Equal(3, items.Count(i => i.Kind == DebugPanelItemKind.Button && i.Text == "Play"));
    }

    [Fact]
    public void PanelIsDrawnOnlyInDebugModeAndItsButtonsWork()
    {
        var gui = _game.Runtime.DebugGui;
        _game.Frame();
        Assert.Contains(gui.Commands, c => c.Kind == DebugGuiCommandKind.Box);

        // Click the first track's Play button: (20, 100, 40, 20) from the top-left.
        var at = new System.Numerics.Vector2(30, Engine.Rendering.Camera.DesignHeight - 110);
        // Pointer y counts up from the bottom while panel y counts down, hence the subtraction.
        // The point (30, 110) from the top lies inside x 20 to 60 and y 100 to 120. Press and
        // release go in separate steps to form a click.
        _game.Host.Step(input => input.PressPointer(at));
        _game.Host.Step(input => input.ReleasePointer(at));
        Assert.NotNull(_bgm.CurrentAudioSource);

        _bgm.DebugMode = false;
        _game.Frame();
        Assert.Empty(gui.Commands);
    }

    [Fact]
    public void PanelWithoutTracksSaysSo()
    {
        _bgm.AudioClipDict.Clear();

        var items = _bgm.DebugPanel();

        Assert.Equal(new System.Drawing.RectangleF(10, 10, 200, 50), items[0].Rect);
        Assert.Equal(new System.Drawing.RectangleF(10, 35, 80, 20), items[1].Rect);
        Assert.Equal("Audio clips not found.", items[1].Text);
        Assert.Equal(2, items.Count);
    }

    [Fact]
    public void ASecondManagerRemovesItself()
    {
        var extra = _game.Runtime.Scene.Create("Another").AddComponent<BgmManager>();
        _game.Frame();

        // The newcomer gives way, so the first manager, with its playing state, remains the one
        // Instance returns.
        Assert.True(extra.IsDestroyed);
        Assert.Same(_bgm, BgmManager.Instance(_game.Runtime.Scene));
    }

    [Fact]
    public void NoManagerLogsItsLine()
    {
        // A separate game is needed because the shared one already has a manager from the
        // constructor.
        var game = new TestGame();
        game.Runtime.StartScene();

        Assert.Null(BgmManager.Instance(game.Runtime.Scene));
        Assert.Equal(1, game.Count("BgmManageris nothing"));
    }
}
