namespace Roundkin.Engine.Timing;

/// <summary>
/// How far short of its end a timed thing may be and still count as ended. Frame times are
/// sums of the frame length (30 × 1/60 is 0.49999…) and waits are often floats (0.1f is a hair
/// over 0.1); without this slack such a wait ends one frame late.
/// </summary>
public static class EndTolerance
{
    public const double Seconds = 1e-6;
}
