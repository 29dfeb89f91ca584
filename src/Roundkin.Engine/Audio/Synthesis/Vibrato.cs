namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>Pitch wobble: <paramref name="Depth"/> in semitones, fading in after <paramref name="Delay"/> seconds.</summary>
public sealed record Vibrato(double Rate, double Depth, double Delay);
