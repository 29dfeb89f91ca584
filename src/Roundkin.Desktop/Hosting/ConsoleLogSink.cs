using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Hosting;

/// <summary>Log lines go to stderr, so a player or a test sees what the game reports; debug lines only with --debug.</summary>
internal sealed class ConsoleLogSink(bool showDebug)
{
    public void Write(LogLine line)
    {
        if (line.Level == LogLevel.Debug && !showDebug) return;
        try
        {
            Console.Error.WriteLine($"roundkin: {line}");
        }
        catch (IOException)
        {
            // A closed stderr must not stop the game.
        }
    }
}
