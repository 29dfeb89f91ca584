/*
 * Checks the three times a runtime offers: game time summed from frame durations, real time, and
 * the wall clock. Most tests step a loop or runtime by hand and use controlled time sources, so no
 * result depends on how fast the machine runs.
 */
using Roundkin.Engine.Tests.Support;
using Roundkin.Engine.Timing;

namespace Roundkin.Engine.Tests.Clocks;

public class FrameClockTests
{
    [Fact]
    public void Game_time_is_the_sum_of_frame_durations_read_at_the_start_of_the_frame()
    {
        var loop = new Loop();
        var seen = new List<(float Time, float Dt, long Frame)>();
        var probe = loop.Create("Probe").AddComponent<Support.Recorder>();
        probe.OnUpdate = () => seen.Add((probe.Runtime.Clock.Time, probe.Runtime.Clock.DeltaTime, probe.Runtime.Clock.FrameCount));
        loop.Start();

        loop.Frame(0.5);
        loop.Frame(0.25);
        // A negative duration counts as zero: the frame number still rises, but time never runs
        // backwards.
        loop.Frame(-1);

        Assert.Equal([(0.5f, 0.5f, 1L), (0.75f, 0.25f, 2L), (0.75f, 0f, 3L)], seen);
        Assert.Equal(0.75f, loop.Runtime.Clock.RealtimeSinceStartup);
    }

    [Fact]
    public void Real_time_comes_from_the_host_clock_when_there_is_one()
    {
        var real = 0.0;
        var runtime = new Runtime(new RuntimeOptions { RealClock = () => real });
        runtime.Activate();
        runtime.Update(1.0 / 60);
        // Changed after the last update, so real time must be read from the host when asked for,
        // not stored per frame.
        real = 12.5;

        Assert.Equal(12.5f, runtime.Clock.RealtimeSinceStartup);
        Assert.Equal(1f / 60, runtime.Clock.Time, 6);
    }

    [Fact]
    public void Long_sessions_keep_game_time_exact_to_the_frame()
    {
        var clock = new FrameClock();
        // 2,160,000 frames are ten hours. Summed in single precision, the rounding errors would
        // show long before that.
        for (var i = 0; i < 60 * 60 * 60 * 10; i++) clock.Advance(1.0 / 60);

        Assert.Equal(36000.0, clock.TimeAsDouble, 6);
    }

    [Fact]
    public void The_wall_clock_is_local_time_of_the_injected_provider()
    {
        var loop = new Loop();
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus9", TimeSpan.FromHours(9), "Plus9", "Plus9");
        loop.WallClock.SetLocalTimeZone(zone);

        // 19:00 at nine hours ahead means the test clock stands at 10:00 UTC.
        Assert.Equal(new DateTime(2026, 12, 23, 19, 0, 0), loop.Runtime.WallTime.GetLocalNow().DateTime);
        loop.WallClock.Advance(TimeSpan.FromHours(12));
        Assert.Equal(new DateTime(2026, 12, 24, 7, 0, 0), loop.Runtime.WallTime.GetLocalNow().DateTime);
    }

    [Fact]
    public void At_a_fixed_step_real_time_and_the_wall_clock_move_with_game_time_from_a_whole_second()
    {
        var wall = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 20, 0, 5, 700, TimeSpan.Zero));
        // With FollowGameTime set, the 99 from the host clock must not show up.
        var runtime = new Runtime(new RuntimeOptions { RealClock = () => 99.0, WallClock = wall, FollowGameTime = true });
        runtime.Activate();
        // Moving the provider after activation must have no effect either; it only supplies the
        // starting moment.
        wall.Advance(TimeSpan.FromHours(3));

        for (var i = 0; i < 3600; i++) runtime.Update(1.0 / 60);

        Assert.Equal(60f, runtime.Clock.RealtimeSinceStartup, 3);
        // The start of 20:00:05.7 is cut to 20:00:05, and 3600 frames add 60 s.
        Assert.Equal(new DateTimeOffset(2026, 12, 24, 20, 1, 5, TimeSpan.Zero), runtime.WallTime.GetUtcNow());
    }
}
