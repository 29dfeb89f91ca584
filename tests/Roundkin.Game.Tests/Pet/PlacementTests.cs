/*
 * Covers where a returning pet is placed, which state and look that place gives it, and how the
 * body turns and scales. LaunchOn queues the spawn index and the chance value before launching,
 * because the placement draws them during launch. The tests then compare the transform, the state
 * and the active body parts with the chosen point. Some go on to change the state or the facing
 * directly through the presenter or the body.
 */
using System.Numerics;
using Roundkin.Game.Pet;
using Roundkin.Game.Tests.Support;

namespace Roundkin.Game.Tests.Pet;

public class PlacementTests
{
    /// <summary>
    /// The point is an index into the spawn points. The default chance of 99 is on the left-facing
    /// side of the split that the frozen-pet test checks.
    /// </summary>
    private static PetWorld LaunchOn(int point, long chance = 99)
    {
        var world = PetWorld.Returning(TimeSpan.FromDays(2), TimeSpan.FromHours(1), energy: 80f);
        world.Random.Enqueue(point);
        world.Random.Chance = chance;
        return world.Launch();
    }

    [Theory]
    [InlineData(0, PebboState.Idle_Freeze)]
    [InlineData(1, PebboState.Idle)]
    [InlineData(2, PebboState.Idle_Freeze)]
    [InlineData(3, PebboState.Idle)]
    [InlineData(4, PebboState.Idle)]
    [InlineData(5, PebboState.Sleep)]
    [InlineData(6, PebboState.Idle)]
    [InlineData(7, PebboState.Idle_Freeze)]
    public void The_spawn_point_decides_the_first_state(int point, PebboState expected)
    {
        var world = LaunchOn(point);

        // Within float rounding: the pet's parent is scaled, so the point's position comes back through it.
        Assert.InRange(Vector3.Distance(world.SpawnAt[point], world.Pet.Transform.Position), 0f, 1e-5f);
        Assert.Equal(expected, world.State);
        Assert.Equal(expected == PebboState.Idle, world.Animation.Enabled);
    }

    /// <summary>
    /// The rows 49 and 50 fix the border: a chance below 50 faces right, 50 and above faces left.
    /// Facing right is a negative X scale, since the unflipped body looks left.
    /// </summary>
    [Theory]
    [InlineData(0L, true)]
    [InlineData(49L, true)]
    [InlineData(50L, false)]
    public void A_frozen_pet_faces_right_half_of_the_time(long chance, bool right)
    {
        var world = LaunchOn(2, chance);

        Assert.Equal(right, world.Presenter.FacingRight());
        Assert.Equal(right, world.Pet.Transform.LocalScale.X < 0f);
    }

    [Fact]
    public void The_sleeping_spot_gives_its_own_tilt_and_the_sleeping_look()
    {
        var world = LaunchOn(5);

        Assert.Equal(world.SleepTilt, world.Pet.Transform.EulerAngles.Z, 3);
        Assert.True(world.SleepLook.ActiveSelf);
        // ActiveInHierarchy also counts the parents, so the normal body passes as hidden even when
        // a parent is what was switched off.
        Assert.False(world.NormalBody.ActiveInHierarchy);
        Assert.False(world.Animation.Enabled);
    }

    [Fact]
    public void A_sleeping_pet_ignores_taps_and_touches_but_wakes_to_eat_at_the_page_in_view()
    {
        var world = LaunchOn(5);
        var start = world.Pet.Transform.Position;

        // The touch lands on the garden, above the page arrow.
        world.Tap.OnTapPebbo();
        world.Press(world.ScreenOf(start.X + 3f, start.Y + 1.5f));
        world.RunSeconds(2);
        world.Release(world.ScreenOf(start.X + 3f, start.Y + 1.5f));
        world.RunSeconds(1);

        Assert.Equal(PebboState.Sleep, world.State);
        Assert.Equal(start, world.Pet.Transform.Position);
        Assert.False(world.RollyBody.ActiveSelf);

        // The sleeping spot is on the second page, which is in view at the start: the first page is turned to.
        world.Ui.OnPushLeft();
        world.RunSeconds(1);
        // Eating is the one request here that gets through sleep. It moves the pet to the feeding
        // point of the page in view, not of the page it slept on, and clears the tilt of the
        // sleeping spot.
        world.Presenter.SetPebboState(PebboState.Eating);

        Assert.Equal(world.FeedAt[0], world.Pet.Transform.Position);
        Assert.Equal(Vector3.Zero, world.Pet.Transform.EulerAngles);
        Assert.False(world.Presenter.FacingRight());
    }

    [Fact]
    public void Setting_the_state_it_already_has_dispatches_nothing()
    {
        var world = LaunchOn(1);
        // The disabled animation serves as a marker: entering Idle enables it, so it stays off
        // only if the repeated state is dropped.
        world.Animation.Enabled = false;

        world.Presenter.SetPebboState(PebboState.Idle);

        Assert.False(world.Animation.Enabled);
    }

    /// <summary>
    /// Only X carries the facing: rate 150 facing right gives (-1.5, 1.5, 1.5). The body starts
    /// facing left at this point, so the rows with false need no flip.
    /// </summary>
    [Theory]
    [InlineData(150f, false, 1.5f)]
    [InlineData(150f, true, -1.5f)]
    [InlineData(100f, true, -1f)]
    public void The_body_scale_follows_the_size_rate_and_the_facing(float rate, bool right, float x)
    {
        var world = LaunchOn(1);
        if (right) world.Body.FlipRight();

        world.Body.SetBodySize(rate);

        Assert.Equal(new Vector3(x, rate / 100f, rate / 100f), world.Pet.Transform.LocalScale / world.ArtScale);
    }

    [Fact]
    public void Turning_twice_the_same_way_changes_nothing()
    {
        var world = LaunchOn(1);
        world.Body.FlipRight();
        var right = world.Pet.Transform.LocalScale;
        // A flip that merely negated X would undo itself on the second call and fail the
        // comparison.
        world.Body.FlipRight();
        Assert.Equal(right, world.Pet.Transform.LocalScale);

        world.Body.FlipLeft();
        var left = world.Pet.Transform.LocalScale;
        world.Body.FlipLeft();
        Assert.Equal(left, world.Pet.Transform.LocalScale);
        Assert.True(left.X > 0f);
        Assert.False(world.Body.IsFacingRight);
    }
}
