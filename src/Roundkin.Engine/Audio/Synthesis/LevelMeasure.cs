namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>Which loudness figure a <see cref="LevelTarget"/> sets.</summary>
public enum LevelMeasure
{
    Rms,
    Peak,
}
