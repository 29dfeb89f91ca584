/*
 * Checks which friend each of two spots shows at launch, and what tapping one gives. Launch saves
 * a closeness, queues one chance draw per spot and starts the world; the closeness picks the
 * variant, and the draw decides whether the spot is changed at all. A first tap on a friend pays
 * out one shrimp, after which taps bring no more. The tap tests set the shrimp stock themselves
 * where they need room below its limit of five.
 */
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Ui;
using Roundkin.Game.Game;
using Roundkin.Game.Tests.Support;

namespace Roundkin.Game.Tests.Items;

public class FriendTests
{
    /// <summary>
    /// The default draw of 0 succeeds at both spots. The flags give the scene's own active states,
    /// three for spot 1 and then three for spot 2.
    /// </summary>
    private static FriendsWorld Launch(int closeness, long drawSpot1 = 0, long drawSpot2 = 0, params bool[] activeInScene)
    {
        var world = ItemsWorld.FromScene();
        world.Prefs.SetInt("LAST_CLOSENESS", closeness);
        var friends = FriendsWorld.On(world, activeInScene);
        // Queued before the launch that uses them up, spot 1's draw first.
        world.Random.EnqueueChance(drawSpot1, drawSpot2);
        world.Launch();
        return friends;
    }

    /// <summary>
    /// The values sit on the band edges: up to 34, 35 to 69, and 70 upwards.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(34, 0)]
    [InlineData(35, 1)]
    [InlineData(69, 1)]
    [InlineData(70, 2)]
    [InlineData(100, 2)]
    public void The_saved_closeness_picks_each_spots_variant_by_band(int closeness, int variant)
    {
        var friends = Launch(closeness);

        var expected = new[] { variant == 0, variant == 1, variant == 2 };
        Assert.Equal(expected, friends.Active(1));
        Assert.Equal(expected, friends.Active(2));
    }

    /// <summary>
    /// A draw succeeds when it is below the spot's chance. At closeness 50, spot 1 passes with 29
    /// and fails with 30, while spot 2 passes with 24 and fails with 25. At 80 the limits are 5 and
    /// 35.
    /// </summary>
    [Theory]
    [InlineData(10, 19, 20, true, false)]
    [InlineData(50, 29, 25, true, false)]
    [InlineData(50, 30, 24, false, true)]
    [InlineData(80, 4, 35, true, false)]
    [InlineData(80, 5, 34, false, true)]
    public void Each_spot_draws_at_its_own_chance_for_the_band(int closeness, long draw1, long draw2, bool spot1Shows, bool spot2Shows)
    {
        var friends = Launch(closeness, draw1, draw2, true, true, true, true, true, true);

        // All six friends begin active, so a successful draw leaves one showing and a failed one
        // leaves all three.
        Assert.Equal(spot1Shows ? 1 : 3, friends.Active(1).Count(a => a));
        Assert.Equal(spot2Shows ? 1 : 3, friends.Active(2).Count(a => a));
    }

    [Fact]
    public void A_failed_draw_keeps_the_scenes_own_active_states()
    {
        var friends = Launch(50, 99, 99, false, true, true, true, false, false);

        Assert.Equal([false, true, true], friends.Active(1));
        Assert.Equal([true, false, false], friends.Active(2));
    }

    [Fact]
    public void The_first_tap_gives_one_shrimp_with_both_sounds_and_the_shine_and_later_taps_only_shake()
    {
        var friends = Launch(10);
        var world = friends.World;
        // A stock of 2 leaves room to see the gift arrive as 3.
        world.EbiMgr.EbiCount = 2;
        var friend = friends.Friend(1, 0);
        var rest = friend.Transform.LocalPosition;
        // The shake's first jolts, well off the friend's spot.
        world.Random.EnqueueFraction(0.9, 0.1, 0.9, 0.1);

        friends.Action(1, 0).OnTap();
        Assert.Equal(3, world.EbiMgr.EbiCount);
        Assert.Equal(1, world.Played(Const.SE_Tap));
        Assert.Equal(1, world.Played(Const.SE_Pebbo));
        Assert.True(world.HeartShone);
        world.Step();
        Assert.NotEqual(rest, friend.Transform.LocalPosition);
        // The shake is over within 0.3 s, and the friend must be back on its exact spot.
        world.RunSeconds(0.3);
        Assert.Equal(rest, friend.Transform.LocalPosition);

        friends.Action(1, 0).OnTap();
        world.RunSeconds(0.3);
        Assert.Equal(3, world.EbiMgr.EbiCount);
        Assert.Equal(2, world.Played(Const.SE_Tap));
        Assert.Equal(1, world.Played(Const.SE_Pebbo));
        Assert.Equal(rest, friend.Transform.LocalPosition);
    }

    /// <summary>
    /// The stock is already 5 and stays there, yet itemCount drops to 0, so the gift cannot be
    /// collected later.
    /// </summary>
    [Fact]
    public void With_a_full_stock_the_first_tap_still_spends_the_gift_and_shines()
    {
        var friends = Launch(10);

        friends.Action(2, 0).OnTap();

        Assert.Equal(5, friends.World.EbiMgr.EbiCount);
        Assert.Equal(0, friends.Action(2, 0).itemCount);
        Assert.True(friends.World.HeartShone);
    }

    [Fact]
    public void The_shy_friend_takes_one_tap_and_fades_out_over_two_seconds()
    {
        var friends = Launch(80);
        var world = friends.World;
        world.EbiMgr.EbiCount = 0;
        var shy = friends.Friend(2, 2);
        var renderer = shy.GetComponent<SpriteRenderer>()!;

        friends.Action(2, 2).OnTapDappi();
        // The image stops taking pointer hits at once. The second call below goes straight to the
        // handler, so the handler must refuse it too.
        Assert.False(shy.GetComponentInChildren<Image>(includeInactive: true)!.RaycastTarget);
        Assert.Equal(1, world.EbiMgr.EbiCount);
        Assert.Equal(1, world.Logged(shy.Name));
        world.RunSeconds(1.0);
        // Halfway through the two-second fade, alpha is near 0.5 while red stays at 1.
        Assert.InRange(renderer.Color.A, 0.4f, 0.6f);
        Assert.Equal(1f, renderer.Color.R);

        friends.Action(2, 2).OnTapDappi();
        world.RunSeconds(1.2);
        Assert.Equal(0f, renderer.Color.A);
        Assert.Equal(1, world.Played(Const.SE_Tap));
        Assert.Equal(1, world.EbiMgr.EbiCount);
    }
}
