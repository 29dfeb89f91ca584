/*
 * Writes the game's sounds to a folder and turns the outcome into a console line and an exit code.
 */
using Roundkin.Game.Audio;

namespace Roundkin.Desktop.Hosting;

internal static class AudioExportCommand
{
    public static int Run(string directory)
    {
        // Path and disk errors end as one stderr line and Failed; other exceptions go on to the
        // caller.
        try
        {
            var count = AudioExport.WriteAll(directory);
            Console.WriteLine($"roundkin: wrote {count} sound file(s) to {Path.GetFullPath(directory)}");
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"roundkin: cannot write sounds to {directory}: {e.Message}");
            return ExitCodes.Failed;
        }
    }
}
