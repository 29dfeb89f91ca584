namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>A pitch movement of <paramref name="Semitones"/> over <paramref name="Time"/> seconds.</summary>
public sealed record PitchGlide(double Semitones, double Time);
