using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Hosting;

/// <summary>Every log line goes to stderr, so a player or a test sees what the game reports.</summary>
internal static class ConsoleLogSink
{
    public static void Write(LogLine line)
    {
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
