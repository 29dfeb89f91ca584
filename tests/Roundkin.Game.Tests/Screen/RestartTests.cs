/*
 * Plays the whole scene headlessly to check what a restart from the death view clears, rewrites
 * and shows. Each test fills a preference store before the scene is built, launches, lets frames
 * or time pass, then presses DeadRestartButton through the scene. Test and game hold the same
 * store object, so keys that the restart removed or wrote back are read from it directly, while
 * labels, icons and audio show whether the running scene followed.
 */
using Roundkin.Game.Game;

namespace Roundkin.Game.Tests.Screen;

public sealed class RestartTests
{
    // Written before the death and by nothing in the restart.
    private static readonly string[] Gone =
    [
        Const.KEY_NAME, Const.KEY_BGM, Const.SOUND_CONFIG, "LAST_FOOD_COUNT", "FOOD_TIME",
        "KEY_TIPS0", "KEY_TIPS1", "KEY_TIPS2", "KEY_TIPS3", "KEY_TIPS4",
    ];

    [Fact]
    public void The_death_view_restarts_from_an_empty_store_with_two_clicks()
    {
        var prefs = ScreenWorld.TipsRead();
        prefs.SetString(Const.KEY_NAME, "まる");
        prefs.SetInt(Const.KEY_BGM, 2);
        prefs.SetInt("LAST_FOOD_COUNT", 4);
        // Closeness is judged by its label, which must fall from 40 to 0, and so the key is not
        // listed in Gone.
        prefs.SetInt("LAST_CLOSENESS", 40);
        var world = ScreenWorld.Create(prefs).Launch();
        world.Step(3);
        world.Ui.OnViewDead();
        world.RunSeconds(0.5);
        // Counted just before the press, so clicks made earlier do not enter the comparison below.
        var clicks = world.Clicks;

        world.Click("DeadRestartButton");

        Assert.Equal(clicks + 2, world.Clicks);
        foreach (var gone in Gone) Assert.False(prefs.HasKey(gone), gone);
        Assert.True(prefs.HasKey("KEY_START_TIME"));
        Assert.True(prefs.HasKey("KEY_EBI_COUNT"));
        // With -1 as the default, a missing key reads differently from the usual default of 0.
        Assert.Equal((int)TimeUtil.Mode.Init, prefs.GetInt("KEY_GAME_MODE", -1));
        Assert.Equal(5, world.Registry.GetEbiMgr().EbiCount);
        Assert.Equal("0", world.Ui.closeness!.Text);
        // The saved name went with the store, and the screen says so.
        Assert.Equal(Const.DefaultName, world.Ui.NameLabel!.Text);
        // ActiveSelf is read only after another half second, which leaves the view time to close.
        world.RunSeconds(0.5);
        Assert.False(world.Find("DeadView").ActiveSelf);
        Assert.False(world.Find("BGBlackDead").ActiveSelf);
    }

    [Fact]
    public void A_pet_left_hungry_dies_at_launch_and_the_death_view_opens()
    {
        var prefs = ScreenWorld.TipsRead();
        prefs.SetInt("KEY_GAME_MODE", 1);
        prefs.SetFloat("LAST_ENERGY", 0f);
        var clock = ScreenWorld.Morning.AddHours(-1).DateTime;
        // Times are stored as text. "G" follows the current culture and keeps whole seconds only,
        // so the string differs between machines.
        var text = clock.ToString("G", System.Globalization.CultureInfo.CurrentCulture);
        prefs.SetString("KEY_START_TIME", text);
        prefs.SetString("KEY_LAST_ACCESS_TIME", text);
        var world = ScreenWorld.Create(prefs).Launch();
        world.RunSeconds(0.5);
        // Nothing here calls OnViewDead: the view has to open from the launch alone, with energy
        // at 0 and the last access an hour before Morning.
        Assert.True(world.Find("DeadView").ActiveSelf);
        Assert.True(world.Find("BGBlackDead").ActiveSelf);

        world.Click("DeadRestartButton");
        world.RunSeconds(0.5);
        Assert.False(world.Find("DeadView").ActiveSelf);
        var spawner = world.Runtime.Scene.FindFirst<Roundkin.Game.Pet.PebboSpawner>()!;
        Assert.Equal(spawner.spawnPoints[4].Transform.Position, world.Registry.GetPresenter().Transform.Position);
        // Compared to one decimal, so a slight change in energy during the half second of play
        // does not fail the test.
        Assert.Equal(50f, world.Registry.GetPresenter().Energy, 1);
    }

    [Fact]
    public void After_a_restart_the_screen_shows_the_reset_values_and_the_first_press_of_sound_does_what_its_icon_says()
    {
        var prefs = ScreenWorld.TipsRead();
        prefs.SetString(Const.KEY_NAME, "まる");
        prefs.SetInt(Const.KEY_BGM, 1);
        prefs.SetInt("KEY_EBI_COUNT", 2);
        prefs.SetFloat("LAST_SIZE", 150f);
        prefs.SetInt("LAST_CLOSENESS", 40);
        var world = ScreenWorld.Create(prefs).Launch();
        world.Step(3);
        world.Click("FoodButton");
        // Both options are moved after launch, so the values checked after the restart cannot
        // simply be left over from the start.
        world.Options.ToggleBGM();
        world.Options.ToggleSoundMode();
        world.RunSeconds(1);
        // These checks prove that the sound is off and food is on screen before the restart;
        // without them the later ones could pass on a scene that never changed.
        Assert.Equal(0f, world.Runtime.Audio.MasterVolume);
        var food = world.Runtime.Scene.FindFirst<Roundkin.Game.Items.FoodManager>()!;
        Assert.Contains(food.foodUI, f => f.ActiveSelf);

        world.Ui.OnViewDead();
        world.RunSeconds(0.5);
        world.Click("DeadRestartButton");
        world.RunSeconds(0.5);

        Assert.True(world.Find("SoundOnIcon").ActiveSelf);
        Assert.False(world.Find("SoundOffIcon").ActiveSelf);
        Assert.Equal(1f, world.Runtime.Audio.MasterVolume);
        Assert.EndsWith("1", world.Options.textBGM!.Text);
        // The label and the playing clip are checked separately, because the text could be reset
        // while the old music kept playing.
        Assert.Equal(Const.BGM1, Roundkin.Game.Audio.BgmManager.Instance(world.Runtime.Scene)!.CurrentAudioSource?.Clip?.Name);
        Assert.All(food.foodUI, f => Assert.False(f.ActiveSelf));
        Assert.Equal(0, food.GetFoodCount());
        Assert.Equal("50", world.Ui.energy!.Text);
        // Size, closeness, shrimp count and name were all saved with other values, so a label that
        // the restart leaves unrefreshed fails here.
        Assert.Equal("1.00", world.Ui.size!.Text);
        Assert.Equal("0", world.Ui.closeness!.Text);
        Assert.Equal("1", world.Ui.lifeTime!.Text);
        Assert.Equal("5", world.Find("Count").GetComponent<Roundkin.Engine.Ui.TextLabel>()!.Text);
        Assert.Equal(Const.DefaultName, world.Ui.NameLabel!.Text);
        Assert.False(prefs.HasKey("LAST_FOOD_COUNT"));

        // Sound shows on, so the first press turns it off.
        world.Click("SoundButton");
        Assert.Equal(0f, world.Runtime.Audio.MasterVolume);
        // A stored 1 goes together with a master volume of 0 and the off icon.
        Assert.Equal(1, prefs.GetInt(Const.SOUND_CONFIG, 0));
        Assert.True(world.Find("SoundOffIcon").ActiveSelf);
    }
}
