/*
 * Drives a launched ScreenWorld through minimising, focus loss and the menu switch, and checks how
 * loud the music really is at each point. Playing builds a world whose first track has already
 * faded in, so each test starts from a steady MusicVolume. Heard reads the volume from the
 * BgmManager sources, while LoudestVoice reads it from the audio output, so a fade can be checked
 * at both ends. The tests then change a window flag, run the game for longer or shorter than the
 * fade, and compare. The later tests cover the saved option, its two state icons and its caption.
 */
using Roundkin.Engine.Localization;
using Roundkin.Engine.Ui;
using Roundkin.Game.Audio;
using Roundkin.Game.Game;

namespace Roundkin.Game.Tests.Screen;

/// <summary>The music fading while the player is away from the window, and the menu's option for focus loss.</summary>
public sealed class AwayMusicTests
{
    /// <summary>
    /// The volume a track settles at once no fade holds it down. Comparisons with it round to three
    /// decimals, whereas silence is compared with exactly zero.
    /// </summary>
    private const float MusicVolume = 0.8f;

    /// <summary>
    /// Starts from preferences with the tips read. The option is written before Launch because it
    /// is read at launch, as the test of reading it back relies on.
    /// </summary>
    private static ScreenWorld Playing(bool quietUnfocused = false)
    {
        var prefs = ScreenWorld.TipsRead();
        if (quietUnfocused) prefs.SetInt(Const.KEY_QUIET_UNFOCUSED, 1);
        var world = ScreenWorld.Create(prefs).Launch();
        // The first track has faded in.
        world.RunSeconds(2.5);
        return world;
    }

    /// <summary>The loudest volume any music voice is really given.</summary>
    private static float Heard(ScreenWorld world)
    {
        var music = BgmManager.Instance(world.Runtime.Scene)!;
        return music.AudioSources!.Max(s => s.HeardVolume);
    }

    /// <summary>
    /// A voice that is not playing counts as zero whatever volume it still holds, so a leftover
    /// value on a stopped voice cannot pass for sound.
    /// </summary>
    private static float LoudestVoice(ScreenWorld world) => world.Audio.Voices.Max(v => v.IsPlaying ? v.Volume : 0f);

    [Fact]
    public void Minimising_fades_the_music_out_in_a_second_and_restoring_brings_it_back()
    {
        var world = Playing();
        Assert.Equal(MusicVolume, Heard(world), 3);

        world.Runtime.Window.IsMinimised = true;
        world.RunSeconds(0.5);
        // Half way through a one-second fade the volume should be near 0.8 × 0.5 = 0.4. The band
        // leaves room for frame timing but still rules out an instant cut.
        Assert.InRange(Heard(world), 0.3f, 0.5f);
        // Brings the time away to 1.1 seconds, just past the end of the fade, so exact zero can be
        // expected.
        world.RunSeconds(0.6);
        Assert.Equal(0f, Heard(world));
        Assert.Equal(0f, LoudestVoice(world));
        // The track goes on underneath, silent, so it comes back where it would be.
        Assert.True(BgmManager.Instance(world.Runtime.Scene)!.CurrentAudioSource!.IsPlaying);

        world.Runtime.Window.IsMinimised = false;
        world.RunSeconds(1.1);
        Assert.Equal(MusicVolume, Heard(world), 3);
        Assert.Equal(MusicVolume, LoudestVoice(world), 3);
    }

    [Theory]
    [InlineData(false, MusicVolume)]
    [InlineData(true, 0f)]
    public void Losing_the_focus_fades_the_music_only_with_the_option_on(bool option, float expected)
    {
        var world = Playing(option);
        // The window stays unminimised here, so the result depends on the option alone: 0.8 with
        // it off, 0 with it on.
        world.Runtime.Window.HasFocus = false;
        world.RunSeconds(1.5);
        Assert.Equal(expected, Heard(world), 3);

        world.Runtime.Window.HasFocus = true;
        world.RunSeconds(1.5);
        Assert.Equal(MusicVolume, Heard(world), 3);
    }

    [Fact]
    public void A_track_chosen_while_away_starts_silent_and_is_heard_on_return()
    {
        var world = Playing();
        world.Runtime.Window.IsMinimised = true;
        world.RunSeconds(1.5);
        world.Options.ToggleBGM();
        // Leaves time for the change of track to finish, so the silence checked below belongs to
        // the new track and not to a gap between the two.
        world.RunSeconds(3);
        Assert.Equal(Const.BGM2, BgmManager.Instance(world.Runtime.Scene)!.CurrentAudioSource!.Clip!.Name);
        Assert.Equal(0f, LoudestVoice(world));

        world.Runtime.Window.IsMinimised = false;
        world.RunSeconds(1.1);
        Assert.Equal(MusicVolume, LoudestVoice(world), 3);
    }

    [Fact]
    public void The_menu_switch_is_off_by_default_saves_its_state_and_shows_it()
    {
        var world = Playing();
        var away = world.Runtime.Scene.FindFirst<AwayMusicFade>()!;
        Assert.False(away.QuietWhenUnfocused);
        Assert.False(away.stateOn!.ActiveSelf);
        Assert.True(away.stateOff!.ActiveSelf);

        world.Ui.ShowMenu();
        world.Click("QuietAwayButton");
        // The fallback is 0, so reading 1 proves that the click wrote the key.
        Assert.Equal(1, world.Prefs.GetInt(Const.KEY_QUIET_UNFOCUSED, 0));
        Assert.True(away.stateOn.ActiveSelf);
        Assert.False(away.stateOff.ActiveSelf);

        world.Click("QuietAwayButton");
        Assert.Equal(0, world.Prefs.GetInt(Const.KEY_QUIET_UNFOCUSED, 0));
        Assert.False(away.stateOn.ActiveSelf);
    }

    [Fact]
    public void The_option_is_read_back_at_launch()
    {
        var world = Playing(quietUnfocused: true);
        var away = world.Runtime.Scene.FindFirst<AwayMusicFade>()!;
        Assert.True(away.stateOn!.ActiveSelf);
        Assert.False(away.stateOff!.ActiveSelf);
    }

    [Theory]
    [InlineData("Japanese", "離れたら音楽オフ")]
    [InlineData("English", "Quiet when away")]
    [InlineData("Korean", "자리 비우면 음소거")]
    [InlineData("Spanish", "Silencio si te vas")]
    [InlineData("Chinese (Simplified)", "离开时静音")]
    [InlineData("Chinese (Traditional)", "離開時靜音")]
    public void The_switch_is_named_in_every_language(string language, string caption)
    {
        var world = Playing();
        // The language is set before the menu opens, so the caption is read after the menu has
        // been shown in that language.
        world.Runtime.Localization.SetCurrentLanguage(language);
        world.Click("MenuButton");
        world.RunSeconds(0.5);
        var label = world.Find("QuietAwayButton").FindChild("Caption")!.GetComponent<TextLabel>()!;
        Assert.Equal(caption, label.Text);
    }
}
