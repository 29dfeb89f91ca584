/*
 * Follows four bamboo shoots through taps, digs and relaunches. A tap starts an animation, and
 * only at its end are the dig flag, the dig time and the running dig count saved. A launch reads
 * these back and decides which shoots stand, so nothing grows back during a run. The helpers set
 * up a launched world, relaunch it after a given time and carry out one whole dig.
 */
using Roundkin.Game.Game;
using Roundkin.Game.Tests.Support;

namespace Roundkin.Game.Tests.Items;

public class BambooShootTests
{
    private static ShootsWorld Launch(ItemsWorld world)
    {
        var shoots = ShootsWorld.On(world);
        world.Launch();
        return shoots;
    }

    private static ShootsWorld Relaunch(ShootsWorld before, TimeSpan later) => Launch(before.World.Relaunch(later));

    /// <summary>
    /// A dig is over within a second of the tap, so 1.2 s leaves it finished and saved.
    /// </summary>
    private static void Dig(ShootsWorld shoots, int id)
    {
        shoots.Actions[id].OnTap(id);
        shoots.World.RunSeconds(1.2);
    }

    [Fact]
    public void At_the_first_launch_all_four_stand_with_their_flags_cleared()
    {
        var shoots = Launch(ItemsWorld.FromScene());

        for (var id = 0; id < 4; id++)
        {
            Assert.True(shoots.Standing(id));
            // The default of -1 tells a stored 0 from a missing key.
            Assert.Equal(0, shoots.World.Prefs.GetInt("KEY_DIG_TAKENOKO" + id, -1));
        }
    }

    [Fact]
    public void A_dig_dips_then_rises_half_its_height_while_fading_and_is_then_recorded()
    {
        var shoots = Launch(ItemsWorld.FromScene());
        var world = shoots.World;
        var shoot = shoots.Shoot(2);
        var ground = shoots.GroundY(2);

        shoots.Actions[2].OnTap(2);
        Assert.Equal(1, world.Played(Const.SE_Tap));
        // From the tap on, the image stands in for the sprite, and its raycast is off so that it
        // takes no more taps.
        Assert.False(shoots.Actions[2]._sprite!.Enabled);
        Assert.Equal(1f, shoots.Actions[2]._image!.Color.A);
        Assert.False(shoots.Actions[2]._image!.RaycastTarget);

        var lowest = float.MaxValue;
        var start = world.Time;
        // The dip lies within the first half second, so the height is sampled at each step to
        // catch the lowest point.
        while (world.Time < start + 0.5)
        {
            world.Step();
            lowest = MathF.Min(lowest, shoot.Transform.LocalPosition.Y);
        }
        Assert.Equal(ground - 0.1f * shoots.Height(2), lowest, 3);
        // Nothing is counted halfway through; the save comes with the end of the animation.
        Assert.False(world.Prefs.HasKey("KEY_TAKENOKO"));

        world.RunSeconds(0.5);
        Assert.Equal(ground + 0.5f * shoots.Height(2), shoot.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, shoots.Groups[2].Alpha);
        Assert.Equal(1, world.Prefs.GetInt("KEY_DIG_TAKENOKO2"));
        Assert.Equal(1, world.Prefs.GetInt("KEY_TAKENOKO"));
        Assert.Equal(world.NowText, world.Prefs.GetString(TimeUtil.KEY_SPAWN_OBJ + "2"));
    }

    /// <summary>
    /// The limit itself is not enough: 180 minutes leave the shoot gone and 181 bring it back. At
    /// -60 the clock was set back, and the negative span does not bring it back either.
    /// </summary>
    [Theory]
    [InlineData(2 * 60 + 59, false)]
    [InlineData(3 * 60, false)]
    [InlineData(3 * 60 + 1, true)]
    [InlineData(-60, false)]
    public void A_dug_shoot_returns_only_at_a_launch_more_than_three_hours_after_its_dig(int minutesLater, bool standing)
    {
        var first = Launch(ItemsWorld.FromScene());
        Dig(first, 1);

        var later = Relaunch(first, TimeSpan.FromMinutes(minutesLater));

        Assert.Equal(standing, later.Standing(1));
        Assert.Equal(!standing, later.Gone(1));
        // The launch that brings the shoot back also clears its flag.
        Assert.Equal(standing ? 0 : 1, later.World.Prefs.GetInt("KEY_DIG_TAKENOKO1"));
        Assert.True(later.Standing(0));
    }

    [Fact]
    public void Every_fifth_dig_of_the_game_gives_one_shrimp()
    {
        var shoots = Launch(ItemsWorld.FromScene());
        shoots.World.EbiMgr.EbiCount = 0;
        var counts = new List<int>();
        for (var dig = 1; dig <= 10; dig++)
        {
            // There are only four shoots, so before digs 5 and 9 a relaunch 3.5 hours later lets
            // them all grow back.
            if (dig % 4 == 1 && dig > 1)
            {
                // The time away refills the stock too; put it back to see only the digs.
                var held = shoots.World.EbiMgr.EbiCount;
                shoots = Relaunch(shoots, TimeSpan.FromHours(3.5));
                shoots.World.EbiMgr.EbiCount = held;
            }
            Dig(shoots, (dig - 1) % 4);
            counts.Add(shoots.World.EbiMgr.EbiCount);
        }

        // The dig count is saved, so it runs on across relaunches and the shrimp come at digs 5
        // and 10.
        Assert.Equal([0, 0, 0, 0, 1, 1, 1, 1, 1, 2], counts);
        Assert.Equal(10, shoots.World.Prefs.GetInt("KEY_TAKENOKO"));
    }

    [Fact]
    public void The_fifth_dig_with_a_full_stock_loses_its_shrimp()
    {
        var world = ItemsWorld.FromScene();
        // Four saved digs make the next one the fifth.
        world.Prefs.SetInt("KEY_TAKENOKO", 4);
        var shoots = Launch(world);

        Dig(shoots, 3);

        // The stock was already full at 5. The count still moves on, so the lost shrimp is not
        // made up at the next dig.
        Assert.Equal(5, world.EbiMgr.EbiCount);
        Assert.Equal(5, world.Prefs.GetInt("KEY_TAKENOKO"));
    }

    [Fact]
    public void A_second_tap_during_a_dig_does_nothing()
    {
        var shoots = Launch(ItemsWorld.FromScene());
        var ground = shoots.GroundY(0);

        shoots.Actions[0].OnTap(0);
        shoots.World.RunSeconds(0.3);
        // This comes 0.3 s into the dig; a second dig would show as another sound, another count
        // or a different final height.
        shoots.Actions[0].OnPointer(0);
        shoots.World.RunSeconds(1.5);

        Assert.Equal(1, shoots.World.Played(Const.SE_Tap));
        Assert.Equal(1, shoots.World.Prefs.GetInt("KEY_TAKENOKO"));
        Assert.Equal(ground + 0.5f * shoots.Height(0), shoots.Shoot(0).Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_game_closed_mid_dig_keeps_the_shoot_undug()
    {
        var shoots = Launch(ItemsWorld.FromScene());
        shoots.Actions[3].OnTap(3);
        // Half a second is before the save, so the relaunch finds neither a flag nor a count.
        shoots.World.RunSeconds(0.5);

        var next = Relaunch(shoots, TimeSpan.FromMinutes(1));

        Assert.True(next.Standing(3));
        Assert.False(next.World.Prefs.HasKey("KEY_TAKENOKO"));
        Assert.Equal(0, next.World.Prefs.GetInt("KEY_DIG_TAKENOKO3"));
    }

    [Fact]
    public void A_shoot_dug_during_play_stays_gone_for_the_rest_of_the_run()
    {
        var shoots = Launch(ItemsWorld.FromScene());
        Dig(shoots, 0);

        // Five hours are past the limit for growing back, but that is checked at a launch, which
        // does not happen here.
        shoots.World.Clock.Advance(TimeSpan.FromHours(5));
        shoots.World.RunSeconds(61);

        Assert.Equal(0f, shoots.Groups[0].Alpha);
        Assert.False(shoots.Actions[0]._image!.RaycastTarget);
    }
}
