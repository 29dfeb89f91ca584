/*
 * Checks the main screen's controls in the full scene: giving shrimp and the heart it raises,
 * turning pages, feeding, and two effects that last about a second. Most tests launch a world with
 * all tips read, call a UIManager handler or press a button by name, and then read managers,
 * objects and sound counts. Effects that take time are sampled at chosen moments by running the
 * world between checks.
 */
using Roundkin.Game.Game;

namespace Roundkin.Game.Tests.Screen;

public sealed class ShrimpAndPageTests
{
    /// <summary>
    /// The count is saved before the world is created, so it reaches the shrimp manager through
    /// loading, as a real save would.
    /// </summary>
    private static ScreenWorld WithShrimp(int count)
    {
        var prefs = ScreenWorld.TipsRead();
        prefs.SetInt("KEY_EBI_COUNT", count);
        var world = ScreenWorld.Create(prefs).Launch();
        world.Step(2);
        return world;
    }

    [Fact]
    public void With_no_shrimp_the_button_offers_the_video_instead()
    {
        var world = WithShrimp(0);
        world.Ui.OnSetEbi();
        Assert.True(world.Find("AdOfferView").ActiveSelf);
        // The click without a pet voice tells this path from giving a shrimp, and the count must
        // not drop below 0.
        Assert.Equal(1, world.Clicks);
        Assert.Equal(0, world.PetVoices);
        Assert.Equal(0, world.Registry.GetEbiMgr().EbiCount);
    }

    /// <summary>
    /// Going from 1 to 0 still plays the voice but raises no heart; going from 3 to 2 does both.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(3, 2, true)]
    public void A_shrimp_given_speaks_takes_one_and_raises_a_heart_unless_it_was_the_last(int before, int after, bool heart)
    {
        var world = WithShrimp(before);
        world.Ui.OnSetEbi();
        Assert.Equal(1, world.PetVoices);
        Assert.Equal(after, world.Registry.GetEbiMgr().EbiCount);
        Assert.Equal(heart, world.Ui.IsHeartEasing);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), world.Find("Count").GetComponent<Engine.Ui.TextLabel>()!.Text);
    }

    [Fact]
    public void The_heart_rises_and_fades_in_half_a_second_and_two_shrimp_raise_one_heart()
    {
        var world = WithShrimp(4);
        var heart = world.Find("Heart");
        world.Ui.OnSetEbi();
        Assert.Equal(1f, ScreenWorld.Alpha(heart));
        // The heart begins fully opaque but at zero width, so it grows into view rather than
        // fading in.
        Assert.Equal(0f, heart.Transform.LocalScale.X);
        world.RunSeconds(0.25);
        // Given halfway through the rise, before the checks below. A heart started again would be
        // back at scale 0, so the values also prove that the second shrimp left the first heart
        // running.
        world.Ui.OnSetEbi();
        Assert.Equal(2, world.Registry.GetEbiMgr().EbiCount);
        Assert.Equal(0.85f, heart.Transform.LocalPosition.Y, 3);
        Assert.Equal(0.8f, heart.Transform.LocalScale.X, 3);
        Assert.Equal(0.6f, heart.Transform.LocalScale.Y, 3);

        // The first heart is still rising here, so the flag starts as true and only a change from
        // false to true counts. A second heart queued behind the first would make rises 1.
        var wasEasing = true;
        var rises = 0;
        for (var i = 0; i < 90; i++)
        {
            world.Step();
            if (world.Ui.IsHeartEasing && !wasEasing) rises++;
            wasEasing = world.Ui.IsHeartEasing;
        }
        Assert.Equal(0, rises);
        Assert.False(world.Ui.IsHeartEasing);
        Assert.Equal(0f, ScreenWorld.Alpha(heart));
        Assert.Equal(0f, heart.Transform.LocalPosition.Y);
        // The width stays at 0.8 after the end; the heart is out of sight because its alpha is 0.
        Assert.Equal(0.8f, heart.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    public void Each_page_shows_the_arrows_that_lead_somewhere(int page, bool left, bool right)
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        // Scrolls without using the arrows, so their visibility is tested apart from their
        // handlers. The step after it lets the buttons follow the new page.
        world.Ui._snapScroll!.ScrollTo(page, 0);
        world.Step();
        Assert.Equal(page, world.Ui.GetPageIndex());
        Assert.Equal(left, world.Find("PageLeftButton").ActiveSelf);
        Assert.Equal(right, world.Find("PageRightButton").ActiveSelf);
    }

    [Fact]
    public void The_arrows_turn_the_page_and_only_click_at_the_ends()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        world.Ui.OnPushLeft();
        Assert.Equal(0, world.Ui.GetPageIndex());
        Assert.Equal(1, world.Clicks);
        world.Ui.OnPushRight();
        world.Ui.OnPushRight();
        world.Ui.OnPushRight();
        Assert.Equal(2, world.Ui.GetPageIndex());
        // One press left and three right make four clicks, though only two of them turned a page:
        // the first and last were already at an end.
        Assert.Equal(4, world.Clicks);
        // The page index changed at once, but the camera moves there over time.
        world.RunSeconds(2);
        // The camera has followed to the last page.
        Assert.Equal(18f, world.Runtime.Scene.FindWithTag("MainCamera")!.Transform.Position.X, 1);
        world.Ui.OnPushLeft();
        Assert.Equal(1, world.Ui.GetPageIndex());
    }

    [Fact]
    public void The_food_button_fills_the_stock_and_starts_the_meal_with_a_click()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        world.Click("FoodButton");
        Assert.Equal(9, world.Registry.GetFoodMgr().GetFoodCount());
        Assert.Equal(Roundkin.Game.Pet.PebboState.Eating, world.Registry.GetPresenter().GetState());
        Assert.Equal(1, world.Clicks);
    }

    [Fact]
    public void Food_on_the_second_page_brings_the_pet_to_that_page_facing_left()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        world.Click("PageRightButton");
        world.RunSeconds(1);
        world.Click("FoodButton");
        var spawner = world.Runtime.Scene.FindFirst<Roundkin.Game.Pet.PebboSpawner>()!;
        var presenter = world.Registry.GetPresenter();
        // The feed points are indexed by page, so the second page uses index 1.
        Assert.Equal(spawner.feedPoints[1].Transform.Position, presenter.Transform.Position);
        Assert.False(presenter.FacingRight());
    }

    [Fact]
    public void Debug_flag_holds_for_one_second()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        world.Ui.OnDebug();
        Assert.True(world.Ui.IsGui);
        // Samples at 0.9 s and 1.1 s lie on either side of the limit, so rounding to whole frames
        // cannot decide the result.
        world.RunSeconds(0.9);
        Assert.True(world.Ui.IsGui);
        world.RunSeconds(0.2);
        Assert.False(world.Ui.IsGui);
    }

    [Fact]
    public void The_shine_sweeps_for_a_second_then_hides()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        world.Ui.ShinyHeart();
        var band = world.Ui.heartShine!.band!;
        Assert.True(band.ActiveSelf);
        world.RunSeconds(0.5);
        Assert.True(ScreenWorld.Alpha(band) > 0.8f);
        // Brings the total to 1.1 s, just past the one-second sweep.
        world.RunSeconds(0.6);
        Assert.False(band.ActiveSelf);
    }
}
