namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>
/// An extra sine partial at <paramref name="Ratio"/> times the note frequency that dies away
/// after <paramref name="Decay"/> seconds; gives mallets and bells their short metallic knock.
/// </summary>
public sealed record Overtone(double Ratio, double Level, double Decay);
