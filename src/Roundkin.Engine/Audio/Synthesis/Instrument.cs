namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>A single-oscillator voice with envelope, optional pitch movement and simple filters.</summary>
public sealed record Instrument
{
    public required string Name { get; init; }
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Fraction of the cycle a square wave spends high (0.5 is a plain square).</summary>
    public double Duty { get; init; } = 0.5;

    public Envelope Envelope { get; init; } = Envelope.Default;
    public double Volume { get; init; } = 1.0;

    /// <summary>-1 is hard left, +1 hard right.</summary>
    public double Pan { get; init; }

    public Vibrato? Vibrato { get; init; }

    /// <summary>Glides away from the written pitch by the given semitones after the note starts.</summary>
    public PitchGlide? Slide { get; init; }

    /// <summary>Starts the given semitones above the written pitch and falls onto it (kicks, toms).</summary>
    public PitchGlide? Drop { get; init; }

    public Overtone? Overtone { get; init; }

    /// <summary>One-pole low-pass cutoff in Hz.</summary>
    public double? LowPass { get; init; }

    /// <summary>One-pole high-pass cutoff in Hz.</summary>
    public double? HighPass { get; init; }

    /// <summary>MIDI pitch played when the instrument is struck from a drum pattern.</summary>
    public double Note { get; init; } = 60;
}
