namespace Roundkin.Engine.Timing;

/// <summary>
/// A wall clock that stands at the real one's time when the run started (to the second) and then moves on with
/// game time only, so a scripted run at a fixed frame step repeats exactly wherever it runs.
/// </summary>
public sealed class GameTimeWallClock : TimeProvider
{
    private readonly TimeProvider _real;
    private readonly DateTimeOffset _start;
    private readonly Func<double> _gameSeconds;

    /// <param name="real">the clock read once for the start, and for the local time zone.</param>
    /// <param name="gameSeconds">game time since the run started, in seconds.</param>
    public GameTimeWallClock(TimeProvider real, Func<double> gameSeconds)
    {
        ArgumentNullException.ThrowIfNull(real);
        ArgumentNullException.ThrowIfNull(gameSeconds);
        _real = real;
        // On a whole second: saved times keep whole seconds, so a start's fraction would come back
        // as time passed, different in every run.
        var now = real.GetUtcNow();
        _start = now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond));
        _gameSeconds = gameSeconds;
    }

    public override TimeZoneInfo LocalTimeZone => _real.LocalTimeZone;

    // Rounded to whole ticks, so many small frames add up to the full time.
    public override DateTimeOffset GetUtcNow() => _start.AddTicks((long)Math.Round(_gameSeconds() * TimeSpan.TicksPerSecond));

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)Math.Round(_gameSeconds() * TimeSpan.TicksPerSecond);
}
