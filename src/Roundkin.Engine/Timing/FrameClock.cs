namespace Roundkin.Engine.Timing;

/// <summary>
/// The loop's clocks. Game time is kept in double seconds so long sessions neither drift
/// nor lose precision; components read it as floats like any engine clock.
/// </summary>
public sealed class FrameClock
{
    private readonly Func<double>? _realClock;

    /// <param name="realClock">seconds since start from a real clock; null makes real time follow game time (headless).</param>
    public FrameClock(Func<double>? realClock = null) => _realClock = realClock;

    public double TimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    public float DeltaTime => (float)DeltaTimeAsDouble;
    public double DeltaTimeAsDouble { get; private set; }
    public long FrameCount { get; private set; }

    public float RealtimeSinceStartup => (float)(_realClock?.Invoke() ?? TimeAsDouble);

    internal void Advance(double deltaSeconds)
    {
        if (deltaSeconds < 0) deltaSeconds = 0;
        DeltaTimeAsDouble = deltaSeconds;
        TimeAsDouble += deltaSeconds;
        FrameCount++;
    }
}
