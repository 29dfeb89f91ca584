/*
 * Covers what a tap does: the pet curls up and shakes at once, stays rolled up while taps keep
 * coming, and uncurls some seconds after the last one. Taps are made by calling the tap component
 * directly, and simulated time is stepped frame by frame, so the moment a roll ends can be
 * measured.
 */
using Roundkin.Game.Pet;
using Roundkin.Game.Tests.Support;

namespace Roundkin.Game.Tests.Pet;

public class TapTests
{
    private static PetWorld LaunchOn(int point)
    {
        var world = PetWorld.Returning(TimeSpan.FromDays(2), TimeSpan.FromHours(1), energy: 80f);
        world.Random.Enqueue(point);
        return world.Launch();
    }

    /// <summary>Runs to each tap time and taps; returns when the roll ended (the first frame not rolling).</summary>
    private static double RollEnd(PetWorld world, double[] taps)
    {
        // Tap times count from here, not from the launch. The loop below gives up after 30
        // seconds, so a roll that does not end fails the range check instead of hanging the run.
        var t0 = world.Time;
        foreach (var t in taps)
        {
            world.RunUntil(t0 + t);
            world.Tap.OnTapPebbo();
            Assert.Equal(PebboState.Rolling, world.State);
        }
        while (world.State == PebboState.Rolling && world.Time < t0 + 30) world.Step();
        return world.Time - t0;
    }

    /// <summary>
    /// The ends lie 6, 6, 5.5 and 6 seconds after the last tap. The third row shows that a tap does
    /// not simply restart a fixed six-second wait.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0 }, 6.0)]
    [InlineData(new[] { 0.0, 2.0 }, 8.0)]
    [InlineData(new[] { 0.0, 0.5 }, 6.0)]
    [InlineData(new[] { 0.0, 1.0, 4.5 }, 10.5)]
    public void The_roll_ends_at_the_first_check_five_seconds_or_more_after_the_last_tap(double[] taps, double end)
    {
        var world = LaunchOn(1);

        var ended = RollEnd(world, taps);

        // The lower margin absorbs rounding in the summed frame times; the upper one allows two
        // frames, because the end is only noticed on a frame.
        Assert.InRange(ended, end - 1e-6, end + 2 * PetWorld.Dt);
        Assert.Equal(PebboState.Idle, world.State);
        Assert.True(world.NormalBody.ActiveSelf);
        Assert.True(world.NormalParts.ActiveSelf);
        Assert.False(world.RollyBody.ActiveSelf);
    }

    [Fact]
    public void A_tap_curls_the_pet_up_at_once()
    {
        var world = LaunchOn(1);

        world.Tap.OnTapPebbo();

        Assert.Equal(PebboState.Rolling, world.State);
        Assert.False(world.NormalBody.ActiveSelf);
        Assert.False(world.NormalParts.ActiveSelf);
        Assert.True(world.RollyBody.ActiveSelf);
    }

    [Theory]
    [InlineData(0, PebboState.Idle_Freeze)]
    [InlineData(1, PebboState.Idle)]
    public void Food_given_to_a_rolled_up_pet_is_eaten_when_the_roll_ends_rather_than_the_old_state_coming_back(int point, PebboState before)
    {
        var world = LaunchOn(point);
        Assert.Equal(before, world.State);

        world.Tap.OnTapPebbo();
        world.RunSeconds(1);
        world.Presenter.SetPebboState(PebboState.Eating);
        // This reaches 5.9 s after the tap, just before the roll ends at 6 s; the next 0.2 s
        // crosses it. The body must uncurl then, while the state stays Eating.
        world.RunSeconds(4.9);
        Assert.Equal(PebboState.Eating, world.State);
        world.RunSeconds(0.2);

        Assert.Equal(PebboState.Eating, world.State);
        Assert.True(world.NormalBody.ActiveSelf);
        Assert.False(world.RollyBody.ActiveSelf);
    }

    [Fact]
    public void The_shake_jitters_the_pet_and_puts_it_back()
    {
        var world = LaunchOn(1);
        var home = world.Shaker.Transform.LocalPosition;
        world.Random.Unit = 0.9;

        world.Tap.OnTapPebbo();
        world.Step();
        Assert.NotEqual(home, world.Shaker.Transform.LocalPosition);

        world.RunSeconds(0.3);
        // The comparison is exact, so even a small offset left over from the shake would fail.
        Assert.Equal(home, world.Shaker.Transform.LocalPosition);
    }
}
