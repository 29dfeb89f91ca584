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
        prefs.SetInt("LAST_CLOSENESS", 40);
        var world = ScreenWorld.Create(prefs).Launch();
        world.Step(3);
        world.Ui.OnViewDead();
        world.RunSeconds(0.5);
        var clicks = world.Clicks;

        world.Click("DeadRestartButton");

        Assert.Equal(clicks + 2, world.Clicks);
        foreach (var gone in Gone) Assert.False(prefs.HasKey(gone), gone);
        Assert.True(prefs.HasKey("KEY_START_TIME"));
        Assert.True(prefs.HasKey("KEY_EBI_COUNT"));
        Assert.Equal((int)TimeUtil.Mode.Init, prefs.GetInt("KEY_GAME_MODE", -1));
        Assert.Equal(5, world.Registry.GetEbiMgr().EbiCount);
        Assert.Equal("0", world.Ui.closeness!.Text);
        // The name on the screen stays until the next launch.
        Assert.Equal("まる", world.Ui.NameLabel!.Text);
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
        var text = clock.ToString("G", System.Globalization.CultureInfo.CurrentCulture);
        prefs.SetString("KEY_START_TIME", text);
        prefs.SetString("KEY_LAST_ACCESS_TIME", text);
        var world = ScreenWorld.Create(prefs).Launch();
        world.RunSeconds(0.5);
        Assert.True(world.Find("DeadView").ActiveSelf);
        Assert.True(world.Find("BGBlackDead").ActiveSelf);

        world.Click("DeadRestartButton");
        world.RunSeconds(0.5);
        Assert.False(world.Find("DeadView").ActiveSelf);
        var spawner = world.Runtime.Scene.FindFirst<Roundkin.Game.Pet.PebboSpawner>()!;
        Assert.Equal(spawner.spawnPoints[4].Transform.Position, world.Registry.GetPresenter().Transform.Position);
        Assert.Equal(50f, world.Registry.GetPresenter().Energy, 1);
    }
}
