namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>A note (or chord) read from note notation; times in beats, pitches as MIDI numbers.</summary>
public sealed record WrittenNote(double StartBeat, double LengthBeats, IReadOnlyList<int> Pitches, double Velocity);
