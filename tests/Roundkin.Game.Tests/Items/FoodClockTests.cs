/*
 * Checks how the food stock and the food clock in the store settle at launch, and how the button,
 * the setter and DecreaseFood change them afterwards. Launch tests seed a count and perhaps a
 * clock start, launch, then compare the manager's count with the saved one. The expected numbers
 * amount to one food lost per whole 180 minutes, within a stock of 0 to 9. The clock's start
 * survives a launch that leaves food to lose, so later launches measure from the same moment.
 */
using Roundkin.Game.Game;
using Roundkin.Game.Pet;
using Roundkin.Game.Tests.Support;

namespace Roundkin.Game.Tests.Items;

public class FoodClockTests
{
    private const string Count = "LAST_FOOD_COUNT";

    /// <summary>
    /// 400 minutes hold two whole periods, so 3 falls to 1, while 179 hold none. A clock 600
    /// minutes in the future removes nothing. Reaching 0 drops the clock; a count of 1 without a
    /// clock starts one, a count of 5 does not.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0, false)]
    [InlineData(12, null, 9, false)]
    [InlineData(-3, null, 0, false)]
    [InlineData(1, null, 1, true)]
    [InlineData(1, 180.0, 0, false)]
    [InlineData(1, 179.0, 1, true)]
    [InlineData(3, 400.0, 1, true)]
    [InlineData(5, null, 5, false)]
    [InlineData(4, -600.0, 4, true)]
    public void The_stock_at_launch_follows_the_saved_count_and_the_food_clock(int? saved, double? clockMinutesAgo, int expected, bool clockKept)
    {
        var world = ItemsWorld.FromScene();
        if (saved is { } s) world.Prefs.SetInt(Count, s);
        if (clockMinutesAgo is { } m) world.SaveClock(TimeUtil.KEY_FOOD_TIME, TimeSpan.FromMinutes(m));

        world.Launch();

        Assert.Equal(expected, world.FoodMgr.FoodCount);
        // The -99 default tells a saved 0 from a count that was not written.
        Assert.Equal(expected, world.Prefs.GetInt(Count, -99));
        Assert.Equal(clockKept, world.Prefs.HasKey(TimeUtil.KEY_FOOD_TIME));
        for (var i = 0; i < world.FoodMgr.foodUI.Length; i++)
            Assert.Equal(i < expected, world.FoodMgr.foodUI[i].ActiveSelf);
    }

    [Fact]
    public void A_count_of_one_starts_the_clock_at_this_load_and_removes_nothing()
    {
        var world = ItemsWorld.FromScene();
        world.Prefs.SetInt(Count, 1);

        world.Launch();

        Assert.Equal(world.NowText, world.Prefs.GetString(TimeUtil.KEY_FOOD_TIME));
        Assert.Equal(1, world.FoodMgr.GetFoodCount());
    }

    /// <summary>
    /// 400 minutes take 3 down to 1. Ten minutes later the unmoved clock reads 410, still two whole
    /// periods, so 1 - 2 is held at 0 and the clock goes.
    /// </summary>
    [Fact]
    public void The_clock_keeps_its_start_so_a_later_launch_subtracts_the_whole_periods_again()
    {
        var first = ItemsWorld.FromScene();
        first.Prefs.SetInt(Count, 3);
        first.SaveClock(TimeUtil.KEY_FOOD_TIME, TimeSpan.FromMinutes(400));
        var clockText = first.Prefs.GetString(TimeUtil.KEY_FOOD_TIME);
        first.Launch();
        Assert.Equal(1, first.FoodMgr.FoodCount);
        Assert.Equal(clockText, first.Prefs.GetString(TimeUtil.KEY_FOOD_TIME));

        var second = first.Relaunch(TimeSpan.FromMinutes(10)).Launch();

        Assert.Equal(0, second.FoodMgr.FoodCount);
        Assert.False(second.Prefs.HasKey(TimeUtil.KEY_FOOD_TIME));
    }

    /// <summary>
    /// The stock is filled to the number of display objects but no higher than 9: 12 slots are all
    /// shown, yet 9 is stored.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(12, 9)]
    public void The_food_button_shows_every_display_object_and_fills_the_stock(int slots, int expected)
    {
        var world = ItemsWorld.FromScene().WithFoodDisplay(slots).Launch();
        world.Prefs.SetInt(Count, 2);

        world.FoodMgr.SetNormalFood();

        Assert.Equal(PebboState.Eating, world.Presenter.GetState());
        Assert.All(world.FoodMgr.foodUI, o => Assert.True(o.ActiveSelf));
        Assert.Equal(expected, world.FoodMgr.FoodCount);
        Assert.Equal(expected, world.Prefs.GetInt(Count));
        Assert.False(world.Prefs.HasKey(TimeUtil.KEY_FOOD_TIME));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void No_decrease_for_zero_or_negative_periods(int periods)
    {
        var world = ItemsWorld.FromScene();
        world.Prefs.SetInt(Count, 3);
        world.Launch();
        // With the key removed, a save of any kind would bring it back, so its absence at the end
        // proves that nothing was written.
        world.Prefs.DeleteKey(Count);

        world.FoodMgr.DecreaseFood(periods);

        Assert.Equal(3, world.FoodMgr.FoodCount);
        Assert.False(world.Prefs.HasKey(Count));
    }

    [Fact]
    public void The_setter_clamps_and_saves()
    {
        var world = ItemsWorld.FromScene().Launch();

        world.FoodMgr.FoodCount = 40;
        Assert.Equal(9, world.Prefs.GetInt(Count));
        world.FoodMgr.FoodCount = -1;
        Assert.Equal(0, world.FoodMgr.FoodCount);
        Assert.False(world.Prefs.HasKey(TimeUtil.KEY_FOOD_TIME));
    }
}
