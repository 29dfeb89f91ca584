namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>One sounding note: times in beats, pitch as a (possibly fractional) MIDI number.</summary>
public readonly record struct NoteEvent(Instrument Instrument, double StartBeat, double LengthBeats, double Pitch, double Velocity);
