namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>An asset file or note string could not be understood; the message says where.</summary>
public sealed class SynthFormatException : FormatException
{
    public SynthFormatException(string message) : base(message) { }
    public SynthFormatException(string message, Exception inner) : base(message, inner) { }
}
