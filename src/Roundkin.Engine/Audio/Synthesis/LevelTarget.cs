namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>
/// Loudness a rendered clip is scaled to, in dBFS, so that clips sit at consistent levels
/// whatever their instrument volumes add up to.
/// </summary>
public sealed record LevelTarget(LevelMeasure Measure, double Decibels)
{
    public static LevelTarget Rms(double decibels) => new(LevelMeasure.Rms, decibels);
    public static LevelTarget Peak(double decibels) => new(LevelMeasure.Peak, decibels);

    public double Linear => Math.Pow(10, Decibels / 20);
}
