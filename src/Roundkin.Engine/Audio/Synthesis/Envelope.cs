namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>
/// Amplitude envelope, times in seconds. Attack rises along a raised cosine; decay and release are
/// exponential curves that reach their target exactly at the given time, so every note
/// ends in true silence and can be cut there.
/// </summary>
public sealed record Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Shortest attack used, so that no note starts with an audible click.</summary>
    public const double MinAttack = 0.003;

    public static Envelope Default { get; } = new(0.005, 0.2, 0.7, 0.1);
}
