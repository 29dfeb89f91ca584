namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>One strike read from a drum pattern; <paramref name="Key"/> is the kit letter in lower case.</summary>
public sealed record PatternHit(double StartBeat, double LengthBeats, char Key, double Velocity);
