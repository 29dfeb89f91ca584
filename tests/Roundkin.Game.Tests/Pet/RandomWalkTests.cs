/*
 * Checks the random wander: how Move picks a target from the random source, how fast the pet gets
 * there, and what Stop leaves behind. The tests call the wander component directly, and its
 * distances are in the pet's local units, not world units.
 */
using System.Numerics;
using Roundkin.Game.Pet;
using Roundkin.Game.Tests.Support;

namespace Roundkin.Game.Tests.Pet;

public class RandomWalkTests
{
    private static (PetWorld World, PebboMoveRandom Wander) Launch(double unit)
    {
        var world = PetWorld.Returning(TimeSpan.FromDays(2), TimeSpan.FromHours(1), energy: 80f);
        world.Random.Enqueue(4);
        var wander = world.Pet.GetComponent<PebboMoveRandom>()!;
        world.Launch();
        // Set only after the launch, so the value steers the draws made by Move and not those of
        // the start.
        world.Random.Unit = unit;
        return (world, wander);
    }

    /// <summary>
    /// The unit value runs linearly across each axis: 0 gives the low corner, 1 the high corner,
    /// and 0.5 the centre at (0, 0).
    /// </summary>
    [Theory]
    [InlineData(0.0, -400f, -800f)]
    [InlineData(1.0, 400f, 800f)]
    [InlineData(0.5, 0f, 0f)]
    public void The_target_lies_in_the_fixed_rectangle_at_the_pet_depth(double unit, float x, float y)
    {
        var (world, wander) = Launch(unit);

        wander.Move();

        Assert.Equal(x, wander.targetPosition.X, 2);
        Assert.Equal(y, wander.targetPosition.Y, 2);
        Assert.Equal(world.Pet.Transform.LocalPosition.Z, wander.targetPosition.Z);
        Assert.True(wander.canMove);
        Assert.False(wander.isReachTargetPosition);
    }

    [Fact]
    public void A_target_500_units_away_is_reached_after_50_seconds()
    {
        // A unit of 0.5 puts the target at the origin, 500 units from (300, 400). At 10 units a
        // second, 495 are covered after 49.5 s and the rest by 50.1 s.
        var (world, wander) = Launch(0.5);
        world.Pet.Transform.LocalPosition = new Vector3(300f, 400f, 0f);

        wander.Move();
        world.RunSeconds(49.5);
        Assert.True(wander.canMove);
        world.RunSeconds(0.6);

        Assert.True(wander.isReachTargetPosition);
        Assert.False(wander.canMove);
        Assert.True(Vector3.Distance(wander.targetPosition, world.Pet.Transform.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void Stopping_leaves_the_pet_where_it_is()
    {
        var (world, wander) = Launch(0.5);
        world.Pet.Transform.LocalPosition = new Vector3(300f, 400f, 0f);
        wander.Move();
        world.RunSeconds(10);

        wander.Stop();
        var stopped = world.Pet.Transform.LocalPosition;
        world.RunSeconds(5);

        Assert.Equal(stopped, world.Pet.Transform.LocalPosition);
        // Stopping clears canMove without reporting an arrival; the pet has covered only about 100
        // of the 500 units.
        Assert.False(wander.isReachTargetPosition);
        Assert.False(wander.canMove);
    }
}
