namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>The basic oscillator shapes an instrument can use.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}
