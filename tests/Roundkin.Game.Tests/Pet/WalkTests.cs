/*
 * Covers walking to a pressed point: aiming, facing, arrival, release, and the cases where a press
 * must not start a walk. Press holds the pointer down until Release, and the walk runs only as
 * frames are stepped, so tests alternate the two and sample the pet's position. Targets are given
 * as offsets from the pet's start and turned into screen points. Most launches use spawn point 4,
 * where the pet is idle and free to walk.
 */
using System.Numerics;
using Roundkin.Game.Pet;
using Roundkin.Game.Tests.Support;

namespace Roundkin.Game.Tests.Pet;

public class WalkTests
{
    private static PetWorld LaunchOn(int point)
    {
        var world = PetWorld.Returning(TimeSpan.FromDays(2), TimeSpan.FromHours(1), energy: 80f);
        world.Random.Enqueue(point);
        return world.Launch();
    }

    /// <summary>
    /// Depth is left out because the walk moves the pet only in the plane; the first test checks Z
    /// separately.
    /// </summary>
    private static float Distance2D(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Y - b.Y).Length();

    [Fact]
    public void A_held_pointer_walks_the_pet_there_facing_the_way_it_goes_and_it_stops_on_arrival()
    {
        var world = LaunchOn(4);
        var start = world.Pet.Transform.Position;
        var target = start + new Vector3(2f, 1f, 0f);

        world.Press(world.ScreenOf(target.X, target.Y));
        world.RunSeconds(1);

        Assert.Equal(PebboState.MoveDestination, world.State);
        Assert.True(world.Presenter.FacingRight());
        Assert.True(Distance2D(world.Pet.Transform.Position, target) < Distance2D(start, target));

        world.RunSeconds(8);

        Assert.True(world.Walk.isReachTargetPosition);
        Assert.False(world.Walk.canMove);
        // The pet halts once it is within ArrivalRadius, not on the target itself, so the check
        // allows that distance plus a little for rounding.
        Assert.InRange(Distance2D(world.Pet.Transform.Position, target), 0f, world.Walk.ArrivalRadius + 0.01f);
        Assert.Equal(start.Z, world.Pet.Transform.Position.Z);
        var stopped = world.Pet.Transform.Position;
        // The pointer is still held here, so this also shows that holding it on the reached target
        // does not set the pet moving again.
        world.RunSeconds(1);
        Assert.Equal(stopped, world.Pet.Transform.Position);
    }

    [Fact]
    public void The_walk_re_aims_at_a_moving_pointer_every_frame()
    {
        var world = LaunchOn(4);
        var start = world.Pet.Transform.Position;
        // Above the cucumber lying in the garden, which a press at the pet's height would pick up.
        world.Press(world.ScreenOf(start.X + 3f, start.Y + 1f));
        world.RunSeconds(0.5);
        Assert.True(world.Presenter.FacingRight());

        // The pointer moves without a release, and a single frame must be enough to turn the pet.
        // The new place is 3 left and 2 up from the start, which is where the signs expected of
        // dest come from.
        world.Runtime.Input.MovePointer(world.ScreenOf(start.X - 3f, start.Y + 2f));
        world.Step();

        Assert.False(world.Presenter.FacingRight());
        Assert.True(world.Walk.dest.X < 0f && world.Walk.dest.Y > 0f);
    }

    [Fact]
    public void After_release_the_pet_keeps_its_last_direction_and_speed_until_it_arrives()
    {
        var world = LaunchOn(4);
        var start = world.Pet.Transform.Position;
        var target = new Vector2(start.X - 4f, start.Y);
        world.Press(world.ScreenOf(target.X, target.Y));
        world.Step(2);
        world.Release(world.ScreenOf(target.X, target.Y));
        world.Step();
        // Three positions from consecutive frames after the release: equal X steps show constant
        // speed, and an equal Y shows a constant direction.
        var a = world.Pet.Transform.Position;
        world.Step();
        var b = world.Pet.Transform.Position;
        world.Step();
        var c = world.Pet.Transform.Position;

        Assert.True(b.X < a.X);
        Assert.Equal(a.X - b.X, b.X - c.X, 4);
        Assert.Equal(a.Y, c.Y, 4);

        world.RunSeconds(10);
        Assert.True(world.Walk.isReachTargetPosition);
        Assert.InRange(world.Pet.Transform.Position.X - target.X, -0.2f, 0.2f);
    }

    [Fact]
    public void A_new_touch_after_arrival_starts_a_new_walk()
    {
        var world = LaunchOn(4);
        var start = world.Pet.Transform.Position;
        // Beyond the pet's touch area, where a press would be a tap on the pet.
        world.Press(world.ScreenOf(start.X + 2f, start.Y));
        // The first walk has to finish before the second press, otherwise the test would only show
        // a walk being re-aimed.
        world.RunSeconds(6);
        world.Release(world.ScreenOf(start.X + 2f, start.Y));
        world.Step();
        Assert.True(world.Walk.isReachTargetPosition);

        world.Press(world.ScreenOf(start.X - 2f, start.Y));
        world.RunSeconds(1);

        Assert.True(world.Walk.canMove);
        // The pet had stopped near start.X + 2, so being left of start.X + 0.5 means that it has
        // really come back and not just turned.
        Assert.True(world.Pet.Transform.Position.X < start.X + 0.5f);
        Assert.False(world.Presenter.FacingRight());
    }

    /// <summary>
    /// Two independent reasons to block: being a button, with no tag, and carrying the BGBlack tag
    /// without being a button.
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "BGBlack")]
    public void A_pointer_held_over_a_button_or_a_dialog_background_starts_nothing(bool button, string? tag)
    {
        var world = LaunchOn(4);
        var start = world.Pet.Transform.Position;
        var spot = world.ScreenOf(start.X + 2f, start.Y + 2f);
        world.AddScreenElement("Blocker", spot, new Vector2(120f, 120f), button, tag);

        world.Press(spot);
        world.RunSeconds(1);
        // The release is checked too, since a walk must not begin when the pointer is let go over
        // the blocker.
        world.Release(spot);
        world.RunSeconds(1);

        Assert.Equal(PebboState.Idle, world.State);
        Assert.Equal(start, world.Pet.Transform.Position);
    }

    /// <summary>
    /// Point 0 gives a frozen pet and point 5 a sleeping one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_frozen_or_sleeping_pet_does_not_walk(int point)
    {
        var world = LaunchOn(point);
        var start = world.Pet.Transform.Position;

        world.Press(world.ScreenOf(start.X + 2f, start.Y));
        world.RunSeconds(1);

        Assert.Equal(start, world.Pet.Transform.Position);
        Assert.NotEqual(PebboState.MoveDestination, world.State);
    }

    [Fact]
    public void Holding_for_three_seconds_dispatches_the_walk_once()
    {
        var world = LaunchOn(4);
        var dispatches = 0;
        // Dispatching a state enables the animation, so the flag acts as a detector: it is
        // cleared, the press must set it within two frames, and after being cleared again it must
        // stay off for three seconds of holding.
        world.Animation.Enabled = false;
        world.Press(world.ScreenOf(3f, 3f));
        world.Step();
        world.Step();
        dispatches += world.Animation.Enabled ? 1 : 0;
        world.Animation.Enabled = false;
        world.RunSeconds(3);

        Assert.Equal(1, dispatches);
        Assert.False(world.Animation.Enabled);
    }

    [Fact]
    public void Food_set_out_while_walking_stops_the_walk_at_the_feeding_point()
    {
        var world = LaunchOn(4);
        world.Press(world.ScreenOf(3f, 3f));
        world.RunSeconds(0.5);
        // A walk carries on after release, so the pet is still on its way when the food comes.
        // Eating has to cancel that walk, or the pet would drift off the feeding point during the
        // next second.
        world.Release(world.ScreenOf(3f, 3f));

        world.Presenter.SetPebboState(PebboState.Eating);
        world.RunSeconds(1);

        Assert.Equal(world.FeedAt[0], world.Pet.Transform.Position);
        Assert.False(world.Walk.canMove);
    }
}
