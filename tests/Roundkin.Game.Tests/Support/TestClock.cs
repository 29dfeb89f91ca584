using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine.Hosting;

namespace Roundkin.Game.Tests.Support;

/// <summary>The frame length and wall-clock start the headless test worlds share.</summary>
internal static class TestClock
{
    public const double Dt = HeadlessHost.DefaultFixedDeltaSeconds;

    public static readonly DateTimeOffset Morning = new(2026, 3, 10, 10, 0, 0, TimeSpan.Zero);

    /// <summary>A fake wall clock at <paramref name="now"/> (default: <see cref="Morning"/>) whose local zone is UTC, so saved local times read back the same on any machine.</summary>
    public static FakeTimeProvider At(DateTimeOffset? now = null)
    {
        var clock = new FakeTimeProvider(now ?? Morning);
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        return clock;
    }
}
