namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>
/// Everything needed to render a piece of music or a sound effect. A looping song wraps the
/// tails of its last notes into its start so that it repeats without a seam.
/// </summary>
public sealed record SongDefinition
{
    public required double Tempo { get; init; }
    public int BeatsPerBar { get; init; } = 4;
    public required double LengthBeats { get; init; }
    public bool Loop { get; init; }
    public double Volume { get; init; } = 1.0;
    public LevelTarget? Level { get; init; }
    public Echo? Echo { get; init; }
    public required IReadOnlyList<Track> Tracks { get; init; }

    public double SecondsPerBeat => 60.0 / Tempo;
    public double LengthSeconds => LengthBeats * SecondsPerBeat;
}
