namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>
/// A voice of a song. <paramref name="Gate"/> is the fraction of each written note that is held
/// before its release starts (lower is more staccato).
/// </summary>
public sealed record Track(string Name, double Volume, double Pan, double Gate, IReadOnlyList<NoteEvent> Events);
