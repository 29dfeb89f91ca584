/*
 * Checks the sound switch, the music button and the track label against what is stored and what is
 * really playing. Each test prepares the preferences, launches a ScreenWorld, then presses buttons
 * and compares the label, the icons, the saved values and the playing clip. The stored track is
 * counted from zero while the label counts from one, so a stored 2 reads as "Music 3".
 * SOUND_CONFIG holds 1 for sound off and 0 for sound on.
 */
using Roundkin.Game.Audio;
using Roundkin.Game.Game;

namespace Roundkin.Game.Tests.Screen;

public sealed class OptionsTests
{
    /// <summary>
    /// Gives the clip name of the current source only while it is playing. No manager, no source
    /// and a stopped source all give null, which the tests read as silence.
    /// </summary>
    private static string? Playing(ScreenWorld world) =>
        BgmManager.Instance(world.Runtime.Scene)?.CurrentAudioSource is { IsPlaying: true } s ? s.Clip?.Name : null;

    /// <summary>
    /// Tells whether the manager holds a clip for the track. A missing manager counts as no.
    /// </summary>
    private static bool Has(ScreenWorld world, string track) => BgmManager.Instance(world.Runtime.Scene)?.AudioClipDict.ContainsKey(track) == true;

    [Fact]
    public void First_launch_plays_track_one_with_the_sound_on_icon_and_the_default_hint()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        Assert.Equal("Music 1", world.Options.textBGM!.Text);
        Assert.True(world.Options.imgSoundOn!.ActiveSelf);
        Assert.False(world.Options.imgSoundOff!.ActiveSelf);
        Assert.Equal(Const.DefaultName, world.Find("NameInput").FindChild("Hint")!.GetComponent<Engine.Ui.TextLabel>()!.Text);
        Assert.Equal(Const.BGM1, Playing(world));
    }

    [Fact]
    public void Launch_with_sound_off_shows_the_off_icon_and_starts_no_music()
    {
        var prefs = ScreenWorld.TipsRead();
        // Stored before Launch, so the icons and the silence come from reading it at start and not
        // from a press of the button.
        prefs.SetInt(Const.SOUND_CONFIG, 1);
        var world = ScreenWorld.Create(prefs).Launch();
        Assert.False(world.Options.imgSoundOn!.ActiveSelf);
        Assert.True(world.Options.imgSoundOff!.ActiveSelf);
        Assert.Null(Playing(world));
    }

    [Fact]
    public void With_sound_off_the_menu_still_names_the_chosen_track()
    {
        var prefs = ScreenWorld.TipsRead();
        prefs.SetInt(Const.SOUND_CONFIG, 1);
        prefs.SetInt(Const.KEY_BGM, 2);
        var world = ScreenWorld.Create(prefs).Launch();
        Assert.Equal("Music 3", world.Options.textBGM!.Text);
        Assert.Null(Playing(world));
    }

    [Fact]
    public void The_music_button_cycles_the_three_tracks()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        // A launch starts on track 0, so three presses store 1, 2 and then 0 again, which covers
        // the wrap.
        var expected = new[] { ("Music 2", Const.BGM2, 1), ("Music 3", Const.BGM3, 2), ("Music 1", Const.BGM1, 0) };
        foreach (var (label, track, id) in expected)
        {
            world.Click("MusicButton");
            Assert.Equal(label, world.Options.textBGM!.Text);
            Assert.Equal(id, world.Prefs.GetInt(Const.KEY_BGM, -1));
            // The label and the stored number must change in any case, but playing is checked only
            // when the track's clip is there to play.
            if (Has(world, track)) Assert.Equal(track, Playing(world));
        }
    }

    [Theory]
    [InlineData("English", "Music 3")]
    [InlineData("Japanese", "音楽 3")]
    [InlineData("Korean", "음악 3")]
    [InlineData("Spanish", "Música 3")]
    [InlineData("Chinese (Traditional)", "音樂 3")]
    public void The_track_label_speaks_the_interface_language_and_follows_a_switch(string language, string expected)
    {
        var prefs = ScreenWorld.TipsRead();
        // One press takes the stored 1 to 2, which the label shows as 3 in each language.
        prefs.SetInt(Const.KEY_BGM, 1);
        var world = ScreenWorld.Create(prefs).Launch();
        world.Runtime.Localization.SetCurrentLanguage(language);
        world.Click("MusicButton");
        Assert.Equal(expected, world.Options.textBGM!.Text);

        // Switching language afterwards keeps the number and changes the words once the menu shows.
        world.Runtime.Localization.SetCurrentLanguage("English");
        // Opening the menu is what brings the label up to date after the change of language.
        world.Click("MenuButton");
        world.RunSeconds(0.5);
        Assert.Equal("Music 3", world.Options.textBGM!.Text);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_stored_track_out_of_range_shows_and_plays_the_default_track_and_the_next_press_goes_on_from_it(int stored)
    {
        var prefs = ScreenWorld.TipsRead();
        prefs.SetInt(Const.KEY_BGM, stored);
        var world = ScreenWorld.Create(prefs).Launch();
        Assert.Equal("Music 1", world.Options.textBGM!.Text);
        Assert.Equal(Const.BGM1, Playing(world));
        // The press counts on from the default track 0, not from the bad number: a stored 7
        // becomes 1 and not 8, and int.MaxValue is never added to.
        world.Options.ToggleBGM();
        Assert.Equal(1, prefs.GetInt(Const.KEY_BGM, -1));
        Assert.Equal("Music 2", world.Options.textBGM!.Text);
    }

    [Fact]
    public void Sound_off_and_on_again_restarts_the_track_and_clicks_only_when_switching_on()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        world.Click("SoundButton");
        // The fallback is the opposite of the expected value, here and after the second click, so
        // a key that was never written fails the check.
        Assert.Equal(1, world.Prefs.GetInt(Const.SOUND_CONFIG, 0));
        Assert.True(world.Options.imgSoundOff!.ActiveSelf);
        // Switching off is silent. The one click counted below comes from switching on.
        Assert.Equal(0, world.Clicks);
        Assert.Null(Playing(world));

        world.Click("SoundButton");
        Assert.Equal(0, world.Prefs.GetInt(Const.SOUND_CONFIG, 1));
        Assert.True(world.Options.imgSoundOn!.ActiveSelf);
        Assert.Equal(1, world.Clicks);
        Assert.Equal(Const.BGM1, Playing(world));
    }

    [Fact]
    public void The_name_field_keeps_to_a_short_name()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        var input = world.Find("NameInput").GetComponent<Engine.Ui.TextInput>()!;
        input.Text = "ながいながいながいなまえですよ";
        // The text assigned has 15 characters, so the field cuts it to 12 even when it is set from
        // code and not typed.
        Assert.Equal(12, input.Text.Length);
    }
}
