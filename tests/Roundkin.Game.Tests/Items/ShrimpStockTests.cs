/*
 * Checks the shrimp stock and the two clocks tied to it: one refills the stock, the other records
 * when a shrimp was last given. Tests seed the store, launch, and compare the manager's count with
 * the label and the saved value. Refilling and the closeness penalty both happen at launch, so
 * tests of one set the other's clock to now where it could interfere. SetEbi spends a shrimp,
 * raises the pet's values and restarts the last-given clock, which ends the penalty.
 */
using Roundkin.Game.Game;
using Roundkin.Game.Pet;
using Roundkin.Game.Tests.Support;

namespace Roundkin.Game.Tests.Items;

/// <summary>The shrimp stock, in a few classes so that they run side by side.</summary>
public abstract class ShrimpStockTests
{
    protected const string Count = "KEY_EBI_COUNT";
}

/// <summary>The stock as it is loaded and set.</summary>
public sealed class ShrimpStockLoadingTests : ShrimpStockTests
{
    /// <summary>
    /// No saved count means a full stock of 5. Values outside 0 to 5 are pulled to the nearer end,
    /// and the corrected number is written back.
    /// </summary>
    [Theory]
    [InlineData(null, 5)]
    [InlineData(9, 5)]
    [InlineData(-2, 0)]
    [InlineData(3, 3)]
    public void The_stock_is_loaded_clamped_shown_and_saved(int? saved, int expected)
    {
        var world = ItemsWorld.FromScene();
        if (saved is { } s) world.Prefs.SetInt(Count, s);

        world.Launch();

        Assert.Equal(expected, world.EbiMgr.EbiCount);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), world.EbiLabel.Text);
        Assert.Equal(expected, world.Prefs.GetInt(Count, -99));
    }

    [Fact]
    public void The_setter_clamps_to_zero_and_five_and_writes_label_and_store()
    {
        var world = ItemsWorld.FromScene().Launch();

        // 3 + 5 goes over the limit, so 5 is kept.
        world.EbiMgr.EbiCount = 3 + 5;
        Assert.Equal(5, world.EbiMgr.EbiCount);
        Assert.Equal("5", world.EbiLabel.Text);
        world.EbiMgr.EbiCount = -4;
        Assert.Equal(0, world.Prefs.GetInt(Count, -99));
        Assert.Equal("0", world.EbiLabel.Text);
    }
}

/// <summary>What a launch refills after time away.</summary>
public sealed class ShrimpRefillTests : ShrimpStockTests
{
    /// <summary>
    /// Whole periods of 120 minutes count: 234 minutes give one, 119 none, 240 two. Negative times
    /// are cut towards zero, so -210 counts as -1 and takes 3 to 2, whereas -90 counts as 0. The
    /// result stays within 0 to 5.
    /// </summary>
    [Theory]
    [InlineData(2, 3.9 * 60, 3)]
    [InlineData(2, 119.0, 2)]
    [InlineData(5, 7 * 60, 5)]
    [InlineData(0, 4 * 60, 2)]
    [InlineData(3, -3.5 * 60, 2)]
    [InlineData(0, -3.5 * 60, 0)]
    [InlineData(3, -1.5 * 60, 3)]
    public void A_launch_refills_one_per_whole_two_hours_and_restarts_the_refill_clock(int saved, double minutesAway, int expected)
    {
        var world = ItemsWorld.FromScene();
        world.Prefs.SetInt(Count, saved);
        world.SaveClock(TimeUtil.KEY_EBI_UPDATE, TimeSpan.FromMinutes(minutesAway));
        // A last-given time of now keeps the closeness penalty out of this launch.
        world.SaveClock(TimeUtil.KEY_LAST_EBI_TIME, TimeSpan.Zero);

        world.Launch();

        Assert.Equal(expected, world.EbiMgr.EbiCount);
        // The clock restarts even when nothing was refilled, so the 119 minutes in the second row
        // are not carried over.
        Assert.Equal(world.NowText, world.Prefs.GetString(TimeUtil.KEY_EBI_UPDATE));
    }
}

/// <summary>Time spent running and suspended.</summary>
public sealed class ShrimpRunningTimeTests : ShrimpStockTests
{
    /// <summary>
    /// 150 minutes is more than one refill period, but each minute tick sees about a minute and
    /// restarts the clock, so two hours never build up.
    /// </summary>
    [Fact]
    public void Time_spent_running_brings_nothing_back_since_each_minute_restarts_the_clock()
    {
        var world = ItemsWorld.FromScene();
        world.Prefs.SetInt(Count, 1);
        world.Launch();

        for (var minute = 0; minute < 150; minute++)
        {
            world.Clock.Advance(TimeSpan.FromMinutes(1));
            world.RunSeconds(60);
        }

        Assert.Equal(1, world.EbiMgr.EbiCount);
    }

    [Fact]
    public void A_suspension_is_seen_whole_by_the_next_minute_tick()
    {
        var world = ItemsWorld.FromScene();
        world.Prefs.SetInt(Count, 1);
        world.Launch();

        // The clock jumps while no frames run, as in a suspension. 4.5 hours hold two whole
        // periods, so 1 becomes 3.
        world.Clock.Advance(TimeSpan.FromHours(4.5));
        // 61 seconds are enough to pass one minute tick.
        world.RunSeconds(61);

        Assert.Equal(3, world.EbiMgr.EbiCount);
    }
}

/// <summary>The penalty for days without a shrimp, and a first play that has none.</summary>
public sealed class ShrimpPenaltyTests : ShrimpStockTests
{
    /// <summary>
    /// Just under two days costs nothing; 2.5 days cost 5 and 3.2 days cost 8. After four days a
    /// closeness of 5 ends at 0, not below. The loss must come after the saved status is loaded, or
    /// loading would put the old value back.
    /// </summary>
    [Theory]
    [InlineData(1.99, 40, 40)]
    [InlineData(2.5, 40, 35)]
    [InlineData(3.2, 40, 32)]
    [InlineData(4.0, 5, 0)]
    public void A_pet_given_no_shrimp_for_two_days_loses_closeness_after_its_status_is_loaded(double days, int closeness, int expected)
    {
        var world = ItemsWorld.FromScene();
        world.Prefs.SetInt("LAST_CLOSENESS", closeness);
        world.SaveClock(TimeUtil.KEY_LAST_EBI_TIME, TimeSpan.FromDays(days));
        // A refill clock of now means there is no refill in this launch.
        world.SaveClock(TimeUtil.KEY_EBI_UPDATE, TimeSpan.Zero);

        world.Launch();

        Assert.Equal(expected, world.Presenter.Closeness);
        Assert.Equal(expected, world.Prefs.GetInt("LAST_CLOSENESS"));
    }

    /// <summary>
    /// Launching does not move the last-given clock, so 50 drops to 45 and then to 40. SetEbi adds
    /// 2 and restarts that clock, so the third launch finds 42 and takes nothing.
    /// </summary>
    [Fact]
    public void The_penalty_comes_again_at_every_launch_until_a_shrimp_is_given()
    {
        var first = ItemsWorld.FromScene();
        first.Prefs.SetInt("LAST_CLOSENESS", 50);
        first.SaveClock(TimeUtil.KEY_LAST_EBI_TIME, TimeSpan.FromDays(2.5));
        first.Launch();
        Assert.Equal(45, first.Presenter.Closeness);

        var second = first.Relaunch(TimeSpan.FromMinutes(5)).Launch();
        Assert.Equal(40, second.Presenter.Closeness);
        second.EbiMgr.SetEbi();

        var third = second.Relaunch(TimeSpan.FromMinutes(5)).Launch();
        Assert.Equal(42, third.Presenter.Closeness);
    }

    /// <summary>
    /// With an empty store both clocks start at now, so there is no time away to reward or punish.
    /// </summary>
    [Fact]
    public void A_first_play_starts_both_clocks_with_no_penalty_or_refill()
    {
        var world = ItemsWorld.FromScene().Launch();

        Assert.Equal(5, world.EbiMgr.EbiCount);
        Assert.Equal(world.NowText, world.Prefs.GetString(TimeUtil.KEY_LAST_EBI_TIME));
        Assert.Equal(world.NowText, world.Prefs.GetString(TimeUtil.KEY_EBI_UPDATE));
        Assert.Equal(0, world.Presenter.Closeness);
    }
}

/// <summary>Giving a shrimp, and the stock after a cleared store.</summary>
public sealed class ShrimpGivingTests : ShrimpStockTests
{
    [Fact]
    public void Giving_the_last_shrimp_raises_closeness_and_satiety_at_once_and_starts_the_shrimp_meal_five_seconds_later()
    {
        var world = ItemsWorld.FromScene();
        world.Prefs.SetInt(Count, 1);
        world.Prefs.SetFloat("LAST_ENERGY", 50f);
        world.Prefs.SetInt("LAST_CLOSENESS", 10);
        world.Launch();
        var lastShrimp = world.Prefs.GetString(TimeUtil.KEY_LAST_EBI_TIME);
        // Moves the clock on so that the new last-given time differs from the one written at
        // launch.
        world.Clock.Advance(TimeSpan.FromMinutes(3));
        var given = world.Time;

        world.EbiMgr.SetEbi();

        Assert.Equal(0, world.EbiMgr.EbiCount);
        Assert.Equal("0", world.EbiLabel.Text);
        Assert.Equal(12, world.Presenter.Closeness);
        Assert.Equal(55f, world.Presenter.Energy);
        Assert.NotEqual(lastShrimp, world.Prefs.GetString(TimeUtil.KEY_LAST_EBI_TIME));
        Assert.Equal(world.NowText, world.Prefs.GetString(TimeUtil.KEY_LAST_EBI_TIME));
        // The gains are there at once, but the meal starts 5 s after giving; 4.9 and 5.05 s
        // bracket that moment.
        world.RunUntil(given + 4.9);
        Assert.NotEqual(PebboState.EatingSP, world.Presenter.GetState());
        world.RunUntil(given + 5.05);
        Assert.Equal(PebboState.EatingSP, world.Presenter.GetState());
    }

    [Fact]
    public void Giving_from_an_empty_stock_touches_nothing_but_the_count()
    {
        var world = ItemsWorld.FromScene();
        world.Prefs.SetInt(Count, 0);
        world.Prefs.SetFloat("LAST_ENERGY", 50f);
        world.Prefs.SetInt("LAST_CLOSENESS", 10);
        world.Launch();
        var lastShrimp = world.Prefs.GetString(TimeUtil.KEY_LAST_EBI_TIME);
        var state = world.Presenter.GetState();
        world.Clock.Advance(TimeSpan.FromMinutes(3));

        world.EbiMgr.SetEbi();
        // Runs past the five-second delay, so a meal scheduled by mistake would show up as a
        // changed state.
        world.RunSeconds(6);

        Assert.Equal(0, world.EbiMgr.EbiCount);
        Assert.Equal(0, world.Prefs.GetInt(Count, -1));
        Assert.Equal(10, world.Presenter.Closeness);
        Assert.Equal(50f, world.Presenter.Energy);
        Assert.Equal(lastShrimp, world.Prefs.GetString(TimeUtil.KEY_LAST_EBI_TIME));
        Assert.Equal(state, world.Presenter.GetState());
    }

    /// <summary>
    /// Clearing the store leaves the running manager holding 1. InitEbi must go by the store, where
    /// no count now means a full stock, and must write the last-given clock again.
    /// </summary>
    [Fact]
    public void The_restart_reload_after_a_cleared_store_gives_a_full_stock()
    {
        var world = ItemsWorld.FromScene();
        world.Prefs.SetInt(Count, 1);
        world.Launch();

        world.Prefs.DeleteAll();
        world.EbiMgr.InitEbi();

        Assert.Equal(5, world.EbiMgr.EbiCount);
        Assert.True(world.Prefs.HasKey(TimeUtil.KEY_LAST_EBI_TIME));
    }
}
