/*
 * Checks a meal's timing and effects by stepping a simulated world and reading its state at
 * offsets from the moment feeding began. Most tests go through Feed, which seeds the saved energy,
 * launches, presses the food button and sets the stock, handing back the start time. They then
 * read the pet's energy and the food object's visibility or pose. Changes are bracketed by
 * instants a little before and after, so a frame of slack does not decide the result. The shrimp
 * meal and the stopping test launch the world themselves.
 */
using Roundkin.Game.Pet;
using Roundkin.Game.Tests.Support;

namespace Roundkin.Game.Tests.Items;

public class EatingTests
{
    private static ItemsWorld Feed(float energy, int stock, out double fedAt)
    {
        var world = ItemsWorld.FromScene();
        // Saved before Launch because the launch reads the pet's energy from the store.
        world.Prefs.SetFloat("LAST_ENERGY", energy);
        world.Launch();
        // Taken before the button with no step in between, so offsets from fedAt count from the
        // start of eating.
        fedAt = world.Time;
        world.FoodMgr.SetNormalFood();
        // Set after the button, which fills the stock itself and would overwrite an earlier value.
        world.FoodMgr.FoodCount = stock;
        return world;
    }

    [Fact]
    public void The_food_button_sets_eating_at_the_feeding_point_of_the_page_facing_left_and_saves_the_stock()
    {
        var world = Feed(50f, 9, out _);

        Assert.Equal(PebboState.Eating, world.Presenter.GetState());
        Assert.Equal(world.Spawner.feedPoints[0].Transform.Position, world.Pet.Transform.Position);
        Assert.False(world.Presenter.FacingRight());
        Assert.False(world.Animation.Enabled);
        Assert.Equal(9, world.Prefs.GetInt("LAST_FOOD_COUNT"));
    }

    /// <summary>
    /// Bites start at 1, 4 and 7 s. In each, the food appears 0.5 s in, and 2.5 s in it vanishes
    /// and the gain lands: 3.5, 6.5 and 9.5 s. Three gains take 20 to 50.
    /// </summary>
    [Fact]
    public void Bites_start_at_one_second_then_every_three_and_each_adds_ten_at_its_end()
    {
        var world = Feed(20f, 9, out var t0);
        var seen = new List<(double At, float Energy, bool Visible)>();

        while (world.Time < t0 + 10.0)
        {
            world.Step();
            seen.Add((world.Time - t0, world.Presenter.Energy, world.Food.ActiveSelf));
        }

        // Takes the newest sample at or before t, the state on screen at that instant.
        float EnergyAt(double t) => seen.Last(s => s.At <= t).Energy;
        bool VisibleAt(double t) => seen.Last(s => s.At <= t).Visible;
        Assert.Equal(20f, EnergyAt(3.45));
        Assert.Equal(30f, EnergyAt(3.55));
        Assert.Equal(30f, EnergyAt(6.45));
        Assert.Equal(40f, EnergyAt(6.55));
        Assert.Equal(50f, EnergyAt(9.55));
        Assert.False(VisibleAt(1.45));
        Assert.True(VisibleAt(1.55));
        Assert.True(VisibleAt(3.45));
        Assert.False(VisibleAt(3.55));
        Assert.True(VisibleAt(4.55));
        Assert.Equal(50f, world.Prefs.GetFloat("LAST_ENERGY"));
    }

    [Fact]
    public void The_cucumber_twitches_seven_times_and_slides_to_the_mouth()
    {
        var world = Feed(20f, 9, out var t0);
        // Just 0.05 s after the food appears it is still twitching, so the angle is held to a
        // range; by 3.2 s the pose has settled.
        world.RunUntil(t0 + 1.55);
        Assert.InRange(world.Food.Transform.LocalEulerAngles.Z, -36.01f, -29.99f);
        world.RunUntil(t0 + 3.2);

        Assert.Equal(-0.89f, world.Food.Transform.LocalPosition.X, 3);
        Assert.Equal(-0.49f, world.Food.Transform.LocalPosition.Y, 3);
        Assert.Equal(-36f, world.Food.Transform.LocalEulerAngles.Z, 2);
    }

    /// <summary>
    /// 95 + 10 stops at 100. With no stock the bites pass 3.5 and 6.5 s without changing 40.
    /// </summary>
    [Theory]
    [InlineData(95f, 3, 100f)]
    [InlineData(40f, 0, 40f)]
    public void Satiety_is_clamped_and_an_empty_stock_only_suppresses_the_gain(float energy, int stock, float expected)
    {
        var world = Feed(energy, stock, out var t0);

        world.RunUntil(t0 + 6.6);

        Assert.Equal(expected, world.Presenter.Energy);
    }

    /// <summary>
    /// The bite's gain lands at 3.5 s, so leaving at 3.0 keeps 20 and leaving at 3.6 keeps 30. The
    /// 8 further seconds cover the later gains due at 6.5 and 9.5 s.
    /// </summary>
    [Theory]
    [InlineData(3.0, 20f)]
    [InlineData(3.6, 30f)]
    public void A_state_change_mid_bite_hides_the_cucumber_and_adds_nothing_more(double changeAt, float expected)
    {
        var world = Feed(20f, 9, out var t0);
        world.RunUntil(t0 + changeAt);

        world.Presenter.SetPebboState(PebboState.Idle);
        // Checked with no step in between: the state change itself must hide the food.
        Assert.False(world.Food.ActiveSelf);
        world.RunSeconds(8);

        Assert.Equal(expected, world.Presenter.Energy);
        Assert.False(world.Food.ActiveSelf);
    }

    [Fact]
    public void Eating_again_after_a_break_restarts_the_rhythm()
    {
        var world = Feed(20f, 9, out var t0);
        world.RunUntil(t0 + 2);
        world.Presenter.SetPebboState(PebboState.Rolling);
        // The break ends at t0 + 7. Had the old rhythm run on, its 9.5 s gain would show by back +
        // 3.45, where 20 is still expected.
        world.RunSeconds(5);
        var back = world.Time;

        world.Presenter.SetPebboState(PebboState.Eating);
        world.RunUntil(back + 3.45);
        Assert.Equal(20f, world.Presenter.Energy);
        world.RunUntil(back + 3.55);
        Assert.Equal(30f, world.Presenter.Energy);
    }

    [Fact]
    public void A_shrimp_meal_shows_the_shrimp_and_changes_no_value()
    {
        var world = ItemsWorld.FromScene();
        world.Prefs.SetFloat("LAST_ENERGY", 20f);
        world.Launch();
        var t0 = world.Time;

        // Entering the state directly skips SetEbi, which is where the gains from a shrimp are
        // given.
        world.Presenter.SetPebboState(PebboState.EatingSP);
        world.RunUntil(t0 + 1.65);
        Assert.False(world.FoodSP.ActiveSelf);
        world.RunUntil(t0 + 1.75);
        Assert.True(world.FoodSP.ActiveSelf);
        world.RunUntil(t0 + 3.6);
        Assert.Equal(1.15f, world.FoodSP.Transform.LocalPosition.X, 3);
        Assert.Equal(1.53f, world.FoodSP.Transform.LocalPosition.Y, 3);
        world.RunUntil(t0 + 3.75);
        Assert.False(world.FoodSP.ActiveSelf);
        Assert.Equal(20f, world.Presenter.Energy);
    }

    [Fact]
    public void Stopping_twice_or_before_any_meal_is_harmless()
    {
        var world = ItemsWorld.FromScene().Launch();

        world.Eat.StopEating();
        world.Eat.StopEating();

        Assert.False(world.Food.ActiveSelf);
    }
}
